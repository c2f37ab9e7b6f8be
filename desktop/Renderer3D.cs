using System.Numerics;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Material = Platform.Rendering.Material;

namespace Platform.Desktop;

/// <summary>
/// Draws the loaded scene into the open raylib window in the engine's drawing stage: the sky, then every
/// visible mesh and sprite as seen by <see cref="Camera.Main"/>, then the user interface. Needs an open window
/// from construction to <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// <para>The view and projection are the main camera's own <see cref="Camera.ViewMatrix"/> and
/// <see cref="Camera.ProjectionMatrix"/>, so what is drawn at a pixel is what
/// <see cref="Camera.ScreenPointToRay"/> picks there. <see cref="Shake"/> adds a small view-space offset on top,
/// in drawing only.</para>
/// <para>Opaque surfaces are drawn first; surfaces whose colour has alpha below 1 and all sprites follow,
/// sprites by <see cref="SpriteRenderer.sortingOrder"/> and everything back to front. Lit surfaces take the
/// scene's first directional <see cref="Light"/> (or a default light from above and behind the default
/// camera) plus <see cref="RenderSettings.AmbientLight"/>; "Unlit" and "Sprite" materials draw flat.
/// The sky follows <see cref="SkyGradient"/>.</para>
/// <para>A frame allocates nothing once the lists have grown to the scene's size.</para>
/// </remarks>
public sealed unsafe class Renderer3D : IEngineSystem, IDisposable
{
    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    private static readonly Comparison<QueuedSurface> s_drawOrder = CompareQueued;

    private readonly Engine _engine;
    private readonly RenderSettings _settings;
    private readonly LitShader _shader;
    private readonly Mesh[] _primitives;
    private readonly Dictionary<int, Mesh> _capsules = new();
    private Raylib_cs.Material _material;
    private QueuedSurface[] _queue = new QueuedSurface[64];
    private int _queueCount;
    private Vector3 _eye;
    private Vector3 _forward;
    private bool _disposed;

    /// <summary>Prepares the shader and shapes; the window must already be open.</summary>
    public Renderer3D(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The renderer needs an open window.");
        }

        _engine = engine;

