// The one component through which the scripts hear what the player does with an interface element: pointer
// down, up, click, enter, exit, the drags, selection, a long press, and the value changes of the element's own
// toggle, slider, scroll view or button. Most pointer events then go on to the nearest handler above, so that an
// enclosing scroll view or drag area still works under a listening child.
using Engine;

[Lua.HotPatchable]
public class EventTriggerListener : EventTrigger, IUnloadCSRefLua
{
    public delegate void VoidDelegate(SceneObject go);
    public delegate void VectorDelegate(SceneObject go, Vector3 pos);
    public delegate void BoolDelegate(SceneObject go, bool state);
    public delegate void FloatDelegate(SceneObject go, float value);
    public delegate void PointerEventDataDelegate(SceneObject go, PointerEventData eventData);
    public delegate void OnValueChangedDelegate(bool isToggle);
    public delegate void OnScrollRectValueChangedDelegate(Vector2 pos);
    public delegate void OnSliderValueChangedDelegate(float value);
    public delegate void NoArgsVoidDelegate();

    /// <summary>Fixed press time after which a long press begins.</summary>
    public const float LongPressTime = 0.2f;

    /// <summary>A release counts as a click only while the press moved less than this many screen pixels.</summary>
    public static float clickDragThreshold = 0.1f;

    /// <summary><see cref="onClickQx"/> fires only while the press lasted less than this many scaled seconds.</summary>
    public static float clickPressThreshold = 0.2f;

    public VoidDelegate? onClick;
    public VoidDelegate? onClickShot;
    public VectorDelegate? onClickEx;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public BoolDelegate? onPress;
    public BoolDelegate? onLongPress;
    public BoolDelegate? onHover;
    public VoidDelegate? onDrag;
    public VoidDelegate? onBeginDrag;
    public VoidDelegate? onEndDrag;
    public OnValueChangedDelegate? onValueChanged;
    public OnScrollRectValueChangedDelegate? onScrollRectValueChanged;
    public OnSliderValueChangedDelegate? onSliderValueChanged;
    public PointerEventDataDelegate? onMouseDown;
    public PointerEventDataDelegate? onMouseUp;
    public PointerEventDataDelegate? onDragQx;
    public PointerEventDataDelegate? onBeginDragQx;
    public PointerEventDataDelegate? onEndDragQx;
    public PointerEventDataDelegate? onClickQx;

    private bool m_Pressed;
    private bool m_IsOver;
    private bool m_Interactable = true;
    private Selectable? m_Selectable;
    private Toggle? m_Toggle;
    private ScrollView? m_ScrollRect;
    private Slider? m_Slider;
    private Button? m_Button;
    private float m_PressDragLength;
    private float pressTime;
    private bool isDoPress;
    private bool isTriggerLongPress;
    private GraphicRaycaster? gr;
    private readonly List<RaycastResult> _hits = new();

    public bool pressed => m_Pressed;
    public bool isOver => m_IsOver;

