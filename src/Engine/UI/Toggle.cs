// Toggles: a flag the pointer or submit flips; its check graphic fades in and out with the flag, ignoring the
// time scale; in a group, switching one on switches the others off.
namespace Engine;

public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    public sealed class ToggleEvent : UIEvent<bool> { }

    /// <summary>Seconds of the check graphic's fade.</summary>
    public const float FadeDuration = 0.1f;

    [Stored] private bool _isOn;
    [Stored] private ToggleGroup? _group;
    [field: Stored] public Graphic? Graphic { get; set; }
    [field: Stored] public ToggleTransition ToggleTransitionMode { get; set; } = ToggleTransition.Fade;

    /// <summary>Listeners of value changes (run-time state, not stored: a clone starts with none).</summary>
    public ToggleEvent OnValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the flag without raising <see cref="OnValueChanged"/> (the group still keeps its rule).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => _group is { IsAlive: true } g ? g : null;
        set
        {
            SetGroup(value, true);
            PlayEffect(true);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetGroup(_group, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        SetGroup(null, false);
        base.OnDisable();
    }

    protected override void Start() => PlayEffect(true);

    // As a button's: a destroyed toggle lets go of its listeners and what they hold.
    protected override void OnDestroy()
    {
        OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }

    private void SetGroup(ToggleGroup? group, bool remember)
    {
        Group?.Unregister(this);
        if (remember) _group = group;
        if (group is null || !group.IsAlive || !IsActiveAndEnabled) return;
        group.Register(this);
        if (_isOn) group.NotifyToggleOn(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (Group is { IsActiveAndEnabled: true } g && IsActiveAndEnabled && (_isOn || (!g.AnyTogglesOn() && !g.AllowSwitchOff)))
        {
            // The last toggle on in a group that may not be all off stays on.
            _isOn = true;
            g.NotifyToggleOn(this, notify);
        }
        PlayEffect(ToggleTransitionMode == ToggleTransition.None);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic is not { IsAlive: true } g) return;
        g.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : FadeDuration, ignoreTimeScale: true);
    }

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();
}
