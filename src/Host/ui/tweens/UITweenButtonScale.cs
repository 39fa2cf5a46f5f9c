// Press feedback for buttons: shrink on press, grow back on release, passing every pointer event on upwards.
using System.Collections;
using Engine;

/// <summary>
/// Button press scale: pressing moves the local scale from the waking scale to <see cref="OnPress"/>, releasing
/// moves it from <see cref="OnPress"/> back, each over <see cref="time"/> seconds (0 or less: at once). Every
/// pointer event it handles then goes on to the nearest ancestor handling it, so a scroll view or a listener above
/// the button still sees the press.
/// </summary>
[Lua.HotPatchable]
public class UITweenButtonScale : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Duration of the press and release motion, seconds.</summary>
    public float time = 0.2f;

    /// <summary>Stored for Lua; hovering changes nothing.</summary>
    public Vector3 OnHover = Vector3.One;

    public Vector3 OnPress = new(0.95f, 0.95f, 0.95f);
    public Vector3 initScale = Vector3.One;
    public AnimationCurve? curve;

    public void OnPointerEnter(PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(ParentObject(), eventData, ExecuteEvents.pointerEnterHandler);

    public void OnPointerExit(PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(ParentObject(), eventData, ExecuteEvents.pointerExitHandler);

    public void OnPointerDown(PointerEventData eventData)
    {
        MoveTo(initScale, OnPress);
        ExecuteEvents.ExecuteHierarchy(ParentObject(), eventData, ExecuteEvents.pointerDownHandler);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        MoveTo(OnPress, initScale);
        ExecuteEvents.ExecuteHierarchy(ParentObject(), eventData, ExecuteEvents.pointerUpHandler);
    }

    protected override void Awake() => initScale = Node.LocalScale;

    private SceneObject? ParentObject() => Node.Parent?.SceneObject;

    private void MoveTo(Vector3 start, Vector3 end)
    {
        if (time > 0f)
        {
            StopAllRoutines();
            StartRoutine(Motion(start, end));
        }
        else
        {
            Node.LocalScale = end;
        }
    }

    private IEnumerator Motion(Vector3 start, Vector3 end)
    {
        float t = 0f;
        while (t < 1f)
        {
            Vector3 v = Vector3.Lerp(start, end, curve is null ? t : curve.Evaluate(t));
            t += Time.DeltaTime * (1f / time);
            Node.LocalScale = v;
            yield return null;
        }

        Node.LocalScale = end;
    }
}
