// The --headless run: the engine's headless player stepping frames at 60 per second of game time.
using Engine;

namespace Launcher;

public static class HeadlessMode
{
    public static int Run(LaunchOptions options)
    {
        var player = new HeadlessPlayer();
        if (options.Frames is int frames) player.Run(frames);
        else while (player.Step()) { }
        int ran = player.FramesRun;
        EngineLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Headless run: {ran} frames, {Time.GameTime:0.###} s of game time{(player.HasQuit ? ", quit by the game" : string.Empty)}"));
        return 0;
    }
}
