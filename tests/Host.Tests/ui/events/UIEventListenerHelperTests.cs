// The older binding helpers: each fills one callback of the element's listener after its reminder, the enable
// switch goes to the listener or to every selectable, and the value helpers hook the widget's own events.
using Engine;

namespace Host.Tests.UI.Events;

/// <summary>
/// Drives UIEventListenerHelper on buttons made under the test canvas. The first test binds
/// callbacks and plays a mouse click through the frame loop, so one shared list shows both delivery
/// and order. The other two call the helper and read the state back directly, with no frame in
/// between.
/// </summary>
public sealed class UIEventListenerHelperTests : UIWorld
{
    [Fact]
    public void Set_click_survives_remove_click_because_that_clears_only_the_release_click()
    {
        var button = Widget<Button>("b", OverlayCanvas().Node, Vector2.Zero, new Vector2(100, 100));
        var seen = new List<string>();
        UIEventListenerHelper.SetClick(button, (_, _) => seen.Add("clickQx"));
        UIEventListenerHelper.RemoveClick(button);
        UIEventListenerHelper.SetPointerUp(button, _ => seen.Add("up"));
        UIEventListenerHelper.SetClickShot(button, _ => seen.Add("shot"));
        MoveTo(Centre, 0.05f);
        Pointer.ClickMouse();
        Frame(0.05f);
        Assert.Equal(["clickQx", "up", "shot"], seen);
        // The counts are exact, so a binding that logs its reminder twice, or not at all, fails
        // here.
        Assert.Equal(1, Log.Count(LogKind.Error, UIEventListenerHelper.W1));
        Assert.Equal(2, Log.Count(LogKind.Error, UIEventListenerHelper.W2));
    }

    [Fact]
    public void The_enable_switch_goes_to_the_listener_when_there_is_one_else_to_every_selectable()
    {
        var canvas = OverlayCanvas();
        var withListener = Widget<Button>("a", canvas.Node, Vector2.Zero, new Vector2(100, 100));
        var listener = EventTriggerListener.Get(withListener.SceneObject);
        UIEventListenerHelper.SetEnable(withListener, false);
        Assert.False(listener.interactable);
        // Switching the listener off has to reach the button on the same object too.
        Assert.False(withListener.Interactable);

        var plain = Widget<Button>("b", canvas.Node, Vector2.Zero, new Vector2(100, 100));
        var slider = plain.SceneObject.AddComponent<Slider>();
        UIEventListenerHelper.SetEnable(plain, false);
        // The "or" is false just when both selectables are off, so one left on fails the test.
        Assert.False(plain.Interactable || slider.Interactable);
        // SetEnable must not add a listener as a side effect.
        Assert.Null(plain.SceneObject.GetComponent<EventTriggerListener>());
    }

    [Fact]
    public void The_button_helper_replaces_the_click_listeners()
    {
        var button = Widget<Button>("b", OverlayCanvas().Node, Vector2.Zero, new Vector2(100, 100));
        var seen = new List<string>();
        button.OnClick.AddListener(() => seen.Add("old"));
        UIEventListenerHelper.SetButtonClick(button, () => seen.Add("new"));
        // Invoking the event directly runs whatever is still registered, so "old" would show up if
        // it had survived.
        button.OnClick.Invoke();
        Assert.Equal(["new"], seen);
    }
}
