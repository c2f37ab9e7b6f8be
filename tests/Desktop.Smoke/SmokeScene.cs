using System.Numerics;
using System.Text.Json;
using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Desktop.Smoke;

/// <summary>
/// A small scene that uses every kind of thing the window draws, and the pixels where its solid objects must
/// appear: each probe is the middle of a face turned to the camera, projected with the camera's own matrices.
/// </summary>
public static class SmokeScene
{
    public static readonly Color SkyTop = new(0.25f, 0.45f, 0.85f);
    public static readonly Color SkyBottom = new(0.78f, 0.86f, 0.95f);
    public static readonly Color Ground = new(0.35f, 0.7f, 0.3f);
    public static readonly Color Red = new(0.85f, 0.15f, 0.15f);
    public static readonly Color Blue = new(0.2f, 0.35f, 0.9f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);
    public static readonly Color Orange = new(1f, 0.55f, 0.1f);
    public static readonly Color Magenta = new(0.9f, 0.1f, 0.8f);
    public static readonly Color Water = new(0.15f, 0.45f, 0.95f, 0.55f);

    /// <summary>Builds the scene into the engine's loaded scene.</summary>
    public static void Build(Engine engine)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0f, 3f, -9f);
        camera.Transform.LocalEulerAngles = new Vector3(14f, 0f, 0f);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().intensity = 1f;
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);

        var sky = new Material { name = "Sky", shader = "Skybox" };
        sky.SetColor("_TopColor", SkyTop);
        sky.SetColor("_BottomColor", SkyBottom);
        RenderSettings.Of(engine).Skybox = sky;

        Shape("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f), Ground);
        Shape("Red Box", PrimitiveMesh.Box, new Vector3(2.2f, 0.5f, 0f), Vector3.One, Red);
        Shape("Blue Box", PrimitiveMesh.Box, new Vector3(-2.2f, 0.75f, 1f), new Vector3(1.5f), Blue);
        Shape("Yellow Sphere", PrimitiveMesh.Sphere, new Vector3(0f, 0.6f, 1.5f), new Vector3(1.2f), Yellow);
        var capsule = Shape("Orange Capsule", PrimitiveMesh.Capsule, new Vector3(0.9f, 0.5f, -2.5f), Vector3.One, Orange);
        capsule.GetComponent<MeshRenderer>()!.size = new Vector3(0.5f, 0.5f, 0.5f);

        var water = Shape("Water", PrimitiveMesh.Quad, new Vector3(-1.2f, 0.02f, -3.5f), new Vector3(2.5f, 1.5f, 1f), Water);
        water.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        var sign = new SceneObject("Magenta Sign");
        sign.Transform.LocalPosition = new Vector3(-1.6f, 2.6f, -2f);
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.color = Magenta;
        sprite.size = new Vector2(0.8f, 0.5f);
    }

    /// <summary>Writes where the probes fall in the last frame (image pixels, origin top-left) and what colour each should be.</summary>
    public static void WriteProbes(Engine engine, string path)
    {
        engine.MakeCurrent();
        var camera = Camera.Main ?? throw new InvalidOperationException("The smoke scene has no main camera.");
        var probes = new List<Probe>
        {
            Project(camera, engine, "red box", new Vector3(2.2f, 0.5f, -0.5f), Red),
            Project(camera, engine, "blue box", new Vector3(-2.2f, 0.75f, 0.25f), Blue),
            Project(camera, engine, "yellow sphere", new Vector3(0f, 0.6f, 0.9f), Yellow),
            Project(camera, engine, "orange capsule", new Vector3(0.9f, 0.5f, -2.75f), Orange),
            Project(camera, engine, "ground", new Vector3(1f, 0f, -5f), Ground),
            Project(camera, engine, "magenta sign", new Vector3(-1.6f, 2.6f, -2f), Magenta, lit: false),
            new("sky top", engine.Screen.Width / 2f, 2f, SkyTop.R, SkyTop.G, SkyTop.B, false),
        };

        var report = new ProbeReport(engine.Screen.Width, engine.Screen.Height, probes);
        File.WriteAllText(path, JsonSerializer.Serialize(report));
    }

    private static Probe Project(Camera camera, Engine engine, string name, Vector3 world, Color expected, bool lit = true)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Probe(name, screen.X, engine.Screen.Height - screen.Y, expected.R, expected.G, expected.B, lit);
    }

    private static SceneObject Shape(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        var material = new Material { name = name };
        material.color = color;
        renderer.sharedMaterial = material;
        return obj;
    }
}
