// host.hotfix end to end: patches written in Lua, run by woven fixture classes, dropped with their state.
using Lua.HotPatch;
using Lua.Weaver.Fixtures;

namespace Lua.Weaver.Tests;

[Collection(SlotCollection.Name)]
public sealed class LuaHotfixTests : IDisposable
{
    private readonly LuaState _lua = new([typeof(Calculator).Assembly]);

    public LuaHotfixTests()
    {
        _lua.DoString("F = host.Lua.Weaver.Fixtures");
    }

    public void Dispose()
    {
        HotPatches.RemoveOwnedBy(_lua);
        _lua.ForceDispose();
    }

    [Fact]
    public void An_instance_method_patch_gets_self_and_the_arguments()
    {
        _lua.DoString("""host.hotfix(F.Calculator, "Add", 1, function(self, a, b) seen = self; return a * b end)""");
        var c = new Calculator();

        Assert.Equal(12, c.Add(3, 4));
        Assert.Same(c, _lua.GetGlobal<Calculator>("seen"));
        Assert.Equal(7, c.Add(7)); // ordinal 0 keeps its body
    }

    [Fact]
    public void A_static_method_patch_gets_nil_first()
    {
        _lua.DoString("""host.hotfix(F.Calculator, "Describe", function(self, v) return tostring(self) .. " " .. v end)""");

        Assert.Equal("nil 9", Calculator.Describe(9));
    }

    [Fact]
    public void Property_accessors_and_constructors_are_patched_by_their_names()
    {
        _lua.DoString("""
            host.hotfix(F.Calculator, "get_Total", function(self) return 99 end)
            host.hotfix(F.Calculator, "set_Total", function(self, v) stored = v end)
            host.hotfix(F.Calculator, ".ctor", 1, function(self, start) self.Log:Add("lua " .. start) end)
            """);

        var c = new Calculator(2);
        c.Total = 5;

        Assert.Equal(99, c.Total);
        Assert.Equal(5L, _lua.GetGlobal<long>("stored"));
        Assert.Equal(["ctor()", "ctor(2)", "lua 2"], c.Log);
    }

    [Fact]
    public void One_overload_by_ordinal_and_all_of_them_by_name()
    {
        _lua.DoString("""host.hotfix(F.Calculator, "Add", 2, function(self, a, b) return a - b end)""");
        var c = new Calculator();
        Assert.Equal((3, 0.5), (c.Add(1, 2), c.Add(1.0, 0.5)));

        _lua.DoString("""host.hotfix(F.Calculator, "Add", function() return 0 end)""");
        Assert.Equal((0, 0, 0.0), (c.Add(1), c.Add(1, 2), c.Add(1.0, 0.5)));
    }

    [Fact]
    public void Out_and_ref_values_come_from_the_results_after_the_return_value()
    {
        _lua.DoString("""
            host.hotfix(F.RefOut, "TryParse", function(_, text) return true, #text end)
            host.hotfix(F.RefOut, "Swap", function(_, a, b) return b .. "!", a .. "!" end)
            """);
        string a = "a", b = "b";

        Assert.True(RefOut.TryParse("four", out int n));
        RefOut.Swap(ref a, ref b);

        Assert.Equal(4, n);
        Assert.Equal(("b!", "a!"), (a, b));
    }

    [Fact]
    public void A_patch_that_raises_reaches_the_caller_as_a_lua_exception_with_its_traceback()
    {
        _lua.DoString("""host.hotfix(F.Calculator, "Reset", function() error("patched reset failed") end)""");

        LuaException e = Assert.Throws<LuaException>(() => new Calculator().Reset());
        Assert.Contains("patched reset failed", e.Message);
        Assert.Contains("stack traceback", e.LuaTraceback);
    }

    [Fact]
    public void A_result_that_does_not_convert_raises_naming_the_result()
    {
        _lua.DoString("""host.hotfix(F.Calculator, "Add", 1, function() return {} end)""");

        LuaException e = Assert.Throws<LuaException>(() => new Calculator().Add(1, 2));
        Assert.Contains("bad result #1", e.Message);
    }

    [Fact]
    public void Nil_removes_the_patch_and_releases_its_function()
    {
        _lua.DoString("""host.hotfix(F.Calculator, "Add", 1, function() return 0 end)""");
        Assert.Equal(0, new Calculator().Add(1, 2));

        _lua.DoString("""host.hotfix(F.Calculator, "Add", 1, nil)""");

        Assert.Equal(3, new Calculator().Add(1, 2));
        Assert.Empty(LuaHotfix.InstalledBy(_lua));
        Assert.Empty(_lua.HeldFunctions());
    }

    [Fact]
    public void Host_to_host_calls_and_calls_from_lua_honour_the_patch()
    {
        _lua.DoString("""host.hotfix(F.Calculator, "Add", 1, function(self, a, b) return 100 end)""");

        Assert.Equal(200, new Calculator().AddTwice(1, 2));
        Assert.Equal(100L, _lua.DoString("return F.Calculator():Add(1, 2)")[0]);
    }

    [Fact]
    public void Disposing_the_state_empties_its_slots_instead_of_being_refused()
    {
        var lua = new LuaState([typeof(Calculator).Assembly]);
        lua.DoString("""host.hotfix(host.Lua.Weaver.Fixtures.Calculator, "Secret", function() return "lua" end)""");
        Assert.Equal("lua", new Calculator().Secret());

        lua.Dispose();

        Assert.True(lua.IsDisposed);
        Assert.Equal("x-hidden", new Calculator().Secret());
        Assert.DoesNotContain(HotPatches.Installed, s => s.DeclaringType == typeof(Calculator));
    }

    [Fact]
    public void Each_state_drops_only_its_own_patches()
    {
        using var other = new LuaState([typeof(Calculator).Assembly]);
        other.DoString("""host.hotfix(host.Lua.Weaver.Fixtures.Calculator, "Hidden", function() return "other" end)""");
        _lua.DoString("""host.hotfix(F.Calculator, "Describe", function() return "mine" end)""");

        other.Dispose();

        Assert.Equal("mine", Calculator.Describe(1));
        Assert.Equal("x-hidden", new Calculator().Secret());
    }

    [Theory]
    [InlineData("""host.hotfix(F.PlainCalculator, "Add", function() end)""", "is not hot-patchable")]
    [InlineData("""host.hotfix(F.Calculator, "Nope", function() end)""", "has no member 'Nope'")]
    [InlineData("""host.hotfix(F.Calculator, "Add", 5, function() end)""", "no hot-patch slot at ordinal 5")]
    [InlineData("""host.hotfix("No.Such.Type", "Add", function() end)""", "no type named 'No.Such.Type'")]
    public void Bad_requests_raise_in_lua_with_a_clear_message(string chunk, string message)
    {
        LuaException e = Assert.Throws<LuaException>(() => _lua.DoString(chunk));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_full_type_name_names_the_class_too()
    {
        _lua.DoString("""host.hotfix("Lua.Weaver.Fixtures.Calculator", "Hidden", function(self, s) return s .. s end)""");

        Assert.Equal("xx", new Calculator().Secret());
    }

    [Fact]
    public void A_constructor_patch_result_is_ignored()
    {
        _lua.DoString("""host.hotfix(F.Calculator, ".ctor", 0, function(self) return "ignored", 1, 2 end)""");

        Assert.Equal(["ctor()"], new Calculator().Log);
    }
}
