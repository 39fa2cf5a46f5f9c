// Whether start-up reached the game's Lua main module, or why it stopped before: the executable's exit code and its
// last line come from here.
namespace Game;

public static class StartupOutcome
{
    private static readonly object s_lock = new();
    private static string? s_stopReason;
    private static bool s_mainModuleRan;

    /// <summary>True once "require 'main'" returned without an error.</summary>
    public static bool MainModuleRan
    {
        get { lock (s_lock) return s_mainModuleRan; }
    }

    /// <summary>Why start-up stopped before the main module ran; null while it has not (or once the module ran).</summary>
    public static string? StoppedBeforeMainModule
    {
        get { lock (s_lock) return s_mainModuleRan ? null : s_stopReason; }
    }

    /// <summary>Records the first reason start-up stopped for; later ones are consequences of it.</summary>
    public static void Stop(string reason)
    {
        // One line: the reason is what the executable's last line says.
        var line = string.Join(' ', reason.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        lock (s_lock) s_stopReason ??= line;
    }

    internal static void MarkMainModuleRan()
    {
        lock (s_lock) s_mainModuleRan = true;
    }

    /// <summary>A new attempt at the start-up states (the first boot, or a restart of the Lua side).</summary>
    internal static void BeginAttempt()
    {
        lock (s_lock)
        {
            s_stopReason = null;
            s_mainModuleRan = false;
        }
    }

    /// <summary>Forgets everything (a new process, in tests).</summary>
    public static void Reset() => BeginAttempt();
}
