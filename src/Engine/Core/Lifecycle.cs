// The lifecycle engine: creation, enable and disable on activation changes, start, destruction, and the
// per-frame call lists.
namespace Engine;

/// <summary>
/// Drives every lifecycle call. The rule at its heart is <see cref="Refresh"/>: a behaviour's calls follow from
/// comparing what it should be (awake once its object is active; enabled while enabled, active and alive) with what
/// it was last told, so nested changes made from inside callbacks stay consistent.
/// </summary>
internal static class Lifecycle
{
    private static long s_sequence;
    private static readonly List<Behaviour> s_startQueue = new();
    private static readonly Stack<List<SceneObject>> s_listPool = new();

    public static readonly BehaviourList UpdateList = new(BehaviourCall.Update);
    public static readonly BehaviourList FixedList = new(BehaviourCall.FixedUpdate);
    public static readonly BehaviourList LateList = new(BehaviourCall.LateUpdate);
    public static readonly BehaviourList GuiList = new(BehaviourCall.OnGUI);

    public static long NextSequence() => ++s_sequence;

    /// <summary>Forgets every list (a fresh world for a new player).</summary>
    public static void Reset()
    {
        UpdateList.Clear();
        FixedList.Clear();
        LateList.Clear();
        GuiList.Clear();
        s_startQueue.Clear();
    }

    /// <summary>Brings a behaviour's awake and enable state in line with its object and flags.</summary>
    public static void Refresh(Behaviour b)
    {
        var obj = b.SceneObject;
        if (!ShouldBeAwake(b, obj))
        {
            if (b.EnableCalled) Disable(b);
            return;
        }
        if (!b.AwakeCalled)
        {
            b.AwakeCalled = true;
            try { b.CallAwake(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
            if (!ShouldBeAwake(b, obj))
            {
                if (b.EnableCalled) Disable(b);
                return;
            }
        }
        if (b.EnabledFlag)
        {
            if (!b.EnableCalled) Enable(b);
        }
        else if (b.EnableCalled)
        {
            Disable(b);
        }
    }

    private static bool ShouldBeAwake(Behaviour b, SceneObject obj) =>
        b.IsAlive && !b.Destroying && !obj.Destroying && obj.ActiveInHierarchyFlag;

    private static void Enable(Behaviour b)
    {
        b.EnableCalled = true;
        var info = b.TypeInfo;
        if (info.HasUpdate) UpdateList.Add(b);
        if (info.HasFixedUpdate) FixedList.Add(b);
        if (info.HasLateUpdate) LateList.Add(b);
        if (info.HasOnGUI) GuiList.Add(b);
        if (info.HasOnWillRenderObject) b.SceneObject.WillRenderHooks++;
        if (!b.StartCalled && !b.StartQueued)
        {
            b.StartQueued = true;
            s_startQueue.Add(b);
        }
        try { b.CallOnEnable(); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    private static void Disable(Behaviour b)
    {
        b.EnableCalled = false;
        UpdateList.Remove(b);
        FixedList.Remove(b);
        LateList.Remove(b);
        GuiList.Remove(b);
        if (b.TypeInfo.HasOnWillRenderObject) b.SceneObject.WillRenderHooks--;
        try { b.CallOnDisable(); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    /// <summary>
    /// Runs Start on the behaviours enabled since the last pass (those enabled during the pass wait for the next).
    /// A behaviour that is no longer active and enabled is dropped; it comes back when it is enabled again.
    /// </summary>
    public static void StartPass()
    {
        int count = s_startQueue.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var b = s_startQueue[i];
            b.StartQueued = false;
            if (b.StartCalled || !b.EnableCalled || !b.IsAlive) continue;
            b.StartCalled = true;
            try { b.CallStart(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        s_startQueue.RemoveRange(0, count);
    }

    // ---- activation ----

    /// <summary>Recomputes the in-hierarchy active state below <paramref name="obj"/> and makes the calls it implies.</summary>
    public static void UpdateActivation(SceneObject obj)
    {
        bool want = ComputeActive(obj);
        if (want == obj.ActiveInHierarchyFlag) return;
        var changed = RentList();
        try
        {
            SetActiveFlags(obj, obj.Node.Parent?.SceneObject.ActiveInHierarchyFlag ?? true, changed);
            foreach (var o in changed)
            {
                if (!o.IsAlive) continue;
                var components = o.ComponentList;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Behaviour b) continue;
                    Refresh(b);
                    if (!o.ActiveInHierarchyFlag) b.StopAllRoutinesInternal();
                }
            }
        }
        finally
        {
            ReturnList(changed);
        }
    }

    private static bool ComputeActive(SceneObject obj)
    {
        if (!obj.IsAlive || obj.Destroying || obj.SceneData is null || !obj.ActiveSelf) return false;
        var parent = obj.Node.Parent;
        return parent is null || parent.SceneObject.ActiveInHierarchyFlag;
    }

    private static void SetActiveFlags(SceneObject obj, bool parentActive, List<SceneObject> changed)
    {
        bool state = parentActive && obj.ActiveSelf && obj.IsAlive && !obj.Destroying && obj.SceneData is not null;
        if (state == obj.ActiveInHierarchyFlag) return;
        obj.ActiveInHierarchyFlag = state;
        changed.Add(obj);
        var children = obj.Node.ChildList;
        for (int i = 0; i < children.Count; i++) SetActiveFlags(children[i].SceneObject, state, changed);
    }

    /// <summary>Moves a subtree into another scene (reparenting across scenes).</summary>
    public static void SetSceneOfTree(SceneObject obj, SceneData? scene)
    {
        obj.SceneData = scene;
        var children = obj.Node.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneOfTree(children[i].SceneObject, scene);
    }

    // ---- destruction ----

    /// <summary>Destroys a scene object and everything below it now: disable calls first, then destroy calls.</summary>
    public static void DestroyObjectNow(SceneObject root)
    {
        if (!root.IsAlive || root.Destroying) return;
        var tree = RentList();
        try
        {
            CollectTree(root, tree);
            foreach (var o in tree) o.Destroying = true;
            foreach (var o in tree)
            {
                var components = o.ComponentList;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Behaviour { EnableCalled: true } b) Disable(b);
                }
            }
            foreach (var o in tree)
            {
                var components = o.ComponentList;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Behaviour b) continue;
                    b.Destroying = true;
                    b.StopAllRoutinesInternal();
                    b.CancelAllInvokesInternal();
                    DestroyCall(b);
                }
            }
            root.Node.Detach();
            foreach (var o in tree)
            {
                foreach (var c in o.ComponentList) c.MarkDestroyed();
                o.ActiveInHierarchyFlag = false;
                o.MarkDestroyed();
            }
            // Children attached from inside the destroy calls die with the tree too.
            foreach (var o in tree)
            {
                var children = o.Node.ChildList;
                for (int i = children.Count - 1; i >= 0; i--)
                {
                    var child = children[i].SceneObject;
                    if (child.IsAlive) DestroyObjectNow(child);
                }
            }
        }
        finally
        {
            ReturnList(tree);
        }
    }

    // A behaviour that woke hears of its destruction; one that never did may still let go of what it holds.
    private static void DestroyCall(Behaviour b)
    {
        try
        {
            if (b.AwakeCalled) b.CallOnDestroy();
            else if (b is IReleaseWhenDestroyed r) r.ReleaseWhenDestroyed();
        }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Node.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].SceneObject, into);
    }

