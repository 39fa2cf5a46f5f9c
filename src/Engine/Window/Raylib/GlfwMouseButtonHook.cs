// Catches every mouse button press and release as the window's event loop delivers it. Raylib keeps only the
// button state at the end of each poll, so a press and release that arrive together (a quick click, or a click
// sent by a tool) would vanish; its GLFW is linked in without exported symbols, so the callback setter is found
// through the library's own symbol table, and the hook passes each event on to Raylib's callback after noting it.
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine;

internal static class GlfwMouseButtonHook
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonFn(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetMouseButtonCallbackFn(IntPtr window, IntPtr callback);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentContextFn();

    private static readonly MouseButtonFn s_callback = OnMouseButton; // kept alive while GLFW holds it
    private static readonly List<MouseButtonEvent> s_events = new();
    private static MouseButtonFn? s_previous;
    private static Func<Vector2, Vector2>? s_toFrame;

    /// <summary>True while the hook is installed (events are then taken from it rather than from the state).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the current window; false (and logged) when the library does not allow it.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            string? path = LoadedLibraryPath("libraylib.so");
            if (path is null) return Fail("the Raylib library is not loaded from a file");
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols.Count < 3) return Fail("the Raylib library has no symbol table for its GLFW functions");
            IntPtr lib = NativeLibrary.Load(path);
            IntPtr anchor = NativeLibrary.GetExport(lib, "InitWindow");
            long loadBias = anchor - (long)symbols["InitWindow"];
            var getContext = Marshal.GetDelegateForFunctionPointer<GetCurrentContextFn>((IntPtr)(loadBias + (long)symbols["glfwGetCurrentContext"]));
            var setCallback = Marshal.GetDelegateForFunctionPointer<SetMouseButtonCallbackFn>((IntPtr)(loadBias + (long)symbols["glfwSetMouseButtonCallback"]));
            IntPtr window = getContext();
            if (window == IntPtr.Zero) return Fail("no GLFW window is current");
            IntPtr previous = setCallback(window, Marshal.GetFunctionPointerForDelegate(s_callback));
            s_previous = previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<MouseButtonFn>(previous);
            Installed = true;
            return true;
        }
        catch (Exception ex)
        {
            return Fail(ex.Message);
        }
    }

    private static bool Fail(string why)
    {
        EngineLog.Warning("mouse input: quick clicks between two frames may be missed (" + why + ")");
        return false;
    }

    /// <summary>Takes the events since the last call, positions turned into frame pixels.</summary>
    public static void Drain(List<MouseButtonEvent> into, Func<Vector2, Vector2> toFrame)
    {
        s_toFrame = toFrame;
        into.AddRange(s_events);
        s_events.Clear();
    }

    public static void Uninstall()
    {
        Installed = false;
        s_previous = null;
        s_events.Clear();
    }

    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            // GLFW: left 0, right 1, middle 2; action 1 press, 0 release.
            if (button is >= 0 and < 3 && action is 0 or 1)
            {
                var m = RL.GetMousePosition();
                var at = new Vector2(m.X, m.Y);
                s_events.Add(new MouseButtonEvent(button, action == 1, s_toFrame is null ? at : s_toFrame(at)));
            }
            s_previous?.Invoke(window, button, action, mods);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return null;
        foreach (string line in File.ReadLines(maps))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..].Trim();
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}
