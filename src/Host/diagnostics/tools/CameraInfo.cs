// The battle camera's tuning tool in the camera test scene: it finds the scene's model root, its twelve role slots,
// the interface root with the head-info bars and the interface camera, switches the interface on and off, and keeps
// the right-side roles' head-info bars over their heads.
using Engine;

public class CameraInfo : Behaviour
{
    public const string HpBarsPath = "UI_Root/dlgbattlemain(Clone)/dlgbattleheadinfo(Clone)/UIGroup_HeadInfoContent";

    public ConfigCameraDataObject? configCameraData;
    public Camera? mainCameraCon;
    public string dataPath = "Assets/CameraInfoEditPart/CameraData/CameraData.asset";
    public Node? model;
    public SceneObject? canvasRoot;
    public Camera? uicamera;
    public List<Node> roles = new();
    public List<Node> hpBars = new(6);
    public SceneObject? positionSphere;

    /// <summary>Finds what is still missing: the marker sphere, the model root, the role slots, the interface and its camera.</summary>
    public void TryGetReference()
    {
        mainCameraCon = GetComponent<Camera>();
        if (positionSphere is not { IsAlive: true })
        {
            positionSphere = new SceneObject("Sphere");
            positionSphere.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Get(PrimitiveType.Sphere);
            positionSphere.AddComponent<MeshRenderer>();
        }
        if (model is not { IsAlive: true }) model = SceneObject.Find("model")?.Node;
        if (model is null) return;
        if (roles.Count == 0) FindRoles(model);
        if (canvasRoot is not { IsAlive: true })
        {
            canvasRoot = model.Find("UICanvasRoot")?.SceneObject;
            ReadHpBars();
        }
        if (uicamera is not { IsAlive: true }) uicamera = canvasRoot?.Node.Find("Camera")?.SceneObject.GetComponent<Camera>();
    }

    // The role slots below "RoleRoot", in order: the first character's six left slots and its right slots 1 to 3,
    // then the second character's right slots 4 to 6; their names are the scene's, their order is what counts.
    private void FindRoles(Node modelRoot)
    {
        roles.Clear();
        var roleRoot = modelRoot.Find("RoleRoot");
        if (roleRoot is null) return;
        if (roleRoot.ChildCount == 0) return;
        var first = roleRoot.GetChild(0);
        for (int i = 0; i < Math.Min(9, first.ChildCount); i++) roles.Add(first.GetChild(i));
        if (roleRoot.ChildCount > 1)
        {
            var second = roleRoot.GetChild(1);
            for (int i = 3; i < Math.Min(6, second.ChildCount); i++) roles.Add(second.GetChild(i));
        }
    }

    private void ReadHpBars()
    {
        hpBars.Clear();
        var content = canvasRoot?.Node.Find(HpBarsPath);
        if (content is null) return;
        for (int i = 0; i < content.ChildCount; i++) hpBars.Add(content.GetChild(i));
    }

    public void Init(ConfigCameraDataObject data)
    {
        TryGetReference();
        ReadHpBars();
        configCameraData = data;
    }

    public void LoadData() { }

    /// <summary>Flips the role canvas, and shows the interface root when it is hidden (hides it when shown).</summary>
    public void SwitchUIActive()
    {
        SwitchUIOnlyStandInfo();
        if (canvasRoot is { IsAlive: true } root) root.SetActive(!root.ActiveInHierarchy);
    }

    public void SwitchUIOnlyStandInfo()
    {
        if (model?.Find("RoleRoot")?.SceneObject.GetComponent<Canvas>() is { } canvas) canvas.Enabled = !canvas.Enabled;
    }

    /// <summary>Moves each right-side role's head-info bar over its head; stops at the shorter of the two lists.</summary>
    public void UpdateHPBarPosition()
    {
        if (mainCameraCon is null || uicamera is null) return;
        int bar = 0;
        for (int i = 6; i < roles.Count && bar < hpBars.Count; i++, bar++)
        {
            var head = roles[i].Position + new Vector3(0, 1.2f, 0);
            var screen = mainCameraCon.WorldToScreenPoint(head);
            hpBars[bar].Position = uicamera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0));
        }
    }
}
