// A two-state switch made of labels and buttons: a click on the dark label of the other state switches, shows
// that state's labels and images, and tells the scripts.
using Engine;

/// <summary>
/// Awake shows the initial state and hooks the two dark labels to ClickOn and ClickOff. Both those
/// clicks and setSwitchStatus change state through ShowState, which sets visibility and isOn
/// together; only the clicks go on to run a callback. Dispose, also run on destruction, unloads the
/// label listeners and drops both callbacks.
/// </summary>
[Lua.HotPatchable]
public class UISwitchNodeController : Behaviour
{
    public bool isOn;
    public Text? text_on_light;
    public Text? text_on_dark;
    public Text? text_off_light;
    public Text? text_off_dark;
    public Button? image_on;
    public Button? image_off;
    public Action? click_on;
    public Action? click_off;

    protected override void Awake()
    {
        // Called directly because setSwitchStatus would return early on an equal state and leave
        // the objects' visibility unset.
        ShowState(isOn);
        if (EngineObject.Alive(text_on_dark)) EventTriggerListener.Get(text_on_dark!.SceneObject).onClick = _ => ClickOn();
        if (EngineObject.Alive(text_off_dark)) EventTriggerListener.Get(text_off_dark!.SceneObject).onClick = _ => ClickOff();
    }

    private void ClickOn()
    {
        if (isOn) return;
        ShowState(true);
        // Runs after ShowState, so the callback already reads isOn as true.
        click_on?.Invoke();
    }

    private void ClickOff()
    {
        if (!isOn) return;
        ShowState(false);
        click_off?.Invoke();
    }

    /// <summary>Shows a state without telling the scripts.</summary>
    public void setSwitchStatus(bool status)
    {
        if (status == isOn) return;
        ShowState(status);
    }

    /// <summary>
    /// Replaces the earlier callback; null removes it.
    /// </summary>
    public void setOnCallback(Action? action) => click_on = action;

    public void setOffCallback(Action? action) => click_off = action;

    public void Dispose()
    {
        if (EngineObject.Alive(text_on_dark)) text_on_dark!.SceneObject.GetComponent<EventTriggerListener>()?.UnloadFunction();
        if (EngineObject.Alive(text_off_dark)) text_off_dark!.SceneObject.GetComponent<EventTriggerListener>()?.UnloadFunction();
        click_on = null;
        click_off = null;
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>
    /// With on true, image_on, text_on_light and text_off_dark are visible, and the other three are
    /// hidden. The visible dark label is thus the one that switches back.
    /// </summary>
    private void ShowState(bool on)
    {
        Show(image_on, on);
        Show(image_off, !on);
        Show(text_on_dark, !on);
        Show(text_on_light, on);
        Show(text_off_dark, on);
        Show(text_off_light, !on);
        isOn = on;
    }

    private static void Show(Component? c, bool visible)
    {
        // Parts that are unset or destroyed are skipped.
        if (EngineObject.Alive(c)) c!.SceneObject.SetActive(visible);
    }
}
