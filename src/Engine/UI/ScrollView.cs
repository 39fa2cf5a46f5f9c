// A scroll view in its least form: dragging moves the content inside the viewport on the allowed axes, kept from
// leaving it, and every move raises the value change with the normalised position. Inertia, elastic edges and
// scroll bars are not part of it.
namespace Engine;

public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    [field: Stored] public RectNode? Content { get; set; }
    [field: Stored] public bool Horizontal { get; set; } = true;
    [field: Stored] public bool Vertical { get; set; } = true;
    [field: Stored] public float ScrollSensitivity { get; set; } = 1f;
    [Stored] private RectNode? _viewport;

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;

    /// <summary>Listeners of content moves, given the normalised position (run-time state, not stored).</summary>
    public ScrollRectEvent OnValueChanged { get; set; } = new();

    /// <summary>The area the content shows through (the scroll view's own rectangle unless set).</summary>
    public RectNode? Viewport
    {
        get => _viewport is { IsAlive: true } v ? v : Node as RectNode;
        set => _viewport = value;
    }

    /// <summary>Speed of the content (always zero: this scroll view does not glide).</summary>
    public Vector2 Velocity => Vector2.Zero;

    public bool IsDragging => _dragging;

    /// <summary>Where the content stands, 0 to 1 per axis (0: left or bottom edge shown).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            var n = Vector2.Zero;
            for (int a = 0; a < 2; a++)
            {
                float free = content.Size[a] - view.Size[a];
                n[a] = free <= 0 ? 0 : Math.Clamp((view.Min[a] - content.Min[a]) / free, 0, 1);
            }
            return n;
        }
        set
        {
            if (Content is not { } c) return;
            var (content, view) = Bounds();
            var pos = c.AnchoredPosition;
            for (int a = 0; a < 2; a++)
            {
                float free = content.Size[a] - view.Size[a];
                if (free <= 0) continue;
                float wantMin = view.Min[a] - Math.Clamp(value[a], 0, 1) * free;
                pos[a] += wantMin - content.Min[a];
            }
            MoveContentTo(pos);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndEnabled || Content is null || Viewport is not { } view) return;
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, eventData.pressEventCamera, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || Content is null || Viewport is not { } view) return;
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, eventData.pressEventCamera, out var now)) return;
        MoveContentTo(_contentStart + (now - _pointerStart));
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var delta = data.scrollDelta;
        delta.y *= -1;
        if (Vertical && !Horizontal && MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
        if (Horizontal && !Vertical && MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
        MoveContentTo(Content.AnchoredPosition + delta * ScrollSensitivity * 20f);
    }

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }

    /// <summary>Stops the content where it is.</summary>
    public virtual void StopMovement()
    {
    }

    // The content moves only on the allowed axes and never uncovers the viewport it is larger than.
    private void MoveContentTo(Vector2 anchored)
    {
        if (Content is not { } c) return;
        var old = c.AnchoredPosition;
        if (!Horizontal) anchored.x = old.x;
        if (!Vertical) anchored.y = old.y;
        c.AnchoredPosition = anchored;
        var (content, view) = Bounds();
        var fix = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            // A content smaller than the view keeps to its left or top edge.
            if (content.Size[a] <= view.Size[a]) fix[a] = a == 0 ? view.Min[a] - content.Min[a] : view.Max[a] - content.Max[a];
            else if (content.Min[a] > view.Min[a]) fix[a] = view.Min[a] - content.Min[a];
            else if (content.Max[a] < view.Max[a]) fix[a] = view.Max[a] - content.Max[a];
        }
        if (fix != Vector2.Zero) c.AnchoredPosition = anchored + fix;
        if (c.AnchoredPosition != old) OnValueChanged.Invoke(NormalizedPosition);
    }

    // The content's and the viewport's rectangles in the viewport's space.
    private (Rect content, Rect view) Bounds()
    {
        if (Content is not { } c || Viewport is not { } v) return (default, default);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        var min = v.InverseTransformPoint(corners[0]);
        var max = v.InverseTransformPoint(corners[2]);
        return (Rect.MinMaxRect(min.x, min.y, max.x, max.y), v.Rect);
    }
}
