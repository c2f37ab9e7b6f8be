using System.Numerics;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Rendering.Color;
using Material = Platform.Rendering.Material;
using Ray = Platform.Mathematics.Ray;

namespace Platform.Desktop;

/// <summary>
/// Draws the loaded scene into the open raylib window in the engine's drawing stage: the sky, then every
/// visible mesh, sprite, shadow and particle as seen by <see cref="Camera.Main"/>, then the widgets (through
/// <see cref="UiRenderer"/>). Needs an open window from construction to <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// <para>The view and projection are the main camera's own <see cref="Camera.ViewMatrix"/> and
/// <see cref="Camera.ProjectionMatrix"/>, so what is drawn at a pixel is what
/// <see cref="Camera.ScreenPointToRay"/> picks there. <see cref="Shake"/> adds a small view-space offset on top,
/// in drawing only.</para>
/// <para>Opaque surfaces are drawn first; surfaces whose colour has alpha below 1 and all sprites follow,
/// sprites by <see cref="SpriteRenderer.sortingOrder"/> and everything back to front. Lit surfaces take the
/// scene's first directional <see cref="Light"/> (or a default light from above and behind the default
/// camera) plus <see cref="RenderSettings.AmbientLight"/>; point lights do not light surfaces. "Unlit" and "Sprite"
/// materials draw flat. A material's or sprite's named picture comes from <see cref="SpritePictures"/> (a sprite
/// waits for its picture, a mesh is drawn plain until it is ready). Skinned meshes are not drawn: there are no
/// model files to draw them from. The sky follows <see cref="SkyGradient"/>.</para>
/// <para>Every live <see cref="RigidBody"/> whose object shows a solid shape gets a soft round shadow on the first
/// surface without a dynamic body below it (found with the physics world's ray cast), darker and tighter the
/// closer it is, gone from <see cref="ShadowReach"/> up; it is drawn after the opaque surfaces.
/// Particle systems follow the see-through surfaces as soft camera-facing discs of each particle's size and
/// colour.</para>
/// <para>A frame allocates nothing once the lists have grown to the scene's size.</para>
/// </remarks>
public sealed unsafe class Renderer3D : IEngineSystem, IDisposable
{
    /// <summary>Height above the surface below at which a body's shadow has faded out, in world units.</summary>
    public const float ShadowReach = 8f;

    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    private static readonly Comparison<QueuedSurface> s_drawOrder = CompareQueued;

    // rlgl's immediate-mode quads.
    private const int Quads = 0x0007;

    private readonly Engine _engine;
    private readonly UiRenderer? _interface;
    private readonly SpritePictures? _pictures;
    private readonly Texture2D _white;
    private readonly RenderSettings _settings;
    private readonly LitShader _shader;
    private readonly Mesh[] _primitives;
    private readonly Dictionary<int, Mesh> _capsules = new();
    private Raylib_cs.Material _material;
    private readonly Texture2D _softDisc;
    private QueuedSurface[] _queue = new QueuedSurface[64];
    private int _queueCount;
    private Shadow[] _shadows = new Shadow[64];
    private int _shadowCount;
    private PhysicsWorld? _physics;
    private ParticleSimulation? _particles;
    private Vector3 _eye;
    private Vector3 _forward;
    private bool _disposed;

    /// <summary>
    /// Prepares the shader and shapes; the window must already be open. <paramref name="ui"/> draws the widgets
    /// over the scene; <paramref name="pictures"/> gives sprites their pictures (without it they are plain quads).
    /// </summary>
    public Renderer3D(Engine engine, UiRenderer? ui = null, SpritePictures? pictures = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _interface = ui;
        _pictures = pictures;
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The renderer needs an open window.");
        }

        _engine = engine;

