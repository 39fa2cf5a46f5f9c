// Where launchers start a test: the test object made, the start hooks run, the case's parameters stored.
using System.Globalization;
using Engine;

namespace Yrn.AutoTest;

public class AutoTestRunner
{
    private static AutoTestRunner? s_instance;

    public static AutoTestRunner instance => s_instance ??= new AutoTestRunner();

    public void StartGameWithAutoTestParam(string? autoTestParam, string? customParam)
    {
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[StartGameTool] StartGameWithAutoTestParam: {0} customParam: {1}", autoTestParam, customParam));
        AutoTestManger.CheckAutoTestObject();
        ExecAutoTestAttribute.Exec(autoTestParam, customParam);
        AutoTestManger.SetTestModule(autoTestParam);
    }
}
