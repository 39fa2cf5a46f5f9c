// Starting a test: the command-line parameter, the start hooks in declaration order, and the runner's start.
using System.Reflection;
using System.Text;
using Engine;
using Host.Tests.Support;
using Yrn.AutoTest;

namespace Host.Tests.Diagnostics.AutoTest;

/// <summary>
/// Covers how an automated test is started: decoding the case from the command line, finding and
/// running the labelled start hooks, and handing the case to the test object. SampleHooks and
/// FailingHooks are static targets that ExecAutoTestAttribute.Collect finds by scanning this
/// assembly, and they record their calls in the shared SampleHooks.Calls list. Their Armed flags
/// keep the guarded hooks silent until a test switches them on. Because that state is static,
/// AutoTestRunnerTests clears the list and resets the manager before each test, and disarms the
/// sample hooks afterwards.
/// </summary>
public static class SampleHooks
{
    public static readonly List<string> Calls = new();
    public static bool Armed;

    [AutoTestLabel]
    public static void First() { if (Armed) Calls.Add("first"); }

    /// <summary>
    /// Run passes at most two texts, so this hook can be collected but not called. Its label text
    /// is read back by the test.
    /// </summary>
    [AutoTestLabel("too many")]
    public static void TooMany(string a, string b, string c) { if (Armed) Calls.Add("too many"); }

    [AutoTestLabel]
    public static void WithBoth(string standParam, string customParam) { if (Armed) Calls.Add("both " + standParam + " " + customParam); }

    [AutoTestLabel]
    public static void WithOne(string standParam) { if (Armed) Calls.Add("one " + standParam); }

    /// <summary>
    /// It carries no label and ignores Armed, so if it were ever collected and run, "untagged"
    /// would show up in Calls.
    /// </summary>
    public static void NotTagged() => Calls.Add("untagged");
}

/// <summary>
/// The order of declaration matters: Fails must come first, so that the missing entry from After
/// proves the run ended at the exception.
/// </summary>
public static class FailingHooks
{
    public static bool Armed;

    [AutoTestLabel]
    public static void Fails()
    {
        if (Armed) throw new InvalidOperationException("hook broke");
    }

    /// <summary>
    /// Records without checking a flag, so its absence from Calls cannot be put down to being
    /// disarmed.
    /// </summary>
    [AutoTestLabel]
    public static void After() => SampleHooks.Calls.Add("after the failure");
}

public sealed class AutoTestRunnerTests : HostWorld
{
    public AutoTestRunnerTests()
    {
        SampleHooks.Calls.Clear();
        AutoTestManger.ResetInstance();
    }

    public override void Dispose()
    {
        SampleHooks.Armed = false;
        AutoTestManger.ResetInstance();
        base.Dispose();
    }

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The last argument is split at commas into key#value pieces. In the second case autoTestParam
    /// occurs twice and the later value wins; a key without a value, or no such key, gives an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("x,autoTestParam#{0}", "{\"testSuit\":\"demo\"}")]
    [InlineData("autoTestParam#AAAA,autoTestParam#{0},other#1", "{\"testSuit\":\"demo\"}")]
    [InlineData("autoTestParam,other#1", "")]
    [InlineData("nothing here", "")]
    public void The_test_parameter_comes_from_the_last_command_line_argument(string last, string expected)
    {
        string arg = string.Format(System.Globalization.CultureInfo.InvariantCulture, last, B64("{\"testSuit\":\"demo\"}"));
        Assert.Equal(expected, AutoTestUtil.FromArguments(["QX", "--headless", arg]));
    }

    [Fact]
    public void Text_that_is_not_base64_fails_and_bytes_that_are_not_the_encoding_give_the_base64_back()
    {
        Assert.Throws<FormatException>(() => AutoTestUtil.FromArguments(["autoTestParam#not*base64"]));
        // The byte 0xFF never occurs in valid UTF-8, so decoding these bytes fails and
        // DecodeBase64 returns its input. Text that is not base64 at all throws instead.
        string invalidUtf8 = Convert.ToBase64String([0xFF, 0xFE, 0xFD]);
        Assert.Equal(invalidUtf8, AutoTestUtil.DecodeBase64("utf-8", invalidUtf8));
        Assert.Equal("", AutoTestUtil.FromArguments([]));
    }

    [Fact]
    public void Hooks_run_in_declaration_order_with_the_texts_they_take_and_one_with_three_parameters_is_skipped()
    {
        // Collect scans the whole assembly, which also holds FailingHooks, so the result is
        // narrowed to the class under test.
        var hooks = ExecAutoTestAttribute.Collect([typeof(SampleHooks).Assembly]).Where(m => m.DeclaringType == typeof(SampleHooks)).ToList();
        Assert.Equal(["First", "TooMany", "WithBoth", "WithOne"], hooks.Select(h => h.Name));
        SampleHooks.Armed = true;
        ExecAutoTestAttribute.Run(hooks, "case", "custom");
        // A hook with one parameter receives the first text, one with two receives both. The hook
        // with three is logged as an error and the run goes on to those after it.
        Assert.Equal(["first", "both case custom", "one case"], SampleHooks.Calls);
        Assert.True(Log.Has(LogKind.Error, ExecAutoTestAttribute.TooManyParameters));
        Assert.Equal("too many", hooks[1].GetCustomAttribute<AutoTestLabelAttribute>()!.AutoTestLabel);
    }

    [Fact]
    public void A_failing_hook_ends_the_run_and_reaches_the_caller()
    {
        var hooks = ExecAutoTestAttribute.Collect([typeof(FailingHooks).Assembly]).Where(m => m.DeclaringType == typeof(FailingHooks));
        FailingHooks.Armed = true;
        var failure = Assert.Throws<InvalidOperationException>(() => ExecAutoTestAttribute.Run(hooks, "", ""));
        FailingHooks.Armed = false;
        Assert.Equal("hook broke", failure.Message);
        Assert.DoesNotContain("after the failure", SampleHooks.Calls);
    }

    [Fact]
    public void The_programs_own_hook_is_the_demo_hosts_and_starting_a_test_stores_its_case_on_the_test_object()
    {
        var own = ExecAutoTestAttribute.Collect([typeof(ExecAutoTestAttribute).Assembly]);
        // The assembly of ExecAutoTestAttribute itself must yield exactly one hook, so labelling
        // another method there means updating this list.
        Assert.Equal(["BeforeAutoTestRunning"], own.Select(m => m.Name));
        var hostHooks = own.Concat(ExecAutoTestAttribute.Collect([typeof(SampleHooks).Assembly]).Where(m => m.DeclaringType == typeof(SampleHooks)));
        SampleHooks.Armed = true;
        ExecAutoTestAttribute.Run(hostHooks, "p", "c");
        Assert.True(Log.Has(LogKind.Log, "BeforeAutoTestRunning"));

        AutoTestRunner.instance.StartGameWithAutoTestParam("{\"testSuit\":\"demo\"}", "custom");
        Assert.True(Log.Has(LogKind.Log, "[StartGameTool] StartGameWithAutoTestParam: {\"testSuit\":\"demo\"} customParam: custom"));
        // The JSON must arrive on the test object unchanged, and starting the test also has to
        // provide the object, since nothing here created it beforehand.
        Assert.Equal("{\"testSuit\":\"demo\"}", AutoTestManger.GetTestModule());
        Assert.NotNull(AutoTestManger.GetCoroutineRunner());
    }
}