        // Made now: creating a system while the engine walks its systems would disturb that walk.
        _settings = engine.RenderSettings;
        _shader = LitShader.Load(engine.Logger);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _primitives = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _primitives[(int)kind] = MeshUpload.Upload(PrimitiveGeometry.For(kind));
        }

        // White in the middle fading to clear at the rim: tinted, it is both a particle and a shadow.
        var disc = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _softDisc = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_softDisc, TextureFilter.Bilinear);
    }

    public int Order => SystemOrder.Rendering;

    /// <summary>The wobble added to the view (haptic feedback).</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>While set, frames are begun but nothing is drawn (the host sets it while the window is minimised).</summary>
    public bool Paused { get; set; }

    /// <summary>True once <see cref="Dispose"/> ran; nothing is drawn after that.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Begins the window's frame and draws the scene and the user interface; <see cref="FramePresenter"/> ends it.</summary>
    public void OnDraw()
    {
        if (_disposed)
        {
            return;
        }

        Raylib.BeginDrawing();
        if (!Paused)
        {
            Draw();
        }
    }

    /// <summary>Draws the scene and then the widgets into the frame begun by the caller.</summary>
    public void Draw()
    {
        DrawScene();
        if (!_disposed)
        {
            _interface?.Draw();
        }
    }

    /// <summary>Draws the sky and the scene's meshes and sprites into the frame begun by the caller.</summary>
    public void DrawScene()
    {
        if (_disposed)
        {
            return;
        }

        // Pictures first seen last frame are drawn now, before anything of this frame is.
        _pictures?.DrawPending();
        var camera = Camera.Main;
        var (top, bottom) = SkyGradient.Of(_settings.Skybox, camera?.backgroundColor ?? Color.Black);
        var bottomColor = RaylibConvert.ToRaylib(bottom);
        Raylib.ClearBackground(bottomColor);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), RaylibConvert.ToRaylib(top), bottomColor);
        if (camera is null)
        {
            return;
        }

        Begin3D(camera);
        try
        {
            _queueCount = 0;
            _shadowCount = 0;
            _physics ??= _engine.FindSystem<PhysicsWorld>();
            _particles ??= _engine.FindSystem<ParticleSimulation>();
            var roots = _engine.ActiveScene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Visit(roots[i]);
            }

            DrawShadows();
            DrawQueue();
            DrawParticles(camera);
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
        Raylib.UnloadTexture(_softDisc);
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

        // The interface drawing of the last frame may have left culling off.
        Rlgl.EnableBackfaceCulling();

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
                case RigidBody body when body.IsActiveAndEnabled:
                    AddShadow(body);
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
            Texture = PictureOf(material),
        };

        if (surface.Color.A < 0.999f)
        {
            surface.Depth = Vector3.Dot(t.Position - _eye, _forward);
            Enqueue(surface);
            return;
        }

        Draw(surface);
    }

    /// <summary>The material's named picture when it has one and it is drawn, else plain white (a mesh never waits for its picture).</summary>
    private Texture2D PictureOf(Material? material) =>
        material?.texture is { Length: > 0 } name && _pictures is not null && _pictures.TryGet(name, out var picture) ? picture : _white;

    private void AddSprite(SpriteRenderer sprite)
    {
        var texture = _white;
        if (sprite.sprite is { Length: > 0 } name && _pictures is not null && !_pictures.TryGet(name, out texture))
        {
            // Its picture is drawn before the next frame; a plain quad now would flash.
            return;
        }

        var t = sprite.Transform;
        var scale = t.LossyScale;
        var width = sprite.size.X * scale.X * (sprite.flipX ? -1f : 1f);
        var height = sprite.size.Y * scale.Y * (sprite.flipY ? -1f : 1f);
        var model = Matrix4x4.CreateScale(width, height, 1f) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        var material = sprite.sharedMaterial;
        var color = material is null ? sprite.color : sprite.color * SurfaceColor(material);
        Enqueue(new QueuedSurface
        {
            Mesh = _primitives[(int)PrimitiveMesh.Quad],
            Model = model,
            Color = color,
            Emission = Emission(material),
            Lighting = 0f,
            Texture = texture,
            DoubleSided = true,
            SortingOrder = sprite.sortingOrder,
            Depth = Vector3.Dot(t.Position - _eye, _forward),
        });
    }

    private void AddShadow(RigidBody body)
    {
        var physics = _physics;
        var renderer = body.GetComponent<MeshRenderer>();
        if (physics is null || renderer is null || !renderer.IsVisible || renderer.mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad)
        {
            return;
        }

        // The first surface below that is not another moving body; the ray starts inside the body's own collider, which it never hits.
        var origin = body.Transform.Position;
        var down = -Vector3.UnitY;
        var travelled = 0f;
        for (var attempt = 0; attempt < 4; attempt++)
        {
            if (!physics.Raycast(new Ray(origin, down), ShadowReach - travelled, out var hit))
            {
                return;
            }

            travelled += hit.Distance;
            if (hit.RigidBody is { IsKinematic: false })
            {
                origin = hit.Point + (down * 1e-3f);
                continue;
            }

            var extents = renderer.LocalExtents * body.Transform.LossyScale;
            var fade = 1f - (travelled / ShadowReach);
            if (_shadowCount == _shadows.Length)
            {
                Array.Resize(ref _shadows, _shadows.Length * 2);
            }

            _shadows[_shadowCount++] = new Shadow
            {
                Centre = hit.Point + (hit.Normal * 0.01f),
                Radius = (MathF.Max(extents.X, extents.Z) * 0.6f) + (travelled * 0.08f),
                Alpha = 0.45f * fade * fade,
            };
            return;
        }
    }

    private void DrawShadows()
    {
        if (_shadowCount == 0)
        {
            return;
        }

        BeginQuads(_softDisc.Id);
        for (var i = 0; i < _shadowCount; i++)
        {
            var s = _shadows[i];
            Rlgl.Color4f(0f, 0f, 0f, s.Alpha);
            var c = s.Centre;
            var r = s.Radius;
            Corner(c + new Vector3(-r, 0f, -r), 0f, 0f);
            Corner(c + new Vector3(r, 0f, -r), 1f, 0f);
            Corner(c + new Vector3(r, 0f, r), 1f, 1f);
            Corner(c + new Vector3(-r, 0f, r), 0f, 1f);
        }

        EndQuads();
    }

    private void DrawParticles(Camera camera)
    {
        var simulation = _particles;
        if (simulation is null || simulation.Systems.Count == 0)
        {
            return;
        }

        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        var begun = false;
        var systems = simulation.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.Length == 0 || !system.IsActiveAndEnabled || system.SceneObject.Scene != _engine.ActiveScene)
            {
                continue;
            }

            if (!begun)
            {
                BeginQuads(_softDisc.Id);
                begun = true;
            }

            var toWorld = system.ParticleToWorldMatrix;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var centre = Vector3.Transform(p.Position, toWorld);
                var half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = p.Color;
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Corner(centre - r - u, 0f, 1f);
                Corner(centre + r - u, 1f, 1f);
                Corner(centre + r + u, 1f, 0f);
                Corner(centre - r + u, 0f, 0f);
            }
        }

        if (begun)
        {
            EndQuads();
        }
    }

    private static void BeginQuads(uint texture)
    {
        // Soft quads are single-sided pictures: no culling, no depth writes, blended over what is drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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
            // Sprites show from both sides, mirrored ones too.
            ref readonly var surface = ref queue[i];
            if (surface.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            Draw(surface);
            if (surface.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }

        Rlgl.EnableDepthMask();
    }

    private void Draw(in QueuedSurface surface)
    {
        RaylibConvert.SetAlbedo(_material, RaylibConvert.ToRaylib(surface.Color), surface.Texture);
        _shader.SetSurface(surface.Emission, surface.Lighting);
        Raylib.DrawMesh(surface.Mesh, _material, RaylibConvert.ToRaylib(surface.Model));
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

        if (StoredColor.TryGet(material, "_Color", out var color) || StoredColor.TryGet(material, "_BaseColor", out color))
        {
            return color;
        }

        return material.HasProperty("_Color") ? material.color : Color.White;
    }

    private static Vector3 Emission(Material? material) =>
        material is not null && StoredColor.TryGet(material, "_EmissionColor", out var c) ? new Vector3(c.R, c.G, c.B) : Vector3.Zero;

    private static bool IsFlat(Material? material) =>
        material is not null && (string.Equals(material.shader, "Unlit", StringComparison.Ordinal) || string.Equals(material.shader, "Sprite", StringComparison.Ordinal));

    private struct Shadow
    {
        public Vector3 Centre;
        public float Radius;
        public float Alpha;
    }

    private struct QueuedSurface
    {
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Color Color;
        public Vector3 Emission;
        public float Lighting;
        public Texture2D Texture;
        public bool DoubleSided;
        public int SortingOrder;
        public float Depth;
    }
}
