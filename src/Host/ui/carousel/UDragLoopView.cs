// Passes the drags on an item to its curve carousel.
using Engine;

/// <summary>
/// Relays an item's drag deltas and drag ends to the carousel that LoopScrollView.StartUp hands it
/// through SetScrollView; before that, or once the carousel is no longer alive, drags reach only
/// the base trigger.
/// </summary>
public class UDragLoopView : EventTrigger
{
    private LoopScrollView? enhanceScrollView;

    public void SetScrollView(LoopScrollView view) => enhanceScrollView = view;

    public override void OnBeginDrag(PointerEventData eventData) => base.OnBeginDrag(eventData);

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (enhanceScrollView is { IsAlive: true } view) view.OnDragEnhanceViewMove(eventData.delta);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (enhanceScrollView is { IsAlive: true } view) view.OnDragEnhanceViewEnd();
    }
}
