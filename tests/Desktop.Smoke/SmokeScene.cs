/*
 * Builds a fixed 3D scene with a HUD and a GUI badge, then records at which pixels of the
 * screenshot its parts should appear and in what colour. Build runs when the scene is loaded,
 * making the solids through Shape and the overlay through BuildHud. Once the window has run,
 * WriteProbes projects chosen world points through the main camera and saves the result as JSON.
 * Colours and a few positions are shared by both halves, but the literal points in WriteProbes
 * have to be edited together with the shapes in Build.
 */
using System.Numerics;
using System.Text.Json;
using Platform;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Smoke;

/// <summary>
/// A small scene that uses every kind of thing the window draws, and the pixels where its solid objects must
/// appear: each probe is the middle of a face turned to the camera, projected with the camera's own matrices.
/// </summary>
public static class SmokeScene
{
    /// <summary>
    /// WriteProbes takes its expected channels from these fields, so a colour changed here moves
    /// the scene and the expectation together. SkyBottom, Water, Ball, Spark and Panel are painted
    /// but not probed.
    /// </summary>
    public static readonly Color SkyTop = new(0.25f, 0.45f, 0.85f);
    public static readonly Color SkyBottom = new(0.78f, 0.86f, 0.95f);
    public static readonly Color Ground = new(0.35f, 0.7f, 0.3f);
    public static readonly Color Red = new(0.85f, 0.15f, 0.15f);
    public static readonly Color Blue = new(0.2f, 0.35f, 0.9f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);
    public static readonly Color Orange = new(1f, 0.55f, 0.1f);
    public static readonly Color Magenta = new(0.9f, 0.1f, 0.8f);
    public static readonly Color Water = new(0.15f, 0.45f, 0.95f, 0.55f);
    public static readonly Color Ball = new(0.95f, 0.95f, 0.95f);
    public static readonly Color Spark = new(1f, 0.9f, 0.3f);
    public static readonly Color Cyan = new(0.1f, 0.85f, 0.9f);
    public static readonly Color Panel = new(0.08f, 0.08f, 0.12f, 0.85f);
    public static readonly Color Text = new(1f, 0.82f, 0.1f);
    public static readonly Color GuiColor = new(0.6f, 0.2f, 0.9f);

    /// <summary>Where the star-shaped sprite hangs; the corners of its square are empty.</summary>
    public static readonly Vector3 StarPosition = new(1.3f, 2.7f, -3f);

    /// <summary>The label the test looks for; the dotless i needs the font's Latin Extended-A glyphs.</summary>
    public const string LabelText = "Level 1 Faıled";

    /// <summary>Where the falling ball starts; its shadow lies on the ground below.</summary>
    public static readonly Vector3 BallStart = new(1.7f, 2.4f, -1.2f);

