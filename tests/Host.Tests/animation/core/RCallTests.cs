// Reflection calls by name: caching, overloads, members, and the logged failures that invoke nothing.
using Engine;
using Host.Tests.Support;
using KW;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks calls by class and member name through reflection: methods, delegates, fields, properties
/// and the thin lookup wrappers. The nested Sample type supplies the targets, and its counters show
/// which instance was really reached and how often. Several calls repeat a lookup so that the
/// second goes through a cache, which must not tie the result to the first instance. Failures do
/// not throw but log an error and give null, so tests read the captured log as well as the results.
/// </summary>
public sealed class RCallTests : HostWorld
{
    /// <summary>
    /// Reflection joins a nested type to its outer type with a plus sign, not a dot.
    /// </summary>
    private const string Target = "Host.Tests.Animation.Core.RCallTests+Sample";

    /// <summary>
    /// Mixes public and private, static and instance members and an overloaded name, so each lookup
    /// path has something to find.
    /// </summary>
    public sealed class Sample
    {
        public static int StaticCalls;
        public int calls;
        private int secret = 7;
        public static string staticField = "s";
        private int _value;
        public int setCount;

        public int Value
        {
            get => _value;
            // The counter tells setter calls apart from stored values, which a direct write to the
            // field would not raise.
            set { _value = value; setCount++; }
        }

        public int Add(int a, int b) { calls++; return a + b; }

        private void Bump() => calls++;

        public static int Twice(int x) { StaticCalls++; return 2 * x; }

        public string Over(int x) => "int " + x;
        public string Over(string x) => "string " + x;

        /// <summary>
        /// Lets tests read the private field, and having no setter it also serves as the property
        /// that cannot be written.
        /// </summary>
        public int Secret => secret;
    }

    [Fact]
    public void Methods_are_found_once_then_called_through_the_cache()
    {
        var a = new Sample();
        var b = new Sample();
        Assert.Equal(5, RCall.CallMtd(Target, "Add", a, 2, 3));
        Assert.Equal(9, RCall.CallMtd(Target, "Add", b, 4, 5));
        // One call each shows the cached method ran on the instance passed in, not on the one from
        // the first lookup.
        Assert.Equal((1, 1), (a.calls, b.calls));

        // Bump is private and returns nothing, so null is its normal result here. The count rising
        // to 2 is the proof that it ran.
        Assert.Null(RCall.CallMtd(Target, "Bump", a));
        Assert.Equal(2, a.calls);
        Assert.Equal(8, RCall.CallMtd(Target, "Twice", null, 4));
        Assert.Equal(6, RCall.CallMtdNoDele(Target, "Twice", null, 3));

        // Over has two versions, so the parameter types are given to choose between them.
        Assert.Equal("string x", RCall.CallMtd1(Target, "Over", new[] { typeof(string) }, a, "x"));
        Assert.Equal("int 4", RCall.CallMtd1(Target, "Over", new[] { typeof(int) }, a, 4));
        // The delegate type takes the Sample as its first parameter, which leaves it unbound and
        // usable with any instance.
        Assert.Equal(7, RCall.CallMtdDeleType(Target, "Add", typeof(Func<Sample, int, int, int>), a, 3, 4));
        // Null can also mean failure, so the clean log confirms that the null from Bump was not
        // one.
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_made_delegate_is_bound_to_the_given_instance_each_time()
    {
        var a = new Sample();
        var b = new Sample();
        var first = (Func<int, int, int>)RCall.CreateDelegate(Target, "Add", typeof(Func<int, int, int>), a)!;
        var second = (Func<int, int, int>)RCall.CreateDelegate(Target, "Add", typeof(Func<int, int, int>), b)!;
        first(1, 1);
        second(1, 1);
        second(1, 1);
        // Counts of 1 and 2 match the calls made through each delegate, so the second was not
        // served a delegate bound to a.
        Assert.Equal((1, 2), (a.calls, b.calls));

        var twice = (Func<int, int>)RCall.CreateDelegate(Target, "Twice", typeof(Func<int, int>), null)!;
        Assert.Equal(10, twice(5));

        // Twice takes and returns an int, which does not fit an action on two strings. The
        // mismatch is logged and null returned instead of an exception.
        Assert.Null(RCall.CreateDelegate(Target, "Twice", typeof(Action<string, string>), null));
        Assert.Equal(1, Log.Count(LogKind.Error, "RCall.CreateDelegate: failed to create delegate"));
    }

    [Fact]
    public void Fields_and_properties_are_read_and_written_and_a_cached_setter_still_sets()
    {
        var a = new Sample();
        Assert.Equal(7, RCall.GetField(Target, "secret", a));
        RCall.SetField(Target, "secret", a, 11);
        Assert.Equal(11, a.Secret);
        Assert.Equal("s", RCall.GetField(Target, "staticField", null));

        RCall.SetProp(Target, "Value", a, 3);
        RCall.SetProp(Target, "Value", a, 4);
        // A value of 4 with two setter calls shows the second write, made through the cached
        // setter, really ran.
        Assert.Equal((4, 2), (a.Value, a.setCount));
        Assert.Equal(4, RCall.GetProp(Target, "Value", a));
        Assert.Equal(4, RCall.GetProp(Target, "Value", a));
    }

    [Fact]
    public void Failures_are_logged_with_the_operation_name_and_give_null()
    {
        var a = new Sample();
        // The order of these calls matters, since the log is compared with the expected list item
        // by item.
        Assert.Null(RCall.CallMtd("No.Such", "Add", a));
        Assert.Null(RCall.CallMtd(Target, "Nope", a));
        Assert.Null(RCall.CallMtd1(Target, "Over", new[] { typeof(float) }, a, 1f));
        Assert.Null(RCall.CallMtdNoDele(Target, "Nope", a));
        Assert.Null(RCall.CallMtdDeleType("No.Such", "Add", typeof(Action), a));
        Assert.Null(RCall.GetField(Target, "nope", a));
        RCall.SetField(Target, "nope", a, 1);
        Assert.Null(RCall.GetProp(Target, "Nope", a));
        // Secret exists but cannot be written, and it is reported in the same words as a missing
        // property.
        RCall.SetProp(Target, "Secret", a, 1);
        RCall.SetProp("No.Such", "Value", a, 1);
        Assert.Null(RCall.GetTypeFromString("No.Such"));
        // The second argument silences the error, so twelve failures leave eleven messages.
        Assert.Null(RCall.GetTypeFromString("No.Such.Silent", true));

        string[] expected =
        {
            "RCall.CallMtd: failed to find className: No.Such",
            "RCall.CallMtd: failed to GetMethod \"Nope\" for class \"" + Target + "\"",
            "RCall.CallMtd: failed to GetMethod \"Over\" for class \"" + Target + "\"",
            "RCall.CallMtdNoDele: failed to GetMethod \"Nope\" for class \"" + Target + "\"",
            "RCall.CallMtdDeleType: failed to find className: No.Such",
            "RCall.GetField: failed to get \"" + Target + ".nope\"",
            "RCall.SetField: failed to get \"" + Target + ".nope\"",
            "RCall.GetProp: failed to get prop \"" + Target + ".Nope\"",
            "RCall.SetProp: failed to get prop \"" + Target + ".Secret\"",
            "RCall.SetProp: failed to find className: No.Such",
            "RCall.GetTypeFromString: failed to find class: No.Such",
        };
        // The whole error sequence is compared, so an extra or missing message fails too. A
        // failure in CallMtd1 is logged under the name CallMtd.
        Assert.Equal(expected, Log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Message));
        Assert.Equal(0, a.calls);
    }

