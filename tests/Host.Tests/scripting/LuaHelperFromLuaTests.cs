// The host API as scripts use it through the binding: host maps copied into Lua tables (dotted keys included), host
// actions made from Lua functions and the errors they raise, new host collections, type names, and file errors.
using Engine;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// Exercises LuaHelper across the language border, from Lua through host.LuaHelper and from C#
/// directly. Most tests run a chunk that returns several values and compare them by position, so
/// the order of the return list and of the expected array must be kept in step. Lua integers arrive
/// as long, which is why the expected numbers carry an L even where the host type is Int32. Each
/// test has its own fixture, and with it its own state.
/// </summary>
public sealed class LuaHelperFromLuaTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    private LuaState State => _fx.State;

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// A dotted key is a path. "a.b" goes into the table already at "a" and leaves a.old alone,
    /// while "Base.Layer.Idle" first needs Base and Layer created. Keys not named in the map, such
    /// as "keep", stay as they were.
    /// </summary>
    [Fact]
    public void ConcatWritesIntegerKeysAndDottedPathsCreatingTheMissingTables()
    {
        var table = (LuaTable)State.DoString("t = { keep = 1, a = { old = 'x' } } return t")[0]!;
        LuaHelper.Concat(table, new Dictionary<int, object?> { [1] = "one", [7] = 7.5 });
        LuaHelper.Concat(table, new Dictionary<string, object?>
        {
            ["plain"] = "p",
            ["a.b"] = 2L,
            ["Base.Layer.Idle"] = "state",
        });
        var got = State.DoString("return t[1], t[7], t.keep, t.plain, t.a.b, t.a.old, t.Base.Layer.Idle");
        Assert.Equal(new object?[] { "one", 7.5, 1L, "p", 2L, "x", "state" }, got);
    }

    /// <summary>
    /// The types before the function choose the delegate: none gives Action, Int32 gives
    /// Action&lt;int&gt;, and three give Action&lt;string, int, bool&gt;. The test fetches each
    /// global as exactly that type, and "x3true" shows that the arguments keep their order.
    /// </summary>
    [Fact]
    public void ActionsCallTheirLuaFunctionWithTheArgumentsInOrder()
    {
        State.DoString("""
            calls = {}
            local H = host.LuaHelper
            a0 = H.Action(function() calls[#calls + 1] = 'none' end)
            a1 = H.Action(host.System.Int32, function(n) calls[#calls + 1] = n end)
            a3 = H.Action(host.System.String, host.System.Int32, host.System.Boolean,
                function(s, n, b) calls[#calls + 1] = s .. n .. tostring(b) end)
            """);
        State.GetGlobal<System.Action>("a0")();
        State.GetGlobal<Action<int>>("a1")(42);
        State.GetGlobal<Action<string, int, bool>>("a3")("x", 3, true);
        Assert.Equal(new object?[] { "none", 42L, "x3true" }, State.DoString("return calls[1], calls[2], calls[3]"));
    }

    /// <summary>
    /// The Lua function runs only when the delegate is invoked, so the error surfaces from
    /// action(5) and its text carries the argument.
    /// </summary>
    [Fact]
    public void ALuaErrorInsideAnActionIsRaisedAtItsCaller()
    {
        State.DoString("broken = host.LuaHelper.Action(host.System.Int32, function(n) error('bad hit ' .. n) end)");
        var action = State.GetGlobal<Action<int>>("broken");
        var error = Assert.Throws<LuaException>(() => action(5));
        Assert.Contains("bad hit 5", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Host collections keep their zero-based indexes in Lua, unlike Lua tables: list[0] is the
    /// first item, and arr[2] the last of three, still at its default of 0. The two GetType calls
    /// use short names, one for a type in the Engine namespace and one for a type outside it.
    /// </summary>
    [Fact]
    public void NewCollectionsAndTypesByName()
    {
        var got = State.DoString("""
            local H = host.LuaHelper
            local list = H.NewList(host.System.String)
            list:Add('a')
            local arr = H.CreateArrayInstance(host.System.Int32, 3)
            local map = H.CreateHashTable()
            map:Add('k', 1)
            return list.Count, list[0], arr.Length, arr[2], map.Count,
                H.GetType('SceneObject') == host.typeof(host.Engine.SceneObject),
                H.GetType('IntervalTimer') == host.typeof(host.IntervalTimer)
            """);
        Assert.Equal(new object?[] { 1L, "a", 3L, 0L, 1L, true, true }, got);
        Assert.IsType<List<string>>(LuaHelper.NewList(typeof(string)));
    }

    /// <summary>
    /// pcall turns a host exception into false plus an error value, so the chunk goes on to the
    /// next case. The results are flag, text, flag, text, flag; for the date only the failure is
    /// checked, not its message.
    /// </summary>
    [Fact]
    public void FileErrorsAndRefusedPathsReachLua()
    {
        var got = State.DoString("""
            local H = host.LuaHelper
            local ok1, e1 = pcall(H.GetFiles, '/no/such/folder', '*')
            local ok2, e2 = pcall(H.WriteLogToDirectoryTextFile, '../..', 'x', 'msg')
            local ok3, e3 = pcall(H.ConvertStringToDateTime, '12a')
            return ok1, tostring(e1), ok2, tostring(e2), ok3
            """);
        Assert.Equal(false, got[0]);
        Assert.Contains("/no/such/folder", (string)got[1]!, StringComparison.Ordinal);
        Assert.Equal(false, got[2]);
        Assert.Contains("outside the writable data folder", (string)got[3]!, StringComparison.Ordinal);
        Assert.Equal(false, got[4]);
    }

    [Fact]
    public void ACollectionFromLuaAlsoTicksTheStateWhichDropsDestroyedObjects()
    {
        var go = new SceneObject("gone");
        State.SetGlobal("held", go);
        EngineObject.DestroyImmediate(go);
        // pcall gives true and the name, or false and the error; select(2, ...) keeps the second
        // value. The same chunk therefore reads the name before the collection and the error text
        // after it.
        const string Probe = "return select(2, pcall(function() return held.Name end))";
        Assert.Equal("gone", State.DoString(Probe)[0]);                      // still in the object table
        State.DoString("host.LuaHelper.CsSharpGc()");
        Assert.Contains("destroyed", (string)State.DoString(Probe)[0]!, StringComparison.Ordinal);
    }
}
