// Woven fixture classes with fake patches: what a patched member passes, returns and skips.
using Lua.HotPatch;
using Lua.Weaver.Fixtures;

namespace Lua.Weaver.Tests;

[Collection(SlotCollection.Name)]
public sealed class WovenMemberTests : SlotTest
{
    [Fact]
    public void Empty_slots_run_the_members_own_bodies()
    {
        var c = new Calculator(5);
        Assert.Equal(8, c.Add(3));
        Assert.Equal(7, c.Add(3, 4));
        Assert.Equal(1.5, c.Add(1.0, 0.5));
        Assert.Equal("x-hidden", c.Secret());
        Assert.Equal(["ctor()", "ctor(5)"], c.Log);
        Assert.True(RefOut.TryParse("12", out int v));
        Assert.Equal(12, v);
    }

    [Fact]
    public void Instance_method_patch_gets_the_instance_first_and_its_result_is_returned()
    {
        var c = new Calculator(1);
        FakePatch patch = Patch(typeof(Calculator), "Add", args => [100 + (int)args[1]!], ordinal: 0).Single();

        Assert.Equal(103, c.Add(3));
        Assert.Same(c, patch.Calls[0][0]);
        Assert.Equal(1, c.Total); // the body did not run
    }

    [Fact]
    public void Static_method_patch_gets_nil_for_the_instance()
    {
        int before = Calculator.StaticCalls;
        FakePatch patch = Patch(typeof(Calculator), "Describe", args => [$"patched {args[1]}"]).Single();

        Assert.Equal("patched 9", Calculator.Describe(9));
        Assert.Null(patch.Calls[0][0]);
        Assert.Equal(before, Calculator.StaticCalls);
    }

    [Fact]
    public void Property_accessors_have_slots_of_their_own()
    {
        var c = new Calculator(4);
        int? stored = null;
        Patch(typeof(Calculator), "get_Total", _ => [42]);
        Patch(typeof(Calculator), "set_Total", args =>
        {
            stored = (int)args[1]!;
            return [];
        });

        Assert.Equal(42, c.Total);
        c.Total = 9;
        Assert.Equal(9, stored);
        HotPatches.Set(HotPatches.Resolve(typeof(Calculator), "get_Total").Single(), null);
        Assert.Equal(4, c.Total); // the setter's own body never ran
    }

    [Fact]
    public void Constructor_patch_runs_after_the_body_with_the_instance_and_ignores_results()
    {
        var seen = new List<string>();
        Patch(typeof(Calculator), ".ctor", args =>
        {
            var self = (Calculator)args[0]!;
            seen.Add(string.Join(",", self.Log) + $"|{args.Length - 1} args");
            return ["ignored"];
        }, ordinal: 1);

        var c = new Calculator(7);
        Assert.Equal(7, c.Total);
        Assert.Equal(["ctor(),ctor(7)|1 args"], seen);
        _ = new Calculator();
        Assert.Single(seen); // ordinal 0 is the parameterless constructor, not patched
    }

    [Fact]
    public void Chained_constructors_each_run_their_own_patch()
    {
        var order = new List<string>();
        Patch(typeof(Calculator), ".ctor", args =>
        {
            order.Add($"patch({args.Length - 1})");
            return [];
        });

        _ = new Calculator(1);
        Assert.Equal(["patch(0)", "patch(1)"], order);
    }

    [Theory]
    [InlineData(0, "int")]
    [InlineData(1, "int,int")]
    [InlineData(2, "double,double")]
    public void One_overload_is_patched_by_its_ordinal(int ordinal, string which)
    {
        var c = new Calculator(0);
        FakePatch patch = Patch(typeof(Calculator), "Add", args => ordinal == 2 ? [-1.0] : [-1], ordinal).Single();

        int a = c.Add(5);
        int b = c.Add(2, 3);
        double d = c.Add(1.0, 1.0);

        Assert.Equal(which == "int" ? -1 : 5, a);
        Assert.Equal(which == "int,int" ? -1 : 5, b);
        Assert.Equal(which == "double,double" ? -1.0 : 2.0, d);
        Assert.Single(patch.Calls);
    }

