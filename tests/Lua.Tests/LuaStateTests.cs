/*
 * Exercises LuaState itself: running chunks, reading and writing globals, error reporting, memory
 * control and disposal. Most tests run a chunk with DoString and then look at the state from the
 * host side. Errors raised in Lua must arrive as LuaException and leave the state usable, while
 * use after disposal must give ObjectDisposedException.
 */
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class LuaStateTests : LuaTestBase
{
    /// <summary>
    /// A nil among the results keeps its place as null, so the array length is 7. A chunk that
    /// returns nothing gives an empty array, not null.
    /// </summary>
    [Fact]
    public void ChunkReturnsAllResultsAsHostValues()
    {
        var r = Run("return 1, 2.5, 'x', true, nil, {1}, function() end");
        Assert.Equal(7, r.Length);
        Assert.Equal(1L, r[0]);
        Assert.Equal(2.5, r[1]);
        Assert.Equal("x", r[2]);
        Assert.Equal(true, r[3]);
        Assert.Null(r[4]);
        Assert.IsType<LuaTable>(r[5]);
        Assert.IsType<LuaFunction>(r[6]);
        Assert.Empty(Run("local a = 1"));
    }

    /// <summary>
    /// Lua shows a chunk name as [string "..."] unless it starts with "=", and error with level 0
    /// adds no position, so "plain" arrives bare.
    /// </summary>
    [Theory]
    [InlineData("error('boom')", "chunk", "[string \"chunk\"]:1: boom")]
    [InlineData("local t = nil\nreturn t.x", "battle", "[string \"battle\"]:2: attempt to index a nil value (local 't')")]
    [InlineData("error('plain', 0)", "=custom", "plain")]
    [InlineData("return 1 +", "chunk", "[string \"chunk\"]:1: unexpected symbol near <eof>")]
    public void LuaErrorsBecomeExceptionsWithChunkNameAndTraceback(string code, string chunkName, string message)
    {
        var e = Assert.Throws<LuaException>(() => State.DoString(code, chunkName));
        Assert.Equal(message, e.Message);
        // A syntax error happens before anything runs, so a traceback is expected only for the
        // runtime errors.
        if (!message.Contains("<eof>"))
        {
            Assert.NotNull(e.LuaTraceback);
            Assert.StartsWith("stack traceback:", e.LuaTraceback);
        }
    }

    [Fact]
    public void TracebackNamesTheFunctionsOnTheWay()
    {
        var e = Assert.Throws<LuaException>(() => State.DoString("local function inner() error('deep') end\nlocal function outer() inner() end\nouter()", "trace"));
        Assert.Contains("in upvalue 'inner'", e.LuaTraceback);
        Assert.Contains("[string \"trace\"]:2", e.LuaTraceback);
    }

    /// <summary>
    /// The chunk's global writes land in env, so x is 5 there and nil in the real globals. The
    /// final chunk runs without env and confirms this from Lua.
    /// </summary>
    [Fact]
    public void EnvironmentTableIsolatesGlobals()
    {
        var env = State.NewTable();
        env.Set("print", null);
        State.DoString("x = 5; y = (y or 0) + 1", "chunk", env);
        Assert.Equal(5L, env.Get<long>("x"));
        Assert.Null(State.GetGlobal<object>("x"));
        Assert.Equal(0L, Convert.ToInt64(State.DoString("return x == nil and 0 or 1")[0]));
    }

    [Fact]
    public void StatesAreIndependent()
    {
        using var other = new LuaState();
        State.DoString("shared = 'first'");
        other.DoString("shared = 'second'");
        Assert.Equal("first", State.GetGlobal<string>("shared"));
        Assert.Equal("second", other.GetGlobal<string>("shared"));
    }

    /// <summary>
    /// Setting a dotted path creates the missing tables on the way, as config.window shows, and
    /// also works inside an existing table such as package. Reading through a missing step gives
    /// null instead of an error.
    /// </summary>
    [Fact]
    public void GlobalsAndDottedPaths()
    {
        State.SetGlobal("config.window.width", 640);
        Assert.Equal(640, State.GetGlobal<int>("config.window.width"));
        Assert.Equal("table", State.DoString("return type(config.window)")[0]);
        State.SetGlobal("package.path", "/x/?.lua");
        Assert.Equal("/x/?.lua", State.GetGlobal<string>("package.path"));
        Assert.Null(State.GetGlobal<string>("missing.deeper.key"));
        State.SetGlobal("autotest_stackTrace", "a\nb");
        Assert.Equal("a\nb", State.DoString("return autotest_stackTrace")[0]);
    }

    /// <summary>
    /// The metatable raises an error inside a lookup started by the host, with no Lua chunk around
    /// it to catch it. It must become an exception, and the later chunk proves the state still
    /// works.
    /// </summary>
    [Fact]
    public void StrictGlobalTableRaisesAsHostExceptionNotAbort()
    {
        State.DoString("setmetatable(_G, { __index = function(_, k) error('undeclared ' .. k, 2) end })");
        var e = Assert.Throws<LuaException>(() => State.GetGlobal<Action>("framework_update"));
        Assert.Contains("undeclared framework_update", e.Message);
        Assert.Equal(3L, State.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void CollectionsAndMemory()
    {
        State.DoString("junk = {} for i = 1, 20000 do junk[i] = {i} end");
        double before = State.MemoryKB;
        State.DoString("junk = nil");
        State.FullGc();
        // The margin of 100 KB is far below what 20,000 small tables take up, so small variations
        // in memory use don't matter.
        Assert.True(State.MemoryKB < before - 100, $"{State.MemoryKB} KB after, {before} KB before");
        State.DoString("collectgarbage('stop')");
        Assert.Equal(false, State.DoString("return collectgarbage('isrunning')")[0]);
        State.RestartGc();
        Assert.Equal(true, State.DoString("return collectgarbage('isrunning')")[0]);
    }

    /// <summary>
    /// The table and function handles are made before disposal, since they outlive the state and
    /// must refuse use as well.
    /// </summary>
    [Fact]
    public void EveryUseAfterDisposeThrowsCleanly()
    {
        var s = new LuaState();
        var t = s.NewTable();
        var f = (LuaFunction)s.DoString("return function() return 1 end")[0]!;
        s.ForceDispose();
        Assert.True(s.IsDisposed);
        Assert.Equal(IntPtr.Zero, s.Handle);
        Assert.Throws<ObjectDisposedException>(() => s.DoString("return 1"));
        Assert.Throws<ObjectDisposedException>(() => s.GetGlobal<object>("x"));
        Assert.Throws<ObjectDisposedException>(() => s.NewTable());
        Assert.Throws<ObjectDisposedException>(() => s.FullGc());
        Assert.Throws<ObjectDisposedException>(() => t.Get<object>("a"));
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        Assert.Throws<ObjectDisposedException>(() => s.AddLoader((ref string n, out int size) => { size = 0; return null; }));
        // Tick, ClearNull and a second disposal must pass quietly, so a host loop or cleanup may
        // still call them.
        s.Tick();
        s.ClearNull();
        s.Dispose();
    }

    /// <summary>
    /// Without package.loadlib and with an empty cpath, scripts have no way to name a native
    /// library. Standard Lua has four searchers, two of them for native modules, so the count of
    /// three is checked too.
    /// </summary>
    [Fact]
    public void NativeModulesAreNotLoadable()
    {
        Assert.Equal(true, State.DoString("return package.loadlib == nil and package.cpath == ''")[0]);
        Assert.Equal(3L, State.DoString("return #package.searchers")[0]);
    }
}