    /// <summary>Destroys one component now. The node cannot be destroyed on its own.</summary>
    public static void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Node)
        {
            EngineLog.Error($"The node of \"{c.Name}\" cannot be destroyed on its own; destroy the scene object instead");
            return;
        }
        if (c is Behaviour b)
        {
            if (b.Destroying) return;
            b.Destroying = true;
            if (b.EnableCalled) Disable(b);
            b.StopAllRoutinesInternal();
            b.CancelAllInvokesInternal();
            DestroyCall(b);
        }
        c.SceneObject.ComponentList.Remove(c);
        c.MarkDestroyed();
    }

    // ---- application events ----

    /// <summary>Every awakened behaviour of the active objects of the loaded scenes, in hierarchy order.</summary>
    public static List<Behaviour> CollectAwakeBehaviours()
    {
        var result = new List<Behaviour>();
        SceneObject.Walk(false, obj =>
        {
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { AwakeCalled: true, IsAlive: true } b) result.Add(b);
            return true;
        });
        return result;
    }

    public static void Broadcast(Action<Behaviour> call)
    {
        foreach (var b in CollectAwakeBehaviours())
        {
            if (!b.IsAlive) continue;
            try { call(b); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    private static List<SceneObject> RentList() => s_listPool.Count > 0 ? s_listPool.Pop() : new List<SceneObject>();

    private static void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        s_listPool.Push(list);
    }
}
