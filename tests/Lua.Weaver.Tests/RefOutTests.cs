// ref, out and in parameters: which values a patch gets and where its extra results go.
using Lua.Weaver.Fixtures;

namespace Lua.Weaver.Tests;

[Collection(SlotCollection.Name)]
public sealed class RefOutTests : SlotTest
{
    [Fact]
    public void Out_parameters_are_not_passed_and_take_the_results_after_the_return_value()
    {
        FakePatch patch = Patch(typeof(RefOut), "TryParse", _ => [true, 42]).Single();

        Assert.True(RefOut.TryParse("nope", out int value));
        Assert.Equal(42, value);
        Assert.Equal([null, "nope"], patch.Calls[0]);
    }

    [Fact]
    public void A_void_members_ref_values_start_at_the_first_result()
    {
        FakePatch patch = Patch(typeof(RefOut), "Swap", args => [$"{args[1]}!", $"{args[2]}?"]).Single();
        string a = "a", b = "b";

        RefOut.Swap(ref a, ref b);

        Assert.Equal(("a!", "b?"), (a, b));
        Assert.Equal([null, "a", "b"], patch.Calls[0]);
    }

    [Fact]
    public void Out_ref_and_in_mixed_in_order_with_in_passed_but_never_written()
    {
        FakePatch patch = Patch(typeof(RefOut), "Split", _ => [7, 8]).Single();
        int units = 3, ignored = 5;

        RefOut.Split(99, out int tens, ref units, in ignored);

        Assert.Equal((7, 8, 5), (tens, units, ignored));
        Assert.Equal([null, 99, 3, 5], patch.Calls[0]);
        Assert.Equal(["tens", "units"], patch.LastSignature!.WrittenParameters.Select(p => p.Name));
    }

    [Fact]
    public void Missing_ref_results_become_defaults()
    {
        Patch(typeof(RefOut), "TryParse", _ => [true]);

        Assert.True(RefOut.TryParse("5", out int value));
        Assert.Equal(0, value);
    }

    [Fact]
    public void An_in_parameter_is_an_argument_only()
    {
        FakePatch patch = Patch(typeof(RefOut), "Twice", args => [(int)args[1]! * 10]).Single();
        int v = 4;

        Assert.Equal(40, RefOut.Twice(in v));
        Assert.Equal(typeof(int), patch.LastSignature!.ResultTypes.Single());
    }
}
