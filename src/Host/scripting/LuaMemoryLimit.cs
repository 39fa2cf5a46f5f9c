// The memory limit of the host's Lua states, from the setting "LuaMemoryLimitMiB" (1024 by default): past it a
// script gets Lua's "not enough memory" error instead of growing the process until the system ends it.
using System.Globalization;
using Engine;

public static class LuaMemoryLimit
{
    public const string Setting = "LuaMemoryLimitMiB";
    public const long DefaultMiB = 1024;

    // Beyond this a count of MiB no longer fits a byte count.
    private const long MaxMiB = long.MaxValue >> 20;

    /// <summary>The limit in bytes: the setting when it is a whole number of MiB above 0, else 1 GiB (a bad value is logged).</summary>
    public static long Bytes
    {
        get
        {
            string? text = Settings.Get(Setting);
            if (string.IsNullOrWhiteSpace(text)) return DefaultMiB << 20;
            if (long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long mib) && mib is > 0 and <= MaxMiB)
                return mib << 20;
            EngineLog.Error($"{Setting}: '{text}' is not a whole number of MiB above 0; the Lua states get {DefaultMiB} MiB");
            return DefaultMiB << 20;
        }
    }
}
