using System.Numerics;

namespace Game.Tests;

/// <summary>Dragging a grabbed character: the hand follows the drag, and the routine keeps one sample per frame.</summary>
public sealed class DragTests
{
    // Sensitivity 10 turns 100 panel units into one world unit along the same screen axis.
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(0f, 100f, 0f, 1f)]
    [InlineData(-50f, 30f, -0.5f, 0.3f)]
    public void A_drag_moves_the_hand_at_the_next_physics_step(float dx, float dy, float worldX, float worldY)
    {
        using var f = new GameFixture();
        f.Grab(1);
        f.Game.level.sensivity = 10f;
        var hand = f.Game.currentSelectPlayer!.currentPlayer!.sphere;
        var start = hand.Position;

        f.Game.TapDrag(new Vector2(dx, dy));
        f.Frame();

        var moved = hand.Position - start;
        Assert.Equal(worldX, moved.X, 1e-3f);
        Assert.Equal(worldY, moved.Y, 1e-3f);
        Assert.Equal(0f, moved.Z, 1e-3f);
    }

    [Fact]
    public void A_drag_before_any_grab_moves_nothing()
    {
        using var f = new GameFixture();
        var group = f.WaitForGroup();
        var hand = group.characters[1].character.sphere;
        var start = hand.Position;

        f.Game.TapDrag(new Vector2(500f, 0f));
        f.Frame();

        Assert.Equal(start.X, hand.Position.X, 1e-3f);
        Assert.Equal(Vector2.Zero, group.characters[1].character.deltaPosition);
    }

    [Fact]
    public void Each_frame_writes_one_sample_into_the_ring_and_clears_the_drag()
    {
        using var f = new GameFixture();
        f.Grab(1);
        var group = f.Game.currentSelectPlayer!;
        var character = group.currentPlayer!;
        var length = group.positions.Length;
        var start = group.posCount;

        // More frames than the ring holds, so the oldest samples are overwritten; every third frame has no drag.
        var frames = length + 3;
        var expected = new Vector2[length];
        for (var k = 1; k <= frames; k++)
        {
            var sample = k % 3 == 0 ? Vector2.Zero : new Vector2(k, -2 * k);
            if (sample != Vector2.Zero)
            {
                f.Game.TapDrag(sample);
            }

            f.Frame();
            expected[(start + k - 1) % length] = sample;
            Assert.Equal(start + k, group.posCount);
            Assert.Equal(Vector2.Zero, character.deltaPosition);
        }

        Assert.Equal(expected, group.positions);
    }

    [Fact]
    public void Moving_the_finger_reaches_the_ring_in_panel_units()
    {
        using var f = new GameFixture();
        f.Grab(1);
        var group = f.Game.currentSelectPlayer!;
        var pointer = f.Engine.Pointer;

        // The panel counts a screen 1536 units wide; this one is 540 pixels.
        pointer.Position += new Vector2(54f, -27f);
        f.Frame();

        var sample = group.positions[(group.posCount - 1) % group.positions.Length];
        Assert.Equal(153.6f, sample.X, 1e-3f);
        Assert.Equal(-76.8f, sample.Y, 1e-3f);
    }
}
