// The take player: refusals, the start offset and completion on the skill clock, stop before complete, pause and
// resume, looping, the disable and destroy rules, the operation-code entry and the small queries.
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>Writes every listener call it hears to a shared list, tagged with its own name.</summary>
public sealed class RecordingListener : IAnimatorDataEventListener
{
    private readonly string _tag;
    /// <summary>
    /// Several listeners and event handlers may share this list, which is what makes the order
    /// between receivers visible.
    /// </summary>
    private readonly List<string> _log;

    public RecordingListener(string tag, List<string> log)
    {
        _tag = tag;
        _log = log;
    }

    /// <summary>
    /// Null values print as nothing but the separating spaces stay, so an end without take and
    /// caller reads "face.end  ".
    /// </summary>
    public void SendEndToISkill(AnimatorData p, AMTake? take, Node? caller, SceneObject? callTake) => _log.Add($"{_tag}.end {take?.name} {caller?.Name}");
    public void SendOnHitToISkill(AnimatorData p, Node? target, SceneObject? callTake, Node? hit, System.Collections.Hashtable? extra) => _log.Add($"{_tag}.hit {hit?.Name}");
    public void OnCustomEvent(AnimatorData p, System.Collections.Hashtable? table) => _log.Add($"{_tag}.custom {table?.Count}");
    public void OnAnimationComplete(AnimatorData p, AMTake? take, AnimationClip? clip) => _log.Add($"{_tag}.anim {take?.name} {clip?.Name}");
    public void OnTakeStart(AnimatorData p, AMTake? take, Node? caller) => _log.Add($"{_tag}.start {take?.name} {caller?.Name}");
    public void OnTakeComplete(AnimatorData p, AMTake? take, Node? caller, bool isLoop) => _log.Add($"{_tag}.complete {take?.name} {isLoop}");
    public void OnTakeStop(AnimatorData p, AMTake? take, Node? caller) => _log.Add($"{_tag}.stop {take?.name}");
}

/// <summary>
/// Base for the take player tests: a player on a child of "hero", with a listener tagged "face"
/// that writes to Heard. Listeners, the runtime helper and the journal are static, so they are
/// reset around each test.
/// </summary>
public abstract class TakePlayerWorld : SkillClockWorld
{
    protected readonly List<string> Heard = new();
    protected readonly AnimatorData Data;
    protected readonly SceneObject Hero;

    protected TakePlayerWorld()
    {
        AMRuntimeHelperMgr.DestroyInstance();
        AnimatorData.CleanUpAllEventListeners();
        TakeJournal.Entries.Clear();
        // Gives the first frame a length of 0.25 s. Waits count the frame they start in, so this
        // length enters the timings of tests that play a take without stepping first.
        Player.Step(0.25f);
        Hero = new SceneObject("hero");
        var child = new SceneObject("player");
        // The parent is what the player treats as its character, hence "hero" as the caller in the
        // start entries.
        child.Node.SetParent(Hero.Node);
        Data = child.AddComponent<AnimatorData>();
        Data.eventListener = new RecordingListener("face", Heard);
    }

    /// <summary>
    /// Clears the static listeners and the helper before the base class takes its world down, so
    /// none of them carries over into the next test.
    /// </summary>
    public override void Dispose()
    {
        AnimatorData.CleanUpAllEventListeners();
        AMRuntimeHelperMgr.DestroyInstance();
        base.Dispose();
    }

    /// <summary>A take of one probe track with an action on frame 1, of that length in frames at 30 per second.</summary>
    protected AMTake AddTake(string name, int numFrames = 120)
    {
        var take = Takes.Take(name, Takes.Probe(name + "-track", (1, name)));
        take.numFrames = numFrames;
        Data.takes.Add(take);
        return take;
    }

