/*
 * Builds a table of GL functions found by name and hands it out only when it is complete. TryLoad
 * first gets glXGetProcAddressARB from a GLX library, then runs the private constructor, which
 * sends each name through Lookup and casts the address to a typed function pointer.
 * MultisampleTarget.TryCreate keeps the table for the target's life, and makes no target when
 * there is none. Loading needs no GL context, but calling through a field needs one current on the
 * calling thread. The constants are the numeric arguments and results of those calls.
 */
using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// The GL entry points beyond GL 1.1 that the off-screen multisampled frame and its averaging shader call (buffers,
/// textures, shaders, clip control), looked up through GLX, which the window's GL is reached through on Linux and the
/// BSDs. GLX's entry points do not depend on a context, so they can be looked up before the window opens; nothing is
/// called in GL here. The names of the GL enumerations they take stand beside them.
/// </summary>
internal sealed unsafe class GlxEntryPoints
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthStencilAttachment = 0x821A;
    /// <summary>
    /// The one status that means the attachments work together; MultisampleTarget.Make treats any
    /// other result as a refusal.
    /// </summary>
    public const uint FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;
    public const uint ScissorTest = 0x0C11;
    public const uint LowerLeft = 0x8CA1;
    public const uint UpperLeft = 0x8CA2;
    /// <summary>
    /// GL's default depth range. Clip control sets origin and depth range together, so passing this
    /// each time lets the origin change while depth stays as it was.
    /// </summary>
    public const uint NegativeOneToOne = 0x935E;
    public const uint MajorVersion = 0x821B;
    public const uint MinorVersion = 0x821C;
    /// <summary>
    /// The count bounds the index given to GetStringi with Extensions, which returns one extension
    /// name per call.
    /// </summary>
    public const uint NumExtensions = 0x821D;
    public const uint Extensions = 0x1F03;
    public const uint Texture2DMultisample = 0x9100;
    public const uint Texture0 = 0x84C0;
    public const uint CurrentActiveTexture = 0x84E0;
    public const uint CurrentProgram = 0x8B8D;
    public const uint VertexArrayBinding = 0x85B5;
    public const uint CurrentViewport = 0x0BA2;
    public const uint DepthTest = 0x0B71;
    public const uint Blend = 0x0BE2;
    public const uint CullFace = 0x0B44;
    public const uint Triangles = 0x0004;
    public const uint VertexShader = 0x8B31;
    public const uint FragmentShader = 0x8B30;
    public const uint CompileStatus = 0x8B81;
    public const uint LinkStatus = 0x8B82;

    /// <summary>
    /// Each signature must match the C function in argument order and width: GL's enums and object
    /// names are uint, its sizes int, its booleans byte. Nothing checks this at run time, and a
    /// mismatch corrupts the call instead of throwing.
    /// </summary>
    public readonly delegate* unmanaged<int, uint*, void> GenFramebuffers;
    /// <summary>
    /// GL ignores the name 0 in a delete. MultisampleTarget.Release relies on that when it passes
    /// two names and only one was made.
    /// </summary>
    public readonly delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public readonly delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public readonly delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    /// <summary>
    /// Arguments are target, samples, format, width, height. A sample count of 0 gives ordinary
    /// single-sampled storage, which the two-step copy resolves into.
    /// </summary>
    public readonly delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public readonly delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public readonly delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    /// <summary>
    /// Two corners of the source, two of the destination, then the buffer mask and filter. Swapping
    /// the destination's y values flips the picture: at height 600, a destination running from y
    /// 600 to y 0 puts source row 0 at the top of the window.
    /// </summary>
    public readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    /// <summary>
    /// GL's boolean is one byte, so the result is compared with 0 and not declared as bool.
    /// </summary>
    public readonly delegate* unmanaged<uint, byte> IsEnabled;
    public readonly delegate* unmanaged<uint, void> Enable;
    public readonly delegate* unmanaged<uint, void> Disable;
    public readonly delegate* unmanaged<uint, uint, void> ClipControl;
    /// <summary>
    /// Returns a recorded error and clears it, 0 when none is left. Errors stay until read, so a
    /// caller testing its own calls must first drain older ones, as MultisampleTarget.Warm does.
    /// </summary>
    public readonly delegate* unmanaged<uint> GetError;
    public readonly delegate* unmanaged<uint, int*, void> GetIntegerv;
    /// <summary>
    /// The text belongs to GL and ends in a zero byte; callers copy it and must not free it.
    /// </summary>
    public readonly delegate* unmanaged<uint, uint, byte*> GetStringi;
    public readonly delegate* unmanaged<int, uint*, void> GenTextures;
    public readonly delegate* unmanaged<int, uint*, void> DeleteTextures;
    public readonly delegate* unmanaged<uint, uint, void> BindTexture;
    /// <summary>
    /// The last byte asks for fixed sample locations. It must be 1 when the framebuffer mixes
    /// textures with renderbuffers, as here with a colour texture and a depth renderbuffer, or the
    /// framebuffer is incomplete.
    /// </summary>
    public readonly delegate* unmanaged<uint, int, uint, int, int, byte, void> TexImage2DMultisample;
    public readonly delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public readonly delegate* unmanaged<uint, void> ActiveTexture;
    public readonly delegate* unmanaged<uint, uint> CreateShader;
    /// <summary>
    /// Takes the shader, a string count, the strings and their lengths; a null length array means
    /// each string ends in a zero byte.
    /// </summary>
    public readonly delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public readonly delegate* unmanaged<uint, void> CompileShader;
    public readonly delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public readonly delegate* unmanaged<uint, uint, void> AttachShader;
    public readonly delegate* unmanaged<uint, void> DeleteShader;
    public readonly delegate* unmanaged<uint> CreateProgram;
    public readonly delegate* unmanaged<uint, void> LinkProgram;
    public readonly delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public readonly delegate* unmanaged<uint, void> DeleteProgram;
    public readonly delegate* unmanaged<uint, void> UseProgram;
    /// <summary>
    /// The name must end in a zero byte; the result is -1 when the linked program has no active
    /// uniform of that name.
    /// </summary>
    public readonly delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public readonly delegate* unmanaged<int, int, void> Uniform1i;
    public readonly delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public readonly delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public readonly delegate* unmanaged<uint, void> BindVertexArray;
    public readonly delegate* unmanaged<uint, int, int, void> DrawArrays;
    public readonly delegate* unmanaged<int, int, int, int, void> Viewport;

    /// <summary>
    /// Private, because an instance may hold null pointers until TryLoad has checked the lookups. A
    /// new entry point needs a field and a line here with the same signature in both, and its
    /// absence then makes the whole load fail.
    /// </summary>
    private GlxEntryPoints(Func<string, IntPtr> lookup)
    {
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)lookup("glBindFramebuffer");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)lookup("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)lookup("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)lookup("glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)lookup("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)lookup("glBlitFramebuffer");
        IsEnabled = (delegate* unmanaged<uint, byte>)lookup("glIsEnabled");
        Enable = (delegate* unmanaged<uint, void>)lookup("glEnable");
        Disable = (delegate* unmanaged<uint, void>)lookup("glDisable");
        // An address does not prove that the context supports the call, since GLX can return one
        // for a function the driver lacks. MultisampleTarget.HasClipControl therefore asks the
        // context itself before this is used.
        ClipControl = (delegate* unmanaged<uint, uint, void>)lookup("glClipControl");
        GetError = (delegate* unmanaged<uint>)lookup("glGetError");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)lookup("glGetIntegerv");
        GetStringi = (delegate* unmanaged<uint, uint, byte*>)lookup("glGetStringi");
        GenTextures = (delegate* unmanaged<int, uint*, void>)lookup("glGenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteTextures");
        BindTexture = (delegate* unmanaged<uint, uint, void>)lookup("glBindTexture");
        TexImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)lookup("glTexImage2DMultisample");
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)lookup("glFramebufferTexture2D");
        ActiveTexture = (delegate* unmanaged<uint, void>)lookup("glActiveTexture");
        CreateShader = (delegate* unmanaged<uint, uint>)lookup("glCreateShader");
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)lookup("glShaderSource");
        CompileShader = (delegate* unmanaged<uint, void>)lookup("glCompileShader");
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)lookup("glGetShaderiv");
        AttachShader = (delegate* unmanaged<uint, uint, void>)lookup("glAttachShader");
        DeleteShader = (delegate* unmanaged<uint, void>)lookup("glDeleteShader");
        CreateProgram = (delegate* unmanaged<uint>)lookup("glCreateProgram");
        LinkProgram = (delegate* unmanaged<uint, void>)lookup("glLinkProgram");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)lookup("glGetProgramiv");
        DeleteProgram = (delegate* unmanaged<uint, void>)lookup("glDeleteProgram");
        UseProgram = (delegate* unmanaged<uint, void>)lookup("glUseProgram");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)lookup("glGetUniformLocation");
        Uniform1i = (delegate* unmanaged<int, int, void>)lookup("glUniform1i");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)lookup("glGenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)lookup("glBindVertexArray");
        DrawArrays = (delegate* unmanaged<uint, int, int, void>)lookup("glDrawArrays");
        Viewport = (delegate* unmanaged<int, int, int, int, void>)lookup("glViewport");
    }

    /// <summary>
    /// Every entry point, each found through GLX; null where GLX is missing or any one of them is not there (so a window
    /// can still be asked for multisampling of its own).
    /// </summary>
    public static GlxEntryPoints? TryLoad()
    {
        // Null here means no GLX library could be loaded or none exports the lookup function, so
        // there is nothing to ask for names.
        if (FindGetProcAddress() is not { } getProcAddress)
        {
            return null;
        }

        // Captured by the lambda below and set while the constructor runs, so it is only
        // meaningful once the constructor has returned.
        var missing = false;
        var calls = new GlxEntryPoints(name =>
        {
            var entry = Lookup(getProcAddress, name);
            // Accumulates with |=, so one null among many found addresses is enough to reject the
            // table, and a later success cannot clear it.
            missing |= entry == IntPtr.Zero;
            return entry;
        });
        return missing ? null : calls;
    }

    /// <summary>
    /// Tries the GLX dispatch library first, then libGL, which also exports the GLX functions. A
    /// library that loads but lacks the export is passed over for the next.
    /// </summary>
    private static IntPtr? FindGetProcAddress()
    {
        foreach (var library in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var export))
            {
                // The library handle is never freed, which keeps this address and those obtained
                // through it valid for the life of the process.
                return export;
            }
        }

        return null;
    }

    private static IntPtr Lookup(IntPtr getProcAddress, string name)
    {
        // GetBytes adds no terminator and GLX reads a C string, so the zero is appended here:
        // "glEnable" becomes 9 bytes.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        // Pins the array so the garbage collector cannot move it while native code reads the name.
        fixed (byte* text = bytes)
        {
            return ((delegate* unmanaged<byte*, IntPtr>)getProcAddress)(text);
        }
    }
}
