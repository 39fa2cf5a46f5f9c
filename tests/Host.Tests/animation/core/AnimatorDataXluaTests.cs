// The Lua face of the take player: callbacks with the take-info table last, copied parameter tables, the target
// list and its pool, forwarding, and what is left after the functions are unloaded.
using System.Collections;
using Engine;
using Lua;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Exercises the bridge that hands a take player's notifications to Lua functions. The constructor
/// publishes a fresh Lua state through a static field, adds the bridge to the player's scene object
/// and exposes it to scripts as the global face. Lua callbacks append text to a global log, the
/// tests drive either the player or the bridge, and LuaLog then returns what was heard. Because the
/// state is static and the bridge holds functions from it, teardown unloads the functions first,
/// then clears the field, and disposes the state before the base world goes.
/// </summary>
public sealed class AnimatorDataXluaTests : TakePlayerWorld
{
    private readonly LuaState _lua;
    private readonly AnimatorDataXlua _face;

    public AnimatorDataXluaTests()
    {
        _lua = new LuaState([typeof(AnimatorDataXlua).Assembly]);
        // The field is static and outlives the test, so each test sets its own state here and
        // Dispose puts it back to null.
        AnimatorDataXlua.luaEnv = _lua;
        _face = Data.SceneObject.AddComponent<AnimatorDataXlua>();
        _face.aData = Data;
        _lua.SetGlobal("face", _face);
        // The id in info is what callbacks print as ti.id, so the word cast in an expected string
        // proves the take info arrived as the last argument.
        _lua.DoString("log = {} info = { id = 'cast' }");
    }

    public override void Dispose()
    {
        // Unloading comes before ForceDispose so that the component no longer holds Lua functions
        // when their state closes.
        _face.UnloadFunction();
        AnimatorDataXlua.luaEnv = null;
        _lua.ForceDispose();
        base.Dispose();
    }

    /// <summary>
    /// Joins the entries with commas and replaces the log with an empty table, so each call returns
    /// only what was added since the previous one, and an empty string when nothing was.
    /// </summary>
    private string LuaLog() => (string)_lua.DoString("local t = table.concat(log, ',') log = {} return t")[0]!;

    [Fact]
    public void With_only_a_completion_callback_the_other_notifications_call_nothing()
    {
        _lua.DoString("""
            face:SetLuaTable({ onTakeComplete = function(adapter, player, take, caller, isLoop, ti)
                log[#log + 1] = tostring(adapter == face) .. ' ' .. take.name .. ' ' .. caller.Name .. ' ' .. tostring(isLoop) .. ' ' .. ti.id
            end }, info)
            """);
        Assert.Same(_face, Data.eventListener);
        var take = AddTake("A", numFrames: 3);
        Data.Prepare(take);
        Data.Play("A", true, 1f, false);
        Data.DispathcSkillHit(null, null, null, null);
        Data.DispatchCustomEvent(null);
        Data.DispatchSkillEnd(null, null);
        // Ten steps of 0.05 make half a second, enough to run the three-frame take to its end. The
        // single log entry shows completion fired once and the three dispatches above reached no
        // function.
        Frames(10, 0.05f);
        Assert.Equal("true A hero false cast", LuaLog());
    }

    [Fact]
    public void A_hit_arrives_with_a_new_table_copied_from_its_parameters_and_the_take_info_last()
    {
        _lua.DoString("""
            face:SetLuaTable({
                onHit = function(player, target, callTake, hit, extra, ti) log[#log + 1] = target.Name .. ' ' .. hit.Name .. ' ' .. extra.k .. ' ' .. ti.id end,
                onCustomEvent = function(player, params, ti) local n = 0 for _ in pairs(params) do n = n + 1 end log[#log + 1] = 'custom ' .. n .. ' ' .. ti.id end,
                onSkillEnd = function(player, take, caller, ti) log[#log + 1] = 'end ' .. tostring(take) .. ' ' .. caller.Name end,
                onTakeStart = function(player, take, caller, ti) log[#log + 1] = 'start ' .. take.name end,
                onTakeStop = function(player, take, caller, ti) log[#log + 1] = 'stop ' .. tostring(take and take.name) end,
            }, info)
            """);
        var extra = new Hashtable { { "k", 1 } };
        // The second argument is null and its callback parameter is not read. The value 1 under k
        // comes out of the table copied from the Hashtable.
        Data.DispathcSkillHit(new SceneObject("enemy").Node, null, new SceneObject("spark").Node, extra);
        // Null parameters reach Lua as an empty table, not nil: the pairs loop counts 0 and gives
        // "custom 0 cast".
        Data.DispatchCustomEvent(null);
        // The node is passed first and the take second, while the Lua callback gets take before
        // caller, hence "end nil foe".
        Data.DispatchSkillEnd(new SceneObject("foe").Node, null);
        Data.Prepare(AddTake("A"));
        Data.Play("A", true, 1f, false);
        // Stopping through the bridge raises the stop callback and leaves the take unprepared. The
        // Play that follows therefore adds no second start entry and logs the error checked below.
        _face.Stop();
        _face.Play("A");
        Assert.Equal("enemy spark 1 cast,custom 0 cast,end nil foe,start A,stop A", LuaLog());
        Assert.True(Log.Has(LogKind.Error, "Take [A] is not prepared for execution,call Prepare First!"));
    }

