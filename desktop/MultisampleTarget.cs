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
/// copied: Mesa keeps a window's buffer top row first, and its samples fall where they fall in the window's
/// own multisampled buffer only when the frame is laid out the same way. The GL entry points raylib does not
/// offer are looked up through GLX, which the window's GL is reached through on these systems.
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

    private uint _framebuffer;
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

        _bindFramebuffer(Framebuffer, 0);
        if (scissor)
        {
            _enable(ScissorTest);
        }
    }

    /// <summary>
    /// Makes the buffers and resolves them once into the window's buffer, which is not shown: the next frame
    /// draws all of it again. False when GL refuses such a buffer.
    /// </summary>
    public bool Warm(int width, int height)
    {
        _upsideDown = HasClipControl();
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
        if (_getError() != 0 && _upsideDown)
        {
            // The driver refuses to turn the frame upright while it averages: two copies from now on.
            _oneCopy = false;
            Release();
            if (!Bind(width, height))
            {
                return false;
            }

            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Resolve();
            return _getError() == 0;
        }

        return true;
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

    public void Dispose() => Release();

    private bool Make(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        _framebuffer = NewFramebuffer();
        _color = AttachRenderbuffer(Samples, Rgba8, ColorAttachment0, width, height);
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
        if (_color != 0 || _depth != 0 || _resolvedColor != 0)
        {
            var buffers = stackalloc uint[3] { _color, _depth, _resolvedColor };
            _deleteRenderbuffers(3, buffers);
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
