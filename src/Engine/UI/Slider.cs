// Sliders: a value between a minimum and a maximum, set by pressing and dragging along the slider's rectangle;
// the fill and handle rectangles follow the value.
namespace Engine;

public class Slider : Selectable, IDragHandler, IStoredFieldCallbacks
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class SliderEvent : UIEvent<float> { }

    [Stored] private float _value;
    [Stored] private float _minValue;
    [Stored] private float _maxValue = 1;
    [Stored] private bool _wholeNumbers;

    [field: Stored] public RectNode? FillRect { get; set; }
    [field: Stored] public RectNode? HandleRect { get; set; }
    [field: Stored] public Direction SliderDirection { get; set; } = Direction.LeftToRight;

    /// <summary>Listeners of value changes (run-time state, not stored: a clone starts with none).</summary>
    public SliderEvent OnValueChanged { get; set; } = new();

    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, false); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0 : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void IStoredFieldCallbacks.OnBeforeStore() { }

    // The value is brought into range as the setters do. The fill and handle rectangles are stored on their own,
    // so they are not moved here.
    void IStoredFieldCallbacks.OnAfterLoad() => _value = Clamped(_value);

    private void Set(float input, bool notify)
    {
        float v = Clamped(input);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private float Clamped(float input)
    {
        float v = Math.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private bool Reversed => SliderDirection is Direction.RightToLeft or Direction.TopToBottom;
    private int Axis => SliderDirection is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { IsAlive: true } f)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) min[Axis] = 1 - n; else max[Axis] = n;
            f.AnchorMin = min;
            f.AnchorMax = max;
        }
        if (HandleRect is { IsAlive: true } h)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            min[Axis] = max[Axis] = Reversed ? 1 - n : n;
            h.AnchorMin = min;
            h.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FromPointer(eventData);
    }

    private void FromPointer(PointerEventData e)
    {
        // The handle's or fill's parent area is the track when there is one, else the slider itself.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectNode ?? Node as RectNode;
        if (area is null) return;
        var cam = e.pointerPressRaycast.canvas?.EventCamera;
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(area, e.position, cam, out var local)) return;
        var r = area.Rect;
        float t = Axis == 0 ? (local.x - r.x) / MathF.Max(1e-6f, r.width) : (local.y - r.y) / MathF.Max(1e-6f, r.height);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    // As a button's: a destroyed slider lets go of its listeners and what they hold.
    protected override void OnDestroy()
    {
        OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }
}
