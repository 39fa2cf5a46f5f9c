// The effect play tool: the particle delays across a pause, the play time from the duration record or worked out,
// the end callbacks before the key events left, re-arming on replay, stop, renderers, the set-from-outside flags,
// the pools, and callbacks that replay, stop or fail from inside.
using Engine;
using Host.Tests.Support;
using Lua;

namespace Host.Tests.Effects;

/// <summary>
/// Runs EffectPlayTool on small effects built in code and checks what it does to their parts and
/// when its callbacks fire. Effect builds an inactive object, adds the parts and then the tool, and
/// activates it, at which point the tool gathers its parts. Tests then register events or an end
/// callback, replay, pause or stop, and step frames of 0.1 s unless another length is given. Note
/// writes each call with its game time into _heard, so one list proves both order and timing.
/// </summary>
public sealed class EffectPlayToolTests : HostWorld
{
    private readonly List<string> _heard = new();

    /// <summary>An effect of one particle system with that start delay and life time, made active with the tool.</summary>
    private static (EffectPlayTool Tool, ParticleSystem Particles) Effect(float delay = 0f, float lifetime = 0.8f, bool record = false,
        Action<SceneObject>? parts = null)
    {
        var fx = new SceneObject("fx");
        // Stays inactive until the parts, the optional record and the tool are on it, so that
        // enabling the tool finds the whole set.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = lifetime;
        ps.Main.StartDelay = new MinMaxCurve(delay);
        ps.Main.StartLifetime = new MinMaxCurve(lifetime);
        fx.AddComponent<ParticleSystemRenderer>();
        // With a record the tool knows its length on gathering; without one, the length is unknown
        // until an end callback is registered.
        if (record) fx.AddComponent<ParticlePlayDurationRecord>().playDurationRecord = lifetime;
        parts?.Invoke(fx);
        var tool = fx.AddComponent<EffectPlayTool>();
        fx.SetActive(true);
        return (tool, ps);
    }