        // Made now: creating a system while the engine walks its systems would disturb that walk.
        _settings = RenderSettings.Of(engine);
        _shader = LitShader.Load(engine.Logger);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _primitives = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _primitives[(int)kind] = MeshUpload.Upload(PrimitiveGeometry.For(kind));
        }
    }

    public int Order => SystemOrder.Rendering;

    /// <summary>The wobble added to the view (haptic feedback).</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>While set, frames are begun but nothing is drawn (the host sets it while the window is minimised).</summary>
    public bool Paused { get; set; }

    /// <summary>True once <see cref="Dispose"/> ran; nothing is drawn after that.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Meshes and sprites drawn in the last frame.</summary>
    public int DrawnSurfaces { get; private set; }

    /// <summary>Begins the window's frame and draws the scene and the user interface; <see cref="FramePresenter"/> ends it.</summary>
    public void OnDraw()
    {
        if (_disposed)
        {
            return;
        }

        Raylib.BeginDrawing();
        if (Paused)
        {
            return;
        }

        DrawScene();

        // TODO: draw the widgets (UiRenderer.Draw) here once the widget drawing lands.
    }

    /// <summary>Draws the sky and the scene's meshes and sprites into the frame begun by the caller.</summary>
    public void DrawScene()
    {
        if (_disposed)
        {
            return;
        }

        var camera = Camera.Main;
        var (top, bottom) = SkyGradient.Of(_settings.Skybox, camera?.backgroundColor ?? Color.Black);
        var bottomColor = RaylibConvert.ToRaylib(bottom);
        Raylib.ClearBackground(bottomColor);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), RaylibConvert.ToRaylib(top), bottomColor);
        DrawnSurfaces = 0;
        if (camera is null)
        {
            return;
        }

        Begin3D(camera);
        try
        {
            _queueCount = 0;
            var roots = _engine.ActiveScene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Visit(roots[i]);
            }

            DrawQueue();
        }
        finally
        {
            End3D();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var mesh in _primitives)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var mesh in _capsules.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _capsules.Clear();
        _shader.Dispose();
        Raylib.MemFree(_material.Maps);
    }

    private void Begin3D(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var view = camera.ViewMatrix;
        var shake = Shake.OffsetAt(_engine.Clock.UnscaledTime);
        if (shake != Vector2.Zero)
        {
            view *= Matrix4x4.CreateTranslation(-shake.X, -shake.Y, 0f);
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.EnableDepthTest();

        var t = camera.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        FindLight(out var direction, out var color);
        var ambient = _settings.AmbientLight;
        _shader.SetFrame(direction, color, new Vector3(ambient.R, ambient.G, ambient.B), _eye);
    }

    private void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void FindLight(out Vector3 direction, out Vector3 color)
    {
        var lights = _settings.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.type == LightType.Directional && light.IsActiveAndEnabled)
            {
                direction = light.Transform.Forward;
                var c = light.color;
                color = new Vector3(c.R, c.G, c.B) * MathF.Max(light.intensity, 0f);
                return;
            }
        }

        direction = s_defaultLightDirection;
        color = new Vector3(0.9f);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.IsVisible:
                    AddMesh(mesh);
                    break;
                case SpriteRenderer sprite when sprite.IsVisible:
                    AddSprite(sprite);
                    break;
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i).SceneObject);
        }
    }

    private void AddMesh(MeshRenderer renderer)
    {
        var t = renderer.Transform;
        var size = renderer.size * t.LossyScale;
        var meshIndex = (int)renderer.mesh;
        var mesh = _primitives[meshIndex];
        if (renderer.mesh == PrimitiveMesh.Capsule)
        {
            mesh = CapsuleFor(ref size);
        }

        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        var material = renderer.sharedMaterial;
        var surface = new QueuedSurface
        {
            Mesh = mesh,
            Model = model,
            Color = SurfaceColor(material),
            Emission = Emission(material),
            Lighting = IsFlat(material) ? 0f : 1f,
        };

        if (surface.Color.A < 0.999f)
        {
            surface.Depth = Vector3.Dot(t.Position - _eye, _forward);
            Enqueue(surface);
            return;
        }

        Draw(surface);
    }

    private void AddSprite(SpriteRenderer sprite)
    {
        var t = sprite.Transform;
        var scale = t.LossyScale;
        var model = Matrix4x4.CreateScale(sprite.size.X * scale.X, sprite.size.Y * scale.Y, 1f)
            * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        var material = sprite.sharedMaterial;
        var color = material is null ? sprite.color : sprite.color * SurfaceColor(material);
        Enqueue(new QueuedSurface
        {
            Mesh = _primitives[(int)PrimitiveMesh.Quad],
            Model = model,
            Color = color,
            Emission = Emission(material),
            Lighting = 0f,
            SortingOrder = sprite.sortingOrder,
            Depth = Vector3.Dot(t.Position - _eye, _forward),
        });
    }

    /// <summary>
    /// A capsule mesh whose ends stay round at this size: shapes are made per tenth of height over diameter, and
    /// <paramref name="size"/> becomes the scale for that mesh.
    /// </summary>
    private Mesh CapsuleFor(ref Vector3 size)
    {
        // size is the capsule's width, half its height (the base shape is 2 high) and its depth.
        var diameter = MathF.Max((size.X + size.Z) * 0.5f, 1e-6f);
        var height = size.Y * 2f;
        var key = Math.Clamp((int)MathF.Round(height / diameter * 10f), 10, 400);
        if (!_capsules.TryGetValue(key, out var mesh))
        {
            mesh = MeshUpload.Upload(PrimitiveGeometry.Capsule(key / 10f));
            _capsules.Add(key, mesh);
        }

        size = new Vector3(size.X, height / (key / 10f), size.Z);
        return mesh;
    }

    private void Enqueue(in QueuedSurface surface)
    {
        if (_queueCount == _queue.Length)
        {
            Array.Resize(ref _queue, _queue.Length * 2);
        }

        _queue[_queueCount++] = surface;
    }

    private void DrawQueue()
    {
        if (_queueCount == 0)
        {
            return;
        }

        var queue = _queue.AsSpan(0, _queueCount);
        queue.Sort(s_drawOrder);

        // See-through surfaces test depth against what is already drawn but do not hide what lies behind them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < queue.Length; i++)
        {
            Draw(queue[i]);
        }

        Rlgl.EnableDepthMask();
    }

    private void Draw(in QueuedSurface surface)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(surface.Color);
        _shader.SetSurface(surface.Emission, surface.Lighting);
        Raylib.DrawMesh(surface.Mesh, _material, RaylibConvert.ToRaylib(surface.Model));
        DrawnSurfaces++;
    }

    private static int CompareQueued(QueuedSurface a, QueuedSurface b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : b.Depth.CompareTo(a.Depth);
    }

    /// <summary>
    /// The stored "_Color", else the stored "_BaseColor", else the shader's default "_Color"; white without a
    /// material or when its shader knows no colour (so an unknown shader never makes a surface invisible).
    /// </summary>
    internal static Color SurfaceColor(Material? material)
    {
        if (material is null)
        {
            return Color.White;
        }

        var colors = material.colors;
        var baseColor = -1;
        for (var i = 0; i < colors.Count; i++)
        {
            var name = colors[i].name;
            if (string.Equals(name, "_Color", StringComparison.Ordinal))
            {
                return colors[i].value;
            }

            if (baseColor < 0 && string.Equals(name, "_BaseColor", StringComparison.Ordinal))
            {
                baseColor = i;
            }
        }

        return baseColor >= 0 ? colors[baseColor].value : material.HasProperty("_Color") ? material.color : Color.White;
    }

    private static Vector3 Emission(Material? material)
    {
        if (material is null)
        {
            return Vector3.Zero;
        }

        var colors = material.colors;
        for (var i = 0; i < colors.Count; i++)
        {
            if (string.Equals(colors[i].name, "_EmissionColor", StringComparison.Ordinal))
            {
                var c = colors[i].value;
                return new Vector3(c.R, c.G, c.B);
            }
        }

        return Vector3.Zero;
    }

    private static bool IsFlat(Material? material) =>
        material is not null && (string.Equals(material.shader, "Unlit", StringComparison.Ordinal) || string.Equals(material.shader, "Sprite", StringComparison.Ordinal));

    private struct QueuedSurface
    {
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Color Color;
        public Vector3 Emission;
        public float Lighting;
        public int SortingOrder;
        public float Depth;
    }
}
