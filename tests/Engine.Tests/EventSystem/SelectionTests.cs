// The selected object: selectables take it when pressed, the arrow keys move it to the nearest selectable in
// their direction, submit and cancel go to it, it gets the update every frame, and a press on nothing clears it.
using Engine.Tests.UI;

namespace Engine.Tests.EventSystems;

public sealed class SelectionTests : UITestBase
{
    private static InputState Source => EngineModules.InputSource;
    private static readonly Vector2 Centre = new(568, 320);
    /// <summary>
    /// Asks the event system on each read, and is null when nothing is selected or the selected
    /// object has been destroyed.
    /// </summary>
    private static SceneObject? Selected => EventSystem.Current.CurrentSelectedObject;

    /// <summary>
    /// Places three buttons 200 apart in a line and a fourth 150 below the middle one. Each adds
    /// its name to one shared list when clicked, so the list shows both which buttons were clicked
    /// and in what order. One frame is stepped before the test sends its first input.
    /// </summary>
    private (Button left, Button middle, Button right, Button below, List<string> clicks) Row()
    {
        var canvas = MakeCanvas();
        var clicks = new List<string>();
        Button Make(string name, Vector2 at)
        {
            var b = Add<Image>(name, canvas.Node, at, new Vector2(120, 60)).SceneObject.AddComponent<Button>()!;
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var result = (Make("left", new Vector2(-200, 0)), Make("middle", Vector2.Zero), Make("right", new Vector2(200, 0)),
            Make("below", new Vector2(0, -150)), clicks);
        Frames();
        return result;
    }

    /// <summary>
    /// The key is tapped before the frame that reads it, and each tap gets a frame of its own, so
    /// two taps in a row are two separate moves.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Source.TapKey(key);
        Frames();
    }

    [Fact]
    public void The_arrow_keys_move_the_selection_and_submit_clicks_the_selected_button()
    {
        var (left, middle, right, below, clicks) = Row();
        Source.MousePosition = Centre + new Vector2(-200, 0);
        Source.ClickMouse();
        Frames();
        Assert.Same(left.SceneObject, Selected);
        // One mouse click both selects the button and clicks it, so the list already starts with
        // "left".
        Assert.Equal(["left"], clicks);

        Tap(KeyCode.RightArrow);
        Assert.Same(middle.SceneObject, Selected);
        Tap(KeyCode.RightArrow);
        Assert.Same(right.SceneObject, Selected);
        Tap(KeyCode.RightArrow);
        Assert.Same(right.SceneObject, Selected); // nothing further right
        Tap(KeyCode.DownArrow);
        Assert.Same(below.SceneObject, Selected);
        Tap(KeyCode.UpArrow);
        // Straight above the lower button lies the middle one; left and right are farther away and
        // off to the side, so going up does not return to the right button it came from.
        Assert.Same(middle.SceneObject, Selected);
        Tap(KeyCode.Return);
        Tap(KeyCode.Space);
        // Return and Space both submit, which is why "middle" is there twice. The arrow keys add
        // no clicks.
        Assert.Equal(["left", "middle", "middle"], clicks);

        // A selectable that cannot be used is passed over.
        left.Interactable = false;
        Tap(KeyCode.LeftArrow);
        // The only button on that side cannot be used, so there is nowhere to go and the selection
        // stays.
        Assert.Same(middle.SceneObject, Selected);
        Assert.Equal(Selectable.SelectionState.Selected, middle.CurrentSelectionState);
        Assert.Equal(Selectable.SelectionState.Disabled, left.CurrentSelectionState);
    }

