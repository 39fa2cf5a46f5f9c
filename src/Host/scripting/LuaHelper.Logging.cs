// Host API for Lua: lines for the engine log.
using System.Globalization;
using Engine;

public static partial class LuaHelper
{
    /// <summary>A plain line wrapped in rich-text colour markup.</summary>
    public static void LogColor(string color, string str) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", color, str));

    public static void Log(string str) => EngineLog.Log(str);

    public static void LogWarning(string str) => EngineLog.Warning(str);

    public static void LogError(string str) => EngineLog.Error(str);
}
