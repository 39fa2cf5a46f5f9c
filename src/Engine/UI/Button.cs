// Buttons: a click (press and release over the same button), or submit from the keyboard while the button is
// selected, runs the click listeners once.
namespace Engine;

public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    /// <summary>Listeners of clicks (run-time state, not stored: a clone starts with none).</summary>
    public ButtonClickedEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    // A destroyed button never fires again; dropping its listeners lets go of what they hold (a script's
    // function among them), so a script state can be closed once its screens are gone.
    protected override void OnDestroy()
    {
        OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
