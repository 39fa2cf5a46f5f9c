// The demo's boot headless with its real start-up videos: under the manual clock the videos play in step with the
// frames, so the run reaches the main module in far less wall time than the game time it shows.
using System.Diagnostics;
using Engine;

namespace Host.Tests.Core.Boot;

public sealed class HeadlessVideoBootTests : BootWorld
{
    public HeadlessVideoBootTests() : base(new Dictionary<string, string> { ["FfmpegPath"] = "ffmpeg" })
    {
    }

    [Fact]
    public void Both_videos_play_whole_and_the_main_module_starts_in_far_less_wall_time_than_game_time()
    {
        LoadFirstScene();
        var played = new Dictionary<string, double>();
        var clock = Stopwatch.StartNew();
        // Frames stepped back to back, as a headless run does: nothing gives the decoder real time but its waits.
        for (int i = 0; i < 6000 && MainStarts == 0 && clock.Elapsed.TotalSeconds < 60; i++)
        {
            Current.Step();
            foreach (var vp in SceneObject.FindObjectsOfType<VideoPlayer>())
                if (vp.IsPlaying) played[Path.GetFileName(vp.Url)] = vp.Time;
        }
        double wall = clock.Elapsed.TotalSeconds;
        double game = Time.UnscaledTime;

        Assert.Equal(1, MainStarts);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("cannot be played", StringComparison.Ordinal));
        // Each video played to its end (1.5 s and 2 s) on the engine's clock.
        Assert.InRange(played["PraVik-LOGO2.mp4"], 1.4, 1.6);
        Assert.InRange(played["video_kelvoroPublicity.mp4"], 1.9, 2.1);
        // Two cards of 2 s and both videos: over 7 s of game time, shown in well under half of it.
        Assert.True(game > 7, $"the boot showed {game:0.00} s of game time");
        Assert.True(wall < game / 2, $"the boot took {wall:0.00} s of wall time for {game:0.00} s of game time");
    }
}
