// The test-case panel (the built-in template "AutoTestPanel"): a case index and a suite name, a button that stores
// them as the current case and restarts the Lua state to run it, and a close button. The two inputs' texts are read
// from the text widget on (or below) each input object, which is where an input field shows what was typed.
using System.Globalization;
using Engine;

namespace Yrn.AutoTest;

public class AutoTestPanel : Behaviour
{
    public const string NotInitialised = "未初始化重启lua虚拟机";

    public SceneObject? root;
    public SceneObject? closeBtn;
    public SceneObject? doBtn;
    public SceneObject? testCaseIndexInput;
    public SceneObject? testSuit;
    public AutoTestParam testParam = new();

    protected override void Start()
    {
        closeBtn?.GetComponent<Button>()?.OnClick.AddListener(Close);
        doBtn?.GetComponent<Button>()?.OnClick.AddListener(Do);
        ReadInputs();
        testParam.isRestartLuaStack = true;
    }

    /// <summary>Stores the case shown as the current one and restarts the Lua state to run it; then closes.</summary>
    public void Do()
    {
        EngineLog.Log("index text " + InputText(testCaseIndexInput));
        EngineLog.Log("suit text" + InputText(testSuit));
        if (!ReadInputs()) return;
        AutoTestManger.SetTestModule(testParam.ToJson());
        if (AutoTestManger.instance.restartLuaVm is { } restart) restart();
        else EngineLog.Error(NotInitialised);
        Close();
    }

    public void Close()
    {
        if (root is not null) root.SetActive(false);
    }

    // An index that is not a whole number is refused with an error and nothing runs.
    private bool ReadInputs()
    {
        string index = InputText(testCaseIndexInput);
        if (!int.TryParse(index.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            EngineLog.Error("AutoTestPanel: the case index \"" + index + "\" is not a whole number");
            return false;
        }
        testParam.testCaseIndex = value;
        testParam.testSuit = InputText(testSuit);
        return true;
    }

    private static string InputText(SceneObject? input) =>
        input?.GetComponentInChildren<Text>(includeInactive: true)?.Content ?? string.Empty;
}
