// A name plate that follows a character: each late frame it goes to the character's position raised by its
// height and turns to face the main camera; it is hidden by scale, never switched off.
using Engine;

public class HeadInfoControl : Behaviour
{
    public SceneObject? target;
    public bool active;
    public float height;

    /// <summary>Following its target.</summary>
    public bool bUseful;

    public static void Show(Node? t, bool b)
    {
        if (EngineObject.Alive(t)) t!.LocalScale = b ? Vector3.One : Vector3.Zero;
    }

    public void Init(SceneObject? go, float h)
    {
        target = go;
        height = h;
        bUseful = true;
        IsActive = true;
    }

    public void SetHeight(float h) => height = h;

    public void Reset()
    {
        target = null;
        IsActive = false;
        bUseful = false;
    }

    private bool IsActive
    {
        get => active;
        set
        {
            Show(Node, value);
            active = value;
        }
    }

    // Without a target or a camera (a scene still being built) the plate waits instead of failing.
    protected override void LateUpdate()
    {
        if (!bUseful || !EngineObject.Alive(target)) return;
        Node.Position = target!.Node.Position + Vector3.Up * height;
        if (!active) IsActive = true;
        var camera = Game.Client.Instance.MainCamera;
        if (EngineObject.Alive(camera)) Node.Rotation = camera.Node.Rotation;
        Node.LocalScale = Vector3.One;
    }
}
