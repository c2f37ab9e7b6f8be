using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// A multisampled frame drawn off the screen and resolved into the window: the window opens without
/// multisampling, which Mesa opens far sooner (its multisampled window buffers compile their code while the
/// window opens, on the window's thread), and the picture is made the same way, four samples a pixel averaged into
/// the window's buffer, as a multisampled window buffer is when it is shown. The scene comes out pixel for pixel
/// as in such a window; where two triangles meet exactly on a sample (seams in the interface's shapes) the sample
/// may go to the other one, as clip control and Mesa's window layout break such ties differently.
/// </summary>
/// <remarks>
/// <see cref="Bind"/> makes it where a frame draws (sized to the window, remade when the window's size
/// changes); <see cref="Resolve"/> averages it into the window's buffer and leaves that bound, so what reads the
/// screen (screenshots) and the buffer swap see the finished frame. Raylib's render textures bind the window's
/// buffer when they end, so they are drawn before <see cref="Bind"/>. <see cref="Warm"/> resolves once, ahead
/// of the first frame, while the engine is still being built: the first resolve is where Mesa compiles its code
/// for it. The frame is drawn upside down (its origin at the top, by clip control) and turned upright as it is
/// averaged: Mesa keeps a window's buffer top row first, and its samples fall where they fall in the window's
/// own multisampled buffer only when the frame is laid out the same way. The averaging is a small shader of its
/// own (see <see cref="Warm"/>), else the driver's copy. The GL entry points raylib does not offer are looked up
/// through GLX, which the window's GL is reached through on these systems.
/// </remarks>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    /// <summary>Samples a pixel, as the window's multisampling asks for.</summary>
    public const int Samples = 4;

    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthStencilAttachment = 0x821A;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint ScissorTest = 0x0C11;
    private const uint LowerLeft = 0x8CA1;
    private const uint UpperLeft = 0x8CA2;
    private const uint NegativeOneToOne = 0x935E;
    private const uint MajorVersion = 0x821B;
    private const uint MinorVersion = 0x821C;
    private const uint NumExtensions = 0x821D;
    private const uint Extensions = 0x1F03;
    private const uint Texture2DMultisample = 0x9100;
    private const uint Texture0 = 0x84C0;
    private const uint ActiveTexture = 0x84E0;
    private const uint CurrentProgram = 0x8B8D;
    private const uint VertexArrayBinding = 0x85B5;
    private const uint Viewport = 0x0BA2;
    private const uint DepthTest = 0x0B71;
    private const uint Blend = 0x0BE2;
    private const uint CullFace = 0x0B44;
    private const uint Triangles = 0x0004;
    private const uint VertexShader = 0x8B31;
    private const uint FragmentShader = 0x8B30;
    private const uint CompileStatus = 0x8B81;
    private const uint LinkStatus = 0x8B82;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged<uint, byte> _isEnabled;
    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private readonly delegate* unmanaged<uint, uint, void> _clipControl;
    private readonly delegate* unmanaged<uint> _getError;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<uint, uint, byte*> _getStringi;
    private readonly delegate* unmanaged<int, uint*, void> _genTextures;
    private readonly delegate* unmanaged<int, uint*, void> _deleteTextures;
    private readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private readonly delegate* unmanaged<uint, int, uint, int, int, byte, void> _texImage2DMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, int, void> _framebufferTexture2D;
    private readonly delegate* unmanaged<uint, void> _activeTexture;
    private readonly delegate* unmanaged<uint, uint> _createShader;
    private readonly delegate* unmanaged<uint, int, byte**, int*, void> _shaderSource;
    private readonly delegate* unmanaged<uint, void> _compileShader;
    private readonly delegate* unmanaged<uint, uint, int*, void> _getShaderiv;
    private readonly delegate* unmanaged<uint, uint, void> _attachShader;
    private readonly delegate* unmanaged<uint, void> _deleteShader;
    private readonly delegate* unmanaged<uint> _createProgram;
    private readonly delegate* unmanaged<uint, void> _linkProgram;
    private readonly delegate* unmanaged<uint, uint, int*, void> _getProgramiv;
    private readonly delegate* unmanaged<uint, void> _deleteProgram;
    private readonly delegate* unmanaged<uint, void> _useProgram;
    private readonly delegate* unmanaged<uint, byte*, int> _getUniformLocation;
    private readonly delegate* unmanaged<int, int, void> _uniform1i;
    private readonly delegate* unmanaged<int, uint*, void> _genVertexArrays;
    private readonly delegate* unmanaged<int, uint*, void> _deleteVertexArrays;
    private readonly delegate* unmanaged<uint, void> _bindVertexArray;
    private readonly delegate* unmanaged<uint, int, int, void> _drawArrays;
    private readonly delegate* unmanaged<int, int, int, int, void> _viewport;

    private uint _framebuffer;

    // The samples' colours: a multisampled texture, so the averaging shader can read them.
    private uint _color;
    private uint _depth;
    private uint _resolved;
    private uint _resolvedColor;

    // Whether the driver averages the samples and turns the frame upright in one copy; else it takes two.
    private bool _oneCopy = true;

    // Whether the frame is drawn upside down (clip control, GL 4.5 or its extension); without it, it is drawn
    // upright and averaged as it is, still smooth at the edges though not sampled exactly as the window would be.
    private bool _upsideDown;
    private int _width;
    private int _height;

    // The averaging shader and the empty vertex array its one triangle is drawn from; 0 where the driver's copy
    // averages instead.
    private uint _program;
    private uint _noVertices;
    private int _frameLocation = -1;

    private MultisampleTarget(Func<string, IntPtr> lookup)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)lookup("glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)lookup("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)lookup("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)lookup("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)lookup("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)lookup("glBlitFramebuffer");
        _isEnabled = (delegate* unmanaged<uint, byte>)lookup("glIsEnabled");
        _enable = (delegate* unmanaged<uint, void>)lookup("glEnable");
        _disable = (delegate* unmanaged<uint, void>)lookup("glDisable");
        _clipControl = (delegate* unmanaged<uint, uint, void>)lookup("glClipControl");
        _getError = (delegate* unmanaged<uint>)lookup("glGetError");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)lookup("glGetIntegerv");
        _getStringi = (delegate* unmanaged<uint, uint, byte*>)lookup("glGetStringi");
        _genTextures = (delegate* unmanaged<int, uint*, void>)lookup("glGenTextures");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)lookup("glBindTexture");
        _texImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)lookup("glTexImage2DMultisample");
        _framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)lookup("glFramebufferTexture2D");
        _activeTexture = (delegate* unmanaged<uint, void>)lookup("glActiveTexture");
        _createShader = (delegate* unmanaged<uint, uint>)lookup("glCreateShader");
        _shaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)lookup("glShaderSource");
        _compileShader = (delegate* unmanaged<uint, void>)lookup("glCompileShader");
        _getShaderiv = (delegate* unmanaged<uint, uint, int*, void>)lookup("glGetShaderiv");
        _attachShader = (delegate* unmanaged<uint, uint, void>)lookup("glAttachShader");
        _deleteShader = (delegate* unmanaged<uint, void>)lookup("glDeleteShader");
        _createProgram = (delegate* unmanaged<uint>)lookup("glCreateProgram");
        _linkProgram = (delegate* unmanaged<uint, void>)lookup("glLinkProgram");
        _getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)lookup("glGetProgramiv");
        _deleteProgram = (delegate* unmanaged<uint, void>)lookup("glDeleteProgram");
        _useProgram = (delegate* unmanaged<uint, void>)lookup("glUseProgram");
        _getUniformLocation = (delegate* unmanaged<uint, byte*, int>)lookup("glGetUniformLocation");
        _uniform1i = (delegate* unmanaged<int, int, void>)lookup("glUniform1i");
        _genVertexArrays = (delegate* unmanaged<int, uint*, void>)lookup("glGenVertexArrays");
        _deleteVertexArrays = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteVertexArrays");
        _bindVertexArray = (delegate* unmanaged<uint, void>)lookup("glBindVertexArray");
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)lookup("glDrawArrays");
        _viewport = (delegate* unmanaged<int, int, int, int, void>)lookup("glViewport");
    }

    /// <summary>
    /// Whether frames are multisampled this way here: where the window's GL is reached through GLX (Linux and the
    /// BSDs), which is where Mesa is, whose multisampled windows are slow to open.
    /// </summary>
    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>The entry points it calls, each of which must be found.</summary>
    internal static readonly string[] EntryPoints =
    [
        "glGenFramebuffers", "glDeleteFramebuffers", "glBindFramebuffer", "glGenRenderbuffers", "glDeleteRenderbuffers",
        "glBindRenderbuffer", "glRenderbufferStorageMultisample", "glFramebufferRenderbuffer", "glCheckFramebufferStatus",
        "glBlitFramebuffer", "glIsEnabled", "glEnable", "glDisable", "glClipControl", "glGetError", "glGetIntegerv", "glGetStringi",
        "glGenTextures", "glDeleteTextures", "glBindTexture", "glTexImage2DMultisample", "glFramebufferTexture2D", "glActiveTexture",
        "glCreateShader", "glShaderSource", "glCompileShader", "glGetShaderiv", "glAttachShader", "glDeleteShader", "glCreateProgram",
        "glLinkProgram", "glGetProgramiv", "glDeleteProgram", "glUseProgram", "glGetUniformLocation", "glUniform1i", "glGenVertexArrays",
        "glDeleteVertexArrays", "glBindVertexArray", "glDrawArrays", "glViewport",
    ];

    /// <summary>
    /// A target whose GL entry points are all found through GLX (the window's GL), or null. Callable before the
    /// window opens (GLX's entry points do not depend on a context), so a window can still be asked for
    /// multisampling of its own when this is null; nothing is called in GL until <see cref="Warm"/>.
    /// </summary>
    public static MultisampleTarget? TryCreate()
    {
        if (!IsAvailable || FindGetProcAddress() is not { } getProcAddress)
        {
            return null;
        }

        foreach (var name in EntryPoints)
        {
            if (Lookup(getProcAddress, name) == IntPtr.Zero)
            {
                return null;
            }
        }

        return new MultisampleTarget(name => Lookup(getProcAddress, name));
    }

    /// <summary>
    /// Makes this where drawing goes, sized <paramref name="width"/> by <paramref name="height"/> (made anew when the
    /// size changed). False, with nothing bound, when GL refuses such a buffer.
    /// </summary>
    public bool Bind(int width, int height)
    {
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (!Make(width, height))
            {
                Release();
                return false;
            }
        }

        _bindFramebuffer(Framebuffer, _framebuffer);
        if (_upsideDown)
        {
            _clipControl(UpperLeft, NegativeOneToOne);
        }

        return true;
    }

    /// <summary>
    /// Averages what was drawn into the window's buffer (what raylib still holds batched is drawn first) and
    /// binds the window's buffer again.
    /// </summary>
    public void Resolve()
    {
        if (_framebuffer == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();

        // The copy obeys the scissor box, which must not cut the frame.
        var scissor = _isEnabled(ScissorTest) != 0;
        if (scissor)
        {
            _disable(ScissorTest);
        }

        if (_program != 0)
        {
            _clipControl(LowerLeft, NegativeOneToOne);
            _bindFramebuffer(Framebuffer, 0);
            Average();
        }
        else
        {
            Copy();
        }

        _bindFramebuffer(Framebuffer, 0);
        if (scissor)
        {
            _enable(ScissorTest);
        }
    }

    /// <summary>The driver's averaging copy into the window's buffer, turned upright on the way where it was drawn upside down.</summary>
    private void Copy()
    {
        _bindFramebuffer(ReadFramebuffer, _framebuffer);
        if (!_upsideDown)
        {
            _bindFramebuffer(DrawFramebuffer, 0);
            _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        }
        else if (_oneCopy)
        {
            _clipControl(LowerLeft, NegativeOneToOne);
            _bindFramebuffer(DrawFramebuffer, 0);
            _blitFramebuffer(0, 0, _width, _height, 0, _height, _width, 0, ColorBufferBit, Nearest);
        }
        else
        {
            _clipControl(LowerLeft, NegativeOneToOne);
            _bindFramebuffer(DrawFramebuffer, _resolved);
            _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
            _bindFramebuffer(ReadFramebuffer, _resolved);
            _bindFramebuffer(DrawFramebuffer, 0);
            _blitFramebuffer(0, 0, _width, _height, 0, _height, _width, 0, ColorBufferBit, Nearest);
        }
    }

    /// <summary>
    /// The averaging shader's one triangle over the bound window buffer, every pixel written as it stands: the
    /// state it needs is set for the draw and what raylib had set is put back after.
    /// </summary>
    private void Average()
    {
        int program = 0, vertexArray = 0, unit = 0;
        var viewport = stackalloc int[4];
        _getIntegerv(CurrentProgram, &program);
        _getIntegerv(VertexArrayBinding, &vertexArray);
        _getIntegerv(ActiveTexture, &unit);
        _getIntegerv(Viewport, viewport);
        var depthTest = _isEnabled(DepthTest) != 0;
        var blend = _isEnabled(Blend) != 0;
        var cull = _isEnabled(CullFace) != 0;
        if (depthTest)
        {
            _disable(DepthTest);
        }

        if (blend)
        {
            _disable(Blend);
        }

        if (cull)
        {
            _disable(CullFace);
        }

        _viewport(0, 0, _width, _height);
        _useProgram(_program);
        _activeTexture(Texture0);
        _bindTexture(Texture2DMultisample, _color);
        _bindVertexArray(_noVertices);
        _drawArrays(Triangles, 0, 3);
        _bindTexture(Texture2DMultisample, 0);
        _bindVertexArray((uint)vertexArray);
        _activeTexture((uint)unit);
        _useProgram((uint)program);
        _viewport(viewport[0], viewport[1], viewport[2], viewport[3]);
        if (depthTest)
        {
            _enable(DepthTest);
        }

        if (blend)
        {
            _enable(Blend);
        }

        if (cull)
        {
            _enable(CullFace);
        }
    }

    /// <summary>
    /// Makes the buffers and resolves them once into the window's buffer, which is not shown: the next frame
    /// draws all of it again. False when GL refuses such a buffer.
    /// </summary>
    /// <remarks>
    /// Where the frame is drawn upside down, it is averaged by a small shader of its own: its code is compiled
    /// from GLSL as every other shader is, so Mesa keeps the compiled code in its shader cache and a later start
    /// finds it there, where the driver's own averaging copy is compiled afresh at every start. The shader sums
    /// the samples in the order the driver's copy does and scales them by a quarter as it does, so the pixels
    /// come out the same; where it does not compile, the driver's copy does the averaging.
    /// </remarks>
    public bool Warm(int width, int height)
    {
        _upsideDown = HasClipControl();
        if (_upsideDown && _program == 0)
        {
            MakeProgram();
        }

        while (true)
        {
            if (!Bind(width, height))
            {
                return false;
            }

            // GL errors left by what ran before are not this copy's.
            for (var i = 0; i < 32 && _getError() != 0; i++)
            {
            }

            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Resolve();
            if (_getError() == 0 || !_upsideDown)
            {
                return true;
            }

            // Refused: the averaging shader gives way to the driver's copy, and a copy that turns the frame upright
            // while it averages to one that takes two steps.
            if (_program != 0)
            {
                ReleaseProgram();
            }
            else if (_oneCopy)
            {
                _oneCopy = false;
            }
            else
            {
                return false;
            }

            Release();
        }
    }

    /// <summary>Whether the current GL context has clip control: GL 4.5, or the extension on an older version.</summary>
    private bool HasClipControl()
    {
        int major = 0, minor = 0, count = 0;
        _getIntegerv(MajorVersion, &major);
        _getIntegerv(MinorVersion, &minor);
        if (major > 4 || (major == 4 && minor >= 5))
        {
            return true;
        }

        _getIntegerv(NumExtensions, &count);
        for (uint i = 0; i < count; i++)
        {
            if (Marshal.PtrToStringAnsi((IntPtr)_getStringi(Extensions, i)) == "GL_ARB_clip_control")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="framebuffer"/> (raylib's bound draw buffer) is this target.</summary>
    public bool IsBound(uint framebuffer) => _framebuffer != 0 && framebuffer == _framebuffer;

    public void Dispose()
    {
        Release();
        ReleaseProgram();
    }

    private bool Make(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        _framebuffer = NewFramebuffer();
        _color = AttachMultisampleTexture(width, height);
        _depth = AttachRenderbuffer(Samples, Depth24Stencil8, DepthStencilAttachment, width, height);
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        _width = width;
        _height = height;
        if (_oneCopy || !_upsideDown)
        {
            return complete;
        }

        _resolved = NewFramebuffer();
        _resolvedColor = AttachRenderbuffer(0, Rgba8, ColorAttachment0, width, height);
        complete &= _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        return complete;
    }

    /// <summary>A new framebuffer, left bound.</summary>
    private uint NewFramebuffer()
    {
        uint framebuffer;
        _genFramebuffers(1, &framebuffer);
        _bindFramebuffer(Framebuffer, framebuffer);
        return framebuffer;
    }

    /// <summary>A new multisampled colour texture attached to the bound framebuffer.</summary>
    private uint AttachMultisampleTexture(int width, int height)
    {
        uint texture;
        _genTextures(1, &texture);
        _bindTexture(Texture2DMultisample, texture);
        _texImage2DMultisample(Texture2DMultisample, Samples, Rgba8, width, height, 1);
        _framebufferTexture2D(Framebuffer, ColorAttachment0, Texture2DMultisample, texture, 0);
        _bindTexture(Texture2DMultisample, 0);
        return texture;
    }

    /// <summary>The averaging shader and its empty vertex array; nothing is kept where it does not compile or link.</summary>
    private void MakeProgram()
    {
        var vertex = CompileShader(VertexShader, "resolve.vs.glsl");
        var fragment = CompileShader(FragmentShader, "resolve.fs.glsl");
        var program = 0u;
        if (vertex != 0 && fragment != 0)
        {
            program = _createProgram();
            _attachShader(program, vertex);
            _attachShader(program, fragment);
            _linkProgram(program);
            var linked = 0;
            _getProgramiv(program, LinkStatus, &linked);
            if (linked == 0)
            {
                _deleteProgram(program);
                program = 0;
            }
        }

        if (vertex != 0)
        {
            _deleteShader(vertex);
        }

        if (fragment != 0)
        {
            _deleteShader(fragment);
        }

        if (program == 0)
        {
            return;
        }

        var name = "frame\0"u8;
        fixed (byte* text = name)
        {
            _frameLocation = _getUniformLocation(program, text);
        }

        // Its sampler reads texture unit 0, where the frame's texture is bound for the draw.
        int previous = 0;
        _getIntegerv(CurrentProgram, &previous);
        _useProgram(program);
        _uniform1i(_frameLocation, 0);
        _useProgram((uint)previous);
        uint vertexArray;
        _genVertexArrays(1, &vertexArray);
        _noVertices = vertexArray;
        _program = program;
    }

    /// <summary>One stage of the averaging shader from its source built into this assembly, or 0 when it does not compile.</summary>
    private uint CompileShader(uint stage, string name)
    {
        using var stream = typeof(MultisampleTarget).Assembly.GetManifestResourceStream("Shaders/" + name)
            ?? throw new InvalidOperationException($"The shader source '{name}' is not built into the desktop assembly.");
        using var reader = new StreamReader(stream);
        var source = System.Text.Encoding.UTF8.GetBytes(reader.ReadToEnd());
        var shader = _createShader(stage);
        fixed (byte* text = source)
        {
            var length = source.Length;
            var texts = text;
            _shaderSource(shader, 1, &texts, &length);
        }

        _compileShader(shader);
        var compiled = 0;
        _getShaderiv(shader, CompileStatus, &compiled);
        if (compiled == 0)
        {
            _deleteShader(shader);
            return 0;
        }

        return shader;
    }

    private void ReleaseProgram()
    {
        if (_program != 0)
        {
            _deleteProgram(_program);
        }

        if (_noVertices != 0)
        {
            var vertexArray = _noVertices;
            _deleteVertexArrays(1, &vertexArray);
        }

        _program = _noVertices = 0;
        _frameLocation = -1;
    }

    /// <summary>A new renderbuffer of <paramref name="samples"/> samples (0: one) attached to the bound framebuffer.</summary>
    private uint AttachRenderbuffer(int samples, uint format, uint attachment, int width, int height)
    {
        uint buffer;
        _genRenderbuffers(1, &buffer);
        _bindRenderbuffer(Renderbuffer, buffer);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, buffer);
        _bindRenderbuffer(Renderbuffer, 0);
        return buffer;
    }

    private void Release()
    {
        if (_color != 0)
        {
            var texture = _color;
            _deleteTextures(1, &texture);
        }

        if (_depth != 0 || _resolvedColor != 0)
        {
            var buffers = stackalloc uint[2] { _depth, _resolvedColor };
            _deleteRenderbuffers(2, buffers);
        }

        if (_framebuffer != 0 || _resolved != 0)
        {
            var framebuffers = stackalloc uint[2] { _framebuffer, _resolved };
            _deleteFramebuffers(2, framebuffers);
        }

        _framebuffer = _color = _depth = _resolved = _resolvedColor = 0;
        _width = _height = 0;
    }

    private static IntPtr? FindGetProcAddress()
    {
        foreach (var library in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var export))
            {
                return export;
            }
        }

        return null;
    }

    private static IntPtr Lookup(IntPtr getProcAddress, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            return ((delegate* unmanaged<byte*, IntPtr>)getProcAddress)(text);
        }
    }
}