    [Fact]
    public void The_target_list_goes_back_to_the_pool_before_the_next_is_taken_and_other_values_are_skipped()
    {
        Data.Prepare(AddTake("A"));
        _lua.SetGlobal("a", new SceneObject("a").Node);
        _lua.SetGlobal("b", new SceneObject("b").Node);
        _lua.DoString("face:SetTargetTable({ a, b })");
        var first = _face.targetsList!;
        Assert.Equal(new[] { "a", "b" }, first.Select(n => n.Name));
        // The string at position 2 is skipped with a warning that uses Lua's counting from 1.
        _lua.DoString("face:SetTargetTable({ b, 'x' })");
        Assert.Same(first, _face.targetsList); // the first list came back to the pool and was taken again
        // The reused list holds b alone, so the earlier a and b were cleared out of it.
        Assert.Equal(new[] { "b" }, _face.targetsList!.Select(n => n.Name));
        Assert.True(Log.Has(LogKind.Warning, "SetTargetTable: [2] is not a scene node target"));
        // The prepared take was told of both calls with the number of accepted targets: two, then
        // one, since the skipped string does not count.
        Assert.Equal(new[] { "A 2", "A 1" }, TakeJournal.Of("targets"));
    }

    [Fact]
    public void After_unloading_a_playing_take_calls_no_lua_and_the_state_can_close()
    {
        _lua.DoString("face:SetLuaTable({ onTakeStop = function() log[#log + 1] = 'stop' end }, info)");
        Data.Prepare(AddTake("A"));
        Data.Play("A", true, 1f, false);
        // Unloaded while the take is still playing, so the stop that follows has a registered
        // onTakeStop to miss.
        _face.UnloadFunction();
        Data.StopLoop();
        Assert.Equal("", LuaLog());
        // The component stays the player's listener after unloading; the functions and the take
        // info are what it lets go.
        Assert.Same(_face, Data.eventListener);
        Assert.Null(_face.takeInfo);
    }

    [Fact]
    public void Pooled_effect_names_come_back_as_a_lua_list_and_a_face_without_player_reports_it()
    {
        var track = Takes.Probe("p", (1, "p"));
        ((ProbeAction)track.cache![0]).fxNames = new List<string> { "spark", "smoke", "ring" };
        Data.takes.Add(Takes.Take("A", track));
        // Length 3 with items 1 and 3 being spark and ring shows a proper Lua sequence that starts
        // at index 1.
        _lua.DoString("local t = face:GetPooledFXInstanceNames() log[#log + 1] = #t .. ' ' .. t[1] .. ' ' .. t[3]");
        Assert.Equal("3 spark ring", LuaLog());

        // This component has no player assigned and none beside it. Its calls must log an error
        // naming the scene object instead of throwing.
        var lonely = new SceneObject("lonely").AddComponent<AnimatorDataXlua>();
        lonely.PrepareFirstTake();
        lonely.Play("A");
        Assert.True(Log.Has(LogKind.Error, "AnimatorDataXlua [lonely] has no take player"));
    }

    [Fact]
    public void Forwarding_reaches_the_player_and_the_class_wide_settings()
    {
        Data.takes.Add(Takes.Take("A", Takes.Probe("p", (1, "p"))));
        _face.PrepareTake("A");
        _face.PlayFirstTake();
        Assert.Equal("A", Data.takeName);
        _face.Pause();
        Assert.True(Data.isPaused);
        _face.Resume();
        Assert.True(Data.isPlaying);
        Assert.Equal(4f, _face.GetTakeTime());
        // The setting is static and shared by every pool user, so it goes back to 1 below, the
        // value EffectPoolWorld.StartPool also sets.
        AnimatorDataXlua.SetDefaultPrepareBindFXInstanceNum(3);
        Assert.Equal(3, AMEffectPool.defaultPrepareBindFXNum);
        AnimatorDataXlua.SetDefaultPrepareBindFXInstanceNum(1);
        AnimatorDataXlua.SetTimeScale(0.5f);
        Assert.Equal(0.5f, AnimatorDataSkillTimeline.Instance.ClockScale);
    }
}