    /// <summary>Steps frames of <paramref name="dt"/> until something completes; the game time it took.</summary>
    protected float TimeToComplete(float dt = 0.05f, int max = 1000)
    {
        // The frame the wait starts in counts towards it.
        float start = Time.GameTime - Time.DeltaTime;
        for (int i = 0; i < max; i++)
        {
            Player.Step(dt);
            // Looks through the whole list, so a completion already in Heard ends the wait after
            // one step. Clear the list first when waiting for a second completion.
            if (Heard.Any(h => h.StartsWith("face.complete", StringComparison.Ordinal))) return Time.GameTime - start;
        }
        // NaN equals nothing, not even itself, so callers must test the result with float.IsNaN.
        return float.NaN;
    }
}

/// <summary>
/// Follows a take through prepare, play, pause, stop and completion. Three records serve as
/// evidence: Heard for what listeners were told, TakeJournal for what reached the run-time take and
/// its actions, and Log for refused requests.
/// </summary>
public sealed class AnimatorDataTests : TakePlayerWorld
{
    [Fact]
    public void Refused_starts_log_their_text_and_leave_the_player_as_it_was()
    {
        var a = AddTake("A");
        AddTake("B");

        // Asks for looping on purpose: the refusal must happen before the loop flag is stored, or
        // the next take would start looping.
        Data.Play("A", true, 1f, true);
        Assert.True(Log.Has(LogKind.Error, "Take [A] is not prepared for execution,call Prepare First!"));
        Assert.False(Data.isLooping); // a refused start does not take the loop flag

        Data.Prepare(a);
        Data.Play("B", true, 1f, false);
        Assert.True(Log.Has(LogKind.Error, "Take [B] is not prepared for execution,current prepared take is [A]"));

        Data.Play("A", true, 1f, false);
        Data.Play("A", true, 1f, true);
        Assert.True(Log.Has(LogKind.Error, "Take [A] is still playing! can not start take[A],stop playing take first!"));
        Assert.False(Data.isLooping); // the playing take does not start looping through a refused request
        Assert.Equal(new[] { "face.start A hero" }, Heard);

        // An unknown name is logged, and the playing take remains "A".
        Data.Play("missing", true, 1f, false);
        Assert.True(Log.Has(LogKind.Error, "Animator: Take 'missing' not found."));
        Assert.Equal("A", Data.takeName);
    }