    /// <summary>Builds the scene into the engine's loaded scene.</summary>
    public static void Build(Engine engine)
    {
        // WriteProbes finds this camera through Camera.Main, which relies on the tag. It stands at
        // z -9 and looks towards +z, tilted 14 degrees down, so the faces turned to it are on the
        // -z side.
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
        engine.RenderSettings.Skybox = sky;

        var ground = Shape("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f), Ground);
        // The box is 1 thick and centred at y -0.5, so its top lies at -0.5 + 0.5 = 0, level with
        // the drawn plane, and the ball lands on the visible ground.
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(20f, 1f, 20f);
        floor.center = new Vector3(0f, -0.5f, 0f);

        var ball = Shape("Falling Ball", PrimitiveMesh.Sphere, BallStart, new Vector3(0.7f), Ball);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();

        var sparks = new SceneObject("Sparks");
        sparks.Transform.LocalPosition = new Vector3(-0.4f, 2.2f, -4f);
        sparks.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var system = sparks.AddComponent<ParticleSystem>();
        // With a continuous rate of 0, the sparks come from the burst alone: 40 at time 0, each
        // lasting 2 seconds.
        system.rateOverTime = 0f;
        system.bursts.Add(new ParticleBurst { time = 0f, count = 40 });
        system.startSpeed = 3f;
        system.startSize = 0.25f;
        system.startLifetime = 2f;
        system.coneAngle = 35f;
        system.startColor = Spark;
        system.gravityModifier = 0.3f;

        BuildHud();
        new SceneObject("GUI Badge").AddComponent<GuiBadge>();
        // The probe points follow from position and size: this box has its near face at z 0 - 0.5
        // = -0.5, the blue one at 1 - 0.75 = 0.25, and the sphere's nearest point is at 1.5 - 0.6
        // = 0.9. The colliders matter too, because Pick reports what a ray hits.
        Shape("Red Box", PrimitiveMesh.Box, new Vector3(2.2f, 0.5f, 0f), Vector3.One, Red).AddComponent<BoxCollider>();
        Shape("Blue Box", PrimitiveMesh.Box, new Vector3(-2.2f, 0.75f, 1f), new Vector3(1.5f), Blue).AddComponent<BoxCollider>();
        Shape("Yellow Sphere", PrimitiveMesh.Sphere, new Vector3(0f, 0.6f, 1.5f), new Vector3(1.2f), Yellow).AddComponent<SphereCollider>();
        var capsule = Shape("Orange Capsule", PrimitiveMesh.Capsule, new Vector3(0.9f, 0.5f, -2.5f), Vector3.One, Orange);
        capsule.GetComponent<MeshRenderer>()!.size = new Vector3(0.5f, 0.5f, 0.5f);
        // Radius 0.25 puts the nearest point at z -2.5 - 0.25 = -2.75, the depth its probe uses.
        // The collider is sized apart from the renderer, so a change to one must be carried over
        // to the other.
        var capsuleCollider = capsule.AddComponent<CapsuleCollider>();
        capsuleCollider.radius = 0.25f;
        capsuleCollider.height = 1f;

        // The quad is tipped by 90 degrees to lie flat and raised by 0.02, so that it does not
        // fight with the ground for the same depth.
        var water = Shape("Water", PrimitiveMesh.Quad, new Vector3(-1.2f, 0.02f, -3.5f), new Vector3(2.5f, 1.5f, 1f), Water);
        water.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        var sign = new SceneObject("Magenta Sign");
        sign.Transform.LocalPosition = new Vector3(-1.6f, 2.6f, -2f);
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.color = Magenta;
        sprite.size = new Vector2(0.8f, 0.5f);

        var star = new SceneObject("Cyan Star");
        star.Transform.LocalPosition = StarPosition;
        var starSprite = star.AddComponent<SpriteRenderer>();
        starSprite.sprite = "star";
        starSprite.color = Cyan;
    }

    private static void BuildHud()
    {
        var hud = new SceneObject("HUD");
        var hudRect = hud.AddComponent<RectTransform>();
        hudRect.anchorMin = Vector2.Zero;
        hudRect.anchorMax = Vector2.One;
        hud.AddComponent<Canvas>();
        var scaler = hud.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        // A dark bar across the top with the label on it.
        var bar = new SceneObject("Top Bar");
        bar.Transform.SetParent(hud.Transform, false);
        var barRect = bar.AddComponent<RectTransform>();
        // Anchored to both top corners, the bar is as wide as the canvas less 120, leaving 60 free
        // on each side. The pivot is on its top edge, so -60 puts that edge 60 below the top of
        // the canvas.
        barRect.anchorMin = new Vector2(0f, 1f);
        barRect.anchorMax = new Vector2(1f, 1f);
        barRect.pivot = new Vector2(0.5f, 1f);
        barRect.anchoredPosition = new Vector2(0f, -60f);
        barRect.sizeDelta = new Vector2(-120f, 180f);
        bar.AddComponent<Image>().color = Panel;

        var label = new SceneObject("Label");
        label.Transform.SetParent(bar.Transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.sizeDelta = new Vector2(-40f, -20f);
        var text = label.AddComponent<TextLabel>();
        text.text = LabelText;
        text.fontSize = 96;
        text.bold = true;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Text;
    }

    /// <summary>Writes where the probes fall in the last frame (image pixels, origin top-left) and what colour each should be.</summary>
    public static void WriteProbes(Engine engine, string path)
    {
        // Camera.Main takes no engine, so this one has to be current before the lookup.
        engine.MakeCurrent();
        var camera = Camera.Main ?? throw new InvalidOperationException("The smoke scene has no main camera.");
        // Pick is for solids whose collider a ray can confirm; the sprites have none and go
        // through Project. The star's corner is probed for the absence of cyan, which would show
        // there if the whole square were filled.
        var probes = new List<Probe>
        {
            Pick(camera, engine, "Red Box", new Vector3(2.2f, 0.5f, -0.5f), Red),
            Pick(camera, engine, "Blue Box", new Vector3(-2.2f, 0.75f, 0.25f), Blue),
            Pick(camera, engine, "Yellow Sphere", new Vector3(0f, 0.6f, 0.9f), Yellow),
            Pick(camera, engine, "Orange Capsule", new Vector3(0.9f, 0.5f, -2.75f), Orange),
            Project(camera, engine, "ground", new Vector3(1f, 0f, -5f), Ground),
            Project(camera, engine, "magenta sign", new Vector3(-1.6f, 2.6f, -2f), Magenta, ProbeKind.Flat),
            Project(camera, engine, "cyan star", StarPosition, Cyan, ProbeKind.Flat),
            Project(camera, engine, "corner of the star's picture", StarPosition + new Vector3(-0.36f, 0.36f, 0f), Cyan, ProbeKind.Absent),
            new("sky top", engine.Screen.Width / 2f, 2f, SkyTop.R, SkyTop.G, SkyTop.B, ProbeKind.Flat),
            GuiProbe(engine),
        };

        // ScreenRect counts y from the bottom and the report from the top, so the rectangle's top
        // edge is turned over. In a 1080 by 1920 window the label spans y 1690 to 1850, giving
        // 1920 - 1690 - 160 = 70: the bar's 60 plus the label's inset of 10.
        var labelRect = engine.ActiveScene.FindObject("Label")!.GetComponent<RectTransform>()!.ScreenRect;
        var label = new TextArea(
            LabelText,
            labelRect.X,
            engine.Screen.Height - labelRect.Y - labelRect.Height,
            labelRect.Width,
            labelRect.Height,
            Text.R,
            Text.G,
            Text.B);
        // The ball moves while the scene runs, so its present x and z are used, not BallStart. The
        // second spot is 0.5 to the left and 2.5 nearer the camera, with the same expected ground
        // colour.
        var ball = engine.ActiveScene.FindObject("Falling Ball")!.Transform.Position;
        var shadow = new Contrast(
            "ball shadow",
            Project(camera, engine, "under the ball", new Vector3(ball.X, 0f, ball.Z), Ground),
            Project(camera, engine, "open ground", new Vector3(ball.X - 0.5f, 0f, ball.Z - 2.5f), Ground));
        var report = new ProbeReport(engine.Screen.Width, engine.Screen.Height, probes, label, [shadow]);
        File.WriteAllText(path, JsonSerializer.Serialize(report));
    }

    /// <summary>The middle of the GUI badge; GUI coordinates are already the picture's (top-left origin).</summary>
    private static Probe GuiProbe(Engine engine)
    {
        // For a screen 600 high the box starts at (16, 504), so its middle is (56, 544).
        var area = GuiBadge.Area(engine.Screen.Height);
        return new Probe("GUI box", area.X + (area.Width / 2f), area.Y + (area.Height / 2f), GuiColor.R, GuiColor.G, GuiColor.B, ProbeKind.Flat);
    }

    /// <summary>A probe on a solid object, with what the camera's ray through its pixel hits.</summary>
    private static Probe Pick(Camera camera, Engine engine, string objectName, Vector3 world, Color expected)
    {
        var probe = Project(camera, engine, objectName.ToLowerInvariant(), world, expected);
        // Project turned y over for the picture, and the ray needs it from the bottom again: at
        // height 600, a probe at y 150 goes back to 450.
        var ray = camera.ScreenPointToRay(new Vector2(probe.X, engine.Screen.Height - probe.Y));
        var hit = PhysicsWorld.Of(engine).Raycast(ray, 100f, out var found) ? found.Collider.SceneObject.Name : null;
        return probe with { Object = objectName, Hit = hit };
    }

    /// <summary>
    /// Does not check that the point is on screen or unobstructed, so callers must choose visible
    /// ones.
    /// </summary>
    private static Probe Project(Camera camera, Engine engine, string name, Vector3 world, Color expected, ProbeKind kind = ProbeKind.Lit)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Probe(name, screen.X, engine.Screen.Height - screen.Y, expected.R, expected.G, expected.B, kind);
    }

    /// <summary>
    /// Adds no collider; callers attach one where the object must be solid. Each shape gets its own
    /// material, so colours stay independent.
    /// </summary>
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
