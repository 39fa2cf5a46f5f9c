// Pointer event data and the handler interfaces widgets implement; the pointer input of the engine delivers them.
namespace Engine;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public struct RaycastResult
{
    public SceneObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public float distance;
    public int depth;
    public bool isValid => gameObject is not null;
}

public class PointerEventData
{
    public int pointerId;
    public PointerButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int clickCount;
    public float clickTime;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public bool used;
    public SceneObject? pointerEnter;
    public SceneObject? pointerPress;
    public SceneObject? rawPointerPress;
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public Camera? enterEventCamera => pointerCurrentRaycast.canvas?.EventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.canvas?.EventCamera;

    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Sends events the way the pointer input does, for widgets that pass an event on to their ancestors.</summary>
public static class EventDispatch
{
    /// <summary>
    /// Runs <paramref name="call"/> on every enabled handler of the nearest active object from
    /// <paramref name="start"/> upwards that has one; returns that object, or null when none has.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler =>
        start is null || !start.IsAlive ? null : PointerInput.Execute(start, data, call);
}
