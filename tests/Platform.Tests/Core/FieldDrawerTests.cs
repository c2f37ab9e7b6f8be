/*
 * Checks by reflection that a field's drawer marker can be found through its abstract base type,
 * and by instantiating a component that marked classes still copy their values.
 */
using System.Reflection;
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class FieldDrawerTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Markers_are_found_through_their_base_and_leave_storing_and_copying_alone()
    {
        var type = typeof(HeadedProbe);
        // Asking for the base attribute also matches derived ones, so the caller need not know the
        // concrete marker type. The field is not public, hence the NonPublic flag.
        var marker = type.GetField("secret", BindingFlags.Instance | BindingFlags.NonPublic)!.GetCustomAttribute<FieldDrawerAttribute>();
        Assert.Equal("Hidden", Assert.IsType<HeadingAttribute>(marker).Text);
        Assert.True(typeof(FieldDrawerAttribute).IsAbstract);
        Assert.Equal(AttributeTargets.Field, typeof(FieldDrawerAttribute).GetCustomAttribute<AttributeUsageAttribute>()!.ValidOn);

        var original = new SceneObject("original").AddComponent<HeadedProbe>();
        original.speed = 3f;
        original.Secret = 7;
        var copy = _f.Engine.Instantiate(original);

        Assert.Equal(3f, copy.speed);
        Assert.Equal(7, copy.Secret);
    }
}
