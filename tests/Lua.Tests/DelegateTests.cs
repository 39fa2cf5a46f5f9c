/*
 * Checks how Lua functions become typed .NET delegates and what a call through one costs and
 * leaves behind. A function reaches the host by assignment to a delegate member of a host object,
 * by State.GetGlobal with a delegate type, or by LuaFunction.ToDelegate. Calling the delegate
 * converts the arguments into Lua and the results back, and a failure surfaces as an exception at
 * the caller. The classes share the State, Run and Eval members inherited from LuaTestBase.
 * Allocation tests warm up first and measure afterwards, and the typed-result tests compare the
 * height of the Lua stack before and after.
 */
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class DelegateTests : LuaTestBase
{
    [Fact]
    public void LuaFunctionsBecomeDelegatesOfManyShapes()
    {
        var cb = new Callbacks();
        State.SetGlobal("cb", cb);
        Run(@"
            log = {}
            cb.Update = function() log[#log+1] = 'update' end
            cb.Pause = function(p) log[#log+1] = 'pause ' .. tostring(p) end
            cb.Level = function(l) log[#log+1] = 'level ' .. math.type(l) .. l end
            cb.Combine = function(a, b) return a * b end
            cb.Pair = function(a, b) log[#log+1] = a .. '+' .. b end
            cb.Validator = function(text, i, c) return c == 97 and 'A' or c end
            cb.Lookup = function(k) if k == 1 then return true, 'one' end return false end
            cb.Map = function(x) return x + 1 end
            cb.Transform = function(p) p.Level = 9 return p end");
        // The log checked at the end records these four calls, so their order and arguments must
        // match it. Level(3) logs "integer3", which shows that an int arrives as a Lua integer and
        // not as a float.
        cb.Update!();
        cb.Pause!(true);
        cb.Level!(3);
        cb.Pair!("a", "b");
        Assert.Equal(7.5, cb.Combine!(2.5, 3));
        // The char arrives in Lua as its code, 97 for 'a'. The function answers once with the
        // string 'A' and once with the number 98, and both must convert back to a char.
        Assert.Equal('A', cb.Validator!("x", 0, 'a'));
        Assert.Equal('b', cb.Validator!("x", 0, 'b'));
        // The first Lua result becomes the return value and the second fills the out parameter.
        // For key 2 Lua returns only false, and the missing second result leaves null.
        Assert.True(cb.Lookup!(1, out var one));
        Assert.Equal("one", one);
        Assert.False(cb.Lookup!(2, out var none));
        Assert.Null(none);
        // Map adds one on each of two passes: 5 becomes 6, then 7.
        Assert.Equal(7, cb.CallMapTwice(5));
        var probe = new Probe();
        // The same reference must come back, and the Level set in Lua must show on the host's
        // object, so the object is not copied on the way.
        Assert.Same(probe, cb.Transform!(probe));
        Assert.Equal(9, probe.Level);
        Assert.Equal("update,pause true,level integer3,a+b", Eval("return table.concat(log, ',')"));
    }

    [Fact]
    public void GlobalsReadAsTypedCallbacks()
    {
        Run("function update() n = (n or 0) + 1 end function onApplicationPause(p) paused = p end");
        var update = State.GetGlobal<Action>("update");
        var pause = State.GetGlobal<Action<bool>>("onApplicationPause");
        update();
        update();
        pause(true);
        Assert.Equal(2L, State.GetGlobal<long>("n"));
        Assert.True(State.GetGlobal<bool>("paused"));
        // A global that does not exist reads as a null delegate instead of raising an error.
        Assert.Null(State.GetGlobal<Action>("missing"));
    }

    [Fact]
    public void OneFunctionAndOneTypeGiveOneDelegateAndItGoesBackAsTheFunction()
    {
        var f = (LuaFunction)State.DoString("fn = function() end return fn")[0]!;
        var a = f.ToDelegate<Action>();
        // Asking again for the same function and type must give the same instance, also by way of
        // GetGlobal; only another delegate type gives another one. The cast to Delegate further
        // down gives both sides a common static type to compare.
        Assert.Same(a, f.ToDelegate<Action>());
        Assert.Same(a, State.GetGlobal<Action>("fn"));
        Assert.NotSame((Delegate)a, f.ToDelegate<Func<int>>());
        // Handed back to Lua, the delegate must turn into the function it was made from, otherwise
        // d == fn would be false.
        State.SetGlobal("d", a);
        Assert.Equal(true, Eval("return d == fn"));
    }

    [Fact]
    public void LuaErrorsAreRaisedAtTheCaller()
    {
        var map = (Func<int, int>)((LuaFunction)State.DoString("return function(x) if x < 0 then error('negative ' .. x) end return x end", "cb")[0]!).ToDelegate(typeof(Func<int, int>));
        Assert.Equal(4, map(4));
        var e = Assert.Throws<LuaException>(() => map(-1));
        Assert.Equal("[string \"cb\"]:1: negative -1", e.Message);
        Assert.Contains("stack traceback", e.LuaTraceback);
        // The error before this must not spoil the delegate, so the same instance is called once
        // more.
        Assert.Equal(5, map(5));
        var bad = State.GetGlobal<Func<int>>("x"); // nil global
        Assert.Null(bad);
        // Creating the delegate succeeds, since what the function returns is not known yet; the
        // text result fails only when the delegate is called.
        var wrong = ((LuaFunction)State.DoString("return function() return 'text' end")[0]!).ToDelegate<Func<int>>();
        Assert.Contains("cannot convert", Assert.Throws<LuaException>(() => wrong()).Message);
    }

    [Fact]
    public void ADelegateOfADisposedStateFailsCleanly()
    {
        var s = new LuaState();
        var a = s.DoString("return function() end")[0] is LuaFunction f ? f.ToDelegate<Action<int>>() : null;
        s.ForceDispose();
        var e = Assert.Throws<ObjectDisposedException>(() => a!(1));
        Assert.Contains("disposed", e.Message);
    }

    [Fact]
    public void ErrorInsideAHostCallbackInsideALuaCallKeepsBothTracebacks()
    {
        var cb = new Callbacks();
        State.SetGlobal("cb", cb);
        State.DoString(@"cb.Map = function(x)
  if x > 1 then error('inner failure') end
  return x
end", "inner");
        var e = Assert.Throws<LuaException>(() => State.DoString(@"local function outer()
  local r = cb:CallMapTwice(5)
  return r
end
local v = outer()
return v", "outer"));
        Assert.Contains("[string \"inner\"]:2: inner failure", e.Message);
        Assert.Contains("[string \"inner\"]", e.Message[e.Message.IndexOf("stack traceback", StringComparison.Ordinal)..]);
        Assert.StartsWith("[string \"outer\"]:2:", e.Message);
        Assert.Contains("[string \"outer\"]:5", e.LuaTraceback);
        Assert.IsType<LuaException>(e.InnerException);
        // Proves the state still works after the nested failure: Map(1) returns 1 both times, and
        // 1 + 2 is 3.
        Assert.Equal(3L, Eval("return cb:CallMapTwice(1) + 2"));
    }

    [Fact]
    public void PerFrameCallsAllocateNothing()
    {
        Run("function update() end function onPause(p) end function onLevel(l) end");
        var update = State.GetGlobal<Action>("update");
        var pause = State.GetGlobal<Action<bool>>("onPause");
        var level = State.GetGlobal<Action<int>>("onLevel");
        var map = ((LuaFunction)Run("return function(x) return x + 1 end")[0]!).ToDelegate<Func<int, int>>();
        // Warm-up, so that one-time allocations of the first calls fall outside the measured loop.
        for (int i = 0; i < 100; i++) { update(); pause(true); level(i); map(i); }
        // The counter covers only the current thread, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10000; i++) { update(); pause(i % 2 == 0); level(i); map(i); }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}

public class HotPathAllocationTests : LuaTestBase
{
    [Fact]
    public void LuaCallingHostStaticsAndVectorsAllocatesNothing()
    {
        // Add and Vector3 are fetched into locals once, so the loop exercises construction, field
        // access, the operator and the static call without repeating the lookup through F.
        var loop = (LuaFunction)Run(@"
            local add, V = F.Calc.Add, F.Vector3
            return function(n)
                local s = 0
                for i = 1, n do
                    local v = V(i, 2, 3)
                    v.y = v.x * 2
                    local w = v + v
                    s = add(s, 1) + w.z
                end
                return s
            end")[0]!;
        var run = loop.ToDelegate<Func<int, double>>();
        // The short run is the warm-up; the measured one is a single delegate call with 20000
        // passes inside Lua.
        run(1000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run(20000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class DelegateShapeTests : LuaTestBase
{
    [Fact]
    public void InAndRefParametersAndManyArguments()
    {
        var measure = ((LuaFunction)Run("return function(v, count) return math.floor(v.x + v.y), count + 1 end")[0]!).ToDelegate<Measure>();
        int count = 4;
        // The first result is the return value, 1 + 2 = 3, and the second is written back through
        // the ref parameter, so count goes from 4 to 5.
        Assert.Equal(3, measure(new Vector3(1, 2, 3), ref count));
        Assert.Equal(5, count);
        var seven = ((LuaFunction)Run("return function(a, b, c, d, e, f, g) return a + b + c + d + e + f + g end")[0]!)
            .ToDelegate<Func<int, int, int, int, int, int, int, long>>();
        Assert.Equal(28L, seven(1, 2, 3, 4, 5, 6, 7));
    }
}

public class TypedResultTests : LuaTestBase
{
    private int Top => Native.LuaApi.lua_gettop(State.Handle);

    /// <summary>
    /// The delegate type is known only at run time here, hence DynamicInvoke. It wraps an exception
    /// of the target in TargetInvocationException, which the failing cases have to unwrap.
    /// </summary>
    private static object? Call(LuaFunction f, Type delegateType) => f.ToDelegate(delegateType).DynamicInvoke();

    /// <summary>
    /// Whole floats such as 3.0 and 2^53 convert to integer types, and a number converts to a
    /// string. For a bool, nil and no result at all (the empty row) both count as false.
    /// </summary>
    [Theory]
    [InlineData("3", typeof(Func<int>), 3)]
    [InlineData("3.0", typeof(Func<int>), 3)]
    [InlineData("-2147483648", typeof(Func<int>), int.MinValue)]
    [InlineData("2^53", typeof(Func<long>), 9007199254740992L)]
    [InlineData("7", typeof(Func<double>), 7.0)]
    [InlineData("0.5", typeof(Func<float>), 0.5f)]
    [InlineData("true", typeof(Func<bool>), true)]
    [InlineData("nil", typeof(Func<bool>), false)]
    [InlineData("", typeof(Func<bool>), false)]
    [InlineData("'x'", typeof(Func<string>), "x")]
    [InlineData("12", typeof(Func<string>), "12")]
    public void ResultsConvertAndTheStackIsLeftAsFound(string value, Type delegateType, object expected)
    {
        var f = (LuaFunction)Run($"return function() return {value} end")[0]!;
        int top = Top;
        Assert.Equal(expected, Call(f, delegateType));
        Assert.Equal(top, Top);
    }

    /// <summary>
    /// 2^31 is 2147483648, one more than an int can hold. A string of digits is not turned into a
    /// number, and nil, accepted as false for a bool, is refused for an int. The stack must be
    /// level after these failures too.
    /// </summary>
    [Theory]
    [InlineData("2^31", typeof(Func<int>), "out of range")]
    [InlineData("'5'", typeof(Func<int>), "cannot convert")]
    [InlineData("'5'", typeof(Func<double>), "cannot convert")]
    [InlineData("{}", typeof(Func<bool>), "cannot convert")]
    [InlineData("nil", typeof(Func<int>), "cannot convert")]
    public void AResultThatDoesNotConvertFailsAndTheStackIsLeftAsFound(string value, Type delegateType, string message)
    {
        var f = (LuaFunction)Run($"return function() return {value} end")[0]!;
        int top = Top;
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => Call(f, delegateType));
        Assert.Contains(message, Assert.IsType<LuaException>(e.InnerException).Message);
        Assert.Equal(top, Top);
    }

    /// <summary>
    /// Map is called by a host method that itself runs on a coroutine, whose arguments a and b must
    /// survive. Two failing calls, one with an inconvertible result and one with a Lua error, sit
    /// between two good ones: 1 gives 3, 10 gives 12, both pcalls give false, and a and b still
    /// read 1 and 10. The final co() shows that the coroutine can resume.
    /// </summary>
    [Fact]
    public void CallsFromAHostFunctionInsideACoroutineLeaveItsStackAlone()
    {
        var cb = new Callbacks();
        State.SetGlobal("cb", cb);
        var result = Run(@"
            cb.Map = function(x)
                if x > 100 then return 'too big' end
                if x < 0 then error('negative') end
                return x + 1
            end
            local co = coroutine.wrap(function(a, b)
                local first = cb:CallMapTwice(a)
                local ok1, e1 = pcall(cb.CallMapTwice, cb, 101)
                local ok2, e2 = pcall(cb.CallMapTwice, cb, -5)
                local second = cb:CallMapTwice(b)
                coroutine.yield(first, second, ok1, ok2, a, b)
                return 'done'
            end)
            local first, second, ok1, ok2, a, b = co(1, 10)
            return first, second, ok1, ok2, a, b, co()");
        Assert.Equal(new object?[] { 3L, 12L, false, false, 1L, 10L, "done" }, result);
    }
}
