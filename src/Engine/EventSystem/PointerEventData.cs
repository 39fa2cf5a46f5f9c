// The state of one pointer (a mouse button, or the first touch) as the pointer events carry it.
namespace Engine;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>One hit of a ray cast: a graphic of a canvas, or a collider seen through a camera.</summary>
public struct RaycastResult
{
    public SceneObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;

    /// <summary>The camera the hit was seen through (none for overlay canvases).</summary>
    public Camera? camera;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public float distance;

    /// <summary>Draw order of a graphic within its canvas.</summary>
    public int depth;
    public bool isValid => gameObject is not null;

    public override readonly string ToString() => gameObject is null ? "(nothing)" : gameObject.Name;
}

/// <summary>
/// One pointer: where it is and was pressed, how far it moved this frame, what it entered, pressed, drags and
/// would click, and the ray casts under it now and when it went down. The event system keeps one per mouse button
/// and hands it to every pointer event; scripts may also make their own to call handlers with.
/// </summary>
public class PointerEventData : BaseEventData
{
    private SceneObject? _pointerPress;

    public int pointerId;
    public PointerButton button;
    public Vector2 position;

    /// <summary>Movement since the last event, in screen pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;

    /// <summary>Presses of the same object within 0.3 s of each other count up (double clicks).</summary>
    public int clickCount;

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;
    public bool dragging;

    /// <summary>A release on the object pressed clicks it while this holds; a drag of another object clears it.</summary>
    public bool eligibleForClick;

    /// <summary>Drags begin only past the event system's drag threshold (sliders switch it off).</summary>
    public bool useDragThreshold = true;

    /// <summary>The object the pointer is over (the deepest one that got the enter).</summary>
    public SceneObject? pointerEnter;

    /// <summary>The object that took the press (the nearest down handler, else the nearest click handler).</summary>
    public SceneObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value)) return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object pressed before the present one.</summary>
    public SceneObject? lastPress { get; private set; }

    /// <summary>The object hit when the pointer went down, whether or not it handles presses.</summary>
    public SceneObject? rawPointerPress;

    /// <summary>The nearest click handler above the object pressed.</summary>
    public SceneObject? pointerClick;

    /// <summary>The nearest drag handler above the object pressed.</summary>
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    /// <summary>Every object that got the enter and not yet the exit, deepest first.</summary>
    public readonly List<SceneObject> hovered = new();

    public Camera? enterEventCamera => pointerCurrentRaycast.camera;
    public Camera? pressEventCamera => pointerPressRaycast.camera;

    public bool IsPointerMoving() => delta.SqrMagnitude > 0;

    public bool IsScrolling() => scrollDelta.SqrMagnitude > 0;

    public override string ToString() =>
        $"pointer {pointerId} ({button}) at {position}, delta {delta}, press {pointerPress?.Name ?? "-"}, drag {pointerDrag?.Name ?? "-"}, enter {pointerEnter?.Name ?? "-"}";
}
