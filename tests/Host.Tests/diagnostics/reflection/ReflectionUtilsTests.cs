// Reaching types and hidden members by name: round trips, what is not found, and failures as they are.
using Yrn.BaseUtil;

namespace Host.Tests.Diagnostics.Reflection;

/// <summary>
/// Checks ReflectionUtils, which reaches types and members by name, against a private nested
/// Sample. Sample mixes private, protected and public members, two overloads of one name, a void
/// method and one that throws, so each lookup rule has a member to hit or miss. Each test makes its
/// own Sample, so values written by one test do not reach another.
/// </summary>
public sealed class ReflectionUtilsTests
{
    private class Sample
    {
        /// <summary>
        /// Starts at 1 so that Secret has a known result: prefix "n" gives "n1".
        /// </summary>
        private int count = 1;
        private bool flag = false;
        private string? label = null;
        public int Visible = 5;
        protected string Hidden { get; set; } = "h";

        public int Add(int a, int b) => a + b;
        public string Add(string a, string b) => a + b;
        public void Nothing() { }
        private string Secret(string prefix) => prefix + count;
        public void Throws() => throw new ArgumentException("inside");

        /// <summary>
        /// Reads the private fields directly, so the setters are checked without relying on the
        /// getters under test.
        /// </summary>
        public (int, bool, string?) State => (count, flag, label);
    }

    [Fact]
    public void Types_are_found_by_full_name_over_the_loaded_modules_or_one_module()
    {
        Assert.Equal(typeof(ReflectionUtils), ReflectionUtils.GetClassType("Yrn.BaseUtil.ReflectionUtils"));
        Assert.Equal(typeof(ReflectionUtils), ReflectionUtils.GetClassType("Yrn.BaseUtil.ReflectionUtils", typeof(ReflectionUtils).Assembly.FullName!));
        // The type exists, but not in the test assembly, so a search limited to one module must
        // give null and not fall back to the others.
        Assert.Null(ReflectionUtils.GetClassType("Yrn.BaseUtil.ReflectionUtils", typeof(ReflectionUtilsTests).Assembly.FullName!));
        Assert.Null(ReflectionUtils.GetClassType("No.Such.Type"));
    }

    [Fact]
    public void Hidden_fields_and_properties_round_trip()
    {
        var s = new Sample();
        ReflectionUtils.SetPrivateFieldInt(s, "count", 7);
        ReflectionUtils.SetPrivateFieldBool(s, "flag", true);
        ReflectionUtils.SetPrivateField(s, "label", "x");
        Assert.Equal((7, true, "x"), s.State);
        Assert.Equal(7, ReflectionUtils.GetPrivateField<int>(s, "count"));
        ReflectionUtils.SetPrivateField(s, "label", null);
        Assert.Null(ReflectionUtils.GetPrivateField<string>(s, "label"));
        ReflectionUtils.SetPrivateProperty(s, "Hidden", "changed");
        Assert.Equal("changed", ReflectionUtils.GetPrivateProperty<string>(s, "Hidden"));
    }

    [Fact]
    public void Methods_are_called_by_name_with_their_overload_chosen_by_the_arguments()
    {
        var s = new Sample();
        Assert.Equal(5, ReflectionUtils.CallMethod<int>(s, "Add", 2, 3));
        // Both Add overloads take two arguments, so only the argument types can decide: 2 and 3
        // give the sum 5, "a" and "b" the joined "ab".
        Assert.Equal("ab", ReflectionUtils.CallMethod<string>(s, "Add", "a", "b"));
        Assert.Null(ReflectionUtils.CallMethod<object>(s, "Nothing"));
        Assert.Equal("n1", ReflectionUtils.CallPrivateMethod<string>(s, "Secret", "n"));
    }

    [Fact]
    public void A_missing_member_names_itself_a_public_one_is_not_hidden_and_a_wrong_type_fails_to_convert()
    {
        var s = new Sample();
        var missing = Assert.Throws<MissingFieldException>(() => ReflectionUtils.GetPrivateField<int>(s, "nope"));
        Assert.Contains("nope", missing.Message, StringComparison.Ordinal);
        // Visible exists but is public; the private getter looks at hidden fields only and reports
        // it as missing.
        Assert.Throws<MissingFieldException>(() => ReflectionUtils.GetPrivateField<int>(s, "Visible"));
        Assert.Throws<MissingMethodException>(() => ReflectionUtils.CallMethod<int>(s, "Secret", "n"));
        Assert.Throws<MissingMemberException>(() => ReflectionUtils.GetPrivateProperty<string>(s, "Missing"));
        Assert.Throws<InvalidCastException>(() => ReflectionUtils.GetPrivateField<string>(s, "count"));
        Assert.Throws<ArgumentNullException>(() => ReflectionUtils.GetPrivateField<int>(null!, "count"));
    }

    [Fact]
    public void A_failure_inside_a_called_method_reaches_the_caller_as_it_is()
    {
        // Assert.Throws accepts only the exact type, so the TargetInvocationException that
        // reflection normally wraps around a failure would not pass here.
        var failure = Assert.Throws<ArgumentException>(() => ReflectionUtils.CallMethod<object>(new Sample(), "Throws"));
        Assert.Equal("inside", failure.Message);
    }
}
