// An extended toggle: objects and a graphic shown by its state, a second value event, and a ban that turns a
// switch-on into a call of its own.
using Engine;

public class TogglePlus : Toggle
{
    /// <summary>Shown while the toggle is off (cross-faded).</summary>
    public Graphic? unselectGraphic;

    /// <summary>Shown while on.</summary>
    public SceneObject? targetObject;

    /// <summary>Shown while off.</summary>
    public SceneObject? unselectTargetObject;

    public UIEvent<bool>? onValueChangedEx = new();

    /// <summary>While set, switching on only calls <see cref="click"/>.</summary>
    public bool isBan;

    public Action? click;

    public const float UnselectFadeDuration = 0.1f;

    protected override void Awake() => OnValueChanged.AddListener(ToggleTarget);

    public void ToggleTarget(bool isOn)
    {
        if (isBan && isOn)
        {
            click?.Invoke();
            return;
        }
        onValueChangedEx?.Invoke(isOn);
        if (EngineObject.Alive(targetObject)) targetObject!.SetActive(isOn);
        if (EngineObject.Alive(unselectTargetObject)) unselectTargetObject!.SetActive(!isOn);
        ToggleUnSelectGraphic();
    }

    public void ToggleUnSelectGraphic()
    {
        if (!EngineObject.Alive(unselectGraphic)) return;
        float duration = ToggleTransitionMode == ToggleTransition.None ? 0f : UnselectFadeDuration;
        unselectGraphic!.CrossFadeAlpha(IsOn ? 0f : 1f, duration, ignoreTimeScale: true);
    }

    public void SetBan(bool ban) => isBan = ban;

    public void SetClick(Action? action) => click = action;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        click = null;
        onValueChangedEx?.RemoveAllListeners();
        onValueChangedEx = null;
    }
}
