// The tool component: effect lengths from particles, animators, clips and number tweens with the loop rules and
// the record they leave; the node dumps; and video playback that calls back once, hides the player, starts at
// once when prepared, never calls back once stopped, and counts a video that cannot play as ended.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core;

public sealed class MyMonoToolsTests : HostWorld
{
    private static SceneObject Effect(float lifetime = 2f, float delay = 0.5f, bool loop = false)
    {
        var root = new SceneObject("effect");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = loop;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartDelay = delay;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, false);
        child.SetActive(active);
        return child;
    }

    private static void AddClip(SceneObject obj, float length, WrapMode mode)
    {
        var clip = new AnimationClip { Name = "clip" + length, WrapMode = mode };
        clip.SetCurve("", "Engine.Node", "localPosition.x", AnimationCurve.Linear(0f, 0f, length, 1f));
        obj.AddComponent<ClipAnimation>().Clip = clip;
    }

    [Fact]
    public void The_length_is_the_longest_part_and_is_recorded_on_the_effect()
    {
        var effect = Effect();
        AddClip(Child(effect, "anim", active: false), 1.8f, WrapMode.Once);
        Assert.Equal(2.5f, MyMonoTools.CalculateEffectLifeTime(effect, false), 4);
        Assert.Equal(2.5f, effect.GetComponent<ParticlePlayDurationRecord>()!.playDurationRecord, 4);

        Child(effect, "number").AddComponent<UITweenNumber>().time = 3f;
        Assert.Equal(3f, MyMonoTools.CalculateEffectLifeTime(effect, false), 4);
        Assert.Single(effect.GetComponents<ParticlePlayDurationRecord>());
    }

    [Fact]
    public void A_looping_part_makes_the_effect_endless_unless_loops_are_ignored()
    {
        var effect = Effect();
        MyMonoTools.CalculateEffectLifeTime(effect, false);
        var looping = Child(effect, "loop");
        looping.AddComponent<ParticleSystem>().Main.Loop = true;
        Assert.Equal(-1f, MyMonoTools.CalculateEffectLifeTime(effect, false));
        Assert.Equal(2.5f, effect.GetComponent<ParticlePlayDurationRecord>()!.playDurationRecord, 4);
        Assert.Equal(2.5f, MyMonoTools.CalculateEffectLifeTime(effect, true), 4);

        var clipLoop = new SceneObject("clipLoop");
        AddClip(clipLoop, 4f, WrapMode.Loop);
        Assert.Equal(-1f, MyMonoTools.CalculateEffectLifeTime(clipLoop, false));
        Assert.Null(clipLoop.GetComponent<ParticlePlayDurationRecord>());
        var pingPong = new SceneObject("pingPong");
        AddClip(pingPong, 4f, WrapMode.PingPong);
        Assert.Equal(4f, MyMonoTools.CalculateEffectLifeTime(pingPong, false), 4);
    }

    [Fact]
    public void An_empty_effect_has_length_zero_and_an_animator_counts_its_first_clip()
    {
        var empty = new SceneObject("empty");
        Assert.Equal(0f, MyMonoTools.CalculateEffectLifeTime(empty, false));
        Assert.Equal(0f, empty.GetComponent<ParticlePlayDurationRecord>()!.playDurationRecord);

        var animated = new SceneObject("animated");
        var controller = new AnimatorController("c");
        var clip = new AnimationClip { Name = "c2" };
        clip.SetCurve("", "Engine.Node", "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        controller.AddState("s", clip, loop: true);
        animated.AddComponent<Animator>().Controller = controller;
        Assert.Equal(2f, MyMonoTools.CalculateEffectLifeTime(animated, false), 4);
    }

    [Fact]
    public void The_node_dump_lists_the_snake_nodes_depth_first()
    {
        var root = new SceneObject("root");
        var a = Child(root, "snake1_a");
        var x = Child(root, "x");
        var b = Child(x, "snake1_b");
        b.SetActive(false);
        var nodes = new List<Node>();
        MyMonoTools.GetAllNodes(root.Node, nodes);
        Assert.Equal([a.Node, b.Node], nodes);

        MyMonoTools.LogAllTransformInRoot(root.Node);
        Assert.Equal(1, Log.Count(LogKind.Error,
            "MyAnalysis Effect :\n-root \t:\t True\nroot-snake1_a \t:\t True\nx-snake1_b \t:\t False\n"));
    }

    private static VideoPlayer NewPlayer(string name = "Video Player")
    {
        var obj = new SceneObject(name);
        return obj.AddComponent<VideoPlayer>();
    }

    [Fact]
    public void A_video_that_cannot_play_counts_as_ended_calls_back_once_and_hides_the_player()
    {
        Folders.Initialize(new Dictionary<string, string> { ["FfmpegPath"] = "/nonexistent/ffmpeg" });
        var tools = new SceneObject("tools").AddComponent<MyMonoTools>();
        var player = NewPlayer();
        int calls = 0;
        tools.PlayVideo(Path.Combine(Folders.ContentPath, "missing.mp4"), player, () => calls++);
        Frames(3);
        Assert.Equal(1, calls);
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.NotNull(player.SceneObject.GetComponent<AudioSource>());
        Assert.False(player.SceneObject.GetComponent<AudioSource>()!.PlayOnAwake);
        Assert.True(Log.Has(LogKind.Warning, "missing.mp4 cannot be played"));
        Assert.Same(tools, MyMonoTools.Instance);
    }

    [Fact]
    public void A_prepared_video_starts_in_the_call_and_a_reset_stops_it_without_its_callback()
    {
        string video = Path.Combine(DemoContent.Folder, "video", "PraVik-LOGO2.mp4");
        var tools = new SceneObject("tools").AddComponent<MyMonoTools>();
        var player = NewPlayer();
        // Set up as the splash's template sets it, so the playback's settings change nothing of what was prepared.
        player.Source = VideoSource.Url;
        player.AudioOutputMode = VideoAudioOutputMode.AudioSource;
        player.Url = video;
        player.Prepare();
        Assert.True(WaitFrames(() => player.IsPrepared));
        int calls = 0;
        tools.PlayVideo(video, player, () => calls++);
        Assert.True(player.IsPlaying);
        Assert.True(WaitFrames(() => calls > 0));
        Assert.False(player.SceneObject.ActiveSelf);
        // A further second of game time: the routine has ended and calls nothing again.
        Frames(60, 1f / 60f);
        Assert.Equal(1, calls);

        var second = NewPlayer("second");
        int secondCalls = 0;
        tools.PlayVideo(video, second, () => secondCalls++);
        tools.Reset();
        Assert.Equal(0, tools.RoutineCount);
        // 2.5 s of game time, past the whole video (1.5 s): the stopped routine never starts it nor calls back.
        Frames(150, 1f / 60f);
        Assert.False(second.IsPlaying);
        Assert.Equal(0, secondCalls);
        Assert.True(second.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 1/60 s frames with a millisecond's sleep between them until the condition holds; the real time is only a
    /// safety net against a hang (the decoder runs in a child process).
    /// </summary>
    private bool WaitFrames(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Player.Step(1f / 60f);
            Thread.Sleep(1);
        }
        return true;
    }
}
