using System.Numerics;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Rendering.Color;

namespace Platform.Desktop;

/// <summary>
/// Draws the loaded scene into the window's frame: the sky, then every visible mesh, sprite, shadow and
/// particle as seen by <see cref="Camera.Main"/>, then the widgets (through <see cref="UiRenderer"/>). Needs an
/// open window from construction to <see cref="Dispose"/>; the caller begins and ends the frame.
/// </summary>
/// <remarks>
/// <para>The view and projection are the main camera's own <see cref="Camera.ViewMatrix"/> and
/// <see cref="Camera.ProjectionMatrix"/>, so what is drawn at a pixel is what
/// <see cref="Camera.ScreenPointToRay"/> picks there. <see cref="Shake"/> adds a small view-space offset on top,
/// in drawing only.</para>
/// <para>Opaque surfaces are drawn first, runs of equal meshes with equal looks by one instanced call each (one
/// call per surface when the driver has no instanced shader), then the shadows (<see cref="ShadowPass"/>); surfaces whose colour has
/// alpha below 1 and all sprites follow, sprites by <see cref="SpriteRenderer.sortingOrder"/> and everything back
/// to front (<see cref="DrawList"/>), then the particles (<see cref="ParticlePass"/>). Lit surfaces take the
/// scene's first directional <see cref="Light"/> (or a default light from above and behind the default camera)
/// plus <see cref="RenderSettings.AmbientLight"/>; point lights do not light surfaces. Unlit materials draw flat.
/// A material's or sprite's named picture comes from <see cref="SpritePictures"/> (a sprite waits for its picture,
/// a mesh is drawn plain until it is ready). Skinned meshes are not drawn: there are no model files to draw them
/// from. The sky follows <see cref="SkyGradient"/>.</para>
/// <para>A frame allocates nothing once the lists have grown to the scene's size.</para>
/// </remarks>
public sealed unsafe class Renderer3D : IDisposable
{
    /// <summary>Height above the surface below at which a body's shadow has faded out, in world units.</summary>
    public const float ShadowReach = 8f;

    // Opaque triangles handed to the driver at a time (see DrawOpaque): pieces of a fraction of a crowded frame keep
    // a software rasteriser busy alongside the drawing thread without the overhead of many small pieces.
    private const int TrianglesPerFlush = 12_000;

    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    private readonly Engine _engine;
    private readonly UiRenderer? _interface;
    private readonly SpritePictures? _pictures;
    private readonly RenderSettings _settings;
    private readonly SceneMeshes _meshes;
    private readonly DrawList _list;
    private readonly ShadowPass _shadows = new();

    // One call per surface and instanced, each with a picture and plain (see LitShader); the instanced and the plain
    // ones are missing where the driver refused them.
    private readonly Shading _lit;
    private readonly Shading? _plainLit;
    private readonly Shading? _instanced;
    private readonly Shading? _plainInstanced;
    private readonly uint _white;
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private readonly Texture2D _softDisc;
    private PhysicsWorld? _physics;
    private ParticleSimulation? _particles;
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

        _settings = engine.RenderSettings;
        _lit = new Shading(LitShader.Load(engine.Logger));
        if (_lit.Shader.IsCompiled)
        {
            _plainLit = Shading.IfCompiled(LitShader.Load(engine.Logger, textured: false));
            _instanced = Shading.IfCompiled(LitShader.LoadInstanced(engine.Logger));
            if (_instanced is not null)
            {
                _plainInstanced = Shading.IfCompiled(LitShader.LoadInstanced(engine.Logger, textured: false));
            }
        }

        var white = _lit.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _white = white.Id;
        _meshes = new SceneMeshes();
        _list = new DrawList(_meshes, pictures, white);

