// A fresh headless engine world with throw-away folders and the engine log recorded, for tests that run frames.
using Engine;

namespace Host.Tests.Support;

public abstract class HostWorld : IDisposable
{
    /// <summary>Local start time of the wall clock (its time zone is UTC, so local and universal agree).</summary>
    protected static readonly DateTime Start = new DateTime(2024, 1, 31, 23, 59, 58, DateTimeKind.Utc);

    protected HostWorld()
    {
        Folders = new IsolatedFolders();
        Player = new HeadlessPlayer(Start);
        Player.WallClock.TimeZone = TimeZoneInfo.Utc;
        Log = new LogCapture();
    }

    protected IsolatedFolders Folders { get; }
    protected HeadlessPlayer Player { get; }
    protected LogCapture Log { get; }

    protected void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) Player.Step(dt);
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Time.TimeScale = 1f;
        Folders.Dispose();
    }
}
