// The --headless run: the engine's headless player stepping frames of 1/60 s of game time as fast as they run
// (videos decode in step with the frames), or at the wall clock's pace with --realtime.
using System.Diagnostics;
using Engine;

namespace Launcher;

public static class HeadlessMode
{
    public static int Run(LaunchOptions options, QuitSignals? signals = null)
    {
        var player = new HeadlessPlayer();
        Screen.SetSize(options.FrameWidth, options.FrameHeight); // the screen the game sees, as a window's frame
        FirstScene.Load(options);
        var clock = Stopwatch.StartNew();
        Action<int>? pace = null;
        if (options.Realtime)
        {
            pace = ran =>
            {
                double ahead = ran * (double)player.FrameClock.FrameTime - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            };
        }
        bool quitByGame = false;
        int ran = GameRun.Drive(player, options.Frames, signals, pace, beforeQuit: () => quitByGame = player.HasQuit);
        EngineLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Headless run: {ran} frames, {Time.GameTime:0.###} s of game time{(quitByGame ? ", quit by the game" : string.Empty)}"));
        return GameRun.ExitCode();
    }
}
