// Generic classes and methods share one slot per member; structs pass a boxed copy of themselves.
using Lua.Weaver.Fixtures;

namespace Lua.Weaver.Tests;

[Collection(SlotCollection.Name)]
public sealed class GenericAndStructTests : SlotTest
{
    [Fact]
    public void A_generic_class_has_one_slot_for_every_instantiation_with_closed_types_in_the_signature()
    {
        FakePatch patch = Patch(typeof(Box<>), "Get", args => [args[0] is Box<int> ? 5 : "five"]).Single();

        Assert.Equal(5, new Box<int>(1).Get());
        Assert.Equal("five", new Box<string>("x").Get());
        Assert.Equal(typeof(string), patch.LastSignature!.ReturnType);
        Assert.Equal(typeof(Box<string>), patch.LastSignature.Member.DeclaringType);
    }

    [Fact]
    public void Generic_method_results_convert_to_the_type_arguments_in_use()
    {
        FakePatch first = Patch(typeof(GenericTools), "First", args => [((System.Collections.IList)args[1]!)[1]]).Single();
        Patch(typeof(Box<>), "Map", _ => [3.5]);

        Assert.Equal("b", GenericTools.First<string>(["a", "b"]));
        Assert.Equal(2, GenericTools.First<int>([1, 2]));
        Assert.Equal(typeof(int), first.LastSignature!.ReturnType);
        Assert.Equal(3.5, new Box<int>(1).Map(i => (double)i));
    }

    [Fact]
    public void Generic_ref_parameter_takes_its_result()
    {
        Patch(typeof(GenericTools), "Exchange", _ => [false, "patched"]);
        string slot = "old";

        Assert.False(GenericTools.Exchange(ref slot, "new"));
        Assert.Equal("patched", slot);
    }

    [Fact]
    public void Generic_constructor_patch_sees_the_constructed_instance()
    {
        object? seen = null;
        Patch(typeof(Box<>), ".ctor", args =>
        {
            seen = args[0];
            return [];
        });

        var box = new Box<long>(9);
        Assert.Same(box, seen);
    }

    [Fact]
    public void Struct_members_get_a_boxed_copy_of_the_instance()
    {
        object? seen = null;
        Patch(typeof(Point), "Sum", args =>
        {
            seen = args[0];
            return [-1];
        });
        var p = new Point(2, 3);

        Assert.Equal(-1, p.Sum());
        Assert.Equal(new Point(2, 3), seen);
    }

    [Fact]
    public void Struct_constructor_patch_runs_after_the_fields_are_set()
    {
        Point? seen = null;
        Patch(typeof(Point), ".ctor", args =>
        {
            seen = (Point)args[0]!;
            return [];
        });

        _ = new Point(4, 5);
        Assert.Equal(new Point(4, 5), seen);
    }
}