    [Fact]
    public void A_placeholder_take_prepares_an_empty_run_time_take_after_which_the_real_take_is_refused()
    {
        var a = AddTake("A");
        // getTake answers an unknown name with a placeholder, not null, so Prepare succeeds with a
        // take that has no name. That is why the refusal below shows empty brackets.
        Data.Prepare(Data.getTake("nope"));
        Assert.NotNull(Data.mRuntimeTake);
        Data.Play("A", true, 1f, false);
        Assert.True(Log.Has(LogKind.Error, "Take [A] is not prepared for execution,current prepared take is []"));
        Assert.Null(Data.nowPlayingTake);
        Assert.Same(a, Data.getTake("A"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Completion_comes_after_the_start_offset_plus_the_take_length_on_the_skill_clock(float scale)
    {
        AnimatorDataXlua.SetTimeScale(scale);
        var take = AddTake("A", numFrames: 120);
        Data.Prepare(take);
        // Makes the frame the wait starts in as long as the frames that follow, 0.05 s instead of
        // 0.25 s.
        Player.Step(0.05f);
        Data.Play("A", true, 1f, false);
        Assert.Equal(4f, Data.takeTime, 4);
        Assert.Equal(1f / 30f / scale, Data.elapsedTime, 4);

        float took = TimeToComplete();
        // The offset of frame 1 is 1/30 s and 120 frames last 4 s. That makes about 4.03 s at
        // scale 1 and 8.07 s at scale 0.5.
        float delay = (1f / 30f + 4f) / scale;
        // The margin is slightly more than two 0.05 s frames, since completion falls on a frame
        // boundary and a wait ends one frame after its time is filled.
        Assert.InRange(took, delay, delay + 0.11f);
    }

    [Fact]
    public void A_take_that_completes_stops_first_and_must_then_be_prepared_again()
    {
        var take = AddTake("A", numFrames: 3);
        Data.Prepare(take);
        Data.Play("A", true, 1f, false);
        Assert.False(float.IsNaN(TimeToComplete()));
        Assert.Equal(new[] { "face.start A hero", "face.stop A", "face.complete A False" }, Heard);
        // Completion gives up the run-time take and the routine id. The length query then answers
        // -1 and logs that a take must be prepared first.
        Assert.Null(Data.mRuntimeTake);
        Assert.Equal(-1, Data.mRunningCompleteCoroutine);
        Assert.Equal(-1f, Data.GetTakeLength());
        Assert.True(Log.Has(LogKind.Error, "No take is prepared for execution,call Prepare First!"));
    }

    [Fact]
    public void A_take_of_no_length_from_frame_0_starts_stops_and_completes_inside_the_call()
    {
        var take = AddTake("Zero", numFrames: 0);
        Data.Prepare(take);
        // Frame 0 gives no offset and the take has no length, so the wait is zero and its callback
        // runs before Play returns.
        Data.Play("Zero", true, 0f, false);
        Assert.Equal(new[] { "face.start Zero hero", "face.stop Zero", "face.complete Zero False" }, Heard);
        // The callback is over before the id of its routine is returned, and that finished id must
        // not remain in the field.
        Assert.Equal(-1, Data.mRunningCompleteCoroutine);
        Assert.Null(Data.nowPlayingTake);
    }

    [Fact]
    public void An_action_on_the_start_frame_runs_before_take_start_is_raised()
    {
        var take = AddTake("A");
        var order = new List<string>();
        // Copies the actions executed so far at the moment the event is raised. Finding "A" in it
        // proves that the action on the start frame ran first.
        Data.OnTakeStart += _ => order.Add(string.Join(",", TakeJournal.Of("do")));
        Data.Prepare(take);
        Data.Play("A", true, 1f, false);
        Assert.Single(order);
        Assert.StartsWith("A ", order[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Stopping is announced even when nothing plays, so listeners must accept a null take.
    /// </summary>
    [Fact]
    public void Stop_on_an_idle_player_raises_take_stop_with_no_take()
    {
        Data.StopLoop();
        Assert.Equal(new[] { "face.stop " }, Heard);
    }

    [Fact]
    public void Pausing_holds_the_run_time_take_and_its_completion_for_as_long_as_it_lasts()
    {
        var take = AddTake("A", numFrames: 30);
        Data.Prepare(take);
        Data.Play("A", true, 1f, false);
        Frames(4, 0.25f);
        Data.PauseLoop();
        // The second pause has no effect: the journal holds a single pause entry.
        Data.PauseLoop();
        Assert.False(Data.isPlaying);
        Assert.Equal(new[] { "A" }, TakeJournal.Of("pause"));
        // Removes the frame entries from before the pause, so that any found below would have been
        // made during it.
        TakeJournal.Entries.Clear();
        Frames(40, 0.25f); // ten seconds paused: no frames, no completion
        Assert.Empty(TakeJournal.Of("frame"));
        Assert.DoesNotContain(Heard, h => h.StartsWith("face.complete", StringComparison.Ordinal));

        Data.ResumeLoop();
        Assert.True(Data.isPlaying);
        Assert.Equal(new[] { "A" }, TakeJournal.Of("resume"));
        // 1/30 + 1 s in all, of which the frames before the pause ran one second.
        float left = TimeToComplete(0.25f);
        // TimeToComplete also counts the current 0.25 s frame, so a completion on the first step
        // after resuming measures 0.5.
        Assert.InRange(left, 0.25f, 0.5f);
    }

    [Fact]
    public void A_looping_take_runs_again_from_frame_0_ending_the_previous_pass_and_completes_with_isLoop()
    {
        var take = AddTake("L", numFrames: 6);
        Data.Prepare(take);
        Data.Play("L", true, 1f, true);
        // Drops the entries of the first pass, so the "setup:L" compared below belongs to the
        // second.
        TakeJournal.Entries.Clear();
        Assert.False(float.IsNaN(TimeToComplete()));

        // The next pass starts before the completion of the previous one is raised, and no stop is
        // announced between them.
        Assert.Equal(new[] { "face.start L hero", "face.start L hero", "face.complete L True" }, Heard);
        Assert.True(Data.isPlaying);
        Assert.True(Data.isLooping);
        Assert.Contains("stop:L", TakeJournal.Entries);
        Assert.True(TakeJournal.Entries.IndexOf("stop:L") < TakeJournal.Entries.IndexOf("setup:L"));

        Heard.Clear();
        Data.StopLoop();
        Assert.Equal(new[] { "face.stop L" }, Heard);
        Assert.False(Data.isLooping);
    }

    [Fact]
    public void A_looping_take_of_no_length_restarts_at_the_next_frame_instead_of_recursing()
    {
        var take = AddTake("Z", numFrames: 0);
        Data.Prepare(take);
        Data.Play("Z", true, 0f, true);
        // The first pass starts and completes inside Play. The next waits for a new frame;
        // restarting at once would never return, because each pass ends immediately.
        Assert.Equal(new[] { "face.start Z hero", "face.complete Z True" }, Heard);
        Heard.Clear();
        Player.Step(0.05f);
        Assert.Equal(new[] { "face.start Z hero", "face.complete Z True" }, Heard);
        // Must also cancel the restart that is already waiting for the next frame, which the three
        // silent frames confirm.
        Data.StopLoop();
        Heard.Clear();
        Frames(3, 0.05f);
        Assert.Empty(Heard);
    }

    /// <summary>
    /// Disabling pauses the take, but enabling does not undo that; only the explicit ResumeLoop
    /// sets it playing again.
    /// </summary>
    [Fact]
    public void Disabling_pauses_by_default_and_enabling_again_resumes_nothing()
    {
        var take = AddTake("A");
        Data.Prepare(take);
        Data.Play("A", true, 1f, false);
        Data.Enabled = false;
        Assert.True(Data.isPaused);
        Data.Enabled = true;
        Assert.True(Data.isPaused);
        Data.ResumeLoop();
        Assert.True(Data.isPlaying);
    }

    /// <summary>
    /// DoNothing comes first so that the same take is still playing when the mode changes to
    /// StopPlayingTake. The mode is read when the player is disabled, not when the take starts.
    /// </summary>
    [Fact]
    public void Disabling_in_stop_mode_stops_and_in_do_nothing_mode_keeps_playing()
    {
        var take = AddTake("A");
        Data.onDisableMode = AnimatorData.OnDisableMode.DoNothing;
        Data.Prepare(take);
        Data.Play("A", true, 1f, false);
        Data.Enabled = false;
        Assert.True(Data.isPlaying);
        Data.Enabled = true;
        Data.onDisableMode = AnimatorData.OnDisableMode.StopPlayingTake;
        Data.Enabled = false;
        Assert.Null(Data.nowPlayingTake);
        Assert.Contains("face.stop A", Heard);
    }

    [Fact]
    public void Destroying_a_character_mid_take_stops_the_take_even_when_the_disable_paused_it()
    {
        var take = AddTake("A");
        Data.Prepare(take);
        Data.Play("A", true, 1f, false);
        int routine = Data.mRunningCompleteCoroutine;
        // Destroying the parent disables the player first, which pauses the take by default. The
        // destroy step must therefore stop a paused take too, or its run-time take would never be
        // released.
        EngineObject.DestroyImmediate(Hero);
        Assert.Contains("face.stop A", Heard);
        Assert.Null(Data.mRuntimeTake);
        Assert.Contains("release:A", TakeJournal.Entries);
        Assert.NotEqual(-1, routine);
        // 7.5 s pass, more than the roughly 4 s the take needed, so a completion routine left
        // running would be heard.
        Frames(30, 0.25f);
        Assert.DoesNotContain(Heard, h => h.StartsWith("face.complete", StringComparison.Ordinal));
    }

    /// <summary>
    /// The take was prepared but never started, so there is no stop to announce; its run-time take
    /// is still released.
    /// </summary>
    [Fact]
    public void Destroying_a_player_with_a_prepared_take_only_gives_the_run_time_take_back_silently()
    {
        Data.Prepare(AddTake("A"));
        EngineObject.DestroyImmediate(Data);
        Assert.Empty(Heard);
        Assert.Contains("release:A", TakeJournal.Entries);
    }

    /// <summary>
    /// The first item of the list is the code and the rest are its arguments. Codes 13 and -1 are
    /// unknown here and give null, as do commands without an answer.
    /// </summary>
    [Fact]
    public void The_operation_code_entry_answers_its_queries_and_ignores_unknown_codes()
    {
        var take = AddTake("A", numFrames: 45);
        Assert.Null(Data.Invoker(new List<object?> { 13 }));
        Assert.Null(Data.Invoker(new List<object?> { -1 }));
        // Answers 0 without a prepared take, and 45 / 30 = 1.5 once the take of 45 frames is in
        // use.
        Assert.Equal(0f, Data.Invoker(new List<object?> { 11 }));
        Data.Prepare(take);
        // The start frame is passed as an int, so the entry has to convert the number and not just
        // unbox a float.
        Assert.Null(Data.Invoker(new List<object?> { 7, "A", 1, false }));
        Assert.Equal(true, Data.Invoker(new List<object?> { 0 }));
        Assert.Equal("A", Data.Invoker(new List<object?> { 1 }));
        Assert.Equal(1.5f, Data.Invoker(new List<object?> { 11 }));
        Data.Invoker(new List<object?> { 4 });
        Assert.Equal(true, Data.Invoker(new List<object?> { 12 }));
        Data.Invoker(new List<object?> { 5 });
        Assert.Equal(false, Data.Invoker(new List<object?> { 12 }));
        Data.Invoker(new List<object?> { 3 });
        Assert.Equal(false, Data.Invoker(new List<object?> { 0 }));
        Assert.Equal(0f, Data.Invoker(new List<object?> { 10 }));
        // Unlike an unknown code, an argument of the wrong type is not ignored: the cast fails and
        // the exception reaches the caller.
        Assert.Throws<InvalidCastException>(() => Data.Invoker(new List<object?> { 2, 5, false }));
    }

    [Fact]
    public void A_frozen_skill_clock_gives_the_start_offset_itself_as_elapsed_time()
    {
        AnimatorDataXlua.SetTimeScale(0f);
        Data.Prepare(AddTake("A"));
        // With false as the second argument, the 2 is in seconds, not frames. Elapsed time is
        // otherwise the offset divided by the scale, which has no usable result at scale 0, so the
        // offset is returned as it is.
        Data.Play("A", false, 2f, false);
        Assert.Equal(2f, Data.elapsedTime);
    }

    [Fact]
    public void Duration_queries_read_the_current_take_and_answer_none_without_one()
    {
        Assert.Equal(0f, Data.GetAnimationDuration());
        Assert.Equal(-1f, Data.GetSkillLastTime());

        var clip = new AnimationClip("swing");
        var animation = new AMAnimationTrack { name = "anim" };
        animation.cache!.Add(new AMAnimationAction { startFrame = 1, amClip = clip });
        var end = new AMSkillEndTrack { name = "end" };
        end.cache!.Add(new ProbeAction { startFrame = 15 });
        end.cache.Add(new ProbeAction { startFrame = 45 });
        // The empty end track comes first, so the query has to go past it. The last action of the
        // other one decides: frame 45 / 30 = 1.5 s, not frame 15.
        Data.takes.Add(Takes.Take("A", new AMSkillEndTrack { name = "empty" }, animation, end));
        // Being current is enough for both queries; the take is neither prepared nor played.
        Data.currentTake = 0;
        Assert.Equal(clip.Length, Data.GetAnimationDuration());
        Assert.Equal(1.5f, Data.GetSkillLastTime());
    }

    [Fact]
    public void Small_queries_name_the_scene_the_character_and_a_stable_identity()
    {
        // The character is the parent node, while the rebind root is the player's own node.
        Assert.Same(Hero.Node, Data.actor);
        Assert.Same(Data.SceneObject.Node, Data.rebindOption.rootTr);
        Assert.False(Data.InSkillEditScene());
        string id = Data.LogMemAddr();
        Assert.Equal(id, Data.LogMemAddr());
        Assert.Matches("^[0-9A-F]+$", id);
        Assert.Same(AMManager.Instance.AudioSourceProvider, Data.audioSourceProvider);
    }
}
