// The wall clock (local and UTC) over an injectable source.
namespace Engine;

/// <summary>A source of wall-clock time.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    /// <summary>The zone local times are given in.</summary>
    TimeZoneInfo TimeZone { get; }
}

/// <summary>The machine's clock and time zone.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}

/// <summary>A wall clock that moves only when told to; the headless player advances it by each frame's time.</summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime _utcNow;

    public ManualWallClock(DateTime utcStart, TimeZoneInfo? zone = null)
    {
        _utcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        TimeZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public TimeZoneInfo TimeZone { get; set; }

    public void Advance(double seconds) => _utcNow = _utcNow.AddSeconds(seconds);
}

/// <summary>Wall-clock time for logs, dates and time stamps.</summary>
public static class Clock
{
    private static IWallClock s_source = SystemWallClock.Instance;

    /// <summary>Where the time comes from; the system clock unless a player or test injects another.</summary>
    public static IWallClock Source
    {
        get => s_source;
        set => s_source = value ?? SystemWallClock.Instance;
    }

    public static DateTime UtcNow => s_source.UtcNow;

    /// <summary>Local time in the source's time zone.</summary>
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(s_source.UtcNow, s_source.TimeZone), DateTimeKind.Local);

    /// <summary>Milliseconds since the Unix epoch.</summary>
    public static long UnixTimeMilliseconds => new DateTimeOffset(s_source.UtcNow).ToUnixTimeMilliseconds();
}
