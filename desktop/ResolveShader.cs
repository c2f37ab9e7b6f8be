using static Platform.Desktop.GlxEntryPoints;

namespace Platform.Desktop;

/// <summary>
/// The shader that averages the off-screen frame's four samples a pixel into the window (see
/// <see cref="MultisampleTarget"/>). Its code is compiled from GLSL as every other shader is, so Mesa keeps the
/// compiled code in its shader cache and a later start finds it there, where the driver's own averaging copy is
/// compiled afresh at every start. It sums the samples in the order the driver's copy does and scales them by a
/// quarter as it does, so the pixels come out the same.
/// </summary>
internal sealed unsafe class ResolveShader : IDisposable
{
    private readonly GlxEntryPoints _gl;

    // The program and the empty vertex array its one triangle is drawn from.
    private uint _program;
    private uint _noVertices;
    private int _frameLocation = -1;

    private ResolveShader(GlxEntryPoints gl) => _gl = gl;

    /// <summary>The averaging shader and its empty vertex array, or null where it does not compile or link.</summary>
    public static ResolveShader? TryMake(GlxEntryPoints gl)
    {
        var shader = new ResolveShader(gl);
        if (shader.Make())
        {
            return shader;
        }

        return null;
    }

    private bool Make()
    {
        var vertex = CompileShader(VertexShader, "resolve.vs.glsl");
        var fragment = CompileShader(FragmentShader, "resolve.fs.glsl");
        var program = 0u;
        if (vertex != 0 && fragment != 0)
        {
            program = _gl.CreateProgram();
            _gl.AttachShader(program, vertex);
            _gl.AttachShader(program, fragment);
            _gl.LinkProgram(program);
            var linked = 0;
            _gl.GetProgramiv(program, LinkStatus, &linked);
            if (linked == 0)
            {
                _gl.DeleteProgram(program);
                program = 0;
            }
        }

        if (vertex != 0)
        {
            _gl.DeleteShader(vertex);
        }

        if (fragment != 0)
        {
            _gl.DeleteShader(fragment);
        }

        if (program == 0)
        {
            return false;
        }

        var name = "frame\0"u8;
        fixed (byte* text = name)
        {
            _frameLocation = _gl.GetUniformLocation(program, text);
        }

        // Its sampler reads texture unit 0, where the frame's texture is bound for the draw.
        int previous = 0;
        _gl.GetIntegerv(CurrentProgram, &previous);
        _gl.UseProgram(program);
        _gl.Uniform1i(_frameLocation, 0);
        _gl.UseProgram((uint)previous);
        uint vertexArray;
        _gl.GenVertexArrays(1, &vertexArray);
        _noVertices = vertexArray;
        _program = program;
        return true;
    }

    /// <summary>One stage of the averaging shader from its source built into this assembly, or 0 when it does not compile.</summary>
    private uint CompileShader(uint stage, string name)
    {
        using var stream = typeof(ResolveShader).Assembly.GetManifestResourceStream("Shaders/" + name)
            ?? throw new InvalidOperationException($"The shader source '{name}' is not built into the desktop assembly.");
        using var reader = new StreamReader(stream);
        var source = System.Text.Encoding.UTF8.GetBytes(reader.ReadToEnd());
        var shader = _gl.CreateShader(stage);
        fixed (byte* text = source)
        {
            var length = source.Length;
            var texts = text;
            _gl.ShaderSource(shader, 1, &texts, &length);
        }

        _gl.CompileShader(shader);
        var compiled = 0;
        _gl.GetShaderiv(shader, CompileStatus, &compiled);
        if (compiled == 0)
        {
            _gl.DeleteShader(shader);
            return 0;
        }

        return shader;
    }

    /// <summary>
    /// Averages the multisampled texture <paramref name="frame"/>, <paramref name="width"/> by <paramref name="height"/>,
    /// into the bound framebuffer by one triangle, every pixel written as it stands: the
    /// state it needs is set for the draw and what raylib had set is put back after.
    /// </summary>
    public void Draw(uint frame, int width, int height)
    {
        int program = 0, vertexArray = 0, unit = 0;
        var viewport = stackalloc int[4];
        _gl.GetIntegerv(CurrentProgram, &program);
        _gl.GetIntegerv(VertexArrayBinding, &vertexArray);
        _gl.GetIntegerv(CurrentActiveTexture, &unit);
        _gl.GetIntegerv(CurrentViewport, viewport);
        var depthTest = _gl.IsEnabled(DepthTest) != 0;
        var blend = _gl.IsEnabled(Blend) != 0;
        var cull = _gl.IsEnabled(CullFace) != 0;
        if (depthTest)
        {
            _gl.Disable(DepthTest);
        }

        if (blend)
        {
            _gl.Disable(Blend);
        }

        if (cull)
        {
            _gl.Disable(CullFace);
        }

        _gl.Viewport(0, 0, width, height);
        _gl.UseProgram(_program);
        _gl.ActiveTexture(Texture0);
        _gl.BindTexture(Texture2DMultisample, frame);
        _gl.BindVertexArray(_noVertices);
        _gl.DrawArrays(Triangles, 0, 3);
        _gl.BindTexture(Texture2DMultisample, 0);
        _gl.BindVertexArray((uint)vertexArray);
        _gl.ActiveTexture((uint)unit);
        _gl.UseProgram((uint)program);
        _gl.Viewport(viewport[0], viewport[1], viewport[2], viewport[3]);
        if (depthTest)
        {
            _gl.Enable(DepthTest);
        }

        if (blend)
        {
            _gl.Enable(Blend);
        }

        if (cull)
        {
            _gl.Enable(CullFace);
        }
    }

    public void Dispose()
    {
        if (_program != 0)
        {
            _gl.DeleteProgram(_program);
        }

        if (_noVertices != 0)
        {
            var vertexArray = _noVertices;
            _gl.DeleteVertexArrays(1, &vertexArray);
        }

        _program = _noVertices = 0;
        _frameLocation = -1;
    }
}
