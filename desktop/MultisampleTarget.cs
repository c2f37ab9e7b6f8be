using System.Runtime.InteropServices;
using Raylib_cs;
using static Platform.Desktop.GlxEntryPoints;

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
/// own (<see cref="ResolveShader"/>), else the driver's copy. The GL entry points raylib does not offer are looked up
/// through GLX, which the window's GL is reached through on these systems.
/// </remarks>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    /// <summary>Samples a pixel, as the window's multisampling asks for.</summary>
    public const int Samples = 4;

    private readonly GlxEntryPoints _gl;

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

    // The averaging shader; none where the driver's copy averages instead.
    private ResolveShader? _shader;

    private MultisampleTarget(GlxEntryPoints gl) => _gl = gl;

    /// <summary>
    /// Whether frames are multisampled this way here: where the window's GL is reached through GLX (Linux and the
    /// BSDs), which is where Mesa is, whose multisampled windows are slow to open.
    /// </summary>
    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// A target whose GL entry points are all found through GLX (the window's GL), or null. Callable before the
    /// window opens (GLX's entry points do not depend on a context), so a window can still be asked for
    /// multisampling of its own when this is null; nothing is called in GL until <see cref="Warm"/>.
    /// </summary>
    public static MultisampleTarget? TryCreate() =>
        IsAvailable && GlxEntryPoints.TryLoad() is { } gl ? new MultisampleTarget(gl) : null;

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

        _gl.BindFramebuffer(Framebuffer, _framebuffer);
        if (_upsideDown)
        {
            _gl.ClipControl(UpperLeft, NegativeOneToOne);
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
        var scissor = _gl.IsEnabled(ScissorTest) != 0;
        if (scissor)
        {
            _gl.Disable(ScissorTest);
        }

        if (_shader is not null)
        {
            _gl.ClipControl(LowerLeft, NegativeOneToOne);
            _gl.BindFramebuffer(Framebuffer, 0);
            _shader.Draw(_color, _width, _height);
        }
        else
        {
            Copy();
        }

        _gl.BindFramebuffer(Framebuffer, 0);
        if (scissor)
        {
            _gl.Enable(ScissorTest);
        }
    }

    /// <summary>The driver's averaging copy into the window's buffer, turned upright on the way where it was drawn upside down.</summary>
    private void Copy()
    {
        _gl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        if (!_upsideDown)
        {
            _gl.BindFramebuffer(DrawFramebuffer, 0);
            _gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        }
        else if (_oneCopy)
        {
            _gl.ClipControl(LowerLeft, NegativeOneToOne);
            _gl.BindFramebuffer(DrawFramebuffer, 0);
            _gl.BlitFramebuffer(0, 0, _width, _height, 0, _height, _width, 0, ColorBufferBit, Nearest);
        }
        else
        {
            _gl.ClipControl(LowerLeft, NegativeOneToOne);
            _gl.BindFramebuffer(DrawFramebuffer, _resolved);
            _gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
            _gl.BindFramebuffer(ReadFramebuffer, _resolved);
            _gl.BindFramebuffer(DrawFramebuffer, 0);
            _gl.BlitFramebuffer(0, 0, _width, _height, 0, _height, _width, 0, ColorBufferBit, Nearest);
        }
    }

    /// <summary>
    /// Makes the buffers and resolves them once into the window's buffer, which is not shown: the next frame
    /// draws all of it again. False when GL refuses such a buffer.
    /// </summary>
    /// <remarks>
    /// Where the frame is drawn upside down, it is averaged by <see cref="ResolveShader"/>, which Mesa caches between
    /// starts; where that does not compile, or GL refuses the draw, the driver's copy does the averaging.
    /// </remarks>
    public bool Warm(int width, int height)
    {
        _upsideDown = HasClipControl();
        if (_upsideDown && _shader is null)
        {
            _shader = ResolveShader.TryMake(_gl);
        }

        while (true)
        {
            if (!Bind(width, height))
            {
                return false;
            }

            // GL errors left by what ran before are not this copy's.
            for (var i = 0; i < 32 && _gl.GetError() != 0; i++)
            {
            }

            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Resolve();
            if (_gl.GetError() == 0 || !_upsideDown)
            {
                return true;
            }

            // Refused: the averaging shader gives way to the driver's copy, and a copy that turns the frame upright
            // while it averages to one that takes two steps.
            if (_shader is not null)
            {
                _shader.Dispose();
                _shader = null;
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
        _gl.GetIntegerv(MajorVersion, &major);
        _gl.GetIntegerv(MinorVersion, &minor);
        if (major > 4 || (major == 4 && minor >= 5))
        {
            return true;
        }

        _gl.GetIntegerv(NumExtensions, &count);
        for (uint i = 0; i < count; i++)
        {
            if (Marshal.PtrToStringAnsi((IntPtr)_gl.GetStringi(Extensions, i)) == "GL_ARB_clip_control")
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
        _shader?.Dispose();
        _shader = null;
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
        var complete = _gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        _gl.BindFramebuffer(Framebuffer, 0);
        _width = width;
        _height = height;
        if (_oneCopy || !_upsideDown)
        {
            return complete;
        }

        _resolved = NewFramebuffer();
        _resolvedColor = AttachRenderbuffer(0, Rgba8, ColorAttachment0, width, height);
        complete &= _gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        _gl.BindFramebuffer(Framebuffer, 0);
        return complete;
    }

    /// <summary>A new framebuffer, left bound.</summary>
    private uint NewFramebuffer()
    {
        uint framebuffer;
        _gl.GenFramebuffers(1, &framebuffer);
        _gl.BindFramebuffer(Framebuffer, framebuffer);
        return framebuffer;
    }

    /// <summary>A new multisampled colour texture attached to the bound framebuffer.</summary>
    private uint AttachMultisampleTexture(int width, int height)
    {
        uint texture;
        _gl.GenTextures(1, &texture);
        _gl.BindTexture(Texture2DMultisample, texture);
        _gl.TexImage2DMultisample(Texture2DMultisample, Samples, Rgba8, width, height, 1);
        _gl.FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2DMultisample, texture, 0);
        _gl.BindTexture(Texture2DMultisample, 0);
        return texture;
    }

    /// <summary>A new renderbuffer of <paramref name="samples"/> samples (0: one) attached to the bound framebuffer.</summary>
    private uint AttachRenderbuffer(int samples, uint format, uint attachment, int width, int height)
    {
        uint buffer;
        _gl.GenRenderbuffers(1, &buffer);
        _gl.BindRenderbuffer(Renderbuffer, buffer);
        _gl.RenderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _gl.FramebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, buffer);
        _gl.BindRenderbuffer(Renderbuffer, 0);
        return buffer;
    }

    private void Release()
    {
        if (_color != 0)
        {
            var texture = _color;
            _gl.DeleteTextures(1, &texture);
        }

        if (_depth != 0 || _resolvedColor != 0)
        {
            var buffers = stackalloc uint[2] { _depth, _resolvedColor };
            _gl.DeleteRenderbuffers(2, buffers);
        }

        if (_framebuffer != 0 || _resolved != 0)
        {
            var framebuffers = stackalloc uint[2] { _framebuffer, _resolved };
            _gl.DeleteFramebuffers(2, framebuffers);
        }

        _framebuffer = _color = _depth = _resolved = _resolvedColor = 0;
        _width = _height = 0;
    }
}
