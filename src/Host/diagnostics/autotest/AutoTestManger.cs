// The auto-test manager: the current case's parameters on the persistent scene object "AutoTest", the queue of
// further cases in "AutoTest/AutoTestLeftCases.txt" below the writable folder, the start count and the callback
// that restarts the Lua state. The test scripts drive it; it keeps what must outlive a Lua restart.
using Engine;

namespace Yrn.AutoTest;

public class AutoTestManger
{
    public const string LogFolder = "Log/AutoTest";
    public const string PanelTemplate = "AutoTestPanel";

    private static AutoTestManger? s_instance;

    public bool shouldQuitEditor;
    public string autoTestLeftCasesFile = "AutoTest/AutoTestLeftCases.txt";
    public string? autoTestModule;
    public int bootTimes = 1;
    public Action? restartLuaVm;
    public FileUtil fileUtil = new();
    public static string autoTestObjectName = "AutoTest";

    public static AutoTestManger instance => s_instance ??= new AutoTestManger();

    public void Init(Action? restartLuaVmDelegate)
    {
        restartLuaVm = restartLuaVmDelegate;
        CheckAutoTestObject();
        fileUtil.MakeDirs(LogFolder, false);
    }

    /// <summary>Makes sure the scene object "AutoTest" exists and carries the test module.</summary>
    public static void CheckAutoTestObject()
    {
        var go = GetAutoTestObject() ?? new SceneObject(autoTestObjectName);
        if (go.GetComponent<AutoTestModule>() is null) go.AddComponent<AutoTestModule>();
    }

    public static SceneObject? GetAutoTestObject() => SceneObject.Find(autoTestObjectName);

    /// <summary>The test module, on which the scripts run their routines; null when the object or its module is missing.</summary>
    public static AutoTestModule? GetCoroutineRunner() => GetAutoTestObject()?.GetComponent<AutoTestModule>();

    /// <summary>The current case's JSON text; "" when the object or its module is missing.</summary>
    public static string GetTestModule() => GetCoroutineRunner()?.autoTestModule ?? string.Empty;

    public static void SetTestModule(string? param)
    {
        if (GetCoroutineRunner() is { } module) module.autoTestModule = param ?? string.Empty;
    }

    /// <summary>
    /// Pops the next case off the queue file: its first line, the rest kept; "" when there is no file. A first line
    /// that is empty ends the queue: the file and every line after it go.
    /// </summary>
    public string GetNextCaseParam()
    {
        if (!fileUtil.FileExist(autoTestLeftCasesFile)) return string.Empty;
        var lines = fileUtil.ReadAllLine(autoTestLeftCasesFile);
        if (lines.Count > 0 && lines[0].Length > 0)
        {
            string first = lines[0];
            lines.RemoveAt(0);
            // The rest replaces the file in one step: a crash in between never loses the queue.
            fileUtil.ReplaceLines(autoTestLeftCasesFile, lines);
            return first;
        }
        fileUtil.DeleteFile(autoTestLeftCasesFile);
        return string.Empty;
    }

    public void TestCaseStepForHotUpdate()
    {
        bootTimes++;
        SetTestModule(GetNextCaseParam());
    }

    /// <summary>Replaces the queue by one case.</summary>
    public void SaveParam(string param) => fileUtil.ReplaceLines(autoTestLeftCasesFile, [param ?? string.Empty]);

    /// <summary>Ends testing: the queue file and the "AutoTest" object go at once.</summary>
    public void StopTest()
    {
        fileUtil.DeleteFile(autoTestLeftCasesFile);
        if (GetAutoTestObject() is { } go) EngineObject.DestroyImmediate(go);
    }

    public string GetLeftCasePath() => autoTestLeftCasesFile;

    public FileUtil GetFileUtil() => fileUtil;

    /// <summary>Opens the case panel (the built-in template "AutoTestPanel") below the "AutoTest" object.</summary>
    public void OpenParamPanel()
    {
        var parent = GetAutoTestObject();
        if (parent is null)
        {
            EngineLog.Error("AutoTestManger: no \"" + autoTestObjectName + "\" object to open the test panel on");
            return;
        }
        if (Resources.Load<SceneObject>(PanelTemplate) is not { } template)
        {
            EngineLog.Error("AutoTestManger: the built-in template \"" + PanelTemplate + "\" is missing");
            return;
        }
        EngineObject.Instantiate(template, parent.Node, false);
    }

    /// <summary>Forgets the manager (a new test world).</summary>
    internal static void ResetInstance() => s_instance = null;
}