    /// <summary>
    /// Rounds to two decimals to hide the error of summed frame times, and uses the invariant
    /// culture so that the text has a point on any machine.
    /// </summary>
    private Action Note(string text) => () => _heard.Add(text + "@" + MathF.Round(Time.GameTime, 2).ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_pause_keeps_the_rest_of_each_particle_delay_and_a_replay_gives_the_whole_delay_back()
    {
        var (tool, ps) = Effect(delay: 1f, lifetime: 3f);
        tool.ReplayEffect();
        Frames(4);
        tool.Pause();
        // Four frames have used 0.4 s of the 1 s delay.
        Assert.Equal(0.6f, ps.Main.StartDelayMultiplier, 4);
        Assert.True(ps.IsPaused);
        tool.Resume();
        Frames(11);
        tool.Pause();
        // 0.4 + 1.1 s is more than the delay, and the rest stops at 0 instead of going negative.
        Assert.Equal(0f, ps.Main.StartDelayMultiplier);
        tool.ReplayEffect();
        Assert.Equal(1f, ps.Main.StartDelayMultiplier);
        Assert.False(tool._isPause);
    }

    [Fact]
    public void A_second_pause_does_not_count_the_first_pause_as_played_time()
    {
        var (tool, ps) = Effect(delay: 1f, lifetime: 3f);
        tool.ReplayEffect();
        Frames(2);
        tool.Pause();
        tool.Pause(); // while paused: nothing moves
        Frames(10);
        tool.Resume();
        Frames(2);
        tool.Pause();
        // 0.2 s before the pause and 0.2 s after it; the 1 s spent paused is left out.
        Assert.Equal(0.4f, tool._effectPassTime, 4);
        Assert.Equal(0.6f, ps.Main.StartDelayMultiplier, 4);
    }

    [Fact]
    public void The_end_callbacks_run_when_the_play_time_is_over_and_then_the_key_events_left_fire()
    {
        var (tool, _) = Effect(lifetime: 0.8f);
        tool.AddKeyEvent(0.5f, Note("a"));
        tool.AddKeyEvent(1.0f, Note("b"));
        tool.RegisterEffectEndCallback(Note("end"));
        Assert.Equal(0.8f, tool._playDuration, 4);
        // Effect added no record here: registering the end callback worked the length out and left
        // it in a record on the object.
        Assert.Equal(0.8f, tool.SceneObject.GetComponent<ParticlePlayDurationRecord>()!.playDurationRecord, 4);
        Frames(12);
        // "b" is due at 1.0 s, after the effect's end, so it fires at 0.8 s, behind the end
        // callback, instead of being lost.
        Assert.Equal(["a@0.5", "end@0.8", "b@0.8"], _heard);
        Assert.True(tool._isEnd);
        Frames(5);
        Assert.Equal(3, _heard.Count);
    }

    [Fact]
    public void Events_at_one_time_fire_in_the_order_added_and_several_times_passed_in_one_frame_fire_in_table_order()
    {
        var (tool, _) = Effect(lifetime: 5f);
        tool.AddKeyEvent(0.3f, Note("late"));
        tool.AddKeyEvent(0.1f, Note("first"));
        tool.AddKeyEvent(0.1f, Note("second"));
        tool.ReplayEffect();
        // A single frame passes both times. The events come grouped by time, in the order the
        // times were first added, not sorted: 0.3 was added before 0.1.
        Frames(1, 0.5f);
        Assert.Equal(["late@0.5", "first@0.5", "second@0.5"], _heard);
    }

    [Fact]
    public void A_replay_after_the_end_rearms_only_the_events_at_time_zero()
    {
        var (tool, _) = Effect(lifetime: 0.5f, record: true);
        tool.AddKeyEvent(0f, Note("zero"));
        tool.AddKeyEvent(0.2f, Note("later"));
        tool.ReplayEffect();
        Frames(6);
        // An event at time zero waits for the first frame after the replay, hence 0.1.
        Assert.Equal(["zero@0.1", "later@0.2"], _heard);
        _heard.Clear();
        tool.ReplayEffect();
        Frames(6);
        // The second run starts at 0.6 s and its first frame is at 0.7 s. The event at 0.2 was
        // used up in the first run and stays silent.
        Assert.Equal(["zero@0.7"], _heard);
    }

    [Fact]
    public void An_effect_of_unknown_length_never_ends_by_itself_but_its_key_events_still_fire()
    {
        var (tool, _) = Effect(lifetime: 0.3f);
        tool.AddKeyEvent(2f, Note("late"));
        tool.ReplayEffect();
        // ReplayEffect does not work a length out; -1 stands for unknown.
        Assert.Equal(-1f, tool._playDuration);
        // Three seconds, ten times the particles' life time, and still no end.
        Frames(30);
        Assert.False(tool._isEnd);
        Assert.Equal(["late@2"], _heard);
    }

    [Fact]
    public void A_duration_record_of_zero_never_ends_and_a_recorded_length_is_read_when_the_parts_are_gathered()
    {
        var (zero, _) = Effect(lifetime: 0.3f);
        zero.SceneObject.AddComponent<ParticlePlayDurationRecord>().playDurationRecord = 0f;
        var (recorded, _) = Effect(lifetime: 0.3f, record: true);
        Assert.Equal(0.3f, recorded._playDuration, 4);
        // The record above was added after the tool had gathered its parts, so the test sets the
        // length itself. Zero counts as no end, not as an end on the first frame.
        zero._playDuration = 0f;
        zero.RegisterEffectEndCallback(Note("never"));
        Frames(20);
        Assert.Empty(_heard);
        Assert.False(zero._isEnd);
    }

    [Fact]
    public void Stop_drops_the_callbacks_and_events_stops_every_part_and_the_animators_stay_off_across_a_replay()
    {
        Animator animator = null!;
        var (fresh, ps) = Effect(lifetime: 1f, parts: fx => animator = Child(fx).AddComponent<Animator>());
        fresh.AddKeyEvent(0.2f, Note("event"));
        fresh.RegisterEffectEndCallback(Note("end"));
        Frames(1);
        // At 0.1 s, before the event at 0.2 s and the end at 1 s, so both are still pending when
        // they are dropped.
        fresh.Stop();
        Assert.True(fresh._isEnd);
        Assert.True(ps.IsStopped);
        Assert.False(animator.Enabled);
        Assert.Null(fresh.keyEvents);
        Frames(20);
        Assert.Empty(_heard);
        // The replay starts the particles again but leaves the animator disabled.
        fresh.ReplayEffect();
        Assert.False(animator.Enabled);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_hold_the_clock_animators_clip_states_and_number_tweens()
    {
        Animator animator = null!;
        ClipAnimation clips = null!;
        UITweenNumber tween = null!;
        var (tool2, ps) = Effect(lifetime: 1f, record: true, parts: fx =>
        {
            var holder = Child(fx);
            animator = holder.AddComponent<Animator>();
            clips = holder.AddComponent<ClipAnimation>();
            var clip = new AnimationClip("spin");
            clips.AddClip(clip, "spin");
            clips.Clip = clip;
            tween = holder.AddComponent<UITweenNumber>();
        });
        tool2.RegisterEffectEndCallback(Note("end"));
        Frames(5);
        tool2.Pause();
        Assert.True(ps.IsPaused);
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(0f, clips["spin"]!.Speed);
        Assert.True(tween.pause);
        Frames(20);
        Assert.Empty(_heard);
        tool2.Resume();
        Assert.True(ps.IsPlaying);
        Assert.Equal(1f, animator.Speed);
        Assert.Equal(1f, clips["spin"]!.Speed);
        Assert.False(tween.pause);
        Frames(5);
        // 0.5 s played, 2 s paused and 0.5 s played: the 1 s effect ends at 3 s.
        Assert.Equal(["end@3"], _heard);
    }

    private static SceneObject Child(SceneObject parent)
    {
        var child = new SceneObject("part");
        child.Node.SetParent(parent.Node);
        return child;
    }

    [Fact]
    public void Hide_and_show_touch_only_the_renderers_that_were_on_when_the_parts_were_gathered()
    {
        var fx = new SceneObject("fx");
        fx.SetActive(false);
        var on = fx.AddComponent<MeshRenderer>();
        var off = new SceneObject("spare");
        off.Node.SetParent(fx.Node);
        var spare = off.AddComponent<MeshRenderer>();
        // Switched off before the tool gathers its parts, so the tool leaves it out and a later
        // show can't turn it on.
        spare.Enabled = false;
        var tool = fx.AddComponent<EffectPlayTool>();
        fx.SetActive(true);
        tool.HideEffectAllRendersOnly();
        Assert.False(on.Enabled);
        tool.ShowEffectAllRendersOnly();
        Assert.True(on.Enabled);
        Assert.False(spare.Enabled);
        tool.HideEffectAllRendersOnly();
        tool.ReplayEffect(); // a replay shows them again
        Assert.True(on.Enabled);
    }

    [Fact]
    public void The_flags_set_from_outside_replay_pause_and_resume_on_the_next_frame()
    {
        var (tool, ps) = Effect(lifetime: 1f, record: true);
        // Ends the effect first, so that _isEnd turning false proves the replay.
        tool.Stop();
        tool.testPlay = true;
        Frames(1);
        Assert.False(tool.testPlay);
        Assert.False(tool._isEnd);
        Assert.True(ps.IsPlaying);
        tool.testPuse = true;
        Frames(1);
        Assert.True(tool._isPause);
        tool.continueEffect = true;
        Frames(1);
        Assert.False(tool._isPause);
        Assert.False(tool.continueEffect);
    }

    [Fact]
    public void An_end_callback_that_replays_and_registers_keeps_its_new_callback_and_the_old_events_wait_for_the_new_run()
    {
        var (tool, _) = Effect(lifetime: 0.3f, record: true);
        int ends = 0;
        tool.AddKeyEvent(0.5f, Note("event"));
        // Registers itself again at the first end alone, which starts another run of 0.3 s; the
        // second end is final.
        void OnEnd()
        {
            ends++;
            if (ends == 1) tool.RegisterEffectEndCallback(OnEnd);
        }
        tool.RegisterEffectEndCallback(OnEnd);
        Frames(3);
        Assert.Equal(1, ends);
        Assert.False(tool._isEnd);
        // The event at 0.5 s lies beyond the 0.3 s length and would normally fire at this end, but
        // the callback has begun a new run, so it is held back.
        Assert.Empty(_heard);
        Frames(3);
        Assert.Equal(2, ends);
        // Nothing restarts the effect at the second end, so the event left over fires there, at
        // 0.6 s.
        Assert.Equal(["event@0.6"], _heard);
    }

    [Fact]
    public void An_event_that_stops_or_fails_leaves_the_rest_unharmed_and_the_failure_is_logged()
    {
        var (tool, _) = Effect(lifetime: 5f, record: true);
        tool.AddKeyEvent(0.1f, () => throw new InvalidOperationException("broken event"));
        tool.AddKeyEvent(0.1f, Note("after the failure"));
        // Stops the tool while the events of this time are being run, so the loop has to cope with
        // keyEvents going null and skip the next one.
        tool.AddKeyEvent(0.2f, () => tool.Stop());
        tool.AddKeyEvent(0.2f, Note("after the stop"));
        tool.ReplayEffect();
        Frames(3);
        // The exception is caught for each event, so the next one at the same time still runs.
        Assert.Equal(["after the failure@0.1"], _heard);
        Assert.True(Log.Has(LogKind.Exception, "broken event"));
        Assert.True(tool._isEnd);
        Assert.Null(tool.keyEvents);
    }

    [Fact]
    public void Destroying_the_tool_gives_its_lists_back_and_drops_what_it_holds()
    {
        var (tool, _) = Effect(lifetime: 1f, record: true);
        tool.AddKeyEvent(0.5f, Note("event"));
        tool.RegisterEffectEndCallback(Note("end"));
        // Kept in a local because destroying the tool sets the field to null.
        var particles = tool._particleSystemList;
        EngineObject.DestroyImmediate(tool.SceneObject);
        Assert.False(tool._allComponentsHadGot);
        Assert.Null(tool._particleSystemList);
        Assert.Null(tool.keyEvents);
        Assert.Null(tool._callback);
        // Getting the same instance back shows that the list was returned to the pool. Pop takes
        // the list out again.
        Assert.Same(particles, ListPool<ParticleSystem>.Pop());
    }

    [Fact]
    public void Lua_registers_an_end_callback_with_its_table_and_timed_events()
    {
        using var lua = new LuaState([typeof(EffectPlayTool).Assembly]);
        var (tool, _) = Effect(lifetime: 0.4f, record: true);
        lua.SetGlobal("fx", tool);
        // The table given at registration comes back as the callback's argument, where t.name is
        // read.
        lua.DoString("""
            heard = {}
            fx:AddKeyEvent(0.2, function() heard[#heard + 1] = 'key' end)
            fx:RegisterEffectEndCallbackAndParams(function(t) heard[#heard + 1] = 'end ' .. t.name end, { name = 'orb' })
            """);
        Frames(5);
        Assert.Equal("key,end orb", lua.DoString("return table.concat(heard, ',')")[0]);
        // Runs while the Lua state is still open; the using declaration disposes it when the
        // method is left.
        tool.UnloadFunction();
    }
}
