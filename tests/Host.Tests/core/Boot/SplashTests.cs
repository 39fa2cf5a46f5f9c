// The start splash over the built demo front-end bundle: the two cards and two videos of a first installation,
// the second start without the publicity video, the alternate package's one card, and the skip button, which
// starts the game once whatever else ends the sequence.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Boot;

public sealed class SplashTests : BootWorld
{
    public SplashTests() : base(new Dictionary<string, string>())
    {
    }

    private int Publicity => Log.Entries.Count(e => e.Kind == LogKind.Warning && e.Message.Contains("video_kelvoroPublicity.mp4 cannot be played"));
    private int Logo => Log.Entries.Count(e => e.Kind == LogKind.Warning && e.Message.Contains("PraVik-LOGO2.mp4 cannot be played"));

    /// <summary>Game time at which the second card shows and at which the game starts (Main made).</summary>
    private (float Card2, float Start) Timeline()
    {
        float card2 = -1, start = -1;
        Assert.True(RunUntil(() =>
        {
            var step3 = SceneObject.Find("UIFrontendCanvas(Clone)")?.Node.Find("Splash/step3Root");
            if (card2 < 0 && step3 is { SceneObject.ActiveSelf: true }) card2 = Time.GameTime;
            if (start < 0 && Main.Instance is not null) start = Time.GameTime;
            return start >= 0;
        }));
        return (card2, start);
    }

    [Fact]
    public void A_first_installation_shows_both_cards_and_both_videos_then_starts_once()
    {
        LoadFirstScene();
        var (card2, start) = Timeline();

        Assert.InRange(card2, 2.0f, 2.2f);
        Assert.InRange(start - card2, 2.0f, 2.2f);
        Assert.Equal((1, 1), (Logo, Publicity));
        Assert.Equal("1", Prefs.GetString(UIStartSplash.PublicityShownKey));
        Current.Run(30);
        Assert.Single(SceneObject.FindObjectsOfType<Main>());
    }

    [Fact]
    public void A_second_start_shows_both_cards_and_the_logo_video_only()
    {
        Prefs.SetString(UIStartSplash.PublicityShownKey, "1");
        LoadFirstScene();
        var (card2, start) = Timeline();
        Assert.InRange(start - card2, 2.0f, 2.2f);
        Assert.Equal((1, 0), (Logo, Publicity));
    }

    [Fact]
    public void The_alternate_package_shows_the_first_card_only_and_writes_no_preference()
    {
        NewProcess(new Dictionary<string, string> { [PCDBManager.StorePasswordSetting] = DemoContent.AlternateKeys.StorePassword },
            contentFolder: DemoContent.AlternateFolder);
        LoadFirstScene();
        var (card2, start) = Timeline();
        Assert.True(PCDBManager.IsMajiaPackage);
        Assert.Equal(-1f, card2);
        Assert.InRange(start, 2.0f, 2.3f);
        Assert.Equal((0, 0), (Logo, Publicity));
        Assert.False(Prefs.HasKey(UIStartSplash.PublicityShownKey));
    }

    [Fact]
    public void The_splash_never_starts_the_game_twice_and_not_before_its_first_frame_ended()
    {
        LoadFirstScene();
        Assert.True(RunUntil(() => SceneObject.FindObjectOfType<UIStartSplash>() is not null));
        var splash = SceneObject.FindObjectOfType<UIStartSplash>()!;
        splash.Step4Complete();
        splash.Step4Complete();
        Assert.Null(Main.Instance);
        Assert.True(RunUntil(() => Main.Instance is not null));
        Current.Run(300);
        Assert.Single(SceneObject.FindObjectsOfType<Main>());
        Assert.Single(SceneObject.FindObjectsOfType<Game.GSManager>());
    }
}

/// <summary>The skip button over a publicity video that really plays (ffmpeg decodes it, in step with the frames).</summary>
public sealed class SplashSkipTests : BootWorld
{
    public SplashSkipTests() : base(new Dictionary<string, string> { ["FfmpegPath"] = "ffmpeg" })
    {
    }

    [Fact]
    public void Skipping_the_publicity_video_starts_the_game_once_and_a_tap_brings_the_skip_button_up()
    {
        EnableTrace();
        LoadFirstScene();
        VideoPlayer? player = null;
        Assert.True(RunUntil(() =>
        {
            player ??= SceneObject.FindObjectOfType<VideoPlayer>(true);
            return player is { IsPlaying: true } && player.Url.EndsWith("video_kelvoroPublicity.mp4", StringComparison.Ordinal);
        }, 20));
        var canvas = SceneObject.Find("UIFrontendCanvas(Clone)")!;
        var skip = canvas.Node.Find("Splash/btSkip")!.SceneObject;
        Assert.True(skip.ActiveSelf);
        var group = skip.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);

        canvas.Node.Find("Splash/click")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(RunUntil(() => group.Alpha >= 1f, 5));

        skip.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(player!.IsPlaying);
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.True(RunUntil(() => Main.Instance is not null, 5));
        // Three seconds of game time, longer than the rest of the video: its own end never comes, so nothing
        // starts the game again.
        double until = Time.UnscaledTime + 3;
        Assert.True(RunUntil(() => Time.UnscaledTime >= until, 30));
        Assert.Equal(1, TraceLines().Count(l => l == "StartMain 1"));
        Assert.Single(SceneObject.FindObjectsOfType<Main>());
    }
}
