/*
 * Runs ranges and an easer through the scene loader and the engine's object copying. Load writes a
 * small scene file, registers the behaviour type and returns the loaded template; one test reads
 * the settings from it, the other changes an instantiated copy and checks that the template stays
 * as it was.
 */
using System.Numerics;
using Platform.Data;
using Platform.Scene;

namespace Quillon.Tests.Math;

// Ranges and easers are kept as fields of behaviours: their bounds and settings come from scene data, and copies
// of an object get their own.
public sealed class StoredSettingsTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The scene text refers to this class and its fields by name, so renaming one means changing
    /// the text in Load as well.
    /// </summary>
    public sealed class MotionSettings : Behaviour
    {
        public FloatRange speed = new();
        public IntRange count = new();
        public Vector3Range area = new();
        public Easer easer = new();
    }

    private SceneObject Load()
    {
        var folder = Path.Combine(_f.Folder, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "mover.json"), """
            { "objects": [ { "name": "Mover", "components": [ { "type": "MotionSettings", "fields": {
                "speed": { "min": 2, "max": 4 },
                "count": { "min": 1, "max": 6 },
                "area": { "min": [0, 0, 0], "max": [10, 2, 10] },
                "easer": { "duration": 2, "easeType": "QuadraticEaseIn" } } } ] } ] }
            """);
        // The type has to be registered before the template is loaded, since the library receives
        // it through the registry.
        var registry = new TypeRegistry().RegisterComponent<MotionSettings>();
        return new AssetLibrary(folder, registry).LoadTemplate("mover.json");
    }

    [Fact]
    public void Bounds_and_easer_settings_are_read_from_scene_data()
    {
        var settings = Load().GetComponent<MotionSettings>()!;

        Assert.Equal(3f, settings.speed.Get(0.5f));
        Assert.Equal((1, 6), (settings.count.min, settings.count.max));
        Assert.Equal(new Vector3(10f, 2f, 10f), settings.area.max);
        Assert.Equal(2f, settings.easer.Duration);
        Assert.Equal(Easing.EaseType.QuadraticEaseIn, settings.easer.EaseType);

        // The pace comes from the stored duration on the first step.
        settings.easer.Update(1f);
        // One of two seconds is time 0.5, and the quadratic ease-in squares it to 0.25.
        Assert.Equal(0.25f, settings.easer.InterpolatedValue);
    }

    [Fact]
    public void A_copy_of_the_object_gets_its_own_range_and_easer_with_the_same_settings()
    {
        var template = Load();
        var original = template.GetComponent<MotionSettings>()!;

        var copy = _f.Engine.Instantiate(template).GetComponent<MotionSettings>()!;
        // Advances the copy alone to 1 / 2 = 0.5; a shared easer would move the original's time
        // from 0 too.
        copy.easer.Update(1f);
        copy.speed.max = 8f;

        Assert.NotSame(original.easer, copy.easer);
        Assert.Equal(0f, original.easer.Time);
        Assert.Equal(0.5f, copy.easer.Time);
        // The copy's new max of 8 must not reach the original's 4, which a shared range object
        // would let through.
        Assert.Equal(4f, original.speed.max);
        Assert.Equal(2f, copy.speed.min);
    }
}
