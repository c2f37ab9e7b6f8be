using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Desktop;
using Platform.Desktop.Fonts;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Rendering.Color;
using Image = Platform.UI.Image;
using Material = Platform.Rendering.Material;

namespace Bench.Drawing;

/// <summary>
/// One window frame of 1, 10, 50 or 100 ragdolls (eleven boxes and capsules each, each with its soft shadow) on a
/// ground plane with a HUD of three stars and two labels: drawn by <see cref="Renderer3D"/> from the scene, against
/// a plain raylib loop drawing the same meshes at full detail, one call each, with the same shader, the same
/// shadows and a similar HUD from arrays made once. Both include clearing, the sky and showing the frame, and both
/// are multisampled four times as the game's window is: drawn into a <see cref="MultisampleTarget"/> and resolved
/// into a plain window where there is one, else drawn into a window asked for multisampling of its own.
/// </summary>
/// <remarks>
/// It opens a real window, so it needs a display; on a machine without one run it in a virtual display:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- --filter '*Drawing*'</c>.
/// With a software renderer (Mesa's llvmpipe under Xvfb) filling pixels dominates both sides.
/// </remarks>
[MemoryDiagnoser]
public class DrawingBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Quads = 0x0007;

    private static readonly Color Sky = new(0.35f, 0.55f, 0.9f);
    private static readonly Color Horizon = new(0.8f, 0.88f, 0.97f);
    private static readonly Color GroundColor = new(0.45f, 0.7f, 0.35f);
    private static readonly Color TextColor = new(1f, 1f, 1f);

    private string _folder = null!;
    private Engine _engine = null!;
    private FontSet _fonts = null!;
    private Renderer3D _renderer = null!;

    // The plain loop's own copies.
    private LitShader _shader = null!;
    private Raylib_cs.Material _material;
    private Texture2D _white;
    private Texture2D _disc;
    private Mesh[] _meshes = null!;
    private Mesh[] _ownedMeshes = null!;
    private Matrix4x4[] _models = null!;
    private Raylib_cs.Color[] _colors = null!;
    private Vector4[] _shadows = null!;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Vector3 _eye;
    private Vector3 _lightDirection;

    private readonly List<Platform.Scene.Transform> _parts = new();
    private float _sway = 0.03f;

    // Where frames are multisampled off the screen, as the game's window draws them; null with a window of its own.
    private MultisampleTarget? _multisample;

    [Params(1, 10, 50, 100)]
    public int Ragdolls { get; set; }

    /// <summary>
    /// Asks the window itself for multisampling even where the frame could be multisampled off the screen: the way
    /// the game's window drew before, to compare the two (set before <see cref="Setup"/>).
    /// </summary>
    public bool WindowMultisample { get; set; }

    /// <summary>Whether the frames are multisampled off the screen and resolved into the window (after <see cref="Setup"/>).</summary>
    public bool OffScreen => _multisample is not null;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The drawing benchmark opens a window: run it under xvfb-run (see its summary).");
        }

        // As the game's window opens: without multisampling of its own where the frame is multisampled off the screen.
        var offScreen = WindowMultisample ? null : MultisampleTarget.TryCreate();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(offScreen is null ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "Drawing benchmark");
        if (offScreen is not null)
        {
            if (offScreen.Warm(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
            {
                _multisample = offScreen;
            }
            else
            {
                // Still multisampled four times, as the ratio against the plain loop wants: by a window of its own.
                offScreen.Dispose();
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(Width, Height, "Drawing benchmark");
            }
        }

        _folder = Path.Combine(Path.GetTempPath(), "bench-drawing-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder), Logger = Logger.Null, ScreenWidth = Width, ScreenHeight = Height });
        var parts = RagdollLayout.Parts(Ragdolls);
        var camera = BuildScene(parts);

        // One frame with time stopped lets the canvas scaler size the HUD without moving a body.
        _engine.Clock.TimeScale = 0f;
        _engine.RunFrame(1f / 60f);
        _fonts = FontSet.Load(Logger.Null);
        _renderer = new Renderer3D(_engine, new UiRenderer(_engine, _fonts));
        SetUpPlainLoop(parts, camera);

        // Capsule shapes, label layouts and list sizes settle in the first frames.
        for (var i = 0; i < 3; i++)
        {
            Renderer();
            Plain();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _multisample?.Dispose();
        foreach (var mesh in _ownedMeshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadTexture(_disc);
        _shader.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(_folder, true);
    }

    [Benchmark(Description = "Renderer3D: scene + HUD")]
    public void Renderer()
    {
        _engine.MakeCurrent();
        Raylib.BeginDrawing();
        Bind();
        _renderer.Draw();
        Resolve();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The renderer's frame, saved as a PNG at <paramref name="path"/> once resolved into the window, before it is
    /// shown (not timed).
    /// </summary>
    public void SaveRendererFrame(string path)
    {
        _engine.MakeCurrent();
        Raylib.BeginDrawing();
        Bind();
        _renderer.Draw();
        Resolve();
        if (!ScreenCapture.Save(path, out var error))
        {
            throw new IOException(error);
        }

        Raylib.EndDrawing();
    }

    /// <summary>
    /// The same frame with every part moved 3 cm since the last one, as bodies move in play: a moving body finds its
    /// shadow's surface again every frame, where the still scene above lets the shadow pass reuse its rays.
    /// </summary>
    [Benchmark(Description = "Renderer3D: scene + HUD, bodies moving")]
    public void RendererMoving()
    {
        _sway = -_sway;
        var step = new Vector3(_sway, 0f, 0f);
        foreach (var part in _parts)
        {
            part.Position += step;
        }

        Renderer();
    }

    [Benchmark(Baseline = true, Description = "plain raylib: same meshes, shader, shadows, HUD")]
    public void Plain()
    {
        Raylib.BeginDrawing();
        Bind();
        var horizon = RaylibConvert.ToRaylib(Horizon);
        Raylib.ClearBackground(horizon);
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, RaylibConvert.ToRaylib(Sky), horizon);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader.SetFrame(_lightDirection, new Vector3(1f), new Vector3(0.2f), _eye);
        _shader.SetSurface(Vector3.Zero, 1f);
        for (var i = 0; i < _meshes.Length; i++)
        {
            RaylibConvert.SetAlbedo(_material, _colors[i], _white);
            Raylib.DrawMesh(_meshes[i], _material, _models[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(Quads);
        for (var i = 0; i < _shadows.Length; i++)
        {
            var s = _shadows[i];
            Rlgl.Color4f(0f, 0f, 0f, s.W);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(s.X - s.Z, 0.01f, s.Y - s.Z);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(s.X + s.Z, 0.01f, s.Y - s.Z);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(s.X + s.Z, 0.01f, s.Y + s.Z);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(s.X - s.Z, 0.01f, s.Y + s.Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        var white = RaylibConvert.ToRaylib(TextColor);
        var gold = new Raylib_cs.Color(255, 205, 40, 255);
        for (var i = 0; i < 3; i++)
        {
            Raylib.DrawPoly(new Vector2(40f + (i * 52f), 40f), 5, 22f, -90f, gold);
        }

        Raylib.DrawRectangleRounded(new Rectangle(190f, 14f, 180f, 52f), 0.35f, 8, new Raylib_cs.Color(40, 60, 90, 190));
        Raylib.DrawTextEx(_fonts.Bold, "3/10", new Vector2(252f, 22f), 36f, 0f, white);
        Raylib.DrawTextEx(_fonts.Regular, "Level 7", new Vector2(214f, 880f), 48f, 0f, white);
        Resolve();
        Raylib.EndDrawing();
    }

    // Where a frame draws, as in the game's window: the multisampled buffer, sized to the window.
    private void Bind()
    {
        if (_multisample is not null && !_multisample.Bind(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
        {
            throw new InvalidOperationException("The multisampled drawing buffer could not be bound.");
        }
    }

    // The frame averaged into the window's buffer, which is then bound for the swap (and for screenshots).
    private void Resolve() => _multisample?.Resolve();

    private Camera BuildScene(RagdollPart[] parts)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3.5f, -7f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);

        var sky = new Material { shader = "Skybox" };
        sky.SetColor("_TopColor", Sky);
        sky.SetColor("_BottomColor", Horizon);
        _engine.RenderSettings.Skybox = sky;

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.mesh = PrimitiveMesh.Plane;
        groundRenderer.sharedMaterial = new Material { color = GroundColor };
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(10f, 1f, 10f);
        floor.center = new Vector3(0f, -0.5f, 0f);

        var materials = new Dictionary<Color, Material>();
        foreach (var part in parts)
        {
            var body = new SceneObject("Part");
            _parts.Add(body.Transform);
            body.Transform.SetPositionAndRotation(part.Position, part.Rotation);
            var renderer = body.AddComponent<MeshRenderer>();
            renderer.mesh = part.Mesh;
            renderer.size = part.Size;
            if (!materials.TryGetValue(part.Color, out var material))
            {
                material = new Material { color = part.Color };
                materials.Add(part.Color, material);
            }

            renderer.sharedMaterial = material;
            if (part.Mesh == PrimitiveMesh.Capsule)
            {
                var capsule = body.AddComponent<CapsuleCollider>();
                capsule.radius = part.Size.X * 0.5f;
                capsule.height = part.Size.Y * 2f;
            }
            else
            {
                body.AddComponent<BoxCollider>().size = part.Size;
            }

            body.AddComponent<RigidBody>();
        }

        BuildHud();
        return camera;
    }

    private static void BuildHud()
    {
        var hud = new SceneObject("HUD");
        var area = hud.AddComponent<RectTransform>();
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        hud.AddComponent<Canvas>();
        var scaler = hud.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        for (var i = 0; i < 3; i++)
        {
            var star = Element(hud, new Vector2(0f, 1f), new Vector2(80f + (i * 104f), -80f), new Vector2(88f, 88f));
            var image = star.AddComponent<Image>();
            image.spriteName = "star";
            image.color = new Color(1f, 0.8f, 0.15f);
        }

        var counter = Element(hud, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(360f, 104f));
        var panel = counter.AddComponent<Image>();
        panel.spriteName = "rounded";
        panel.color = new Color(0.15f, 0.25f, 0.35f, 0.75f);
        var counterText = Element(counter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 104f)).AddComponent<TextLabel>();
        counterText.text = "3/10";
        counterText.fontSize = 72;
        counterText.bold = true;
        counterText.alignment = TextAnchor.MiddleCenter;

        var level = Element(hud, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(600f, 120f)).AddComponent<TextLabel>();
        level.text = "Level 7";
        level.fontSize = 96;
        level.alignment = TextAnchor.MiddleCenter;
    }

    private static SceneObject Element(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject("Element");
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return obj;
    }

    private void SetUpPlainLoop(RagdollPart[] parts, Camera camera)
    {
        _shader = LitShader.Load(Logger.Null);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var disc = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);

        var box = MeshUpload.Upload(PrimitiveGeometry.Box());
        var plane = MeshUpload.Upload(PrimitiveGeometry.Plane());
        var owned = new List<Mesh> { box, plane };
        var capsules = new Dictionary<int, Mesh>();
        _meshes = new Mesh[parts.Length + 1];
        _models = new Matrix4x4[parts.Length + 1];
        _colors = new Raylib_cs.Color[parts.Length + 1];
        _shadows = new Vector4[parts.Length];
        _meshes[0] = plane;
        _models[0] = RaylibConvert.ToRaylib(Matrix4x4.CreateScale(2f, 1f, 2f));
        _colors[0] = RaylibConvert.ToRaylib(GroundColor);
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var size = part.Size;
            var mesh = box;
            if (part.Mesh == PrimitiveMesh.Capsule)
            {
                var ratio = size.Y * 2f / size.X;
                var key = (int)MathF.Round(ratio * 10f);
                if (!capsules.TryGetValue(key, out mesh))
                {
                    mesh = MeshUpload.Upload(PrimitiveGeometry.Capsule(key / 10f));
                    capsules.Add(key, mesh);
                    owned.Add(mesh);
                }

                size = new Vector3(size.X, size.Y * 2f / (key / 10f), size.Z);
            }

            _meshes[i + 1] = mesh;
            _models[i + 1] = RaylibConvert.ToRaylib(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position));
            _colors[i + 1] = RaylibConvert.ToRaylib(part.Color);
            var fade = 1f - (part.Position.Y / Renderer3D.ShadowReach);
            _shadows[i] = new Vector4(part.Position.X, part.Position.Z, (MathF.Max(part.Size.X, part.Size.Z) * 0.6f) + (part.Position.Y * 0.08f), 0.45f * fade * fade);
        }

        _ownedMeshes = owned.ToArray();
        _view = RaylibConvert.ToRaylib(camera.ViewMatrix);
        _projection = RaylibConvert.ToRaylib(camera.ProjectionMatrix);
        _eye = camera.Transform.Position;
        _lightDirection = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(new Vector3(50f, -30f, 0f)));
    }
}
