// Selectables (buttons, toggles, sliders, input fields): an interactable flag, a target graphic whose look follows
// the state (normal, highlighted under the pointer, pressed, selected, disabled), and keyboard navigation between
// selectables by direction.
namespace Engine;

/// <summary>
/// Four state colours and a normal one, from which StateTint picks by the current state and then
/// scales by colorMultiplier. A block made with plain new or default holds zeros throughout, so its
/// tint is zero in every state; start from defaultColorBlock and change what differs.
/// </summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

/// <summary>The sprites a sprite-swap selectable shows per state (none: its own sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>How the arrow keys leave a selectable.</summary>
public struct Navigation
{
    /// <summary>
    /// The numbers look like flags (1 and 2 adding up to 3), but Find compares modes by equality.
    /// None also keeps a selectable from being found by others' searches and from taking the
    /// selection when pressed.
    /// </summary>
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    public Mode mode;
    /// <summary>
    /// The four targets are read in Explicit mode alone, where an empty one means no move that way.
    /// </summary>
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}

/// <summary>
/// Event handlers only record facts in three flags (pointer down, pointer inside, selected) and
/// then call ApplyState, which works the state out afresh and hands it to the target graphic. No
/// state is stored, so a new condition belongs in CurrentSelectionState, and whatever changes an
/// input to it must call ApplyState. Subclasses such as Scrollbar and Slider override the handlers
/// and call the base first to keep this bookkeeping going.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    /// <summary>
    /// OnEnable adds and OnDisable removes, so it holds the candidates for FindSelectable; its
    /// order settles ties there.
    /// </summary>
    private static readonly List<Selectable> s_all = new();

    [Stored] private bool _interactable = true;
    [Stored] private Transition _transitionMode = Transition.ColorTint;
    [Stored] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [Stored] private SpriteState _spriteState;
    [Stored] private Navigation _navigation = Navigation.defaultNavigation;
    [Stored] private Graphic? _targetGraphic;
    private bool _pointerDown;
    private bool _pointerInside;
    private bool _hasSelection;
    /// <summary>
    /// Scratch list for IsInteractable, reused to spare an allocation per call; its contents mean
    /// nothing between calls.
    /// </summary>
    private readonly List<CanvasGroup> _groups = new();

    /// <summary>Every active and enabled selectable, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => s_all;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            // Written before the deselection below, so that an ApplyState run by OnDeselect
            // already sees the disabled state.
            _interactable = value;
            // A selectable switched off cannot keep the keyboard.
            if (!value && IsAlive && ReferenceEquals(EventSystem.Current.CurrentSelectedObject, SceneObject))
                EventSystem.Current.SetSelectedObject(null);
            ApplyState();
        }
    }

    public Transition TransitionMode
    {
        get => _transitionMode;
        set { _transitionMode = value; ApplyState(); }
    }

    public ColorBlock Colors
    {
        // ColorBlock is a struct, so callers get a copy: change the copy and assign it back, which
        // also refreshes the look. SpriteState and Navigation work the same way, though Navigation
        // needs no refresh.
        get => _colors;
        set { _colors = value; ApplyState(); }
    }

    public SpriteState SpriteState
    {
        get => _spriteState;
        set { _spriteState = value; ApplyState(); }
    }

    public Navigation Navigation
    {
        get => _navigation;
        set => _navigation = value;
    }

    /// <summary>The graphic whose look follows the state (its own graphic unless set).</summary>
    public Graphic? TargetGraphic
    {
        // A missing or destroyed graphic is replaced by the one found on this object, and the find
        // is kept in the field. When none is found the field stays null and the next read searches
        // again.
        get => _targetGraphic is { IsAlive: true } g ? g : _targetGraphic = GetComponent<Graphic>();
        set { _targetGraphic = value; ApplyState(); }
    }

    /// <summary>The image of <see cref="TargetGraphic"/>, when it is one.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>The state the look shows now.</summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        // The own flag comes first, so a group that ignores its parents cannot turn a switched-off
        // selectable back on.
        if (!_interactable) return false;
        for (Node? n = Node; n is not null; n = n.Parent)
        {
            _groups.Clear();
            n.SceneObject.GetComponents(_groups);
            foreach (var g in _groups)
            {
                if (!g.Enabled) continue;
                // Tested before IgnoreParentGroups: a group that is not interactable blocks even
                // if it ignores its parents, while an interactable one that ignores them ends the
                // walk with true, whatever the groups higher up say.
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Whether a pointer holds this selectable down.</summary>
    protected bool IsPressed() => IsActiveAndEnabled && _pointerDown;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        // A call made while the event system is already changing its selection is dropped, not
        // queued.
        if (!IsActiveAndEnabled || EventSystem.Current.AlreadySelecting) return;
        EventSystem.Current.SetSelectedObject(SceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (IsInteractable() && _navigation.mode != Navigation.Mode.None)
            EventSystem.Current.SetSelectedObject(SceneObject, eventData);
        // Recorded even when not interactable. Disabled outranks Pressed, so the press stays
        // hidden unless the selectable becomes interactable while still held.
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // The press is left alone, so a pointer dragged off while held still shows Pressed until
        // OnPointerUp.
        _pointerInside = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        ApplyState();
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // An explicit target may be inactive, so this is checked here. With nowhere to go the
        // event stays unused and the selection stays put.
        if (next is null || !next.IsActiveAndEnabled) return;
        eventData.Use();
        EventSystem.Current.SetSelectedObject(next.SceneObject, eventData);
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(Navigation.Mode.Horizontal, _navigation.selectOnLeft, Vector3.Left);
    public virtual Selectable? FindSelectableOnRight() => Find(Navigation.Mode.Horizontal, _navigation.selectOnRight, Vector3.Right);
    public virtual Selectable? FindSelectableOnUp() => Find(Navigation.Mode.Vertical, _navigation.selectOnUp, Vector3.Up);
    public virtual Selectable? FindSelectableOnDown() => Find(Navigation.Mode.Vertical, _navigation.selectOnDown, Vector3.Down);

    private Selectable? Find(Navigation.Mode axis, Selectable? explicitTarget, Vector3 localDirection)
    {
        // Explicit mode never falls back to the search, even when its target is empty or
        // destroyed.
        if (_navigation.mode == Navigation.Mode.Explicit) return explicitTarget is { IsAlive: true } e ? e : null;
        // Horizontal mode, for example, answers null for up and down.
        if (_navigation.mode != axis && _navigation.mode != Navigation.Mode.Automatic) return null;
        // Directions turn with the node, so "right" on a rotated selectable means its own right,
        // not the screen's.
        return FindSelectable(Node.Rotation * localDirection);
    }

    /// <summary>
    /// The selectable that lies most in the world direction from this one's edge: among the other interactable
    /// ones whose centre lies ahead, the greatest distance along the direction over the squared distance.
    /// </summary>
    public Selectable? FindSelectable(Vector3 direction)
    {
        direction = direction.Normalized;
        var from = EdgePoint(direction);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in s_all)
        {
            if (ReferenceEquals(s, this) || !s.IsAlive || !s.IsInteractable() || s._navigation.mode == Navigation.Mode.None) continue;
            var centre = s.Node is RectNode r ? r.TransformPoint(new Vector3(r.Rect.Center.x, r.Rect.Center.y, 0)) : s.Node.Position;
            var to = centre - from;
            float along = Vector3.Dot(direction, to);
            // Drops what lies behind or exactly to the side. It also keeps the division below from
            // meeting a zero distance.
            if (along <= 0) continue;
            // Equals the cosine of the angle off the direction divided by the distance, so near
            // and straight ahead both count. A centre 100 straight ahead scores 100 / 10000 =
            // 0.01; one 60 ahead and 80 aside, equally far, scores 60 / 10000 = 0.006.
            float score = along / to.SqrMagnitude;
            // On equal scores the one enabled earlier stays.
            if (score <= bestScore) continue;
            bestScore = score;
            best = s;
        }
        return best;
    }

    // Where a ray in the direction leaves this selectable's rectangle (its pivot for plain nodes).
    private Vector3 EdgePoint(Vector3 worldDirection)
    {
        if (Node is not RectNode rect) return Node.Position;
        var local = Quaternion.Inverse(rect.Rotation) * worldDirection;
        var r = rect.Rect;
        var d = new Vector2(local.x, local.y);
        // The direction is perpendicular to the rectangle's plane; without this exit the division
        // by scale would be by zero.
        if (d == Vector2.Zero) return rect.TransformPoint(new Vector3(r.Center.x, r.Center.y, 0));
        float scale = MathF.Max(MathF.Abs(d.x), MathF.Abs(d.y));
        // The larger component becomes 1 in size, which puts the point on the border once
        // stretched by half the width and height. In a 200 by 100 rectangle centred on 0, (0.6,
        // 0.8) becomes (0.75, 1) and then (75, 50) on the top edge; an even diagonal gives the
        // corner, whatever the proportions.
        d /= scale;
        var p = new Vector2(r.Center.x + d.x * r.width / 2, r.Center.y + d.y * r.height / 2);
        return rect.TransformPoint(new Vector3(p.x, p.y, 0));
    }

    protected override void OnEnable()
    {
        // An override must call the base, as Scrollbar does, or the selectable is missing from
        // navigation.
        s_all.Add(this);
        // OnDisable cleared the flag, but the event system may still hold this object as selected,
        // so the flag is picked up again.
        if (ReferenceEquals(EventSystem.Current.CurrentSelectedObject, SceneObject)) _hasSelection = true;
        ApplyState();
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        // Cleared here so that a press or hover from before does not show when it is enabled
        // again.
        _pointerDown = _pointerInside = _hasSelection = false;
        ApplyState();
    }

    internal static void ResetAll() => s_all.Clear();

    /// <summary>The tint the state asks for, multiplied into the target graphic's vertex colours by the canvas.</summary>
    internal Color StateTint
    {
        get
        {
            var c = Colors;
            var col = CurrentSelectionState switch
            {
                SelectionState.Disabled => c.disabledColor,
                SelectionState.Pressed => c.pressedColor,
                SelectionState.Selected => c.selectedColor,
                SelectionState.Highlighted => c.highlightedColor,
                _ => c.normalColor,
            };
            return col * c.colorMultiplier;
        }
    }

    private void ApplyState()
    {
        // Setters can reach this on a destroyed selectable or one without a graphic; there is then
        // nothing to update. The None and Animation transitions also pass through without touching
        // the graphic.
        if (!IsAlive || TargetGraphic is not { } g) return;
        if (TransitionMode == Transition.ColorTint)
        {
            g.StateTint = StateTint;
        }
        else if (TransitionMode == Transition.SpriteSwap && g is Image image)
        {
            var s = _spriteState;
            var sprite = CurrentSelectionState switch
            {
                SelectionState.Disabled => s.disabledSprite,
                SelectionState.Pressed => s.pressedSprite,
                SelectionState.Selected => s.selectedSprite,
                SelectionState.Highlighted => s.highlightedSprite,
                _ => null,
            };
            // Only a real change marks the image dirty, so repeated events in one state cost no
            // rebuild. Normal gives null, which takes the override off.
            if (!ReferenceEquals(image.OverrideSprite, sprite))
            {
                image.OverrideSprite = sprite;
                image.SetAllDirty();
            }
        }
    }
}
