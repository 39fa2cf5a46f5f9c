// The --headless run: the engine's headless player stepping frames of 1/60 s of game time as fast as they run
// (videos decode in step with the frames), or at the wall clock's pace with --realtime.
using System.Diagnostics;
using Engine;

namespace Launcher;

public static class HeadlessMode
{
    public static int Run(LaunchOptions options)
    {
        var player = new HeadlessPlayer();
        Screen.SetSize(options.FrameWidth, options.FrameHeight); // the screen the game sees, as a window's frame
        FirstScene.Load(options);
        var clock = Stopwatch.StartNew();
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && player.Step(); i++)
        {
            if (!options.Realtime) continue;
            double due = (i + 1) * (double)HeadlessPlayer.DefaultFrameTime;
            double ahead = due - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        int ran = player.FramesRun;
        EngineLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Headless run: {ran} frames, {Time.GameTime:0.###} s of game time{(player.HasQuit ? ", quit by the game" : string.Empty)}"));
        // A run that ends after its frames leaves as a closed window does: through the quit sequence.
        if (!player.HasQuit) player.Quit();
        return 0;
    }
}
