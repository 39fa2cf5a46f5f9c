// Selectables (buttons, sliders): an interactable flag, a target graphic and colour-tint states.
namespace Engine;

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

public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    [Stored] private bool _interactable = true;
    [Stored] private Transition _transitionMode = Transition.ColorTint;
    [Stored] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [Stored] private Graphic? _targetGraphic;
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(); }
    }

    public Transition TransitionMode
    {
        get => _transitionMode;
        set => _transitionMode = value;
    }

    public ColorBlock Colors
    {
        get => _colors;
        set => _colors = value;
    }

    /// <summary>The graphic tinted by the state (its own graphic unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        var groups = new List<CanvasGroup>();
        for (Node? n = Node; n is not null; n = n.Parent)
        {
            groups.Clear();
            n.SceneObject.GetComponents(groups);
            foreach (var g in groups)
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pressed = false;
        ApplyState();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        _pressed = false;
        ApplyState();
    }

    /// <summary>The tint the state asks for, multiplied into the target graphic's vertex colours by the canvas.</summary>
    internal Color StateTint
    {
        get
        {
            var c = Colors;
            var col = !IsInteractable() ? c.disabledColor : _pressed ? c.pressedColor : c.normalColor;
            return col * c.colorMultiplier;
        }
    }

    private void ApplyState()
    {
        if (TransitionMode != Transition.ColorTint || TargetGraphic is not { } g) return;
        g.StateTint = StateTint;
    }
}
