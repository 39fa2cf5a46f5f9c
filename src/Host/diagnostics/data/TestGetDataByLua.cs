// A test component with a Lua state of its own, reading its modules from "lua/" in the read-only content: when
// enabled it reads one configuration value through the configuration reader and logs it.
using Engine;
using Lua;

public class TestGetDataByLua : Behaviour
{
    public LuaState? luaenv;
    public Func<LuaTable, string, string, string, string?>? funcA;

    protected override void OnEnable()
    {
        if (luaenv is not null) return;
        luaenv = new LuaState(new[] { typeof(TestGetDataByLua).Assembly, typeof(EngineObject).Assembly });
        luaenv.SetGlobal("package.path", string.Empty);
        luaenv.SetGlobal("package.cpath", string.Empty);
        luaenv.AddLoader(Load);
        luaenv.DoString("require 'qx.assets.ConfigReader'", "chunk");
        var reader = luaenv.GetGlobal<LuaTable>("ConfigReader");
        funcA = reader.Get<Func<LuaTable, string, string, string, string?>>("getDataByNameIdAndKey");
        EngineLog.Log(funcA(reader, "Achievement", "301", "typeName"));
    }

    // A module's file below "lua/" in the read-only content; a module without a file is not found (Lua says so).
    private static byte[]? Load(ref string name, out int size)
    {
        size = 0;
        string path = Application.StreamingAssetsPath + "/lua/" + name.Replace('.', '/') + ".lua";
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        size = bytes.Length;
        return bytes;
    }

    protected override void Update() => luaenv?.Tick();

    protected override void OnDestroy()
    {
        // The state is closed here, not left to a finaliser.
        funcA = null;
        luaenv?.ForceDispose();
        luaenv = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
