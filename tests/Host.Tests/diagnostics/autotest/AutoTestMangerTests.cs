// The auto-test manager: the case queue file, the test object and its case, stopping, and the case panel.
using Engine;
using Host.Tests.Support;
using Yrn.AutoTest;

namespace Host.Tests.Diagnostics.AutoTest;

/// <summary>
/// Tests the AutoTestManger singleton, which feeds test cases from a queue file to a test object in
/// the scene, and the panel through which a case is entered by hand. A case is a line of JSON: it
/// is popped from the file, stored on the test object and parsed into AutoTestParam when needed.
/// The constructor and Dispose reset the singleton around each test, because its state is static.
/// The queue file lies under the data folder that HostWorld provides, and the tests write and read
/// it directly.
/// </summary>
public sealed class AutoTestMangerTests : HostWorld
{
    private readonly AutoTestManger _manager;

    public AutoTestMangerTests()
    {
        AutoTestManger.ResetInstance();
        _manager = AutoTestManger.instance;
    }

    /// <summary>
    /// The manager is reset before the base class tears down the world it was working in.
    /// </summary>
    public override void Dispose()
    {
        AutoTestManger.ResetInstance();
        base.Dispose();
    }

    private string Queue => Path.Combine(Folders.DataPath, "AutoTest", "AutoTestLeftCases.txt");

