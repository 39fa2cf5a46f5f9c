// The demo's boot headless with its real start-up videos: under the manual clock each video advances by the frame
// time of every frame it plays in, however long its decoder takes, and the run reaches the main module.
using System.Diagnostics;
using Engine;

namespace Host.Tests.Core.Boot;

public sealed class HeadlessVideoBootTests : BootWorld
{
    public HeadlessVideoBootTests() : base(new Dictionary<string, string> { ["FfmpegPath"] = "ffmpeg" })
    {
    }

    [Fact]
    public void Both_videos_play_whole_in_step_with_the_frames_and_the_main_module_starts()
    {
        LoadFirstScene();
        var played = new Dictionary<string, (double Time, int Frames)>();
        // Only a safety net against a hang: what the test checks is game time, never how long the run took.
        var cap = Stopwatch.StartNew();
        // Frames stepped back to back, as a headless run does: nothing gives the decoder real time but its waits.
        for (int i = 0; i < 6000 && MainStarts == 0 && cap.Elapsed.TotalSeconds < 60; i++)
        {
            Current.Step();
            foreach (var vp in SceneObject.FindObjectsOfType<VideoPlayer>())
            {
                if (!vp.IsPlaying) continue;
                string name = Path.GetFileName(vp.Url);
                played[name] = (vp.Time, played.TryGetValue(name, out var seen) ? seen.Frames + 1 : 1);
            }
        }
        double game = Time.UnscaledTime;

        Assert.Equal(1, MainStarts);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("cannot be played", StringComparison.Ordinal));
        // Each video played to its end (1.5 s and 2 s) on the engine's clock.
        Assert.InRange(played["PraVik-LOGO2.mp4"].Time, 1.4, 1.6);
        Assert.InRange(played["video_kelvoroPublicity.mp4"].Time, 1.9, 2.1);
        // Lock step: the time shown is the frame time of the frames it played in (its first frame adds none).
        foreach (var (name, (time, frames)) in played)
            Assert.True(Math.Abs(time - (frames - 1) * HeadlessPlayer.DefaultFrameTime) < 1e-4,
                $"{name} showed {time:0.0000} s in {frames} frames of {HeadlessPlayer.DefaultFrameTime:0.0000} s");
        // Two cards of 2 s and both videos: over 7 s of game time.
        Assert.True(game > 7, $"the boot showed {game:0.00} s of game time");
    }
}
