// What the window's OpenGL context says about the graphics device, read once the window exists.
using System.Runtime.InteropServices;

namespace Engine;

internal static partial class GlDeviceFacts
{
    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>Hands the current context's vendor, renderer and version to <see cref="SystemInfo"/>; a failure leaves them unknown.</summary>
    internal static void Publish()
    {
        try
        {
            SystemInfo.SetGraphicsDevice(Read(GL_VENDOR), Read(GL_RENDERER), Read(GL_VERSION), "OpenGLCore");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning("graphics device facts unavailable: " + e.Message);
        }
    }

    private static string? Read(uint name)
    {
        IntPtr text = GlGetString(name);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }
}