    /// <summary>Gates most callbacks; setting it also sets the element's selectable widget.</summary>
    public bool interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            if (EngineObject.Alive(m_Selectable)) m_Selectable!.Interactable = value;
        }
    }

    /// <summary>The object's listener: the one it has, or a new one that caches the object's widgets.</summary>
    public static EventTriggerListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetComponent<EventTriggerListener>();
        if (listener is not null) return listener;
        listener = go.AddComponent<EventTriggerListener>();
        listener.m_Selectable = go.GetComponent<Selectable>();
        listener.m_Toggle = go.GetComponent<Toggle>();
        listener.m_ScrollRect = go.GetComponent<ScrollView>();
        listener.m_Slider = go.GetComponent<Slider>();
        listener.m_Button = go.GetComponent<Button>();
        LuaVM.Instance?.AddRefUnloader(listener);
        return listener;
    }

    public void SetToggleOnValueChangedCallback(OnValueChangedDelegate callback)
    {
        if (!EngineObject.Alive(m_Toggle)) return;
        if (m_Toggle is TogglePlus plus)
        {
            plus.onValueChangedEx?.RemoveAllListeners();
            plus.onValueChangedEx?.AddListener(v => callback(v));
            return;
        }
        m_Toggle!.OnValueChanged.RemoveAllListeners();
        m_Toggle.OnValueChanged.AddListener(v => callback(v));
    }

    public void SetScrollRectOnValueChangedCallback(OnScrollRectValueChangedDelegate callback)
    {
        if (!EngineObject.Alive(m_ScrollRect)) return;
        m_ScrollRect!.OnValueChanged.RemoveAllListeners();
        m_ScrollRect.OnValueChanged.AddListener(v => callback(v));
    }

    public void SetSliderOnValueChangedCallback(OnSliderValueChangedDelegate callback)
    {
        if (!EngineObject.Alive(m_Slider)) return;
        m_Slider!.OnValueChanged.RemoveAllListeners();
        m_Slider.OnValueChanged.AddListener(v => callback(v));
    }

    public void SetButtonOnClickCallback(NoArgsVoidDelegate callback)
    {
        if (!EngineObject.Alive(m_Button)) return;
        m_Button!.OnClick.RemoveAllListeners();
        m_Button.OnClick.AddListener(() => callback());
    }

    public void AddEventOnPress(BoolDelegate callback) => onPress = callback;

    public override void OnPointerDown(PointerEventData eventData)
    {
        m_Pressed = true;
        m_PressDragLength = 0;
        if (m_Interactable) onDown?.Invoke(SceneObject);
        if (m_Interactable) onMouseDown?.Invoke(SceneObject, eventData);
        if (m_Interactable) onPress?.Invoke(SceneObject, true);
        Forward(eventData, ExecuteEvents.pointerDownHandler);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        m_Pressed = false;
        bool shortDrag = m_PressDragLength < clickDragThreshold;
        if (m_Interactable && shortDrag) onClick?.Invoke(SceneObject);
        if (m_Interactable && shortDrag && pressTime < clickPressThreshold) onClickQx?.Invoke(SceneObject, eventData);
        if (m_Interactable) onUp?.Invoke(SceneObject);
        if (m_Interactable) onMouseUp?.Invoke(SceneObject, eventData);
        if (m_Interactable) onPress?.Invoke(SceneObject, false);
        pressTime = 0;
        isDoPress = false;
        if (onLongPress is not null && isTriggerLongPress) onLongPress(SceneObject, false);
        isTriggerLongPress = false;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (onClickShot is not null) onClickShot(SceneObject);
        else onClickEx?.Invoke(SceneObject, new Vector3(eventData.position.x, eventData.position.y, 0));
        Forward(eventData, ExecuteEvents.pointerClickHandler);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        m_IsOver = true;
        if (m_Interactable) onEnter?.Invoke(SceneObject);
        if (m_Interactable) onHover?.Invoke(SceneObject, true);
        Forward(eventData, ExecuteEvents.pointerEnterHandler);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        m_IsOver = false;
        if (m_Interactable) onExit?.Invoke(SceneObject);
        if (m_Interactable) onHover?.Invoke(SceneObject, false);
        Forward(eventData, ExecuteEvents.pointerExitHandler);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        if (m_Interactable) onSelect?.Invoke(SceneObject);
    }

    public override void OnUpdateSelected(BaseEventData eventData)
    {
        if (m_Interactable) onUpdateSelect?.Invoke(SceneObject);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (m_Pressed) m_PressDragLength += eventData.delta.Magnitude;
        if (m_Interactable) onDrag?.Invoke(SceneObject);
        OnDragQx(eventData);
        Forward(eventData, ExecuteEvents.dragHandler);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (m_Interactable) onBeginDrag?.Invoke(SceneObject);
        OnBeginDragQx(eventData);
        Forward(eventData, ExecuteEvents.beginDragHandler);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (m_Interactable) onEndDrag?.Invoke(SceneObject);
        OnEndDragQx(eventData);
        Forward(eventData, ExecuteEvents.endDragHandler);
    }

    // The mouse wheel: the stored entries, then the enclosing scroll view (phones have no wheel, so nothing
    // written for them relies on a listening item keeping it).
    public override void OnScroll(PointerEventData eventData)
    {
        base.OnScroll(eventData);
        Forward(eventData, ExecuteEvents.scrollHandler);
    }

    public void OnDragQx(PointerEventData eventData)
    {
        if (m_Interactable) onDragQx?.Invoke(SceneObject, eventData);
    }

    public void OnBeginDragQx(PointerEventData eventData)
    {
        if (m_Interactable) onBeginDragQx?.Invoke(SceneObject, eventData);
    }

    public void OnEndDragQx(PointerEventData eventData)
    {
        if (m_Interactable) onEndDragQx?.Invoke(SceneObject, eventData);
    }

    /// <summary>Writes the name of every object the event's position hits on this element's canvas to the log.</summary>
    public void GetPointPressGameObject(PointerEventData eventData)
    {
        var raycaster = SceneObject.GetComponentInParent<GraphicRaycaster>();
        if (raycaster is null) return;
        var hits = new List<RaycastResult>();
        raycaster.Raycast(eventData, hits);
        foreach (var h in hits) EngineLog.Log(h.gameObject?.Name ?? "");
    }

    /// <summary>Whether an object of that name lies under the event's position on this element's canvas.</summary>
    public bool IsPointPressGameObject(PointerEventData eventData, string gameobjName)
    {
        if (!EngineObject.Alive(gr)) gr = SceneObject.GetComponentInParent<GraphicRaycaster>();
        if (gr is null) return false;
        gr.Raycast(eventData, _hits);
        foreach (var h in _hits)
            if (string.Equals(h.gameObject?.Name, gameobjName, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Drops every callback and the widget hooks the listener set.</summary>
    public void UnregisterAllEvents()
    {
        if (EngineObject.Alive(m_Button)) m_Button!.OnClick.RemoveAllListeners();
        m_Button = null;
        onClick = onClickShot = onDown = onEnter = onExit = onUp = onSelect = onUpdateSelect = onDrag = onBeginDrag = onEndDrag = null;
        onClickEx = null;
        onPress = onLongPress = onHover = null;
        onValueChanged = null;
        onScrollRectValueChanged = null;
        onSliderValueChanged = null;
        onMouseDown = onMouseUp = onDragQx = onBeginDragQx = onEndDragQx = onClickQx = null;
        // An extended toggle keeps its own hook on the ordinary event; the listener's callback is on the other.
        if (m_Toggle is TogglePlus { IsAlive: true } plus) plus.onValueChangedEx?.RemoveAllListeners();
        else if (EngineObject.Alive(m_Toggle)) m_Toggle!.OnValueChanged.RemoveAllListeners();
        m_Toggle = null;
        if (EngineObject.Alive(m_ScrollRect)) m_ScrollRect!.OnValueChanged.RemoveAllListeners();
        m_ScrollRect = null;
        if (EngineObject.Alive(m_Slider)) m_Slider!.OnValueChanged.RemoveAllListeners();
        m_Slider = null;
    }

    public void UnloadFunction() => UnregisterAllEvents();

    // The press time counts scaled time once: the unscaled frame time by the time scale.
    protected override void Update()
    {
        if (!m_Pressed) return;
        pressTime += Time.UnscaledDeltaTime * Time.TimeScale;
        if (isDoPress || pressTime <= LongPressTime) return;
        isDoPress = true;
        isTriggerLongPress = true;
        onLongPress?.Invoke(SceneObject, true);
    }

    protected override void OnDisable()
    {
        m_IsOver = false;
        m_Pressed = false;
        isDoPress = false;
        isTriggerLongPress = false;
        pressTime = 0;
    }

    protected override void OnDestroy() => UnloadFunction();

    private void Forward<T, TData>(TData data, Action<T, TData> call) where T : class, IEventSystemHandler where TData : BaseEventData =>
        ExecuteEvents.ExecuteHierarchy(Node.Parent?.SceneObject, data, call);
}
