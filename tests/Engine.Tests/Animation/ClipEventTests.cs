/*
 * Checks when clip events fire as a ClipAnimation plays, and which methods they reach. PlayerOf
 * puts an EventReceiver and a player on one object; an event names a method, and the receiver
 * writes a line to the Journal when it is called. Each test adds events to a clip, steps frames of
 * a fixed length and compares the lines taken. Take also empties the Journal, so each check sees
 * just what fired since the last one.
 */
namespace Engine.Tests.Animation;

public sealed class ClipEventTests : EngineTestBase
{
    /// <summary>
    /// Automatic play is off, so the time starts at the test's own Play call and the frame counts
    /// can be compared with event times.
    /// </summary>
    private static ClipAnimation PlayerOf(AnimationClip clip)
    {
        var obj = new SceneObject("animated", typeof(EventReceiver));
        var anim = obj.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.Clip = clip;
        return anim;
    }

    [Fact]
    public void AnEventFiresOnceWhenPlaybackPassesItsTime()
    {
        var clip = Clips.MoveX("move");
        clip.AddEvent("Hit", 0.5f);
        var anim = PlayerOf(clip);
        anim.Play();
        // Nine frames reach 0.45 s, short of the event; the tenth reaches 0.5 s and fires it. The
        // 30 that follow run past the clip's end without a repeat.
        Frames(9, 0.05f);
        Assert.Empty(Journal.Take());
        Frames(1, 0.05f);
        Assert.Equal(new[] { "Hit" }, Journal.Take());
        Frames(30, 0.05f);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void EventsAtTheStartAndTheEndOfAClipPlayedOnceBothFire()
    {
        var clip = Clips.MoveX("move");
        // These are the two edge cases: time 0 is where playback already stands when it starts,
        // and the clip's length is where it stops and rewinds. Neither may be lost.
        clip.AddEvent("OnAnimationStart", 0f, "move");
        clip.AddEvent("OnAnimationEnd", clip.Length, "move");
        var anim = PlayerOf(clip);
        anim.Play();
        Frames(1, 0.05f);
        Assert.Equal(new[] { "start:move" }, Journal.Take());
        Frames(25, 0.05f);
        Assert.Equal(new[] { "end:move" }, Journal.Take());
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void ALoopingClipFiresItsEventsOncePerLoopEvenWhenAFrameSpansSeveralLoops()
    {
        var clip = Clips.MoveX("move", mode: WrapMode.Loop);
        // The events are added out of time order but fire in it, and at a loop's seam the end at 1
        // s comes before the start at 0 of the next pass.
        clip.AddEvent("Hit", 0.25f);
        clip.AddEvent("OnAnimationEnd", 1f, "move");
        clip.AddEvent("OnAnimationStart", 0f, "move");
        var anim = PlayerOf(clip);
        anim.Play();
        Frames(60, 0.05f); // three loops, and the start of the fourth at 3 s
        Assert.Equal(new[]
        {
            "start:move", "Hit", "end:move",
            "start:move", "Hit", "end:move",
            "start:move", "Hit", "end:move",
            "start:move",
        }, Journal.Take());
        // The limit on a frame's length is raised so that 2.1 s can pass in one frame. Going from
        // 3 s to 5.1 s crosses Hit at 3.25 and 4.25, and an end and a start at both 4 s and 5 s.
        Time.MaximumDeltaTime = 10f;
        Frames(1, 2.1f); // one frame over two more loops
        Assert.Equal(new[] { "Hit", "end:move", "start:move", "Hit", "end:move", "start:move" }, Journal.Take());
    }

    [Fact]
    public void EventsAddedAtRunTimeBelongToTheClipAssetAndReachEveryPlayerOfIt()
    {
        var clip = Clips.MoveX("shared");
        var first = PlayerOf(clip);
        var second = PlayerOf(clip);
        // The event is added after both players have the clip, and it is stored once on the clip
        // yet fires once for each player.
        clip.AddEvent("Tagged", 0.1f, "run-time");
        first.Play();
        second.Play();
        Frames(3, 0.05f);
        Assert.Equal(new[] { "tagged:run-time", "tagged:run-time" }, Journal.Take());
        Assert.Single(clip.Events);
    }

    [Fact]
    public void MessagesWithoutAParameterReachParameterlessMethodsAndMissingReceiversAreQuiet()
    {
        var clip = Clips.MoveX("move");
        clip.AddEvent("Function1", 0.1f);
        // No method has this name; the event is dropped without a warning or an error.
        clip.AddEvent("NobodyListens", 0.1f);
        var anim = PlayerOf(clip);
        anim.Play();
        Frames(3, 0.05f);
        Assert.Equal(new[] { "Function1" }, Journal.Take());
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Warning or LogKind.Exception);
    }

    [Fact]
    public void SettingTheTimeBackFiresTheEventsThereAgain()
    {
        var clip = Clips.MoveX("move", mode: WrapMode.ClampForever);
        clip.AddEvent("Hit", 0.2f);
        var anim = PlayerOf(clip);
        anim.Play();
        Frames(10, 0.05f);
        Assert.Single(Journal.Take());
        // Moving the time back fires nothing by itself; the frames that pass 0.2 s again do.
        anim["move"]!.Time = 0f;
        Frames(10, 0.05f);
        Assert.Single(Journal.Take());
    }

    [Fact]
    public void PingPongPassesEachEventOnceInEachDirection()
    {
        var clip = Clips.MoveX("move", mode: WrapMode.PingPong);
        clip.AddEvent("Hit", 0.5f);
        clip.AddEvent("OnAnimationEnd", 1f, "move");
        var anim = PlayerOf(clip);
        anim.Play();
        // 2 s cover one trip each way: Hit at 0.5 s and again at 1.5 s on the way back, while the
        // end event at the turning point fires once, not once per direction.
        Frames(40, 0.05f); // there and back
        Assert.Equal(new[] { "Hit", "end:move", "Hit" }, Journal.Take());
    }

    /// <summary>
    /// Disables the player from inside its own event, while the engine is still working through the
    /// frame's animations.
    /// </summary>
    private sealed class SwitchOff : Behaviour
    {
        public void Off() => GetComponent<ClipAnimation>()!.Enabled = false;
    }

    [Fact]
    public void AReceiverThatTurnsItsAnimationOffDoesNotMakeTheNextOneSkipAFrame()
    {
        var clip = Clips.MoveX("move");
        clip.AddEvent("Off", 0.05f);
        var first = new SceneObject("first", typeof(SwitchOff)).AddComponent<ClipAnimation>();
        first.Clip = clip;
        var second = new SceneObject("second").AddComponent<ClipAnimation>();
        second.Clip = Clips.MoveX("other");
        first.Play();
        second.Play();
        Frames(4, 0.05f);
        Assert.False(first.Enabled);
        // Four frames make 0.2 s and x = 2. Had the second player missed the frame in which the
        // first was turned off, x would be 1.5.
        Assert.Equal(2f, second.Node.LocalPosition.x, 3);
    }
}
