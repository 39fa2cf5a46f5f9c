// The binding over the engine, as the host's hooks join them: destroyed engine objects read as missing while
// the members every engine object has still answer, type names resolve across the loaded assemblies, the
// engine's types are in every state, and Lua coroutines run as engine routines.
using Engine;
using Host.Tests.Support;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// Checks how a LuaState treats destroyed engine objects, type names and coroutines when it runs
/// inside the engine. RoutineRunner is the component that Lua starts its routines on; Lua steps and
/// the C# routine write to the same Log, so one list shows how they interleave. LuaEngineHooksTests
/// owns one state per test, passes objects in as globals, and reads results back through DoString
/// or Eval.
/// </summary>
public sealed class RoutineRunner : Behaviour
{
    public readonly List<string> Log = new();
    public void Note(string s) => Log.Add(s);
    /// <summary>
    /// Gives Lua a public way to the private iterator. Calling it runs none of the iterator's body:
    /// "host 1" is logged only when the engine first advances the routine.
    /// </summary>
    public static System.Collections.IEnumerator MakeRoutine(RoutineRunner r) => HostRoutine(r.Log);

    private static IEnumerator<object?> HostRoutine(List<string> log)
    {
        log.Add("host 1");
        yield return null;
        log.Add("host 2");
    }
}

public sealed class LuaEngineHooksTests : HostWorld
{
    /// <summary>
    /// The test assembly is passed in so that Lua can reach RoutineRunner by its path under "host".
    /// </summary>
    private readonly LuaState _lua = new([typeof(LuaEngineHooksTests).Assembly]);

