// Reports what the pointer does with a 3D object (through a camera's physics ray caster) to the scripts as
// event codes: click 1 (only when the press did not wander), down 2, up 3, begin drag 4, drag 5, end drag 6.
using Engine;

[Lua.HotPatchable]
public class ThreeDInteractable : EventTrigger
{
    public const int Click = 1, Down = 2, Up = 3, BeginDrag = 4, Drag = 5, EndDrag = 6;

    public OnCallBackGameObjectIntPointerEventData? SceneLuaFunc;
    public Vector2 pressdownPos;
    public Vector2 pressupPos;

    /// <summary>The screen's dots per inch over 96; a screen that reports none counts as 96 dpi.</summary>
    public float dpi = 1;

    protected override void Start()
    {
        float screenDpi = Screen.Dpi;
        dpi = (screenDpi > 0 ? screenDpi : 96f) / 96f;
    }

    public void AddCallBack(OnCallBackGameObjectIntPointerEventData callback) => SceneLuaFunc += callback;

    public void Dispose() => SceneLuaFunc = null;

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (SceneLuaFunc is null) return;
        if (Vector2.Distance(pressdownPos, pressupPos) < dpi * 5) Report(Click, eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        pressdownPos = eventData.position;
        Report(Down, eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        pressupPos = eventData.position;
        Report(Up, eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData) => Report(BeginDrag, eventData);

    public override void OnDrag(PointerEventData eventData) => Report(Drag, eventData);

    public override void OnEndDrag(PointerEventData eventData)
    {
        pressupPos = eventData.position;
        Report(EndDrag, eventData);
    }

    private void Report(int code, PointerEventData eventData) => SceneLuaFunc?.Invoke(SceneObject, code, eventData);
}
