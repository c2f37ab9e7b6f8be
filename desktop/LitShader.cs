using System.Numerics;
using System.Reflection;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The shader every mesh is drawn with: one directional light (half-Lambert) plus ambient light and a little
/// rim light, or flat colour for unlit surfaces. Uniforms are set only when their value changes. The plain variant
/// (<c>textured: false</c>) leaves the picture out: it draws what the textured one draws with the plain white
/// picture, without a texture read and a texture coordinate per pixel.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _emissionColor;
    private readonly int _lighting;
    private Vector3 _emission = new(float.NaN);
    private float _lightingValue = float.NaN;

    private LitShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        _emissionColor = Raylib.GetShaderLocation(shader, "emissionColor");
        _lighting = Raylib.GetShaderLocation(shader, "lighting");
    }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>True when the driver compiled it (else it is raylib's flat shader).</summary>
    public bool IsCompiled => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Compiles the shader; when the driver refuses it, logs why and falls back to raylib's flat shader.</summary>
    public static LitShader Load(Logger log, bool textured = true)
    {
        var shader = Raylib.LoadShaderFromMemory(ReadSource("lit.vs.glsl", textured), ReadSource("lit.fs.glsl", textured));
        var lit = new LitShader(shader);
        if (!lit.IsCompiled)
        {
            log.Warning("The lit shader did not compile; meshes are drawn in flat colour.");
        }

        return lit;
    }

    /// <summary>
    /// The same shading for instanced drawing (<see cref="Raylib.DrawMeshInstanced(Mesh, Raylib_cs.Material, Matrix4x4[], int)"/>),
    /// or null when the driver refuses it (meshes are then drawn one call each).
    /// </summary>
    public static LitShader? LoadInstanced(Logger log, bool textured = true)
    {
        var shader = Raylib.LoadShaderFromMemory(ReadSource("lit-instanced.vs.glsl", textured), ReadSource("lit.fs.glsl", textured));
        var lit = new LitShader(shader);
        if (!lit.IsCompiled)
        {
            log.Info("The instanced lit shader did not compile; equal meshes are drawn one call each.");
            return null;
        }

        // raylib feeds each copy's model matrix to the attribute at the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return lit;
    }

    /// <summary>The light and eye of this frame; the light's direction need not be of length 1.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition)
    {
        // Normalised once here rather than for every pixel.
        SetVec3(_lightDirection, Vector3.Normalize(lightDirection));
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambientColor, ambientColor);
        SetVec3(_viewPosition, viewPosition);
    }

    /// <summary>How the next surface is shaded: its glow and whether it is lit (1) or flat (0).</summary>
    public void SetSurface(Vector3 emission, float lighting)
    {
        if (emission != _emission)
        {
            _emission = emission;
            SetVec3(_emissionColor, emission);
        }

        if (lighting != _lightingValue && _lighting >= 0)
        {
            _lightingValue = lighting;
            Raylib.SetShaderValue(Shader, _lighting, &lighting, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The source of one stage; textured, with TEXTURED defined right after its version line.</summary>
    internal static string ReadSource(string name, bool textured)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders/" + name)
            ?? throw new InvalidOperationException($"The shader source '{name}' is not built into the desktop assembly.");
        using var reader = new StreamReader(stream);
        var source = reader.ReadToEnd();
        if (!textured)
        {
            return source;
        }

        var versionEnd = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return source.Insert(versionEnd, "#define TEXTURED\n");
    }
}
