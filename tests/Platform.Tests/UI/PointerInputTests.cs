/*
 * Feeds positions with a NaN or infinite component to the engine's pointer and to the headless
 * host's press, move and drag calls, and expects an exception and an unchanged pointer each time.
 */
using System.Numerics;
using Platform.Hosting;

namespace Platform.Tests.UI;

/// <summary>A pointer position that is not finite is refused where it comes in, and the pointer stays where it was.</summary>
public sealed class PointerInputTests
{
    /// <summary>
    /// Only one component is bad at a time, so checking X alone or Y alone would not be enough to
    /// pass.
    /// </summary>
    public static TheoryData<float, float> NonFinite => new()
    {
        { float.NaN, 10f },
        { 10f, float.NaN },
        { float.PositiveInfinity, 10f },
        { 10f, float.NegativeInfinity },
    };

    public enum Entry
    {
        State,
        Press,
        MoveTo,
        DragFrom,
        DragTo,
    }

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_position_that_is_not_finite_is_refused_by_every_entry(float x, float y)
    {
        using var host = new HeadlessHost(200, 100);
        var bad = new Vector2(x, y);
        foreach (var entry in Enum.GetValues<Entry>())
        {
            // The entries share one host, so each starts from a known position with nothing
            // pressed.
            host.MoveTo(5, 6);
            host.Release();
            Action act = entry switch
            {
                Entry.State => () => host.Engine.Pointer.Position = bad,
                Entry.Press => () => host.Press(bad),
                Entry.MoveTo => () => host.MoveTo(bad),
                Entry.DragFrom => () => host.Drag(bad, new Vector2(1, 1), 2),
                _ => () => host.Drag(new Vector2(1, 1), bad, 2),
            };

            Assert.Throws<ArgumentOutOfRangeException>(act);
            // A drag must check both ends before it acts: with DragTo the start (1, 1) is valid,
            // and using it first would leave the pointer moved or pressed.
            Assert.Equal((new Vector2(5, 6), false), (host.Engine.Pointer.Position, host.Engine.Pointer.IsPressed));
        }
    }
}
