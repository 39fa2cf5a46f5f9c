// A component that journals every event it receives as "name.Kind", for the event system's tests.
namespace Engine.Tests.EventSystems;

/// <summary>
/// Each handler passes its kind to Note. Because the probe handles presses, clicks, drags and
/// scrolling alike, it is the nearest handler for those events and keeps them from its parents; use
/// ClickOnly or DragOnly where an event has to pass on to an enclosing object.
/// </summary>
public class EventProbe : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Holds each kind received, whatever Only says, and is not emptied when the journal is cleared
    /// or taken.
    /// </summary>
    public readonly List<string> Seen = new();

    /// <summary>Event kinds to journal (all when empty).</summary>
    public HashSet<string> Only = new();

    /// <summary>
    /// Makes OnUpdateSelected mark its event as used, which keeps that frame's keys from becoming
    /// moves and submits.
    /// </summary>
    public bool UseUpdates;

    /// <summary>
    /// The filter applies to the shared journal alone. With Only = ["Enter"], a press adds "Down"
    /// to Seen and writes nothing to the journal.
    /// </summary>
    private void Note(string kind)
    {
        if (Only.Count == 0 || Only.Contains(kind)) Journal.Write(SceneObject.Name + "." + kind);
        Seen.Add(kind);
    }

    public void OnPointerEnter(PointerEventData e) => Note("Enter");
    public void OnPointerExit(PointerEventData e) => Note("Exit");
    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
    public void OnInitializePotentialDrag(PointerEventData e) => Note("InitDrag");
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag");
    public void OnDrag(PointerEventData e) => Note("Drag");
    public void OnEndDrag(PointerEventData e) => Note("EndDrag");
    public void OnDrop(PointerEventData e) => Note("Drop");
    public void OnScroll(PointerEventData e) => Note("Scroll");

    public void OnUpdateSelected(BaseEventData e)
    {
        Note("UpdateSelected");
        if (UseUpdates) e.Use();
    }

    public void OnSelect(BaseEventData e) => Note("Select");
    public void OnDeselect(BaseEventData e) => Note("Deselect");
    /// <summary>
    /// The direction is part of the kind, so a filter has to name it in full: "Move Right" lets a
    /// move to the right through, while plain "Move" matches nothing.
    /// </summary>
    public void OnMove(AxisEventData e) => Note("Move " + e.moveDir);
    public void OnSubmit(BaseEventData e) => Note("Submit");
    public void OnCancel(BaseEventData e) => Note("Cancel");
}

/// <summary>Handles only presses and clicks (the press and click rules without drags).</summary>
public sealed class ClickOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => Journal.Write(SceneObject.Name + ".Down");
    public void OnPointerUp(PointerEventData e) => Journal.Write(SceneObject.Name + ".Up");
    /// <summary>
    /// The count is part of the line, so a second quick click reads "b.Click 2" and can be told
    /// from a separate first click.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => Journal.Write(SceneObject.Name + ".Click " + e.clickCount);
}

/// <summary>Handles only drags.</summary>
public sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) => Journal.Write(SceneObject.Name + ".BeginDrag");
    public void OnDrag(PointerEventData e) => Journal.Write(SceneObject.Name + ".Drag");
    public void OnEndDrag(PointerEventData e) => Journal.Write(SceneObject.Name + ".EndDrag");
}
