// The items of the loop scroll views: the base that knows its rectangle and the data index it shows, and the item
// whose set-up and refills call Lua.
using Engine;

namespace quelmgame;

[Lua.HotPatchable]
public class ScrollViewBaseItem : Behaviour
{
    public RectNode? rect;
    public int dataIndex;

    // Positions are measured from the grid's top-left corner.
    protected override void Awake()
    {
        rect = Node as RectNode ?? SceneObject.AddComponent<RectNode>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
    }

    /// <summary>Shows the data item of that index (nothing in the base).</summary>
    public virtual void UpdateData(int index)
    {
    }
}

/// <summary>An item that Lua sets up once (<see cref="initCallback"/>) and fills for each data index it is given
/// (<see cref="updataCallback"/>).</summary>
[Lua.HotPatchable]
public class ScrollViewLuaItem : ScrollViewBaseItem, IUnloadCSRefLua, IReleaseWhenDestroyed
{
    public delegate void CallbackVoid(ScrollViewLuaItem item, int index);

    public delegate void CallbackVoidOneParam(ScrollViewLuaItem item);

    public CallbackVoid? updataCallback;
    public CallbackVoidOneParam? initCallback;

    protected override void Awake() => base.Awake();

    // A failing Lua fill is logged and the view goes on: its items stay in order whatever a script does.
    public override void UpdateData(int index)
    {
        base.UpdateData(index);
        if (updataCallback is not { } fill) return;
        try { fill(this, index); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    public void InitComponent()
    {
        if (initCallback is not { } init) return;
        try { init(this); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    public void RegisterInitFunction(CallbackVoidOneParam? luaFunction) => initCallback = luaFunction;

    public void RegisterUpdataFunction(CallbackVoid? luaFunction) => updataCallback = luaFunction;

    public void UnloadFunction()
    {
        updataCallback = null;
        initCallback = null;
    }

    protected override void OnDestroy() => UnloadFunction();

    // A template kept switched off never wakes, yet holds the functions its clones copy.
    void IReleaseWhenDestroyed.ReleaseWhenDestroyed() => UnloadFunction();
}
