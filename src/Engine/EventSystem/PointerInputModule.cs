// Turns the sampled mouse and keyboard into events: each press and release of the frame in order (so a click that
// came and went between two frames is still a press, a release and a click), enter and exit along the hierarchy,
// drags past the threshold, drop, scroll, and move, submit and cancel for the selected object.
namespace Engine;

/// <summary>
/// Turns one frame of sampled input into events, with Process as the entry point. It sends the
/// selected object its update, replays the button events in order, moves to the final mouse
/// position, scrolls, and lastly handles the navigation keys. MoveTo must come before Press,
/// Release and Scroll, because they read the ray cast it stores. The three buttons share position,
/// delta and hit, but hover is kept on the left button's data alone. Handlers receive these same
/// data objects, so flags they change, such as the drag threshold or click eligibility, steer the
/// later steps.
/// </summary>
internal sealed class PointerInputModule
{
    private const float DoubleClickTime = 0.3f;
    private const float MoveRepeatDelay = 0.5f;
    private const float MoveRepeatRate = 10f; // moves per second once repeating

    private readonly EventSystem _system;
    private readonly PointerEventData[] _buttons = new PointerEventData[3];
    /// <summary>
    /// Indexed by button number. A press of a button already held, or a release of one not held, is
    /// ignored, so each press is paired with at most one release.
    /// </summary>
    private readonly bool[] _held = new bool[3];
    private readonly List<RaycastResult> _hits = new();
    private readonly BaseEventData _baseData = new();
    private readonly AxisEventData _axisData = new();
    /// <summary>
    /// False until the first MoveTo, which then reports a zero delta instead of a jump from the
    /// origin.
    /// </summary>
    private bool _hasPosition;
    private float _prevMoveTime = float.NegativeInfinity;
    private Vector2 _lastMove;
    /// <summary>
    /// Moves sent in a similar direction since the keys were last idle; exactly 1 selects the long
    /// delay before repeating.
    /// </summary>
    private int _consecutiveMoves;

    public PointerInputModule(EventSystem system)
    {
        _system = system;
        Reset();
    }

    public PointerEventData Left => _buttons[0];

    public PointerEventData Data(PointerButton button) => _buttons[(int)button];

    public void Reset()
    {
        // Gives left, right and middle the ids -1, -2 and -3. The data objects are replaced, not
        // cleared, so a reference taken before a reset no longer follows the pointer.
        for (int i = 0; i < 3; i++) _buttons[i] = new PointerEventData { pointerId = -1 - i, button = (PointerButton)i };
        Array.Clear(_held);
        _hits.Clear();
        _hasPosition = false;
        _prevMoveTime = float.NegativeInfinity;
        _lastMove = Vector2.Zero;
        _consecutiveMoves = 0;
    }

    public void Process()
    {
        bool used = SendUpdateSelected();
        foreach (var e in Input.ButtonEvents)
        {
            // Brings hit, hover and drags to where the button changed, so a press or release acts
            // on what lay there and not under the frame's final position.
            MoveTo(e.Position, withDrag: true);
            if (e.Pressed) Press(e.Button);
            else Release(e.Button);
        }
        var mouse = Input.MousePosition;
        // Runs even without button events or motion, so hover also follows objects that move or
        // vanish under a resting pointer.
        MoveTo(new Vector2(mouse.x, mouse.y), withDrag: true);
        var scroll = Input.MouseScrollDelta;
        if (scroll.SqrMagnitude > 0) Scroll(scroll);
        if (!_system.SendNavigationEvents) return;
        // A move that a handler uses also holds back submit and cancel for this frame.
        if (!used) used = SendMove();
        if (!used) SendSubmitOrCancel();
    }

