// Where the rendering, UI and audio modules send their log lines.
namespace Engine.Rendering;

internal static class RenderLog
{
    public static void Error(string message) => Console.Error.WriteLine("[render] error: " + message);
    public static void Warning(string message) => Console.Error.WriteLine("[render] warning: " + message);
    public static void Info(string message) => Console.Error.WriteLine("[render] " + message);
}