    [Fact]
    public void The_thin_wrappers_answer_as_reflection_does()
    {
        var type = typeof(Sample);
        Assert.Same(type, RCall.GetTypeFromString(Target));
        // In BindingFlags, Instance 4, Public 16 and NonPublic 32 add up to 52; with Static 8 in
        // place of Instance the sum is 56.
        Assert.Equal(52, (int)RCall.InstFlags);
        Assert.Equal(56, (int)RCall.StaticFlags);
        Assert.NotNull(RCall.GetMethodInfo(type, "Add"));
        // Without flags only public methods are found, so the private Bump needs InstFlags on the
        // next line.
        Assert.Null(RCall.GetMethodInfo(type, "Bump"));
        Assert.NotNull(RCall.GetMethodInfo(type, "Bump", RCall.InstFlags));
        Assert.Equal(typeof(string), RCall.GetMethodInfo(type, "Over", new[] { typeof(string) })!.GetParameters()[0].ParameterType);
        Assert.NotNull(RCall.GetPropertyInfo(type, "Value"));
        Assert.NotNull(RCall.GetFieldInfo(type, "calls"));
        Assert.Same(typeof(Behaviour), RCall.GetBaseType(typeof(AudioSource)));
        // The base type comes first, as in Type.IsAssignableFrom; swapping the two turns the
        // answer to false.
        Assert.True(RCall.IsAssignableFrom(typeof(EngineObject), typeof(SceneObject)));
        Assert.False(RCall.IsAssignableFrom(typeof(SceneObject), typeof(EngineObject)));
        Assert.True(RCall.HasAttribute(typeof(MyMonoTools), typeof(Lua.HotPatchableAttribute)));
        Assert.False(RCall.HasAttribute(type, typeof(SerializableAttribute)));

        // An overloaded name is not one method: an error, no pick.
        Assert.Null(RCall.GetMethodInfo(type, "Over"));
        Assert.True(Log.Has(LogKind.Error, "RCall.GetMethodInfo: failed to GetMethod \"Over\""));
    }
}
