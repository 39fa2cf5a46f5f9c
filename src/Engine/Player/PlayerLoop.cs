// The frame loop both players drive: one fixed order of lifecycle calls, routines and module hooks.
namespace Engine;

/// <summary>A module's work registered at a stage of the frame; dispose it to remove it.</summary>
public sealed class PlayerLoopHook : IDisposable
{
    internal PlayerLoopHook(PlayerLoopStage stage, string name, int order, Action step)
    {
        Stage = stage;
        Name = name;
        Order = order;
        Step = step;
    }

    public PlayerLoopStage Stage { get; }
    public string Name { get; }
    public int Order { get; }
    internal Action Step { get; }
    internal long Sequence { get; set; }

    public void Dispose() => PlayerLoop.RemoveHook(this);
}

/// <summary>
/// One frame in the fixed order of <see cref="PlayerLoopStage"/>. Players call <see cref="RunFrame"/>; modules add
/// their work with <see cref="AddHook"/> rather than editing the loop. Hooks of one stage run by order, then in the
/// order they were added; an exception in a hook is logged and the frame goes on. Hooks stay across players.
/// </summary>
public static class PlayerLoop
{
    private static readonly List<PlayerLoopHook>[] s_hooks = CreateHookLists();
    private static readonly PlayerLoopHook[]?[] s_snapshots = new PlayerLoopHook[]?[Enum.GetValues<PlayerLoopStage>().Length];
    private static long s_hookSequence;
    private static bool s_quitRequested;

    /// <summary>True between the start and the end of a frame.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>The stage running now (meaningful only inside a frame).</summary>
    public static PlayerLoopStage CurrentStage { get; private set; }

    /// <summary>True once the quit sequence has run; the players stop.</summary>
    public static bool HasQuit { get; private set; }

    /// <summary>True while a quit asked for inside a frame waits for the frame's end.</summary>
    public static bool QuitRequested => s_quitRequested;

    /// <summary>Adds work at a stage; lower <paramref name="order"/> runs first.</summary>
    public static PlayerLoopHook AddHook(PlayerLoopStage stage, string name, Action step, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(step);
        var hook = new PlayerLoopHook(stage, name ?? string.Empty, order, step) { Sequence = ++s_hookSequence };
        lock (s_hooks)
        {
            var list = s_hooks[(int)stage];
            int index = list.Count;
            while (index > 0 && list[index - 1].Order > order) index--;
            list.Insert(index, hook);
            s_snapshots[(int)stage] = null;
        }
        return hook;
    }

    /// <summary>Removes a hook; true when it was registered.</summary>
    public static bool RemoveHook(PlayerLoopHook hook)
    {
        lock (s_hooks)
        {
            bool removed = s_hooks[(int)hook.Stage].Remove(hook);
            if (removed) s_snapshots[(int)hook.Stage] = null;
            return removed;
        }
    }

    /// <summary>
    /// Resets the world for a new player: no objects, the "Default" scene only, time at zero, no routines, timed
    /// calls, pending destroys or messages. Objects of the old world are marked destroyed without calls.
    /// Registered scenes, resources, layers and hooks are kept.
    /// </summary>
    internal static void ResetWorld()
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.Roots.ToArray()) MarkTreeDead(root);
        }
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        InvokeScheduler.Reset();
        DestroyQueue.Reset();
        MessageQueue.Clear();
        AsyncOperation.ResetAll();
        SceneManager.Reset();
        Time.Reset();
        Gui.Reset();
        InFrame = false;
        HasQuit = false;
        s_quitRequested = false;
        Application.ResetLifecycle();
    }

    private static void MarkTreeDead(SceneObject obj)
    {
        foreach (var child in obj.Node.ChildList) MarkTreeDead(child.SceneObject);
        foreach (var c in obj.ComponentList) c.MarkDestroyed();
        obj.ActiveInHierarchyFlag = false;
        obj.MarkDestroyed();
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds, at real time <paramref name="realtime"/>.</summary>
    internal static void RunFrame(float unscaledDeltaTime, double realtime)
    {
        if (HasQuit || InFrame) return;
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaTime, realtime);
            EngineLog.DrainPending();
            MessageQueue.Deliver();
            RunHooks(PlayerLoopStage.FrameStart);
            RunHooks(PlayerLoopStage.Input);

            Time.RunFixedSteps(FixedStep);

            Lifecycle.StartPass();
            RunHooks(PlayerLoopStage.BeforeUpdate);
            CurrentStage = PlayerLoopStage.BeforeUpdate;
            Lifecycle.UpdateList.Run();
            RunHooks(PlayerLoopStage.AfterUpdate);

            CurrentStage = PlayerLoopStage.Async;
            AsyncOperation.StepAll();
            RunHooks(PlayerLoopStage.Async);
            InvokeScheduler.Run();
            RoutineScheduler.RunWaiting();

            Lifecycle.LateList.Run();
            RunHooks(PlayerLoopStage.AfterLateUpdate);
            RunHooks(PlayerLoopStage.Render);
            RunHooks(PlayerLoopStage.BeforeGui);
            Gui.BeginPass();
            Lifecycle.GuiList.Run();
            Gui.EndPass();
            RunHooks(PlayerLoopStage.AfterGui);

            CurrentStage = PlayerLoopStage.EndOfFrame;
            RoutineScheduler.RunEndOfFrame();
            RunHooks(PlayerLoopStage.EndOfFrame);

            DestroyQueue.Process();
            SceneManager.RunDeferredLoads();
            RunHooks(PlayerLoopStage.FrameEnd);
        }
        finally
        {
            InFrame = false;
        }
        if (s_quitRequested) PerformQuit();
    }

    private static void FixedStep()
    {
        Lifecycle.StartPass();
        Lifecycle.FixedList.Run();
        RunHooks(PlayerLoopStage.FixedStep);
    }

    private static void RunHooks(PlayerLoopStage stage)
    {
        CurrentStage = stage;
        var hooks = s_snapshots[(int)stage];
        if (hooks is null)
        {
            lock (s_hooks)
            {
                hooks = s_hooks[(int)stage].ToArray();
                s_snapshots[(int)stage] = hooks;
            }
        }
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i].Step(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    // ---- application events ----

    /// <summary>Asks for the quit sequence at the end of the current frame (at once between frames).</summary>
    internal static void RequestQuit()
    {
        if (HasQuit) return;
        s_quitRequested = true;
        if (!InFrame) PerformQuit();
    }

    /// <summary>Application-quit calls on every behaviour, the quitting event, then every object destroyed
    /// (disable, then destroy calls).</summary>
    internal static void PerformQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        s_quitRequested = false;
        Lifecycle.Broadcast(static b => b.CallOnApplicationQuit());
        Application.RaiseQuitting();
        for (int guard = 0; guard < 8; guard++)
        {
            var scenes = SceneManager.AllScenes();
            if (scenes.All(s => s.Roots.Count == 0)) break;
            foreach (var scene in scenes)
            {
                foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
            }
        }
        EngineLog.DrainPending();
    }

    internal static void SendPause(bool paused)
    {
        Lifecycle.Broadcast(b => b.CallOnApplicationPause(paused));
        Application.RaisePauseChanged(paused);
    }

    internal static void SendFocus(bool focused)
    {
        Lifecycle.Broadcast(b => b.CallOnApplicationFocus(focused));
        Application.RaiseFocusChanged(focused);
    }

    private static List<PlayerLoopHook>[] CreateHookLists()
    {
        var lists = new List<PlayerLoopHook>[Enum.GetValues<PlayerLoopStage>().Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<PlayerLoopHook>();
        return lists;
    }
}
