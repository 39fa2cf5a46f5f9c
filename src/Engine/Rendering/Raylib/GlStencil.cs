// The OpenGL calls rlgl does not wrap, for the interface's stencil masks: the stencil test and writes, and render
// targets with a combined depth and stencil buffer. Mesa's libGL (and any libGL of the X11 desktop) exports them.
using System.Runtime.InteropServices;

namespace Engine;

internal static unsafe partial class GlStencil
{
    /// <summary>
    /// The runtime looks the library up at the first call, so a system without it fails then, not
    /// at start-up.
    /// </summary>
    private const string Lib = "libGL.so.1";

    /// <summary>
    /// These values go to the driver as they are and must equal OpenGL's own constants.
    /// </summary>
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x0400;
    public const uint Always = 0x0207;
    public const uint Equal = 0x0202;
    public const uint Keep = 0x1E00;
    /// <summary>
    /// Incr and Decr stop at the ends of the stencil range instead of wrapping round.
    /// </summary>
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;
    public const uint Framebuffer = 0x8D40;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    /// <summary>
    /// One renderbuffer attached here serves as both depth and stencil buffer.
    /// </summary>
    public const uint DepthStencilAttachment = 0x821A;

    /// <summary>
    /// Like the calls below, this acts on the GL context current on the calling thread.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glEnable")] public static partial void Enable(uint cap);
    [LibraryImport(Lib, EntryPoint = "glDisable")] public static partial void Disable(uint cap);
    [LibraryImport(Lib, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(uint func, int reference, uint mask);
    [LibraryImport(Lib, EntryPoint = "glStencilOp")] public static partial void StencilOp(uint stencilFail, uint depthFail, uint pass);
    /// <summary>
    /// Limits the bits that draws may write, and Clear as well: with mask 0 a stencil clear changes
    /// nothing.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glStencilMask")] public static partial void StencilMask(uint mask);
    [LibraryImport(Lib, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int value);
    [LibraryImport(Lib, EntryPoint = "glClear")] public static partial void Clear(uint mask);
    /// <summary>
    /// ids must point to room for n names.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glGenRenderbuffers")] public static partial void GenRenderbuffers(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glBindRenderbuffer")] public static partial void BindRenderbuffer(uint target, uint id);
    [LibraryImport(Lib, EntryPoint = "glRenderbufferStorage")] public static partial void RenderbufferStorage(uint target, uint format, int width, int height);
    [LibraryImport(Lib, EntryPoint = "glFramebufferRenderbuffer")] public static partial void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);
    [LibraryImport(Lib, EntryPoint = "glDeleteRenderbuffers")] public static partial void DeleteRenderbuffers(int n, uint* ids);
}
