// Gives a particle effect under a canvas that canvas's sorting order, through a sorting group on the effect.
using Engine;

[Lua.HotPatchable]
public class BindUIParticleSortingOrder : Behaviour
{
    private Canvas? _parentCanvas;
    private SortingGroup? _sortingGroup;

    public void SetOrderValueByParentCanvas()
    {
        _parentCanvas = SceneObject.GetComponentInParent<Canvas>();
        if (_parentCanvas is not null) SetOrderValue(_parentCanvas.SortingOrder);
        else EngineLog.Error($"[uieffect_order_exception] Can't find parent root canvas , please check this uieffect node : {Name}");
    }

    public void SetOrderValue(int orderValue)
    {
        if (_sortingGroup is not { IsAlive: true }) _sortingGroup = MyMonoTools.GetOrAddComponent<SortingGroup>(SceneObject);
        _sortingGroup.SortingOrder = orderValue;
    }
}
