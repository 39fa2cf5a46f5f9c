// A click relay for the items of a scroll list: its owner sets the action a click runs.
using Engine;

namespace Common.UI.Runtime;

public class UIScrollItemClickEvent : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Action? click;

    // Taking down and up keeps the press (and so the click) on the item.
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        EngineLog.Log("OnPointerClick");
        click?.Invoke();
    }
}
