// The operations of the state host and the Lua manager that only hot patches reach: the clean-up before a
// state goes down, the unload of the persistent objects, the guarded close, and the package-file copy.
using System.Collections;
using System.Reflection;
using Engine;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// These methods are not public and are reached through Call, by name. Renaming one in the host
/// therefore breaks these tests at run time and not at compile time.
/// </summary>
public sealed class LuaVMPatchOnlyTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Reflection wraps whatever the method throws, so the inner exception is rethrown with its own
    /// stack trace and Assert.Throws sees the real type. The bare throw after it is not reached;
    /// the compiler needs it because it cannot tell that Throw does not return.
    /// </summary>
    private static object? Call(object target, string name, params object[] args)
    {
        var m = target.GetType().GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)!;
        try
        {
            return m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>
    /// Counts its calls, so a test can tell "registered" from "actually unloaded".
    /// </summary>
    private sealed class Holder : IUnloadCSRefLua
    {
        public int Unloads;
        public void UnloadFunction() => Unloads++;
    }

    /// <summary>
    /// The managers are fetched before the clean-up so that they can be compared with what Instance
    /// returns afterwards. NotSame then proves a replacement.
    /// </summary>
    [Fact]
    public void ClearingReferencesRunsTheScriptsRestartAndUnloadsTheGlobalObjects()
    {
        var holder = new Holder();
        _fx.VM.AddRefUnloader(holder);
        _fx.State.DoString("restarted = false function RestartLuaVm() restarted = true end");
        var dontDestroy = new SceneObject("DontDestroyRoot");
        var battle = new SceneObject("BattleCharRoot");
        var timerObject = new SceneObject("timer");
        timerObject.AddComponent<IntervalTimer>();
        var manager = Game.LuaManager.Instance;
        var poolRoot = Game.PoolManager.Instance.ROOT;
        var pools = Game.PoolManager.Instance;
        var ui = UIBaseManager.Instance;
        var main = new SceneObject("Main").AddComponent<Main>();
        AMManager.Instance.Initialize();
        // Looked up after Initialize, while the effect pool still exists; the reference is kept to
        // check later that the object is gone.
        var effectRoot = SceneObject.Find("AMEffectPool");

        Call(_fx.VM, "ClearAllCSRefLua");
        // The results are checked after one frame step, not straight after the call.
        _fx.Player.Step();

        Assert.False(poolRoot.IsAlive);
        Assert.NotSame(pools, Game.PoolManager.Instance);
        Assert.NotSame(ui, UIBaseManager.Instance);
        Assert.Null(Main.Instance);
        // Only the static reference to Main is cleared; the component itself survives the
        // clean-up.
        Assert.True(main.IsAlive);

        Assert.True(_fx.State.GetGlobal<bool>("restarted"));
        // The holder was registered, but this path runs the script's RestartLuaVm and does not
        // call UnloadFunction.
        Assert.Equal(0, holder.Unloads);
        Assert.False(dontDestroy.IsAlive);
        Assert.False(battle.IsAlive);
        Assert.False(timerObject.IsAlive);
        Assert.NotSame(manager, Game.LuaManager.Instance);
        Assert.False(AMManager.Instance.Inited);
        Assert.False(effectRoot!.IsAlive);
        Assert.Contains("Unload old luaEnv done!", _fx.Env.Messages(LogKind.Log));
    }

    /// <summary>
    /// The held delegate makes the close fail, yet LuaVM.Instance is already null when the
    /// exception arrives. The error line names the function by chunk and line, and the next frame
    /// step closes the forgotten state, after which the delegate raises.
    /// </summary>
    [Fact]
    public void AGuardedCloseNamesTheHeldFunctionsForgetsTheStateAndRaises()
    {
        var state = _fx.State;
        state.DoString("function kept() end");
        var held = state.GetGlobal<Action>("kept");

        Assert.Throws<InvalidOperationException>(() => Call(_fx.VM, "UnloadLuaEnv"));
        Assert.Null(LuaVM.Instance);
        Assert.Contains(_fx.Env.Messages(LogKind.Error), e => e.StartsWith("Lua function still held: [string \"chunk\"]:1"));
        _fx.Player.Step();
        Assert.True(state.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => held());
    }

    /// <summary>
    /// The counterpart without a held delegate: the state is disposed within the call, with no
    /// frame step needed.
    /// </summary>
    [Fact]
    public void AGuardedCloseOfAFreeStateCompletes()
    {
        var state = _fx.State;
        Call(_fx.VM, "UnloadLuaEnv");
        Assert.True(state.IsDisposed);
        Assert.Null(LuaVM.Instance);
    }

    [Fact]
    public void ThePackageCopyFailsWithItsLogLineWherePackageUrlsDoNotExist()
    {
        var routine = (IEnumerator)Call(Game.LuaManager.Instance, "copyStreamtoPersit", "reslib")!;
        // The call above only hands back the enumerator; the state host has to run it as a
        // routine, over the few frames that follow.
        _fx.VM.StartRoutine(routine);
        _fx.Player.Run(3);
        Assert.Contains(_fx.Env.Messages(LogKind.Log), l => l.StartsWith("copyStreamtoPersit src:jar:file://") && l.EndsWith("!/assets/reslib"));
        Assert.Contains(_fx.Env.Messages(LogKind.Log), l => l == "copyStreamtoPersit des:" + Application.PersistentDataPath + "/reslib");
        Assert.Contains(_fx.Env.Messages(LogKind.Log), l => l.StartsWith("copyStreamtoPersit www.error:"));
        Assert.Equal(QX.Util.AppContentRootPath + "/", Call(Game.LuaManager.Instance, "getStreamingPath_for_www"));
        Assert.Equal("file://" + Application.PersistentDataPath + "/", Call(Game.LuaManager.Instance, "getPersistentPath_for_www"));
    }
}
