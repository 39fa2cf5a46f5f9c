// The demo test host's Lua state: a state of its own that finds its modules only in "LuaCode" below the writable
// folder, with the flag that asks for it to be replaced by a fresh one.
using Lua;
using Yrn.AutoTest;

namespace Test;

public sealed class LuaEnvExt : IDisposable
{
    private LuaEnvExt(LuaState state) => State = state;

    public LuaState State { get; }

    /// <summary>A restart has been asked for; the demo replaces the state at its next frame.</summary>
    public bool isRestart;

    public bool IsDisposed => State.IsDisposed;

    public static LuaEnvExt Create()
    {
        var state = new LuaState(new[] { typeof(LuaEnvExt).Assembly, typeof(Engine.EngineObject).Assembly });
        string folder = new FileUtil().writablePath.Replace('\\', '/');
        state.SetGlobal("package.path", folder + "/LuaCode/?.lua");
        state.SetGlobal("package.cpath", string.Empty);
        return new LuaEnvExt(state);
    }

    public void RequireMain() => State.DoString("require 'main'", "chunk");

    /// <summary>Closes the state, whatever the host still holds of it: a restart must never keep the old scripts running.</summary>
    public void Dispose()
    {
        if (!State.IsDisposed) State.ForceDispose();
    }
}
