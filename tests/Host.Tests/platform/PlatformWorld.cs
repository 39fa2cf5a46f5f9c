// A fresh headless world for the platform bridges: throw-away folders, the stored preferences read from them, the
// device's default stand-ins in place and the crash reporter off; scripted stand-ins are put back on dispose.
using Engine;
using Host.Platform;
using Host.Tests.Support;

namespace Host.Tests.Platform;

public abstract class PlatformWorld : HostWorld
{
    protected PlatformWorld(Dictionary<string, string>? settings = null)
    {
        if (settings is not null) Folders.Initialize(settings);
        Prefs.Reload();
        DeviceStandIns.Install(replace: true);
        CrashReporter.Disable();
    }

    /// <summary>Lines of the analytics file, in order; none when nothing was sent.</summary>
    protected static string[] AnalyticsLines()
    {
        string path = SDKUtilsStandIn.AnalyticsFilePath;
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>A process start over the same writable folder: a new world, the settings and preferences read again.</summary>
    protected HeadlessPlayer Restart(Dictionary<string, string>? settings = null)
    {
        var player = new HeadlessPlayer(Start);
        player.WallClock.TimeZone = TimeZoneInfo.Utc;
        Folders.Initialize(settings);
        Prefs.Reload();
        return player;
    }

    protected static void Script(string className, object standIn) => JavaRuntime.Register(className, standIn);

    public override void Dispose()
    {
        CrashReporter.Disable();
        DeviceStandIns.Install(replace: true);
        MultiSdk.PlatformGame.game().callback = null;
        base.Dispose();
    }
}
