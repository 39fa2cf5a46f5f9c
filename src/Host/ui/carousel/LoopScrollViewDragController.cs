// A touch source for the curve carousel: the first touch picks a draggable item by a physics ray and sends it
// named messages as it moves and ends (the carousel's items are dragged through UDragLoopView; nothing here
// receives the messages).
using Engine;

public class LoopScrollViewDragController : Behaviour
{
    public SceneObject? dragTarget;
    public Camera? targetCamera;
    public int rayCastMask;
    public bool dragStart;
    private readonly List<RaycastHit> _hits = new();

    public void SetTargetCameraAndMask(Camera camera, int mask)
    {
        targetCamera = camera;
        rayCastMask = mask;
    }

    protected override void Update()
    {
        if (targetCamera is not { IsAlive: true } cam || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                dragTarget = RayCast(cam, Input.MousePosition);
                break;
            case TouchPhase.Moved:
                if (dragTarget is not { IsAlive: true } target) return;
                if (!dragStart)
                {
                    if (touch.deltaPosition == Vector2.Zero) return;
                    dragStart = true;
                }
                target.SendMessage("OnEnhanceViewDrag", touch.deltaPosition, false);
                break;
            case TouchPhase.Ended:
                if (dragTarget is { IsAlive: true } t && dragStart) t.SendMessage("OnEnhaneViewDragEnd", null, false);
                dragTarget = null;
                dragStart = false;
                break;
        }
    }

    public SceneObject? RayCast(Camera cam, Vector3 position)
    {
        var viewport = cam.ScreenToViewportPoint(position);
        if (!(viewport.x >= 0 && viewport.x <= 1 && viewport.y >= 0 && viewport.y <= 1)) return null;
        Physics.RaycastAll(cam.ScreenPointToRay(position), 100, rayCastMask, _hits);
        foreach (var hit in _hits)
        {
            var go = hit.collider?.SceneObject;
            if (go is not null && go.GetComponent<UDragLoopView>() is not null) return go;
        }
        return null;
    }
}
