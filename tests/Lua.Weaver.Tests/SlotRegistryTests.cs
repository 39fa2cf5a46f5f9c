// The registry's view of the woven slots: names, ordinals, classes without slots, refused requests.
using System.Reflection;
using System.Reflection.Emit;
using Lua.HotPatch;
using Lua.Weaver.Fixtures;

namespace Lua.Weaver.Tests;

[Collection(SlotCollection.Name)]
public sealed class SlotRegistryTests : SlotTest
{
    [Fact]
    public void Slots_carry_member_names_and_ordinals_in_declaration_order()
    {
        var slots = HotPatches.SlotsOf(typeof(Calculator)).Select(s => $"{s.Name}#{s.Ordinal}").ToList();

        Assert.Equal(
            [".ctor#0", ".ctor#1", "get_Log#0", "get_Total#0", "set_Total#0", "Add#0", "Add#1", "Add#2", "Describe#0",
             "AddTwice#0", "Secret#0", "Hidden#0", "Reset#0", "Identify#0", "Maybe#0", "Fail#0"],
            slots);
    }

    [Fact]
    public void Every_slot_field_the_weaver_added_belongs_to_a_member()
    {
        Assembly fixtures = typeof(Calculator).Assembly;
        int marked = fixtures.GetCustomAttribute<HotPatchWovenAttribute>()!.SlotCount;
        int found = fixtures.GetTypes().Sum(t => HotPatches.SlotsOf(t).Count);
        int fields = fixtures.GetTypes().Where(t => t.Name == HotPatchNames.SlotHolder)
            .Sum(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic).Length);

        Assert.True(marked > 0);
        Assert.Equal(marked, found);
        Assert.Equal(marked, fields);
    }

    [Fact]
    public void Classes_without_the_attribute_have_no_slots()
    {
        Assert.Empty(HotPatches.SlotsOf(typeof(PlainCalculator)));
        Assert.Null(typeof(PlainCalculator).GetNestedType(HotPatchNames.SlotHolder, BindingFlags.NonPublic));
        HotPatchException e = Assert.Throws<HotPatchException>(() => HotPatches.Resolve(typeof(PlainCalculator), "Add"));
        Assert.Contains("not hot-patchable", e.Message);
    }

    [Theory]
    [InlineData("Nope", null, "no member 'Nope'")]
    [InlineData("Add", 3, "no hot-patch slot at ordinal 3 (slots at 0, 1, 2)")]
    [InlineData("Add", -1, "ordinal -1")]
    public void Unknown_names_and_ordinals_are_refused_clearly(string name, int? ordinal, string message)
    {
        HotPatchException e = Assert.Throws<HotPatchException>(() => HotPatches.Resolve(typeof(Calculator), name, ordinal));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_constructed_generic_type_names_the_same_slots_as_its_definition()
    {
        Assert.Equal(HotPatches.SlotsOf(typeof(Box<>)), HotPatches.SlotsOf(typeof(Box<int>)));
    }

    [Fact]
    public void A_patch_object_serves_one_slot_only()
    {
        FakePatch patch = Patch(typeof(Calculator), "Secret", _ => ["x"]).Single();
        HotPatchSlot other = HotPatches.Resolve(typeof(Calculator), "Hidden").Single();

        Assert.Throws<HotPatchException>(() => HotPatches.Set(other, patch));
    }

    [Fact]
    public void Replacing_a_patch_tells_the_old_one()
    {
        FakePatch first = Patch(typeof(Calculator), "Secret", _ => ["1"]).Single();
        FakePatch second = Patch(typeof(Calculator), "Secret", _ => ["2"]).Single();

        Assert.True(first.Removed);
        Assert.False(second.Removed);
        Assert.Equal("2", new Calculator().Secret());
    }

    [Fact]
    public void A_hot_patchable_class_in_an_assembly_that_was_not_woven_is_refused()
    {
        AssemblyBuilder asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("NotWoven"), AssemblyBuilderAccess.Run);
        TypeBuilder tb = asm.DefineDynamicModule("NotWoven").DefineType("Unwoven", TypeAttributes.Public);
        tb.SetCustomAttribute(new CustomAttributeBuilder(typeof(HotPatchableAttribute).GetConstructor(Type.EmptyTypes)!, []));
        Type type = tb.CreateType();

        HotPatchException e = Assert.Throws<HotPatchException>(() => HotPatches.SlotsOf(type));
        Assert.Contains("NotWoven was not woven", e.Message);
    }
}