    [Fact]
    public void A_held_arrow_key_moves_once_then_repeats_after_a_delay()
    {
        var canvas = MakeCanvas();
        // Buttons b0 to b7 stand 120 apart, from x -420 to 420. The row is longer than the moves
        // expected, so stopping at b3 cannot be put down to reaching its end.
        var buttons = Enumerable.Range(0, 8)
            .Select(i => Add<Image>("b" + i, canvas.Node, new Vector2(-420 + i * 120, 0), new Vector2(100, 60)).SceneObject.AddComponent<Button>()!)
            .ToArray();
        Frames();
        EventSystem.Current.SetSelectedObject(buttons[0].SceneObject);
        Source.HoldKey(KeyCode.RightArrow);
        Frames(1, 0.1f);
        Assert.Same(buttons[1].SceneObject, Selected);
        Frames(4, 0.1f); // 0.4 s held: still within the delay
        Assert.Same(buttons[1].SceneObject, Selected);
        // The time since the first move goes from 0.4 s to 0.51 and then 0.62 s. The delay is
        // over, and the two frames take the selection from b1 to b3.
        Frames(2, 0.11f);
        Assert.Same(buttons[3].SceneObject, Selected);
        // Taking the key out of the set lets go of it. Another 0.5 s of frames must then leave the
        // selection alone.
        Source.Keys.Remove(KeyCode.RightArrow);
        Frames(5, 0.1f);
        Assert.Same(buttons[3].SceneObject, Selected);
    }

    [Fact]
    public void The_selected_object_gets_the_update_each_frame_and_a_used_update_keeps_the_keys_from_navigation()
    {
        var canvas = MakeCanvas();
        var probe = Add<Image>("p", canvas.Node, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<EventProbe>()!;
        probe.Only = ["Select", "Deselect", "UpdateSelected", "Move Right", "Submit", "Cancel"];
        // The probe is not a selectable, so a move sent to it is only recorded and the selection
        // stays on it.
        EventSystem.Current.SetSelectedObject(probe.SceneObject);
        Frames(2);
        Assert.Equal(["p.Select", "p.UpdateSelected", "p.UpdateSelected"], Journal.Take());

        Source.TapKey(KeyCode.RightArrow);
        Source.TapKey(KeyCode.Escape);
        Frames();
        // The order within a frame is fixed: the update first, then the move, then cancel.
        Assert.Equal(["p.UpdateSelected", "p.Move Right", "p.Cancel"], Journal.Take());

        // From here on the probe uses up its update, so the arrow and Return tapped next must
        // leave no trace in the journal.
        probe.UseUpdates = true;
        Source.TapKey(KeyCode.RightArrow);
        Source.TapKey(KeyCode.Return);
        Frames();
        Assert.Equal(["p.UpdateSelected"], Journal.Take());

        // A press on nothing clears the selection.
        Source.MousePosition = new Vector2(5, 5);
        Source.ClickMouse();
        Frames();
        // The update still reaches the probe before the press takes the selection away. A used
        // update holds back the keys but not the pointer.
        Assert.Equal(["p.UpdateSelected", "p.Deselect"], Journal.Take());
        Assert.Null(Selected);
    }

    [Fact]
    public void Selecting_from_inside_a_selection_change_is_refused()
    {
        var a = new SceneObject("a").AddComponent<EventProbe>()!;
        var b = new SceneObject("b");
        // Object a now has two select handlers: the probe, which records, and this one, which
        // tries to select b while a is still being selected.
        var reentrant = a.SceneObject.AddComponent<SelectOnSelect>()!;
        reentrant.Other = b;
        EventSystem.Current.SetSelectedObject(a.SceneObject);
        Assert.Same(a.SceneObject, Selected);
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("while already selecting"));
        // The same request succeeds once no selection change is running, and a gets its deselect.
        EventSystem.Current.SetSelectedObject(b);
        Assert.Equal(["Select", "Deselect"], a.Seen);

        // A destroyed selection reads as none.
        EngineObject.DestroyImmediate(b);
        Assert.Null(Selected);
    }

    /// <summary>
    /// Selects Other from within its own select callback, to provoke the nested call that has to be
    /// refused.
    /// </summary>
    private sealed class SelectOnSelect : Behaviour, ISelectHandler
    {
        public SceneObject? Other;

        public void OnSelect(BaseEventData eventData) => EventSystem.Current.SetSelectedObject(Other);
    }
}