    private bool SendUpdateSelected()
    {
        var selected = _system.CurrentSelectedObject;
        if (selected is null) return false;
        // The data object is reused, so a used flag left from an earlier send must be cleared or
        // it would block navigation.
        _baseData.Reset();
        ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.updateSelectedHandler);
        return _baseData.used;
    }

    // The pointer is now at a position: the ray cast under it, the hover, and the drags of held buttons.
    private void MoveTo(Vector2 position, bool withDrag)
    {
        var left = _buttons[0];
        var delta = _hasPosition ? position - left.position : Vector2.Zero;
        _hasPosition = true;
        left.position = position;
        left.delta = delta;
        _system.RaycastAll(left, _hits);
        // Stays without an object when nothing is hit, which makes the hover step below exit
        // everything.
        RaycastResult first = default;
        foreach (var h in _hits)
        {
            if (h.gameObject is null) continue;
            first = h;
            break;
        }
        left.pointerCurrentRaycast = first;
        for (int i = 1; i < 3; i++)
        {
            var d = _buttons[i];
            d.position = position;
            d.delta = delta;
            d.pointerCurrentRaycast = first;
        }
        HandleExitAndEnter(left, first.gameObject);
        if (!withDrag) return;
        for (int i = 0; i < 3; i++)
            if (_held[i]) Drag(_buttons[i]);
    }

    private void Press(int button)
    {
        if (_held[button]) return;
        _held[button] = true;
        var data = _buttons[button];
        // A press on a developer overlay (a console window, its buttons) is the overlay's, not the interface's below.
        var over = Gui.IsPointerOverGui(data.position) ? null : data.pointerCurrentRaycast.gameObject;
        data.Reset();
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        // Restored on every press, before the potential-drag event below, so a handler that
        // switches it off does so for that press only.
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        // Comes before the down event, so a selection made by a down handler is not cleared again.
        DeselectIfSelectionChanged(over, data);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // An object that only handles clicks still counts as pressed, so it takes part in click
        // counting and is the target of the up event.
        pressed ??= click;
        // Each press is timed against the one before: presses of one object at 1.0, 1.2 and 1.4 s
        // count 1, 2, 3, and another at 1.8 s starts again at 1.
        float now = Time.UnscaledTime;
        // The press before this one was released, so the object it pressed is the last press.
        data.clickCount = pressed is not null && ReferenceEquals(pressed, data.lastPress) && now - data.clickTime < DoubleClickTime
            ? data.clickCount + 1
            : 1;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerClick = click;
        data.clickTime = now;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(int button)
    {
        if (!_held[button]) return;
        _held[button] = false;
        var data = _buttons[button];
        var over = data.pointerCurrentRaycast.gameObject;
        // The up goes to the object pressed, wherever the pointer is now.
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickAtRelease = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // Handlers are compared, not the objects hit: pressing a button's label and releasing on
        // its icon still clicks when both lead up to that button.
        if (data.pointerClick is not null && ReferenceEquals(data.pointerClick, clickAtRelease) && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
        // Drop is sent before end drag, while pointerDrag and dragging still describe the drag.
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        data.eligibleForClick = false;
        // The setter moves the pressed object into lastPress, which the next press compares for
        // its click count.
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
        if (button == 0 && !ReferenceEquals(over, data.pointerEnter))
        {
            // Objects passed over while another was held get their enter now.
            HandleExitAndEnter(data, null);
            // pointerEnter is now null, so no ancestor is shared and the whole chain from this
            // object to the root is entered.
            HandleExitAndEnter(data, over);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag is null) return;
        if (!data.dragging)
        {
            float threshold = _system.PixelDragThreshold;
            // Squared lengths are compared. With a threshold of 10, a move of (6, 7) gives 85 <
            // 100 and waits, while (6, 8) gives 100 and begins the drag.
            if (data.useDragThreshold && (data.pressPosition - data.position).SqrMagnitude < threshold * threshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        // A drag of another object than the one pressed ends the press: it gets its up and will not click.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            // Later moves of the same drag come here again, but pointerPress is null by then and
            // nothing is sent.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private void Scroll(Vector2 amount)
    {
        var left = _buttons[0];
        left.scrollDelta = amount;
        var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.pointerCurrentRaycast.gameObject);
        ExecuteEvents.ExecuteHierarchy(handler, left, ExecuteEvents.scrollHandler);
        // Cleared so that later events carrying this data do not report scrolling.
        left.scrollDelta = Vector2.Zero;
    }

    // Enter and exit go to each object on the way between the old and the new object under the pointer, up to the
    // ancestor they share (which keeps its hover).
    private static void HandleExitAndEnter(PointerEventData data, SceneObject? target)
    {
        if (target is not null && !target.IsAlive) target = null;
        if (target is null || data.pointerEnter is null || !data.pointerEnter.IsAlive)
        {
            // Iterates over a copy, as a handler may cause the list to change. Destroyed objects
            // are skipped by Execute, while their surviving ancestors still get the exit.
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (target is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;
        // Going from Panel/A/Icon to Panel/B exits Icon and A, then enters B; Panel is shared and
        // hears nothing. Going from a child to its parent only exits the child.
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is { IsAlive: true } old)
        {
            for (Node? n = old.Node; n is not null; n = n.Parent)
            {
                if (common is not null && ReferenceEquals(n, common.Node)) break;
                ExecuteEvents.Execute(n.SceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(n.SceneObject);
            }
        }
        data.pointerEnter = target;
        for (Node? n = target.Node; n is not null && (common is null || !ReferenceEquals(n, common.Node)); n = n.Parent)
        {
            ExecuteEvents.Execute(n.SceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(n.SceneObject);
        }
    }

    /// <summary>
    /// Walks up from the first object and returns the first node also found above, or at, the
    /// second, hence the deepest shared one; null when the trees are separate.
    /// </summary>
    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || !a.IsAlive) return null;
        for (Node? x = a.Node; x is not null; x = x.Parent)
            for (Node? y = b.Node; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x.SceneObject;
        return null;
    }

    /// <summary>
    /// Clears the selection unless the press landed on the selected object or on a descendant whose
    /// nearest select handler it is. Selecting the new object is left to the handlers.
    /// </summary>
    private void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, _system.CurrentSelectedObject)) _system.SetSelectedObject(null, data);
    }

    // The arrow keys move the selection: at once on a press, then after a delay at a steady rate while held.
    private bool SendMove()
    {
        var selected = _system.CurrentSelectedObject;
        var move = RawMove();
        // Opposite keys held together cancel to zero and count as released.
        if (move == Vector2.Zero)
        {
            _consecutiveMoves = 0;
            return false;
        }
        float now = Time.UnscaledTime;
        bool pressedNow = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)
            || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow);
        // Positive when the directions are less than 90 degrees apart: right then up-right is
        // similar, right then up is not.
        bool similar = Vector2.Dot(move, _lastMove) > 0;
        // A key held from time 0 moves at once, again after 0.5 s, then about every 0.1 s, with at
        // most one move a frame.
        bool allow = pressedNow
            || (similar && _consecutiveMoves == 1 ? now > _prevMoveTime + MoveRepeatDelay : now > _prevMoveTime + 1f / MoveRepeatRate);
        if (!allow) return false;
        _axisData.Reset();
        _axisData.moveVector = move;
        // A tie goes to the vertical, so up and right together give Up.
        _axisData.moveDir = MathF.Abs(move.x) > MathF.Abs(move.y)
            ? (move.x > 0 ? MoveDirection.Right : MoveDirection.Left)
            : (move.y > 0 ? MoveDirection.Up : MoveDirection.Down);
        ExecuteEvents.Execute(selected, _axisData, ExecuteEvents.moveHandler);
        if (!similar) _consecutiveMoves = 0;
        _consecutiveMoves++;
        _prevMoveTime = now;
        _lastMove = move;
        return _axisData.used;
    }

    private static Vector2 RawMove()
    {
        float x = 0, y = 0;
        // GetKeyDown is tested too, so a key pressed this frame counts even if it no longer reads
        // as held.
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.RightArrow)) x += 1;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.LeftArrow)) x -= 1;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.UpArrow)) y += 1;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.DownArrow)) y -= 1;
        return new Vector2(x, y);
    }

    private void SendSubmitOrCancel()
    {
        var selected = _system.CurrentSelectedObject;
        if (selected is null) return;
        _baseData.Reset();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
            ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.submitHandler);
        // Independent of submit: both may be sent in one frame, to the same object and with the
        // same data.
        if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.cancelHandler);
    }
}
