// The test module on the scene object "AutoTest": it holds the current case, survives scene loads, runs the test
// scripts' routines, and late in every frame ends the waits whose events came in it.
using Engine;

namespace Yrn.AutoTest;

public class AutoTestModule : Behaviour
{
    public AutoTestParam TestParam = new();
    public string autoTestModule = string.Empty;

    protected override void Start()
    {
        DontDestroyOnLoad(SceneObject);
        JsonChanged();
        HideFlags |= HideFlags.NotEditable;
    }

    protected override void Update() => _ = AutoTestManger.instance;

    protected override void LateUpdate()
    {
        WaitEvent.ClearEvent();
        WaitAnyEvent.ClearEvent();
    }

    public void ParamChanged() => autoTestModule = TestParam.ToJson();

    public void JsonChanged() => TestParam = AutoTestParam.FromJson(autoTestModule);
}
