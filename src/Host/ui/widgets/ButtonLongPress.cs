// A long press on a button: held for the hold time it raises its long-press event (and its end on release); a
// drag before that ends the attempt and goes on to the enclosing scroll view, and a drag takes the button's
// pressed look away so that it does not click.
using Engine;

public class ButtonLongPress : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUnloadCSRefLua
{
    public float holdTime = 0.3f;

    /// <summary>The long press of the present press has begun.</summary>
    public bool held;

    /// <summary>The button on the same object has had its release for this press already.</summary>
    public bool hadTogetherButtonPointUp;

    public UIEvent? onLongPress = new();
    public UIEvent? onEnd = new();
    public Button? togetherButton;

    /// <summary>The object's component, added (and offered to the Lua host) when missing.</summary>
    public static ButtonLongPress Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var found = go.GetComponent<ButtonLongPress>();
        if (found is not null) return found;
        found = go.AddComponent<ButtonLongPress>();
        LuaVM.Instance?.AddRefUnloader(found);
        return found;
    }

    protected override void Start() => togetherButton = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        held = false;
        hadTogetherButtonPointUp = false;
        CancelInvoke(nameof(OnLongPressTime));
        Invoke(nameof(OnLongPressTime), holdTime);
        Forward(eventData, ExecuteEvents.pointerDownHandler);
    }

    /// <summary>The long-press step, run by the delayed call.</summary>
    public void OnLongPressTime()
    {
        held = true;
        onLongPress?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        CancelInvoke(nameof(OnLongPressTime));
        if (held)
        {
            onEnd?.Invoke();
            held = false;
        }
        Forward(eventData, ExecuteEvents.pointerUpHandler);
    }

    public void OnDrag(PointerEventData eventData)
    {
        CancelInvoke(nameof(OnLongPressTime));
        if (!held) Forward(eventData, ExecuteEvents.dragHandler);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (EngineObject.Alive(togetherButton) && !hadTogetherButtonPointUp)
        {
            togetherButton!.OnPointerUp(eventData);
            hadTogetherButtonPointUp = true;
            eventData.eligibleForClick = false;
        }
        Forward(eventData, ExecuteEvents.beginDragHandler);
    }

    public void OnEndDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.endDragHandler);

    public void UnloadFunction()
    {
        onLongPress?.RemoveAllListeners();
        onEnd?.RemoveAllListeners();
        onLongPress = null;
        onEnd = null;
    }

    protected override void OnDestroy() => UnloadFunction();

    private void Forward<T>(PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler =>
        ExecuteEvents.ExecuteHierarchy(Node.Parent?.SceneObject, data, call);
}
