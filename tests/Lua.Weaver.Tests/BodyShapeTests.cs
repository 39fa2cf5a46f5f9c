// Bodies the injection must leave working: handlers, loops, early returns, iterators, async, lambdas, inheritance.
using Lua.HotPatch;
using Lua.Weaver.Fixtures;

namespace Lua.Weaver.Tests;

[Collection(SlotCollection.Name)]
public sealed class BodyShapeTests : SlotTest
{
    [Fact]
    public async Task Unpatched_bodies_behave_as_written()
    {
        var s = new Shapes(fail: false);
        Assert.True(s.Made);
        Assert.False(new Shapes(fail: true).Made);
        Assert.Equal(15, s.Loop(5));
        Assert.Equal("A", s.Guarded("a"));
        Assert.Equal("null", s.Guarded(null));
        Assert.Equal(2, s.Count);
        Assert.Equal((-1, 0, 1), (s.EarlyReturn(-5), s.EarlyReturn(0), s.EarlyReturn(5)));
        Assert.Equal([0, 1, 2], s.Range(3));
        Assert.Equal(3, await s.LaterAsync(2));
        s.Capture(5)();
        Assert.Equal(7, s.Count);
        Assert.Throws<NotSupportedException>(() => Shapes.Unreachable());
    }

    [Fact]
    public void A_constructor_with_a_handler_runs_its_patch_after_the_handler()
    {
        bool? made = null;
        Patch(typeof(Shapes), ".ctor", args =>
        {
            made = ((Shapes)args[0]!).Made;
            return [];
        });

        _ = new Shapes(fail: true);
        Assert.False(made);
    }

    [Fact]
    public async Task Iterator_async_operator_and_event_members_have_slots()
    {
        var s = new Shapes(false);
        Patch(typeof(Shapes), "Range", _ => [new[] { 9 }]);
        Patch(typeof(Shapes), "LaterAsync", _ => [Task.FromResult(-1)]);
        Patch(typeof(Shapes), "op_Addition", args => [args[2]]);
        var added = new List<object?>();
        Patch(typeof(Shapes), "add_Changed", args =>
        {
            added.Add(args[1]);
            return [];
        });

        var other = new Shapes(false);
        Assert.Equal([9], s.Range(3));
        Assert.Equal(-1, await s.LaterAsync(1));
        Assert.Same(other, s + other);
        EventHandler handler = (_, _) => { };
        s.Changed += handler;
        Assert.Equal([handler], added);
    }

    [Fact]
    public void An_override_in_a_class_off_the_list_has_no_slot()
    {
        Patch(typeof(Shapes), "Name", _ => ["patched"]);

        Assert.Equal("patched", new Shapes(false).Name());
        Assert.Equal("circle", new Circle().Name());
        Assert.Empty(HotPatches.SlotsOf(typeof(Circle)));
    }

    [Fact]
    public void Abstract_members_have_no_slot_but_the_concrete_ones_do()
    {
        Assert.Empty(HotPatches.Find(typeof(Figure), "Corners"));
        Patch(typeof(Figure), "Twice", _ => [1]);
        Assert.Equal(1, new Square().Twice());
    }

    [Fact]
    public void Compiler_made_helpers_and_the_static_constructor_have_no_slots()
    {
        IEnumerable<string> names = HotPatches.SlotsOf(typeof(Shapes)).Select(s => s.Name);
        Assert.DoesNotContain(names, n => n.StartsWith('<') || n == ".cctor");
    }
}