    /// <summary>
    /// The state is closed first, while the engine world that its objects belong to still exists.
    /// </summary>
    public override void Dispose()
    {
        _lua.ForceDispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives null both when the chunk returns nothing and when its first result is nil, so a caller
    /// can't tell the two apart.
    /// </summary>
    private object? Eval(string chunk) => _lua.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    [Fact]
    public void A_destroyed_engine_object_reads_as_missing_and_keeps_its_name_id_and_liveness()
    {
        var player = new SceneObject("Player");
        _lua.SetGlobal("p", player);
        Assert.Equal(new object?[] { false, true, "Engine.SceneObject: Player" }, _lua.DoString("return host.isnull(p), p.IsAlive, tostring(p)"));

        EngineObject.DestroyImmediate(player);

        // The id is cast to long because Lua integers come back as long, and the array comparison
        // would fail against a boxed int.
        Assert.Equal(new object?[] { true, false, "Player", (long)player.InstanceId, "Engine.SceneObject: Player (destroyed)" },
            _lua.DoString("return host.isnull(p), p.IsAlive, p.Name, p.InstanceId, tostring(p)"));
        var e = Assert.Throws<LuaException>(() => _lua.DoString("return p.Node"));
        Assert.Contains("the Engine.SceneObject 'Player' has been destroyed", e.Message);
    }

    [Fact]
    public void The_tick_drops_destroyed_engine_objects_and_IsAlive_still_reads_false()
    {
        var player = new SceneObject("Player");
        _lua.SetGlobal("p", player);
        EngineObject.DestroyImmediate(player);
        // The name is still readable here, which shows that it is the tick, not the destruction,
        // that drops the object.
        Assert.Equal("Player", Eval("return p.Name"));

        _lua.Tick();

        // Only a tombstone is left: the name is gone, the liveness still answers.
        Assert.Contains("destroyed", Assert.Throws<LuaException>(() => _lua.DoString("return p.Name")).Message);
        Assert.Equal(new object?[] { true, false }, _lua.DoString("return host.isnull(p), p.IsAlive"));
    }

    [Fact]
    public void Engine_types_are_in_every_state_and_names_resolve_across_loaded_assemblies()
    {
        var v = Assert.IsType<Vector3>(Eval("return host.Engine.Vector3(1, 2, 3)"));
        Assert.Equal(new Vector3(1, 2, 3), v);
        // Content is loaded but not registered: only the host's resolver finds its types.
        Assert.Equal("Content.GameConf", Eval("return host.typeof(host.type('Content.GameConf')).FullName"));
        Assert.Equal(typeof(global::Content.GameConf), _lua.FindType("Content.GameConf"));
        // Finding a type by its full name doesn't add its namespace to the "host" tree, so the
        // path lookup stays nil.
        Assert.Null(Eval("return host.Content"));
    }

    /// <summary>
    /// A null type means that the name must not resolve.
    /// </summary>
    public static TheoryData<string, Type?> NamesOnlyTheEngineResolves => new()
    {
        { "System.Environment+SpecialFolder", typeof(Environment.SpecialFolder) },    // '+' nesting
        { "Xunit.Assert", typeof(Assert) },                                           // an assembly never registered
        { "Lua.Binding.TypeRegistry", typeof(LuaState).Assembly.GetType("Lua.Binding.TypeRegistry") }, // not public
        { "System.Collections.Generic.List`1[System.Int32]", typeof(List<int>) },
        { "No.Such.Type", null },
    };

    /// <summary>
    /// Each name goes through both FindType and host.type, which must agree. "No.Such.Type" gives
    /// null from the first and nil from the second, so both sides of the last comparison are true.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamesOnlyTheEngineResolves))]
    public void Type_names_resolve_as_the_engine_resolves_them(string name, Type? expected)
    {
        Assert.Equal(expected, _lua.FindType(name));
        _lua.SetGlobal("name", name);
        Assert.Equal(expected is null, (bool)Eval("return host.type(name) == nil")!);
    }

    /// <summary>
    /// Frames last 0.1 s. The first yield resumes at frame 1, and the half-second wait begun there
    /// takes five more frames, hence "waited 6". The nested host routine then has to finish both
    /// its steps before the coroutine goes on to "after nested".
    /// </summary>
    [Fact]
    public void A_Lua_coroutine_runs_as_an_engine_routine()
    {
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        _lua.SetGlobal("runner", runner);
        _lua.DoString(@"
            runner:StartRoutine(function()
                runner:Note('start ' .. host.Engine.Time.FrameCount)
                coroutine.yield(nil)
                runner:Note('next ' .. host.Engine.Time.FrameCount)
                coroutine.yield(host.Engine.WaitForSeconds(0.5))
                runner:Note('waited ' .. host.Engine.Time.FrameCount)
                coroutine.yield(host.Host.Tests.Scripting.RoutineRunner.MakeRoutine(runner))
                runner:Note('after nested')
            end)");
        // StartRoutine runs the function up to its first yield at once, so this entry exists
        // before a frame has passed.
        Assert.Equal(new[] { "start 0" }, runner.Log);
        Player.Run(3, 0.1f);
        Assert.Equal("start 0,next 1", string.Join(",", runner.Log));
        Player.Run(10, 0.1f);
        Assert.Equal("start 0,next 1,waited 6,host 1,host 2,after nested", string.Join(",", runner.Log));
        // Finished routines, the nested one included, must not stay registered on the component.
        Assert.Equal(0, runner.RoutineCount);
    }

    /// <summary>
    /// One routine is passed as a coroutine and the other as a plain function; StartRoutine takes
    /// both. The first raises its error on its first resume, while the second still has to note all
    /// three ticks within the five frames.
    /// </summary>
    [Fact]
    public void A_Lua_error_ends_only_that_routine()
    {
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        _lua.SetGlobal("runner", runner);
        _lua.DoString(@"
            runner:StartRoutine(coroutine.create(function() coroutine.yield() error('routine broke') end))
            runner:StartRoutine(function() for i = 1, 3 do coroutine.yield() runner:Note('tick ' .. i) end end)");
        Player.Run(5);

        Assert.Equal("tick 1,tick 2,tick 3", string.Join(",", runner.Log));
        Assert.Contains(Log.Entries, e => e.Message.Contains("routine broke", StringComparison.Ordinal));
        // The state itself must still run chunks after the error.
        Assert.Equal(2L, Eval("return 1 + 1"));
    }
}
