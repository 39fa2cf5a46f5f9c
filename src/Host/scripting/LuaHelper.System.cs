// Host API for Lua: memory reports, collections, ending the process, the debugger, and fixed answers the scripts
// still ask for.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

public static partial class LuaHelper
{
    private const long Kilobyte = 1024;
    private const long Megabyte = 1024 * 1024;
    private const long Gigabyte = 1024 * 1024 * 1024;

    private static long s_addressSequence;

    /// <summary>Ends the process; replaced by tests.</summary>
    internal static Action<int> ExitProcess = Environment.Exit;

    /// <summary>The host heap's used size as text: "Byte", "Kb", "Mb" or "G".</summary>
    public static string GetMonoMemery() => FormatMemory(GC.GetTotalMemory(false));

    // The division is integral, so the three decimals are always zero (1,536 bytes give "1.000Kb").
    internal static string FormatMemory(long bytes)
    {
        if (bytes < Kilobyte) return bytes.ToString(CultureInfo.InvariantCulture) + "Byte";
        if (bytes < Megabyte) return (bytes / Kilobyte).ToString("0.000", CultureInfo.InvariantCulture) + "Kb";
        if (bytes < Gigabyte) return (bytes / Megabyte).ToString("0.000", CultureInfo.InvariantCulture) + "Mb";
        return (bytes / Gigabyte).ToString("0.000", CultureInfo.InvariantCulture) + "G";
    }

    /// <summary>
    /// "0x" and an upper-case hexadecimal identifier of the object, different on every call: the object's identity
    /// hash in the high half, a process-wide call count in the low half. Nothing is allocated that must be freed.
    /// </summary>
    public static string GetMemAdress(object? obj)
    {
        long identity = obj is null ? 0 : (uint)RuntimeHelpers.GetHashCode(obj);
        long sequence = (uint)Interlocked.Increment(ref s_addressSequence);
        return "0x" + ((identity << 32) | sequence).ToString("X", CultureInfo.InvariantCulture);
    }

    /// <summary>A full host collection, a tick of the Lua state (releasing what the collection freed), and another collection.</summary>
    public static void CsSharpGc()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Game.LuaManager.Instance.Tick();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Ends the process at once, without the application's quit events; the stored preferences and the buffered log
    /// lines are written out first so that nothing is lost.
    /// </summary>
    public static void QuitGame()
    {
        Prefs.Save();
        DebugLogger.Flush();
        ExitProcess(0);
    }

    /// <summary>Breaks into the debugger when one is attached; without one it does nothing.</summary>
    public static void TestBreak()
    {
        if (Debugger.IsAttached) Debugger.Break();
    }

    /// <summary>Whether the host runs as the editor on Windows.</summary>
    public static bool IsWindowsEditor() => Application.IsEditor && OperatingSystem.IsWindows();

    public static int[] VersionInfo() => Array.Empty<int>();

    public static double Percent() => 0;

    public static bool ScriptExists(string scriptName) => false;
}
