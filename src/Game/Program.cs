// The executable's entry point: reads the command line and the settings, then runs the headless or the window
// player until the game quits, the window closes, the frames ran out or a signal asked to quit.
using Engine;

namespace Launcher;

public static class Program
{
    /// <summary>The setting that prints the stack trace under every error line, not only under exceptions.</summary>
    public const string LogStackTracesSetting = "LogStackTraces";

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;
        Settings.Initialize(options.SettingArguments.ToArray());
        EngineLog.PrintErrorStackTraces = Settings.GetBool(LogStackTracesSetting, false);
        DevelopmentContent.UseCheckoutContentWhenUnset();
        using var signals = new QuitSignals();
        return options.Headless ? HeadlessMode.Run(options, signals) : WindowMode.Run(options, signals);
    }
}
