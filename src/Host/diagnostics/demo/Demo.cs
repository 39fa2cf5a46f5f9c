// The demo test host's component, on the scene object "GameApp": it runs the scripts of its own Lua state from
// "main", replaces the state when a restart was asked for, and offers the button that opens the test-case panel.
using Engine;
using Yrn.AutoTest;

namespace Test;

public class Demo : Behaviour
{
    public const string OpenPanelText = "打开自动测试面板";

    private LuaEnvExt? luaEnv;

    public LuaEnvExt? GetLuaEnv() => luaEnv;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        DemoCustom.Init();
        luaEnv = LuaEnvExt.Create();
        luaEnv.RequireMain();
    }

    protected override void Update()
    {
        if (luaEnv is not { isRestart: true }) return;
        EngineLog.Log("重启lua虚拟机");
        luaEnv.Dispose();
        luaEnv = LuaEnvExt.Create();
        luaEnv.RequireMain();
    }

    protected override void OnGUI()
    {
        GuiLayout.BeginVertical();
        if (GuiLayout.Button(OpenPanelText)) AutoTestManger.instance.OpenParamPanel();
        GuiLayout.EndVertical();
    }

    protected override void OnDestroy()
    {
        luaEnv?.Dispose();
        luaEnv = null;
    }
}