    [Fact]
    public void Patching_by_name_covers_every_overload()
    {
        var c = new Calculator(0);
        List<FakePatch> patches = Patch(typeof(Calculator), "Add", args => args.Length == 2 ? [1] : args[1] is double ? [3.0] : [2]);

        Assert.Equal(3, patches.Count);
        Assert.Equal((1, 2, 3.0), (c.Add(9), c.Add(9, 9), c.Add(9.0, 9.0)));
    }

    [Fact]
    public void Host_to_host_calls_honour_the_patch()
    {
        var c = new Calculator(0);
        Patch(typeof(Calculator), "Add", _ => [10], ordinal: 1);
        Patch(typeof(Calculator), "Hidden", args => [$"<{args[1]}>"]);

        Assert.Equal(20, c.AddTwice(1, 2));
        Assert.Equal("<x>", c.Secret()); // a private member reached from a public one
    }

    [Fact]
    public void Removing_the_patch_restores_the_body_and_tells_the_patch()
    {
        var c = new Calculator(0);
        FakePatch patch = Patch(typeof(Calculator), "Add", _ => [0], ordinal: 1).Single();
        Assert.Equal(0, c.Add(2, 2));

        HotPatches.Set(patch.Slot!, null);

        Assert.Equal(4, c.Add(2, 2));
        Assert.True(patch.Removed);
        Assert.Null(patch.Slot);
        Assert.DoesNotContain(HotPatches.Installed, s => s.DeclaringType == typeof(Calculator));
    }

    [Fact]
    public void A_patch_that_throws_raises_out_of_the_patched_method()
    {
        var c = new Calculator(0);
        Patch(typeof(Calculator), "Reset", _ => throw new LuaException("boom", "stack traceback: ..."));

        LuaException e = Assert.Throws<LuaException>(c.Reset);
        Assert.Equal("boom", e.Message);
    }

    [Fact]
    public void A_patch_can_make_a_failing_member_succeed()
    {
        Patch(typeof(Calculator), "Fail", _ => []);
        new Calculator().Fail();
    }

    [Fact]
    public void Value_type_and_nullable_results_convert_and_missing_ones_become_defaults()
    {
        var c = new Calculator();
        var id = Guid.NewGuid();
        Patch(typeof(Calculator), "Identify", _ => [id]);
        Patch(typeof(Calculator), "Maybe", args => (bool)args[1]! ? [] : [5]);
        Patch(typeof(Calculator), "get_Total", _ => []);

        Assert.Equal(id, c.Identify(Guid.Empty));
        Assert.Null(c.Maybe(true));
        Assert.Equal(5, c.Maybe(false));
        Assert.Equal(0, c.Total);
    }

    [Fact]
    public void A_result_of_the_wrong_type_is_refused_naming_the_member()
    {
        Patch(typeof(Calculator), "Add", _ => ["seven"], ordinal: 1);

        HotPatchException e = Assert.Throws<HotPatchException>(() => new Calculator().Add(1, 2));
        Assert.Contains("Calculator.Add(Int32, Int32)", e.Message);
        Assert.Contains("System.String", e.Message);
    }

    [Fact]
    public void Removing_by_owner_empties_only_that_owners_slots()
    {
        var other = new object();
        Patch(typeof(Calculator), "Secret", _ => ["mine"]);
        var theirs = new FakePatch(other, _ => ["theirs"]);
        HotPatches.Set(HotPatches.Resolve(typeof(Calculator), "Hidden").Single(), theirs);

        Assert.Equal(1, HotPatches.RemoveOwnedBy(Owner));

        var c = new Calculator();
        Assert.Equal("theirs", c.Secret());
        Assert.Equal(1, HotPatches.RemoveOwnedBy(other));
        Assert.Equal("x-hidden", c.Secret());
    }
}
