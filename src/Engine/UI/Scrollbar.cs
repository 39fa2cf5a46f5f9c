// Scroll bars: a handle inside a track whose length is the share of the content shown (size) and whose place is
// the scroll position (value, 0 to 1). Dragging the handle or pressing the track beside it changes the value.
namespace Engine;

public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler, IStoredFieldCallbacks
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class ScrollEvent : UIEvent<float> { }

    [Stored] private RectNode? _handleRect;
    [Stored] private Direction _direction = Direction.LeftToRight;
    [Stored] private float _value;
    [Stored] private float _size = 0.2f;
    [Stored] private int _numberOfSteps;

    // Where in the handle the drag took it, so the handle does not jump to centre on the pointer.
    private Vector2 _grabOffset;

    /// <summary>Listeners of value changes made by the user or by <see cref="Value"/> (run-time state, not stored).</summary>
    public ScrollEvent OnValueChanged { get; set; } = new();

    public RectNode? HandleRect
    {
        get => _handleRect is { IsAlive: true } h ? h : null;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public Direction BarDirection
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The scroll position, 0 to 1 (stepped when <see cref="NumberOfSteps"/> is above 1).</summary>
    public float Value
    {
        get
        {
            float v = _value;
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>The handle's length as a share of the track, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            float s = Mathf.Clamp01(value);
            if (s == _size) return;
            _size = s;
            UpdateVisuals();
        }
    }

    /// <summary>Above 1: the value moves in that many even steps.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            Set(_value, true);
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        _value = Mathf.Clamp01(_value);
        _size = Mathf.Clamp01(_size);
        _numberOfSteps = Math.Max(0, _numberOfSteps);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float input, bool notify)
    {
        float before = Value;
        _value = Mathf.Clamp01(input);
        UpdateVisuals();
        if (notify && Value != before) OnValueChanged.Invoke(Value);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (HandleRect is not { } h) return;
        float movement = Mathf.Clamp01(Value) * (1 - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        int axis = Axis;
        if (Reversed)
        {
            min[axis] = 1 - movement - _size;
            max[axis] = 1 - movement;
        }
        else
        {
            min[axis] = movement;
            max[axis] = movement + _size;
        }
        if (h.AnchorMin != min) h.AnchorMin = min;
        if (h.AnchorMax != max) h.AnchorMax = max;
    }

    private RectNode? Track => HandleRect?.Parent as RectNode;

    private bool PointerInHandle(PointerEventData e) =>
        HandleRect is { } h && RectNodeUtility.RectangleContainsScreenPoint(h, e.position, e.enterEventCamera ?? e.pressEventCamera);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || eventData.button != PointerButton.Left || HandleRect is not { } h || PointerInHandle(eventData)) return;
        // A press on the track beside the handle moves one handle's length towards it.
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(h, eventData.position, eventData.pressEventCamera, out var local)) return;
        float towards = Axis == 0 ? local.x : local.y;
        bool forward = towards > 0 != Reversed;
        Value = forward ? Value + _size : Value - _size;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = Vector2.Zero;
        if (!IsInteractable() || eventData.button != PointerButton.Left || HandleRect is not { } h) return;
        if (PointerInHandle(eventData)
            && RectNodeUtility.ScreenPointToLocalPointInRectangle(h, eventData.pressPosition, eventData.pressEventCamera, out var local))
            _grabOffset = local - h.Rect.Center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.button != PointerButton.Left || Track is not { } track || HandleRect is not { } h) return;
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = track.Rect;
        int axis = Axis;
        // The handle's centre travels from half a handle in from one end of the track to half a handle from the other.
        float pos = local[axis] - _grabOffset[axis] - r.Min[axis];
        float length = r.Size[axis];
        float handle = length * _size;
        float free = length - handle;
        if (free <= 0) return;
        float t = Mathf.Clamp01((pos - handle / 2) / free);
        Value = Reversed ? 1 - t : t;
    }

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }
}
