// The application's quit request and its quit, pause and focus events.
namespace Engine;

public static partial class Application
{
    /// <summary>Raised during the quit sequence, after every behaviour's application-quit call and before the
    /// objects are destroyed.</summary>
    public static event Action? Quitting;

    /// <summary>Raised when the application is paused (true) or resumed (false), after the behaviours' calls.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised when the application gains (true) or loses (false) focus, after the behaviours' calls.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>True while the application has the focus.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>True while the application is paused.</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>True once quitting has been asked for.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>
    /// Asks the player to quit: at the end of the current frame (at once between frames) every behaviour gets its
    /// application-quit call, <see cref="Quitting"/> is raised, every object is destroyed (disable, then destroy
    /// calls), and the player returns.
    /// </summary>
    public static void Quit()
    {
        IsQuitting = true;
        PlayerLoop.RequestQuit();
    }

    /// <summary>The exit code the process ends with: 0 unless <see cref="Quit(int)"/> gave another.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>Quits as <see cref="Quit()"/> does, the process then ending with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode)
    {
        ExitCode = exitCode;
        Quit();
    }

    internal static void RaiseQuitting()
    {
        IsQuitting = true;
        Raise(Quitting);
    }

    internal static void RaisePauseChanged(bool paused)
    {
        IsPaused = paused;
        Raise(PauseChanged, paused);
    }

    internal static void RaiseFocusChanged(bool focused)
    {
        IsFocused = focused;
        Raise(FocusChanged, focused);
    }

    internal static void ResetLifecycle()
    {
        IsFocused = true;
        IsPaused = false;
        IsQuitting = false;
        ExitCode = 0;
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(value); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