    /// <summary>
    /// The folder may not exist yet, so it is created first. Each entry ends with a line break, the
    /// last one included, so an empty entry is a real empty line in the file.
    /// </summary>
    private void WriteQueue(params string[] lines)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Queue)!);
        File.WriteAllText(Queue, string.Concat(lines.Select(l => l + "\n")));
    }

    [Fact]
    public void Cases_pop_off_the_queue_first_line_first_until_it_is_empty_and_gone()
    {
        WriteQueue("A", "B", "C");
        Assert.Equal("A", _manager.GetNextCaseParam());
        Assert.Equal(["B", "C"], File.ReadAllLines(Queue));
        Assert.Equal("B", _manager.GetNextCaseParam());
        Assert.Equal("C", _manager.GetNextCaseParam());
        // Taking the last case leaves an empty file behind. It is the next call, finding nothing,
        // that returns an empty text and deletes the file, and a further call must cope with the
        // file being absent.
        Assert.True(File.Exists(Queue));
        Assert.Empty(File.ReadAllLines(Queue));
        Assert.Equal("", _manager.GetNextCaseParam());
        Assert.False(File.Exists(Queue));
        Assert.Equal("", _manager.GetNextCaseParam());
    }

    /// <summary>
    /// An empty text is also the answer for a finished queue, so a blank first line is treated as
    /// the end and the file is deleted with B and C unread.
    /// </summary>
    [Fact]
    public void An_empty_first_line_ends_the_queue_and_drops_the_lines_after_it()
    {
        WriteQueue("", "B", "C");
        Assert.Equal("", _manager.GetNextCaseParam());
        Assert.False(File.Exists(Queue));
    }

    [Fact]
    public void Saving_a_case_replaces_the_whole_queue()
    {
        WriteQueue("A", "B", "C");
        _manager.SaveParam("Z");
        Assert.Equal(["Z"], File.ReadAllLines(Queue));
        // No temporary sibling of the queue file may remain after a save.
        Assert.False(File.Exists(Queue + ".tmp"));
    }

    [Fact]
    public void The_test_object_holds_the_current_case_counts_starts_and_goes_with_the_queue_when_testing_stops()
    {
        Assert.Equal("", AutoTestManger.GetTestModule());
        Assert.Null(AutoTestManger.GetCoroutineRunner());
        _manager.Init(() => { });
        Assert.True(Directory.Exists(Path.Combine(Folders.DataPath, "Log", "AutoTest")));
        AutoTestManger.CheckAutoTestObject();
        Assert.Single(SceneObject.FindObjectsOfType<AutoTestModule>());
        WriteQueue("{\"testCaseIndex\":2,\"testSuit\":\"s\"}");
        // This step takes the line from the queue onto the test object and counts a start; after
        // Init, the object check and this call the count stands at 2.
        _manager.TestCaseStepForHotUpdate();
        Assert.Equal(2, _manager.bootTimes);
        Assert.Equal("{\"testCaseIndex\":2,\"testSuit\":\"s\"}", AutoTestManger.GetTestModule());
        var module = AutoTestManger.GetCoroutineRunner()!;
        // The test object holds the case as raw JSON, and JsonChanged parses it into TestParam,
        // which is read next.
        module.JsonChanged();
        Assert.Equal((2, "s"), (module.TestParam.testCaseIndex, module.TestParam.testSuit));

        // A fresh line is queued so that StopTest has a file to delete along with the test object.
        WriteQueue("left");
        _manager.StopTest();
        Assert.Null(AutoTestManger.GetAutoTestObject());
        Assert.False(File.Exists(Queue));
    }

    [Fact]
    public void The_parameters_json_is_one_line_with_its_keys_in_field_order_and_missing_keys_keep_their_defaults()
    {
        var p = new AutoTestParam { isRestartLuaStack = true, testCaseIndex = 3, testSuit = "战斗" };
        // The output has to stay on one line because the queue file holds one case per line.
        // Non-ASCII text is written as it is, without escapes.
        Assert.Equal("{\"isKeepReport\":false,\"isBundle\":false,\"isQuitEditor\":false,\"isRestartLuaStack\":true,\"isCaptureScreenshot\":false,\"testCaseIndex\":3,\"testSuit\":\"战斗\"}", p.ToJson());
        var back = AutoTestParam.FromJson("{\"testSuit\":\"x\",\"isBundle\":true}");
        Assert.Equal((true, false, 0, "x"), (back.isBundle, back.isRestartLuaStack, back.testCaseIndex, back.testSuit));
        // Broken JSON does not throw: it is logged as an error and a parameter object with default
        // values comes back.
        var broken = AutoTestParam.FromJson("{not json");
        Assert.Equal("", broken.testSuit);
        Assert.True(Log.Has(LogKind.Error, "AutoTestParam"));
    }

    [Fact]
    public void The_case_panel_stores_its_case_and_restarts_lua_and_refuses_an_index_that_is_not_a_number()
    {
        // The callback given to Init merely counts, so the test can see whether the panel asked
        // for a Lua restart.
        int restarts = 0;
        _manager.Init(() => restarts++);
        var panel = new SceneObject("AutoTestPanel").AddComponent<AutoTestPanel>()!;
        panel.root = panel.SceneObject;
        panel.testCaseIndexInput = InputWith("7");
        panel.testSuit = InputWith("battle");
        Frames(1);
        panel.Do();
        Assert.Equal(1, restarts);
        var stored = AutoTestParam.FromJson(AutoTestManger.GetTestModule());
        // The index and suit come from the two inputs, but nothing was entered for
        // isRestartLuaStack: the panel sets it itself.
        Assert.Equal((7, "battle", true), (stored.testCaseIndex, stored.testSuit, stored.isRestartLuaStack));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(Log.Has(LogKind.Log, "index text 7"));
        Assert.True(Log.Has(LogKind.Log, "suit textbattle"));

        // The successful run hid the panel, so it is shown again before the next attempt.
        panel.SceneObject.SetActive(true);
        panel.testCaseIndexInput.GetComponentInChildren<Text>()!.Content = "seven";
        panel.Do();
        // The count is still 1, so a bad index stops the run before the restart callback.
        Assert.Equal(1, restarts);
        Assert.True(Log.Has(LogKind.Error, "not a whole number"));

        _manager.restartLuaVm = null;
        // The index is valid again, so the run gets past the number check and the missing callback
        // is what gets reported.
        panel.testCaseIndexInput.GetComponentInChildren<Text>()!.Content = "8";
        panel.Do();
        Assert.True(Log.Has(LogKind.Error, AutoTestPanel.NotInitialised));
    }

    /// <summary>
    /// Builds the shape the panel reads: an input object whose text sits in a Text component on a
    /// child, not on the input itself.
    /// </summary>
    private static SceneObject InputWith(string text)
    {
        var input = new SceneObject("input");
        var label = new SceneObject("Text");
        label.Node.SetParent(input.Node, false);
        label.AddComponent<Text>()!.Content = text;
        return input;
    }

    [Fact]
    public void The_panel_opens_below_the_test_object_and_a_missing_template_or_object_is_logged()
    {
        // The conditions are met one at a time: first there is no test object, then no panel
        // template, and then both are present and the panel opens.
        _manager.OpenParamPanel();
        Assert.True(Log.Has(LogKind.Error, "no \"AutoTest\" object"));
        AutoTestManger.CheckAutoTestObject();
        _manager.OpenParamPanel();
        Assert.True(Log.Has(LogKind.Error, "\"AutoTestPanel\" is missing"));
        var template = new SceneObject("AutoTestPanel");
        Resources.AddLoader(LoadPanel);
        // Loaders are registered on a static class, so this one is removed even if an assert
        // fails; otherwise later tests would still find the template.
        try
        {
            _manager.OpenParamPanel();
            var test = AutoTestManger.GetAutoTestObject()!;
            // A count of 1 also shows that the earlier failed attempt left nothing under the test
            // object.
            Assert.Equal(1, test.Node.ChildCount);
        }
        finally
        {
            Resources.RemoveLoader(LoadPanel);
        }

        EngineObject? LoadPanel(string name, Type type) => name == "AutoTestPanel" ? template : null;
    }
}
