// Host API for Lua: time stamps since the Unix epoch, and dates from them.
using System.Globalization;
using Engine;

public static partial class LuaHelper
{
    /// <summary>
    /// The wall-clock time since 1970-01-01 00:00 UTC as a decimal string: whole seconds when
    /// <paramref name="bflag"/> is set, else whole milliseconds, rounded to the nearest (halves to even).
    /// </summary>
    public static string GetTimeStamp(bool bflag)
    {
        var since = Clock.UtcNow - DateTime.UnixEpoch;
        double value = bflag ? since.TotalSeconds : since.TotalMilliseconds;
        return Convert.ToInt64(Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The epoch in local time plus <paramref name="timeStamp"/> milliseconds. The zone's offset is the epoch's, not
    /// the date's, so a date in daylight-saving time comes out an hour off; the scripts expect it so.
    /// </summary>
    public static DateTime ConvertStringToDateTime(string timeStamp)
    {
        var epoch = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, Clock.Source.TimeZone);
        long ticks = long.Parse(timeStamp + "0000", NumberStyles.Integer, CultureInfo.InvariantCulture);
        return epoch.Add(new TimeSpan(ticks));
    }

    /// <summary>Milliseconds from 1970-01-01 00:00 to the path's last write time in UTC.</summary>
    public static double GetLastWriteTime(string path) =>
        (File.GetLastWriteTimeUtc(ScriptPaths.RequireRead(path, "LuaHelper.GetLastWriteTime")).Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
}
