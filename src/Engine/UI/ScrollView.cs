// Scroll views: a content rectangle moved inside a viewport by drags, the wheel and scroll bars, on the allowed
// axes. Past its edges the content is let go (unrestricted), pulled back by a spring (elastic) or stopped
// (clamped); released, it glides on and slows down (inertia). Late in each frame the bounds are read again, the
// scroll bars follow the content, and then the value change is raised with the normalised position.
namespace Engine;

public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>The content goes anywhere.</summary>
        Unrestricted = 0,
        /// <summary>The content may be dragged past the viewport's edges and springs back when let go.</summary>
        Elastic = 1,
        /// <summary>The content never leaves the viewport's edges.</summary>
        Clamped = 2,
    }

    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    [field: Stored] public RectNode? Content { get; set; }
    [field: Stored] public bool Horizontal { get; set; } = true;
    [field: Stored] public bool Vertical { get; set; } = true;
    [field: Stored] public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes, about, to bring the content back.</summary>
    [field: Stored] public float Elasticity { get; set; } = 0.1f;

    [field: Stored] public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed a gliding content keeps after one second (0: stops at once).</summary>
    [field: Stored] public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units per wheel step, in twenties (one step moves it 20 units at 1).</summary>
    [field: Stored] public float ScrollSensitivity { get; set; } = 1f;

    [Stored] private RectNode? _viewport;
    [Stored] private Scrollbar? _horizontalScrollbar;
    [Stored] private Scrollbar? _verticalScrollbar;

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    private Rect _viewBounds, _contentBounds;
    private Rect _prevViewBounds, _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private readonly Vector3[] _corners = new Vector3[4];
    private Action<float>? _onHorizontalBar, _onVerticalBar;

    /// <summary>Listeners of content moves, given the normalised position (run-time state, not stored).</summary>
    public ScrollRectEvent OnValueChanged { get; set; } = new();

    /// <summary>The area the content shows through (the scroll view's own rectangle unless set).</summary>
    public RectNode? Viewport
    {
        get => _viewport is { IsAlive: true } v ? v : Node as RectNode;
        set => _viewport = value;
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar is { IsAlive: true } s ? s : null;
        set => SetScrollbar(ref _horizontalScrollbar, value, ref _onHorizontalBar, 0);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar is { IsAlive: true } s ? s : null;
        set => SetScrollbar(ref _verticalScrollbar, value, ref _onVerticalBar, 1);
    }

    /// <summary>Units per second the content glides at.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Where the content stands, 0 to 1 per axis (0: left or bottom edge shown).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    protected override void OnEnable()
    {
        HookScrollbar(_horizontalScrollbar, ref _onHorizontalBar, 0);
        HookScrollbar(_verticalScrollbar, ref _onVerticalBar, 1);
        _hasPrev = false;
    }

    protected override void OnDisable()
    {
        UnhookScrollbar(_horizontalScrollbar, ref _onHorizontalBar);
        UnhookScrollbar(_verticalScrollbar, ref _onVerticalBar);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // A press stops a gliding content (through the overridable stop, so views that keep gliding can say so).
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        StopMovement();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndEnabled || Content is null || Viewport is not { } view) return;
        UpdateBounds();
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, eventData.pressEventCamera, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || !IsActiveAndEnabled || Content is not { } content || Viewport is not { } view) return;
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, eventData.pressEventCamera, out var now)) return;
        UpdateBounds();
        var position = _contentStart + (now - _pointerStart);
        // Past an edge a clamped content stops and an elastic one follows the pointer less and less.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.x != 0) position.x -= RubberDelta(offset.x, _viewBounds.width);
            if (offset.y != 0) position.y -= RubberDelta(offset.y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is not { } content) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // The wheel's down is the content's up.
        delta.y *= -1;
        if (Vertical && !Horizontal && MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
        if (Horizontal && !Vertical && MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
        var position = content.AnchoredPosition + delta * ScrollSensitivity * 20f;
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Stops the content's glide where it is.</summary>
    public virtual void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content on the allowed axes (the one place drags, the wheel and the bars move it).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } c) return;
        var old = c.AnchoredPosition;
        if (!Horizontal) position.x = old.x;
        if (!Vertical) position.y = old.y;
        if (position != old) c.AnchoredPosition = position;
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (Movement == MovementType.Elastic && offset[axis] != 0)
                {
                    float speed = _velocity[axis];
                    position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, MathF.Max(0.0001f, Elasticity), float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    _velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    _velocity[axis] *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(_velocity[axis]) < 1) _velocity[axis] = 0;
                    position[axis] += _velocity[axis] * dt;
                }
                else _velocity[axis] = 0;
            }
            if (Movement == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var fresh = (content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, dt * 10);
        }
        UpdateBounds();
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            // The bars first: a listener of the value change may then correct them (a minimum handle size).
            UpdateScrollbars(CalculateOffset(Vector2.Zero));
            OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
    }

    protected override void OnDestroy()
    {
        UnhookScrollbar(_horizontalScrollbar, ref _onHorizontalBar);
        UnhookScrollbar(_verticalScrollbar, ref _onVerticalBar);
        OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }

    // How far an elastic content follows a pointer that has pulled it a distance past an edge.
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        if (hidden <= 0) return _viewBounds.Min[axis] > _contentBounds.Min[axis] ? 1 : 0;
        return (_viewBounds.Min[axis] - _contentBounds.Min[axis]) / hidden;
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } c) return;
        UpdateBounds();
        float hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        if (hidden <= 0) return;
        float wantMin = _viewBounds.Min[axis] - value * hidden;
        var position = c.AnchoredPosition;
        float moved = position[axis] + wantMin - _contentBounds.Min[axis];
        if (MathF.Abs(moved - position[axis]) <= 0.01f) return;
        position[axis] = moved;
        c.AnchoredPosition = position;
        _velocity[axis] = 0;
        UpdateBounds();
    }

    // The content's and the viewport's rectangles in the viewport's space. A content smaller than the view on an
    // axis counts as the view's size there, grown round its pivot, so it cannot move on that axis.
    private void UpdateBounds()
    {
        if (Content is not { } c || Viewport is not { } v)
        {
            _contentBounds = _viewBounds = default;
            return;
        }
        _viewBounds = v.Rect;
        c.GetWorldCorners(_corners);
        var min = v.InverseTransformPoint(_corners[0]);
        var max = v.InverseTransformPoint(_corners[2]);
        float xMin = MathF.Min(min.x, max.x), xMax = MathF.Max(min.x, max.x);
        float yMin = MathF.Min(min.y, max.y), yMax = MathF.Max(min.y, max.y);
        var pivot = c.Pivot;
        float excess = _viewBounds.width - (xMax - xMin);
        if (excess > 0)
        {
            xMin -= excess * pivot.x;
            xMax += excess * (1 - pivot.x);
        }
        excess = _viewBounds.height - (yMax - yMin);
        if (excess > 0)
        {
            yMin -= excess * pivot.y;
            yMax += excess * (1 - pivot.y);
        }
        _contentBounds = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>What would bring the content, moved by <paramref name="delta"/>, back inside the viewport's edges
    /// (zero when unrestricted; the top and left edges win when both are uncovered).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        float xMin = _contentBounds.XMin, xMax = _contentBounds.XMax, yMin = _contentBounds.YMin, yMax = _contentBounds.YMax;
        if (Horizontal)
        {
            xMin += delta.x;
            xMax += delta.x;
            if (xMin > _viewBounds.XMin) offset.x = _viewBounds.XMin - xMin;
            else if (xMax < _viewBounds.XMax) offset.x = _viewBounds.XMax - xMax;
        }
        if (Vertical)
        {
            yMin += delta.y;
            yMax += delta.y;
            if (yMax < _viewBounds.YMax) offset.y = _viewBounds.YMax - yMax;
            else if (yMin > _viewBounds.YMin) offset.y = _viewBounds.YMin - yMin;
        }
        return offset;
    }

    // A bar's handle covers the share of the content the view shows (less while it is pulled past an edge).
    private void UpdateScrollbars(Vector2 offset)
    {
        if (HorizontalScrollbar is { } h)
        {
            h.Size = _contentBounds.width > 0 ? Mathf.Clamp01((_viewBounds.width - MathF.Abs(offset.x)) / _contentBounds.width) : 1;
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (VerticalScrollbar is { } v)
        {
            v.Size = _contentBounds.height > 0 ? Mathf.Clamp01((_viewBounds.height - MathF.Abs(offset.y)) / _contentBounds.height) : 1;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void SetScrollbar(ref Scrollbar? field, Scrollbar? value, ref Action<float>? hook, int axis)
    {
        if (ReferenceEquals(field, value)) return;
        UnhookScrollbar(field, ref hook);
        field = value;
        if (IsActiveAndEnabled) HookScrollbar(field, ref hook, axis);
        _hasPrev = false;
    }

    private void HookScrollbar(Scrollbar? bar, ref Action<float>? hook, int axis)
    {
        if (bar is not { IsAlive: true } || hook is not null) return;
        hook = axis == 0 ? v => SetNormalizedPosition(v, 0) : v => SetNormalizedPosition(v, 1);
        bar.OnValueChanged.AddListener(hook);
    }

    private static void UnhookScrollbar(Scrollbar? bar, ref Action<float>? hook)
    {
        if (hook is null) return;
        if (bar is { IsAlive: true }) bar.OnValueChanged.RemoveListener(hook);
        hook = null;
    }
}
