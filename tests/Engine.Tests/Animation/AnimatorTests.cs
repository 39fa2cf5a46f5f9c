/*
 * Checks how an Animator plays, blends, records and rebinds the states of a controller. Make
 * builds a new controller, object and animator on each call, so a test can change the controller
 * freely. Time then moves in two ways: Frames steps the engine's frame clock, which also drives
 * the animator, while Animator.Update advances it by hand. Results are read back from the state
 * info, from the node's local x and, for clip events, from the Journal, which Take empties.
 */
namespace Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// All three clips move x at 10 units per second of clip time, so an expected position is the
    /// clip time times ten. DefaultState is left unset, and idle, the first state added, is the one
    /// that starts. The EventReceiver sits on the animator's own object, where clip events are
    /// delivered.
    /// </summary>
    private static (SceneObject Obj, Animator Animator) Make()
    {
        var controller = new AnimatorController("hero");
        controller.AddState("idle", Clips.MoveX("idle_clip", length: 2f, to: 20f, mode: WrapMode.Loop));
        controller.AddState("attack", Clips.MoveX("attack_clip", length: 1f, to: 10f));
        controller.AddState("fast", Clips.MoveX("fast_clip", length: 1f, to: 10f), speed: 2f);
        var obj = new SceneObject("hero", typeof(EventReceiver));
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (obj, animator);
    }

    [Fact]
    public void TheControllerListsItsClipsWithLengthsAndStatesHashByName()
    {
        var (_, animator) = Make();
        var clips = animator.Controller!.AnimationClips;
        Assert.Equal(new[] { "idle_clip", "attack_clip", "fast_clip" }, clips.Select(c => c.Name));
        // The fast clip reports its own 1 s: a state's speed does not change the length of the
        // clip.
        Assert.Equal(new[] { 2f, 1f, 1f }, clips.Select(c => c.Length));
        Assert.True(animator.HasState(0, Animator.StringToHash("attack")));
        Assert.False(animator.HasState(0, Animator.StringToHash("walk")));
        Assert.Equal(Animator.StringToHash("attack"), Animator.StringToHash("attack"));
        // Hashes keep case apart, so a state name has to match exactly.
        Assert.NotEqual(Animator.StringToHash("attack"), Animator.StringToHash("Attack"));
    }

    [Fact]
    public void TheDefaultStatePlaysWithTheFrameAndItsNormalisedTimeGrowsPastOneWhileLooping()
    {
        var (obj, animator) = Make();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.Equal(Animator.StringToHash("idle"), info.ShortNameHash);
        Assert.Equal(2f, info.Length);
        Assert.True(info.Loop);
        Frames(60, 0.05f); // 3 s
        info = animator.GetCurrentAnimatorStateInfo(0);
        // 3 s of a 2 s clip is 1.5 loops; the half loop is 1 s into the clip, hence x = 10.
        Assert.Equal(1.5f, info.NormalizedTime, 2);
        Assert.Equal(10f, obj.Node.LocalPosition.x, 1);
        animator.Speed = 0f;
        Frames(10, 0.05f);
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void PlayAtANormalisedTimeSwitchesAtOnceAndUpdateAdvancesByHand()
    {
        var (obj, animator) = Make();
        // The state changes inside Play, with no update in between. The zero-length update below
        // then writes the pose, half of 10.
        animator.Play("attack", 0, 0.5f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("attack"));
        Assert.Equal(0.5f, info.NormalizedTime, 3);
        animator.Update(0f);
        Assert.Equal(5f, obj.Node.LocalPosition.x, 2);
        animator.Update(0.25f);
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        animator.Update(1f); // a state that does not loop holds its last frame; the time goes on
        Assert.Equal(1.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(10f, obj.Node.LocalPosition.x, 2);

        // The state's speed of 2 halves its reported length to 0.5 s, so 0.25 s by hand is half of
        // it.
        animator.Play(Animator.StringToHash("fast"), 0, 0f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).Length); // at its speed of 2
        animator.Update(0.25f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // An unknown state name logs a warning and leaves the current state in place instead of
        // throwing.
        animator.Play("walk");
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("walk"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("fast"));
    }

    [Fact]
    public void CrossFadeBlendsIntoTheNextState()
    {
        var (obj, animator) = Make();
        animator.Play("attack", 0, 0f);
        // The fade length is in seconds: two updates of 0.25 s complete it, which ends the
        // transition and makes idle the current state.
        animator.CrossFadeInFixedTime("idle", 0.5f, 0, 0f);
        Assert.True(animator.IsInTransition(0));
        animator.Update(0.25f);
        // attack at 2.5 with weight 0.5, idle at 2.5 with weight 0.5
        Assert.Equal(2.5f, obj.Node.LocalPosition.x, 2);
        animator.Update(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void RecordingThenPlaybackPosesTheRecordedTime()
    {
        var (obj, animator) = Make();
        // The bake sequence of the effect tools.
        animator.Rebind();
        animator.StopPlayback();
        animator.RecorderStartTime = 0f;
        animator.Play("attack");
        var info = animator.GetCurrentAnimatorStateInfo(0);
        animator.StartRecording(0);
        int updates = 0;
        // The info is read again after each update because the condition depends on it. Thirty
        // steps of 1/30 s should reach 1, but float rounding can leave the sum just below, so a
        // 31st is allowed; 31/30 is about 1.033, inside the 1.04 limit on the stop time.
        while (info.NormalizedTime < 1f)
        {
            animator.Update(1f / 30f);
            info = animator.GetCurrentAnimatorStateInfo(0);
            updates++;
        }
        animator.StopRecording();
        animator.StartPlayback();
        Assert.InRange(updates, 30, 31);
        Assert.InRange(animator.RecorderStopTime, 1f, 1.04f);

        // The zero-length update applies the pose for the chosen time without moving it: 0.5 s
        // into attack gives x = 5.
        animator.PlaybackTime = 0.5f;
        animator.Update(0f);
        Assert.Equal(5f, obj.Node.LocalPosition.x, 1);
        Frames(10, 0.05f); // the frame does not move playback
        Assert.Equal(5f, obj.Node.LocalPosition.x, 1);
        // A time past the recording is clamped to its end.
        animator.PlaybackTime = 99f;
        Assert.Equal(animator.RecorderStopTime, animator.PlaybackTime);
        // With playback off the frame clock drives the animator again, so one frame is enough to
        // leave the pose held at 5.
        animator.StopPlayback();
        Frames(1, 0.05f);
        Assert.NotEqual(5f, obj.Node.LocalPosition.x);
    }

    [Fact]
    public void ClipEventsOfTheControllersClipsFireThroughTheAnimator()
    {
        var (_, animator) = Make();
        foreach (var clip in animator.Controller!.AnimationClips)
        {
            // The end event is added before the start event, yet the expected journal follows clip
            // time, so the order of adding does not matter.
            clip.AddEvent("OnAnimationEnd", clip.Length, clip.Name);
            clip.AddEvent("OnAnimationStart", 0f, clip.Name);
        }
        Frames(90, 0.05f); // idle loops 2 s: starts at 0, 2, 4 and ends at 2 and 4
        Assert.Equal(new[] { "start:idle_clip", "end:idle_clip", "start:idle_clip", "end:idle_clip", "start:idle_clip" }, Journal.Take());
        // The attack clip lasts 1 s and does not loop, so 1.5 s of frames pass its start and end
        // once each, and idle's events cease with the switch.
        animator.Play("attack", 0, 0f);
        Frames(30, 0.05f);
        Assert.Equal(new[] { "start:attack_clip", "end:attack_clip" }, Journal.Take());
    }

    [Fact]
    public void RebindGoesBackToTheDefaultState()
    {
        var (_, animator) = Make();
        // The default changes after the animator was set up, so Rebind has to use the new value,
        // and also drop the 0.3 given to Play.
        animator.Controller!.DefaultState = "attack";
        animator.Play("fast", 0, 0.3f);
        animator.Rebind();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("attack"));
        Assert.Equal(0f, info.NormalizedTime);
    }

    [Fact]
    public void SteadyFramesOfPlayingClipsAndAnimatorsAllocateNothing()
    {
        var clip = Clips.MoveX("loop", mode: WrapMode.Loop);
        clip.SetCurve("", typeof(Node), "localRotation.y", AnimationCurve.Linear(0f, 0f, 1f, 0.5f));
        clip.SetCurve("", typeof(Node), "localRotation.w", AnimationCurve.Linear(0f, 1f, 1f, 0.8f));
        clip.SetCurve("", typeof(Dial), "Level", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        for (int i = 0; i < 30; i++)
        {
            var obj = new SceneObject("clip" + i, typeof(Dial));
            var anim = obj.AddComponent<ClipAnimation>();
            anim.Clip = clip;
            var (_, animator) = Make();
        }
        // Work done once in the first frames, such as JIT compilation, may allocate, so it has to
        // happen before the first reading. The counter covers the current thread alone.
        Frames(10, 0.05f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(15, 0.05f); // no event is passed in these frames
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