        // White in the middle fading to clear at the rim: tinted, it is both a particle and a shadow.
        var disc = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _softDisc = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_softDisc, TextureFilter.Bilinear);
    }

    /// <summary>The wobble added to the view (haptic feedback).</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>True once <see cref="Dispose"/> ran; nothing is drawn after that.</summary>
    public bool IsDisposed => _disposed;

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
        DrawSky(RaylibConvert.ToRaylib(top), RaylibConvert.ToRaylib(bottom));
        if (camera is null)
        {
            return;
        }

        _physics ??= _engine.FindSystem<PhysicsWorld>();
        _particles ??= _engine.FindSystem<ParticleSimulation>();
        _list.Build(_engine.ActiveScene.Roots, camera, Raylib.GetScreenHeight());
        Begin3D(camera);
        try
        {
            DrawOpaque(_list.Opaque);
            _shadows.Find(_list.ShadowCasters, _physics);
            _shadows.Draw(_softDisc);
            GlCalls.Flush();
            DrawSeeThrough(_list.SeeThrough);
            ParticlePass.Draw(_particles, _engine.ActiveScene, camera, _softDisc);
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
        _meshes.Dispose();
        Raylib.UnloadTexture(_softDisc);
        _lit.Dispose();
        _plainLit?.Dispose();
        _instanced?.Dispose();
        _plainInstanced?.Dispose();
    }

    /// <summary>
    /// Fills the window with the sky. The sky is opaque and covers every pixel, so the colours need neither clearing
    /// nor blending (each would read or write every sample of the frame once more): only the depth is cleared, where
    /// the driver's own clear can be reached.
    /// </summary>
    private static void DrawSky(Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        if (GlCalls.IsAvailable)
        {
            Rlgl.EnableDepthMask();
            GlCalls.ClearDepth();
        }
        else
        {
            Raylib.ClearBackground(bottom);
        }

        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        GlCalls.Flush();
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

        FindLight(out var direction, out var color);
        var ambient = _settings.AmbientLight;
        var ambientColor = new Vector3(ambient.R, ambient.G, ambient.B);
        var eye = camera.Transform.Position;
        _lit.Shader.SetFrame(direction, color, ambientColor, eye);
        _plainLit?.Shader.SetFrame(direction, color, ambientColor, eye);
        _instanced?.Shader.SetFrame(direction, color, ambientColor, eye);
        _plainInstanced?.Shader.SetFrame(direction, color, ambientColor, eye);
    }

    private static void End3D()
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

    private void DrawOpaque(ReadOnlySpan<QueuedSurface> surfaces)
    {
        var start = 0;
        var unflushed = 0;
        while (start < surfaces.Length)
        {
            var end = start + 1;
            while (end < surfaces.Length && DrawList.SameLooks(surfaces[start], surfaces[end]))
            {
                end++;
            }

            if (end - start == 1 || _instanced is null)
            {
                for (var i = start; i < end; i++)
                {
                    Draw(surfaces[i]);
                }
            }
            else
            {
                DrawInstanced(surfaces[start..end]);
            }

            // Handed over in pieces, the triangles drawn so far are filled while the next ones are prepared.
            unflushed += (end - start) * surfaces[start].Mesh.TriangleCount;
            if (unflushed >= TrianglesPerFlush)
            {
                Rlgl.DrawRenderBatchActive();
                GlCalls.Flush();
                unflushed = 0;
            }

            start = end;
        }

        Rlgl.DrawRenderBatchActive();
        GlCalls.Flush();
    }

    /// <summary>Draws surfaces of one mesh and one look in a single call.</summary>
    private void DrawInstanced(ReadOnlySpan<QueuedSurface> run)
    {
        if (_instances.Length < run.Length)
        {
            _instances = new Matrix4x4[Math.Max(run.Length, _instances.Length * 2)];
        }

        for (var i = 0; i < run.Length; i++)
        {
            _instances[i] = RaylibConvert.ToRaylib(run[i].Model);
        }

        ref readonly var first = ref run[0];
        var shading = first.Texture.Id == _white ? _plainInstanced ?? _instanced! : _instanced!;
        RaylibConvert.SetAlbedo(shading.Material, RaylibConvert.ToRaylib(first.Color), first.Texture);
        shading.Shader.SetSurface(first.Emission, first.Lighting);
        Raylib.DrawMeshInstanced(first.Mesh, shading.Material, _instances, run.Length);
    }

    private void DrawSeeThrough(ReadOnlySpan<QueuedSurface> surfaces)
    {
        if (surfaces.Length == 0)
        {
            return;
        }

        // See-through surfaces test depth against what is already drawn but do not hide what lies behind them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < surfaces.Length; i++)
        {
            // Sprites show from both sides, mirrored ones too.
            ref readonly var surface = ref surfaces[i];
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
        var shading = surface.Texture.Id == _white ? _plainLit ?? _lit : _lit;
        RaylibConvert.SetAlbedo(shading.Material, RaylibConvert.ToRaylib(surface.Color), surface.Texture);
        shading.Shader.SetSurface(surface.Emission, surface.Lighting);
        Raylib.DrawMesh(surface.Mesh, shading.Material, RaylibConvert.ToRaylib(surface.Model));
    }

    /// <summary>A lit shader and the raylib material that draws with it.</summary>
    private sealed class Shading : IDisposable
    {
        public Shading(LitShader shader)
        {
            Shader = shader;
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            Material = material;
        }

        public LitShader Shader { get; }

        public Raylib_cs.Material Material { get; }

        /// <summary>The shader with its material, or null (and the shader unloaded) when it is only raylib's fallback.</summary>
        public static Shading? IfCompiled(LitShader? shader)
        {
            if (shader is null)
            {
                return null;
            }

            if (!shader.IsCompiled)
            {
                shader.Dispose();
                return null;
            }

            return new Shading(shader);
        }

        public void Dispose()
        {
            Shader.Dispose();
            Raylib.MemFree(Material.Maps);
        }
    }
}
