// The tween component over frames: progress on real time times the skill scale, completion and callbacks, conflicts,
// control by kind, pause and start delays, loops, and the kinds the take engine's tracks use.
using System.Collections;
using System.Reflection;
using Engine;
using Host.Tests.Support;
using static AMTween;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Runs real AMTween components through simulated frames and checks positions, receiver calls, log
/// entries and the static tween lists between steps. Mover supplies an object with a Receiver, and
/// Move the arguments of a one-second linear move along x; launching registers the table in tweens
/// and adds a component, which later frames drive. Dt works out as a quarter second, and the first
/// update leaves progress at zero. A ten-unit move therefore stands at 2.5 after two frames and 10
/// after five, and is removed in the sixth; many frame counts below rest on this rhythm.
/// </summary>
public sealed class AMTweenTests : TweenWorld
{
    /// <summary>Counts the messages tweens send it.</summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<object?> Values = new();

        public void OnStarted() => Calls.Add("start");
        public void OnDone() => Calls.Add("complete");
        /// <summary>
        /// The two overloads log different text, so a test can tell whether a message arrived bare
        /// ("hit") or with its argument ("hit:head").
        /// </summary>
        public void Hit() => Calls.Add("hit");
        public void Hit(string what) { Calls.Add("hit:" + what); }
        public void Got(object? value) { Calls.Add("got"); Values.Add(value); }
        /// <summary>
        /// The int parameters let the invoke test pass values that do not fit, such as the text "2"
        /// or null.
        /// </summary>
        public int Sum(int a, int b) { Calls.Add($"sum:{a + b}"); return a + b; }
    }

    private static (SceneObject Obj, Receiver Receiver) Mover()
    {
        var obj = new SceneObject("mover");
        return (obj, obj.AddComponent<Receiver>());
    }

    /// <summary>
    /// Extra arguments come as name and value pairs, so their count must be even.
    /// </summary>
    private static Hashtable Move(float x, params object[] more)
    {
        var args = Hash("position", new Vector3(x, 0f, 0f), "time", 1f, "easetype", EaseType.linear)!;
        // Assigning through the indexer lets a pair override a default, as "time" 0 does; passing
        // the same name twice to Hash would throw.
        for (int i = 0; i < more.Length; i += 2) args[more[i]] = more[i + 1];
        return args;
    }

    [Fact]
    public void A_tween_reaches_its_end_in_one_update_and_completes_with_its_callback_in_the_next_frame()
    {
        var (obj, receiver) = Mover();
        MoveTo(obj, Move(10f, "onstart", "OnStarted", "oncomplete", "OnDone"));
        // The table is registered by the launch itself, before any frame has run.
        Assert.Single(tweens);

        // The first update fires onstart but adds no progress; the next one brings the first
        // quarter, 10 * 0.25 = 2.5.
        Frames(1, Dt);
        Assert.Equal(new[] { "start" }, receiver.Calls);
        Frames(1, Dt);
        Assert.Equal(2.5f, obj.Node.Position.x, 3);
        Frames(3, Dt);
        Assert.Equal(10f, obj.Node.Position.x, 3);
        // The object already stands at its end here, yet the tween lives one frame longer, so code
        // waiting for oncomplete runs a frame after the arrival.
        Assert.DoesNotContain("complete", receiver.Calls);

        Frames(1, Dt);
        Assert.Equal(new[] { "start", "complete" }, receiver.Calls);
        // The comparison is exact, without a tolerance, so the last step must land on the target
        // itself and not on a rounded sum of steps.
        Assert.Equal(new Vector3(10f, 0f, 0f), obj.Node.Position);
        Assert.Empty(tweens);
        Assert.Null(obj.GetComponent<AMTween>());
    }

    [Fact]
    public void Progress_follows_the_skill_scale_and_stands_still_at_zero()
    {
        var (obj, _) = Mover();
        Scale = 0.5f;
        MoveTo(obj, Move(10f));
        Frames(5, Dt); // 1 s of real time after the first update
        // Four counted frames of 0.25 s at scale 0.5 give half the duration, so 5 of 10 units.
        Assert.Equal(5f, obj.Node.Position.x, 3);

        Scale = 0f;
        Frames(8, Dt);
        Assert.Equal(5f, obj.Node.Position.x, 3);

        Scale = 0.5f;
        // Four more frames at half scale add the missing 0.5; the eight frames at scale zero added
        // nothing and did not end the tween either.
        Frames(4, Dt);
        Assert.Equal(10f, obj.Node.Position.x, 3);
        Assert.Equal(1, Count(obj));
        Frames(1, Dt);
        Assert.Equal(0, Count(obj));
    }

    [Fact]
    public void An_identical_relaunch_keeps_one_tween_and_a_different_one_replaces_the_running_one()
    {
        var (obj, _) = Mover();
        var args = Move(10f, "id", "first");
        MoveTo(obj, args);
        Frames(2, Dt);

        // Only the id differs, and that does not make the tables different: the newcomer is
        // dropped and the running tween keeps its progress and its id "first".
        MoveTo(obj, Move(10f, "id", "second"));
        Frames(1, Dt);
        Assert.Equal(1, Count(obj));
        Assert.Equal("first", obj.GetComponent<AMTween>()!.id);

        // Another target makes the tables differ, so the newcomer wins, and the single entry left
        // in tweens shows that the old table went too.
        MoveTo(obj, Move(-10f));
        Frames(1, Dt);
        Assert.Equal(1, Count(obj));
        Assert.Equal(-10f, ((Vector3)obj.GetComponent<AMTween>()!.tweenArguments["position"]!).x);
        Assert.Single(tweens);
    }

    [Fact]
    public void A_tween_stopped_this_frame_does_not_block_its_replacement()
    {
        var (obj, _) = Mover();
        MoveTo(obj, Move(10f));
        Frames(2, Dt);

        // The same move is relaunched before a frame has passed. If the stopped tween still
        // counted as running, the newcomer would be dropped as identical and the object would stay
        // at 2.5.
        Stop(obj, "moveto");
        MoveTo(obj, Move(10f));
        Frames(6, Dt);
        Assert.Equal(10f, obj.Node.Position.x, 3);
    }

    [Fact]
    public void Control_by_kind_reaches_only_the_matching_tweens()
    {
        var (obj, _) = Mover();
        MoveTo(obj, Move(10f));
        RotateTo(obj, Hash("rotation", new Vector3(0f, 90f, 0f), "time", 1f, "easetype", EaseType.linear)!);
        Frames(2, Dt);

        // The move stays at 2.5 while the rotation goes on: three counted frames out of four give
        // 0.75 * 90 = 67.5 degrees.
        Pause(obj, "moveto");
        Frames(2, Dt);
        Assert.Equal(2.5f, obj.Node.Position.x, 3);
        Assert.Equal(67.5f, obj.Node.EulerAngles.y, 2);

        // The shorter kind "move" also covers "moveto", and a paused tween can be stopped. The
        // count is taken a frame later.
        Stop(obj, "move");
        Frames(1, Dt);
        Assert.Equal(1, Count(obj));
        Assert.Equal(1, Count(obj, "rotate"));
    }

    [Fact]
    public void A_resumed_tween_goes_on_from_where_it_paused_without_counting_the_pause()
    {
        var (obj, _) = Mover();
        MoveTo(obj, Move(10f));
        Frames(2, Dt);
        Pause(obj, "moveto");
        // The pause is ten times the tween's duration, so if any of it counted, the position would
        // jump to the end on resuming.
        Frames(40, Dt); // ten seconds paused

        // Only the frame after the resume counts, not the ten seconds before it.
        Resume(obj, "moveto");
        Frames(1, Dt);
        Assert.Equal(5f, obj.Node.Position.x, 3);
        Frames(1, Dt);
        Assert.Equal(7.5f, obj.Node.Position.x, 3);
    }

    [Fact]
    public void A_start_delay_waits_and_a_pause_during_it_still_starts_the_tween_once()
    {
        var (obj, receiver) = Mover();
        MoveTo(obj, Move(10f, "delay", 1f, "onstart", "OnStarted"));
        // Two frames are half a second, still inside the one-second delay.
        Frames(2, Dt);
        Assert.Empty(receiver.Calls);

        // Pause without a kind also holds a tween that is still waiting. Twenty frames are five
        // seconds, far beyond the delay, and still nothing starts.
        Pause(obj);
        Frames(20, Dt);
        Assert.Empty(receiver.Calls);
        Assert.Equal(0f, obj.Node.Position.x);

        Resume(obj);
        // Eight frames are enough for the whole delay to be waited out again, so the test does not
        // fix whether the time waited before the pause is credited. A second start would appear as
        // another "start" entry.
        Frames(8, Dt);
        Assert.Equal(new[] { "start" }, receiver.Calls);
        Frames(10, Dt);
        Assert.Equal(new[] { "start" }, receiver.Calls);
        Assert.Equal(10f, obj.Node.Position.x, 3);
        Assert.Equal(0, Count(obj));
    }

    [Fact]
    public void A_ping_pong_tween_turns_at_each_end_and_never_disposes_itself()
    {
        var (obj, _) = Mover();
        MoveTo(obj, Move(10f, "looptype", "pingPong"));
        // Five frames reach the far end and the sixth turns the tween round instead of completing
        // it.
        Frames(6, Dt);
        var tween = obj.GetComponent<AMTween>()!;
        Assert.True(tween.reverse);

        Frames(3, Dt);
        Assert.True(obj.Node.Position.x < 10f);
        // Five more seconds cover several turns, and both the component and its table must still
        // be there.
        Frames(20, Dt);
        Assert.Equal(1, Count(obj));
        Assert.Single(tweens);
    }

    [Fact]
    public void A_tween_without_duration_goes_straight_to_its_end()
    {
        var (obj, _) = Mover();
        // With the scale at zero no progress can build up from time, so only the zero duration
        // itself can carry the tween to its end.
        Scale = 0f;
        MoveTo(obj, Move(10f, "time", 0f));
        Frames(3, Dt);
        Assert.Equal(new Vector3(10f, 0f, 0f), obj.Node.Position);
        Assert.Equal(0, Count(obj));
    }

    [Theory]
    [InlineData("EASEINQUAD", EaseType.easeInQuad, false)]
    [InlineData("easeoutbounce", EaseType.easeOutBounce, false)]
    [InlineData("wobble", EaseType.easeOutExpo, true)]
    public void An_ease_named_by_text_is_parsed_ignoring_case_else_the_default_is_used(string name, EaseType expected, bool warned)
    {
        var (obj, _) = Mover();
        // No frame is run: the name is resolved, and the warning logged, during the launch.
        MoveTo(obj, Hash("position", Vector3.One, "easetype", name)!);
        Assert.Equal(expected, obj.GetComponent<AMTween>()!.easeType);
        Assert.Equal(warned, Log.Has(LogKind.Warning, "AMTween: Unsupported easeType supplied! Default will be used."));
    }

    [Fact]
    public void Punch_without_a_curve_eases_linearly_and_an_unusable_curve_is_warned_about()
    {
        var (obj, _) = Mover();
        // Two fallbacks meet here: the unusable curve is reported and ignored, and punch then
        // eases linearly, giving 5 half-way.
        MoveTo(obj, Move(10f, "easetype", EaseType.punch, "easecurve", "not a curve"));
        Assert.True(Log.Has(LogKind.Warning, "AMTween: Unsupported easeCurve supplied! Default will be used."));
        Frames(3, Dt);
        Assert.Equal(5f, obj.Node.Position.x, 3);
    }

    [Fact]
    public void A_callback_that_is_not_a_name_is_refused_and_its_tween_disposed()
    {
        var (obj, _) = Mover();
        // A number stands where a method name belongs. After the first frame, when onstart falls
        // due, the error is logged and the tween is gone without having moved the object to its
        // end.
        MoveTo(obj, Move(10f, "onstart", 42f));
        Frames(1, Dt);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: Callback method references must be passed as a String!"));
        Assert.Empty(tweens);
        Assert.Equal(0, Count(obj));
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_leaves_no_table_behind()
    {
        var (obj, _) = Mover();
        MoveTo(obj, Move(10f));
        Frames(1, Dt);
        // The registry is static and does not go away with the object, so the tween has to take
        // its own table out when its object dies.
        EngineObject.Destroy(obj);
        Frames(1, Dt);
        Assert.Empty(tweens);
        Assert.Equal(0, Count());
    }

    [Fact]
    public void Disabled_tweens_wait_for_StartDisabled()
    {
        var (obj, _) = Mover();
        MoveTo(obj, Move(10f, "disable", true));
        Frames(4, Dt);
        Assert.Equal(0f, obj.Node.Position.x);

        // StartDisabled empties the waiting list, and the usual five frames then reach the end;
        // the four frames spent disabled count for nothing.
        StartDisabled();
        Assert.Empty(disabledTweens);
        Frames(5, Dt);
        Assert.Equal(10f, obj.Node.Position.x, 3);
    }

    [Fact]
    public void A_move_to_a_transform_ends_at_its_world_position_and_carries_its_rotation_and_scale()
    {
        var (obj, _) = Mover();
        var goal = new SceneObject("goal");
        goal.Node.Position = new Vector3(3f, 4f, 5f);
        goal.Node.EulerAngles = new Vector3(0f, 45f, 0f);
        goal.Node.LocalScale = new Vector3(2f, 2f, 2f);

        // A transform may be given instead of a vector. The launch replaces it in the table by
        // plain vectors for position, rotation and scale, which is why they can be read before any
        // frame.
        MoveTo(obj, Hash("position", goal.Node, "time", 0.5f)!);
        var table = tweens[0];
        Assert.Equal(new Vector3(3f, 4f, 5f), table["position"]);
        Assert.Equal(45f, ((Vector3)table["rotation"]!).y, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), table["scale"]);
        Frames(6, Dt);
        Assert.Equal(new Vector3(3f, 4f, 5f), obj.Node.Position);
    }

    [Fact]
    public void A_rotation_from_350_to_10_degrees_turns_forward_through_zero()
    {
        var (obj, _) = Mover();
        obj.Node.EulerAngles = new Vector3(0f, 350f, 0f);
        RotateTo(obj, Hash("rotation", new Vector3(0f, 10f, 0f), "time", 1f, "easetype", EaseType.linear)!);
        Frames(3, Dt);
        float mid = obj.Node.EulerAngles.y;
        // Half of the 20 degree turn lands on the wrap, where rounding may read as just above 0 or
        // just below 360, so both are accepted; the long way round would read about 180.
        Assert.True(mid < 0.01f || mid > 359.99f, $"half-way at {mid}");
        Frames(3, Dt);
        Assert.Equal(10f, obj.Node.EulerAngles.y, 2);
    }

    [Fact]
    public void A_path_move_travels_to_the_path_first_unless_told_not_to()
    {
        var path = new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f) };
        var (toPath, _) = Mover();
        toPath.Node.Position = new Vector3(-10f, 0f, 0f);
        MoveTo(toPath, Hash("path", path, "time", 1f, "easetype", EaseType.linear)!);
        Frames(3, Dt);
        // The object's own position is put in front of the path, giving -10, 0, 10, so half-way is
        // the path's first point and not its middle.
        Assert.Equal(0f, toPath.Node.Position.x, 2);

        var onPath = new SceneObject("jumper");
        onPath.Node.Position = new Vector3(-10f, 0f, 0f);
        MoveTo(onPath, Hash("path", path, "time", 1f, "easetype", EaseType.linear, "movetopath", false)!);
        // Without the approach leg the object jumps to the path's start in the first update, and
        // half-way is then the middle of the path, 5.
        Frames(1, Dt);
        Assert.Equal(0f, onPath.Node.Position.x, 2);
        Frames(2, Dt);
        Assert.Equal(5f, onPath.Node.Position.x, 2);
    }

    [Fact]
    public void A_one_point_path_move_is_refused()
    {
        var (obj, _) = Mover();
        // The refusal is checked after one frame; the tween must then have removed its table as
        // well as logged the error.
        MoveTo(obj, Hash("path", new[] { Vector3.One }, "time", 1f)!);
        Frames(1, Dt);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: Attempting a path movement with MoveTo requires an array of more than 1 entry!"));
        Assert.Empty(tweens);
    }

    [Fact]
    public void A_mover_oriented_to_its_path_faces_a_point_just_ahead_and_at_the_end_the_end_point()
    {
        var (obj, _) = Mover();
        var path = new[] { Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f) };
        MoveTo(obj, Hash("path", path, "time", 1f, "easetype", EaseType.linear, "orienttopath", true)!);
        Frames(3, Dt);
        // The reference is taken while the tween runs, because its arguments are read again after
        // the frame in which it completes.
        var tween = obj.GetComponent<AMTween>()!;
        // The look target lies 0.05 of progress ahead: 0.5 + 0.05 = 0.55. Near the end that would
        // pass 1, so it is held at the last point.
        Assert.Equal(PointOnPath(path, 0.55f), (Vector3)tween.tweenArguments["looktarget"]!);
        Frames(3, Dt);
        Assert.Equal(path[2], (Vector3)tween.tweenArguments["looktarget"]!);
    }

    [Fact]
    public void The_look_step_takes_a_small_turn_exactly_and_smooths_a_large_one()
    {
        var obj = new SceneObject("looker");
        Frames(1, Dt);
        // This target is only about 0.57 degrees off straight ahead, small enough to be taken in
        // one step.
        LookUpdate(obj, Hash("looktarget", new Vector3(0.01f, 0f, 1f))!);
        Assert.Equal(Quaternion.LookRotation(new Vector3(0.01f, 0f, 1f)).EulerAngles.y, obj.Node.EulerAngles.y, 3);

        // The target now lies at 90 degrees. One call covers only part of the turn, and the next
        // goes on from the angle reached, without passing 90.
        LookUpdate(obj, Hash("looktarget", new Vector3(1f, 0f, 0f), "looktime", 1f)!);
        float first = obj.Node.EulerAngles.y;
        Assert.InRange(first, 1f, 89f);
        LookUpdate(obj, Hash("looktarget", new Vector3(1f, 0f, 0f), "looktime", 1f)!);
        Assert.InRange(obj.Node.EulerAngles.y, first + 0.01f, 90f);

        // Without a look target the call only logs an error; "time" alone is not enough.
        LookUpdate(obj, Hash("time", 1f)!);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: LookUpdate needs a 'looktarget' property!"));
    }

    [Fact]
    public void A_shader_float_tween_covers_the_children_and_only_the_root_calls_back()
    {
        var (root, rootReceiver) = Mover();
        var children = new[] { new SceneObject("a"), new SceneObject("b") };
        // The children carry receivers but no renderer, so any callback passed down to them would
        // be noticed.
        var childReceivers = children.Select(c =>
        {
            c.Node.SetParent(root.Node);
            return c.AddComponent<Receiver>();
        }).ToArray();
        var material = new Material(Shader.Find("Unlit/Color"));
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new Material?[] { material };

        // One launch registers three tables, one for the root and one for each child. With no ease
        // named, this kind uses linear and not the easeOutExpo default seen for moves.
        MaterialFloatTo(root, Hash("time", 1f, "propertyname", "_Cutoff", "shadername", "Unlit/Color", "from", 0f, "to", 1f, "onstart", "OnStarted")!);
        Assert.Equal(3, tweens.Count);
        Assert.Equal(EaseType.linear, root.GetComponent<AMTween>()!.easeType);

        Frames(3, Dt);
        Assert.Equal(new[] { "start" }, rootReceiver.Calls);
        Assert.All(childReceivers, r => Assert.Empty(r.Calls));
        // The value changes on the renderer's own materials while the shared one stays at 0, so
        // other users of the shared material are not affected.
        Assert.Equal(0.5f, renderer.Materials[0]!.GetFloat("_Cutoff"), 3);
        Assert.Equal(0f, material.GetFloat("_Cutoff"));
        Frames(4, Dt);
        Assert.Equal(1f, renderer.Materials[0]!.GetFloat("_Cutoff"), 3);
        Assert.Empty(tweens);
    }

    private static ClipAnimation Animated(SceneObject obj, params (string Name, float Length)[] clips)
    {
        var animation = obj.AddComponent<ClipAnimation>();
        foreach (var (name, length) in clips) animation.AddClip(new AnimationClip(name) { Length = length }, name);
        return animation;
    }

    [Fact]
    public void A_play_once_animation_completes_after_its_clip_and_a_looping_one_runs_until_stopped()
    {
        var (once, _) = Mover();
        var animation = Animated(once, ("attack", 0.5f));
        PlayAnimation(once, Hash("animation", "attack", "wrapmode", WrapMode.Once, "crossfade", false, "fadeLength", 0.2f)!);
        // The clip lasts 0.5 s: it plays from the first frame, reaches its end in the third and
        // the tween is gone by the fourth.
        Frames(1, Dt);
        Assert.True(animation.IsStatePlaying("attack"));
        Frames(3, Dt);
        Assert.Equal(0, Count(once));

        var looping = new SceneObject("looping");
        Animated(looping, ("idle", 0.5f));
        PlayAnimation(looping, Hash("animation", "idle", "wrapmode", WrapMode.Loop, "crossfade", true, "fadeLength", 0.2f)!);
        // Twenty frames are five seconds, ten times the clip's length, so only the loop mode can
        // be keeping the tween alive.
        Frames(20, Dt);
        Assert.Equal(1, Count(looping, "playanimation"));
        Stop(looping, "playanimation");
        Frames(1, Dt);
        Assert.Equal(0, Count(looping));
    }

    [Fact]
    public void A_standing_pose_does_not_interrupt_the_matching_move()
    {
        var obj = new SceneObject("hero");
        var animation = Animated(obj, ("moveA", 1f), ("battleStandA", 1f));
        // The move is started on the animation component itself, so the tween must look at what is
        // playing there and not only at other tweens.
        animation.Play("moveA");
        PlayAnimation(obj, Hash("animation", "battleStandA", "wrapmode", WrapMode.Loop, "crossfade", false)!);
        Frames(1, Dt);
        Assert.True(animation.IsStatePlaying("moveA"));
        Assert.False(animation.IsStatePlaying("battleStandA"));
    }

    [Fact]
    public void A_looping_audio_tween_never_completes_and_a_one_shot_completes_after_the_rest_of_its_clip()
    {
        var obj = new SceneObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        var clip = AudioClip.Create("hit", 1000, 1, 1000); // one second
        PlayAudio(source, Hash("audioclip", clip, "loop", true)!);
        Frames(1, Dt);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Frames(20, Dt);
        Assert.Equal(1, Count(obj, "playaudio"));
        Stop(obj, "playaudio");
        Frames(1, Dt);

        var other = new SceneObject("speaker2");
        var oneShot = other.AddComponent<AudioSource>();
        PlayAudio(oneShot, Hash("audioclip", clip, "loop", false, "runningtime", 0.5f)!);
        Frames(1, Dt);
        Assert.Equal(0.75f, oneShot.Time, 2); // started half-way, then played one frame
        // The time is the full clip length, with the running time already at 0.5: the third frame
        // reaches 1 and the fourth removes the tween.
        Assert.Equal(1f, other.GetComponent<AMTween>()!.time, 3);
        Frames(2, Dt);
        Assert.Equal(1, Count(other));
        Frames(1, Dt);
        Assert.Equal(0, Count(other));
    }

    [Fact]
    public void SendMessage_delivers_with_or_without_its_parameter_and_needs_a_method_name()
    {
        var (obj, receiver) = Mover();
        // A null parameter selects the Hit without arguments; it is not passed on as a null
        // string.
        SendMessage(obj, Hash("methodName", "Hit", "parameter", null)!);
        // Both messages stay alive side by side, and the half-second delay keeps the second out of
        // the first frame.
        SendMessage(obj, Hash("methodName", "Hit", "parameter", "head", "delay", 0.5f)!);
        Frames(1, Dt);
        Assert.Equal(new[] { "hit" }, receiver.Calls);
        Frames(3, Dt);
        Assert.Equal(new[] { "hit", "hit:head" }, receiver.Calls);

        // The count is compared with itself because finished tweens may still be registered; a
        // refused call must add nothing.
        int registered = tweens.Count;
        SendMessage(obj, Hash("parameter", 1)!);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: SendMessage() requires 'methodname'."));
        Assert.Equal(registered, tweens.Count);
    }

    [Fact]
    public void InvokeMethod_checks_its_arguments_and_reports_failures_without_stopping_the_tween()
    {
        var (obj, receiver) = Mover();
        var sum = typeof(Receiver).GetMethod(nameof(Receiver.Sum))!;
        // Only the first call fits Sum(int, int). The text "2" fails the cast and null fails the
        // parameter check, each with its own warning.
        InvokeMethod(receiver, Hash("methodInfo", sum, "parameters", new object[] { 2, 3 })!);
        InvokeMethod(receiver, Hash("methodInfo", sum, "parameters", new object[] { "2", 3 })!);
        InvokeMethod(receiver, Hash("methodInfo", sum, "parameters", new object?[] { null, 3 })!);
        Assert.Equal(receiver, tweens[0]["component"]);
        Frames(1, Dt);

        Assert.Equal(new[] { "sum:5" }, receiver.Calls);
        Assert.True(Log.Has(LogKind.Warning, "AMTween: Error casting parameters for method 'Sum'"));
        Assert.True(Log.Has(LogKind.Warning, "AMTween: Error processing method 'Sum' parameters. Are you passing a null value?"));
        // Each later invoke tween replaces the running one (their tables differ) once its call is made.
        Assert.Equal(1, Count(obj, "invoke"));
        Frames(5, Dt);
        Assert.Equal(0, Count(obj));

        // A missing method is refused in the call itself, with no frame needed.
        InvokeMethod(receiver, Hash("parameters", new object[] { 1 })!);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: InvokeMethod() requires a parameter 'methodinfo'."));
    }

    [Fact]
    public void The_object_less_forms_reach_every_registered_tween_and_skip_dead_targets()
    {
        var (a, _) = Mover();
        var (b, _) = Mover();
        MoveTo(a, Move(10f));
        RotateTo(b, Hash("rotation", new Vector3(0f, 90f, 0f), "time", 1f)!);
        var gone = new SceneObject("gone");
        MoveTo(gone, Move(5f));
        Frames(1, Dt);
        // The object dies at once, between frames, so the counts below must hold whether or not
        // its table has been cleared.
        EngineObject.DestroyImmediate(gone);

        Assert.Equal(2, Count());
        Assert.Equal(1, Count("move"));
        Pause();
        Frames(2, Dt);
        Assert.Equal(0f, a.Node.Position.x);
        // Everything was paused after the first update, which leaves objects at their start.
        // Resuming by kind then frees only the rotation, and the move stays at 0.
        Resume("rotate");
        Frames(2, Dt);
        Assert.Equal(0f, a.Node.Position.x);
        Assert.True(b.Node.EulerAngles.y > 0f);

        // A name that no tween carries stops nothing.
        StopByName("nobody");
        Assert.Equal(2, Count());
        Stop();
        Frames(1, Dt);
        Assert.Equal(0, Count());
        // The registry and the objects' own components are counted separately, so neither may keep
        // a leftover.
        Assert.Equal(0, Count(a) + Count(b));
    }

    /// <summary>Notes where its object stands at each fixed step; added after a tween, it runs after the tween.</summary>
    public sealed class FixedProbe : Behaviour
    {
        public readonly List<float> Seen = new();

        protected override void FixedUpdate() => Seen.Add(Node.Position.x);
    }

    [Fact]
    public void On_a_physics_body_moves_and_turns_run_at_the_fixed_step_through_the_body()
    {
        Time.FixedDeltaTime = 0.5f; // a fixed step every other frame
        var (obj, _) = Mover();
        var body = obj.AddComponent<KinematicBody>();
        MoveTo(obj, Move(10f));
        var turner = new SceneObject("turner");
        turner.AddComponent<KinematicBody>();
        RotateTo(turner, Hash("rotation", new Vector3(0f, 90f, 0f), "time", 1f, "easetype", EaseType.linear)!);
        // The probe must be added after the tween: its fixed step then follows the tween's and
        // records whether the object was moved directly.
        var probe = obj.AddComponent<FixedProbe>();
        // The choice of the fixed step is already made at launch, from the body on the object, so
        // the body has to be added before MoveTo.
        Assert.True(obj.GetComponent<AMTween>()!.physics);

        var x = new List<float>();
        var y = new List<float>();
        // With 0.25 s frames and a 0.5 s fixed step, only the second of these three frames
        // contains a step.
        for (int i = 0; i < 3; i++)
        {
            Frames(1, Dt);
            x.Add(obj.Node.Position.x);
            y.Add(turner.Node.EulerAngles.y);
        }
        // Only the frame with a fixed step moves; the tween leaves the object in place for the body to move it
        // at the physics pass, so the step's later calls still see it where it was.
        Assert.Equal(0f, x[0]);
        Assert.True(x[1] > 0f);
        Assert.Equal(x[1], x[2]);
        Assert.True(y[1] > 0f);
        Assert.Equal(y[1], y[2]);
        // The single entry shows one fixed step so far, at which the object still stood at 0
        // although it had moved by the frame's end.
        Assert.Equal(new[] { 0f }, probe.Seen);

        // A body switched off no longer holds the object back: the tween moves it itself.
        body.Enabled = false;
        // This fourth frame holds the next fixed step, so the probe's last entry must match the
        // position the tween has just written.
        Frames(1, Dt);
        Assert.True(obj.Node.Position.x > x[2]);
        Assert.Equal(obj.Node.Position.x, probe.Seen[^1]);

        // Two more seconds hold four fixed steps, enough for both tweens to finish; the mover must
        // end exactly on its target even though the body was switched off midway.
        Frames(8, Dt);
        Assert.Equal(new Vector3(10f, 0f, 0f), obj.Node.Position);
        Assert.Equal(90f, turner.Node.EulerAngles.y, 3);
        Assert.Empty(tweens);
    }
}
