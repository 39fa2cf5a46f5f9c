// Switches a raw image between its materials (0 grey, 1 normal); a material with a start-time property gets the
// time since the scene loaded, so its effect starts over.
using Engine;

public class MatBehaviour : Behaviour
{
    public RawImage? img;
    public Material[] mats = Array.Empty<Material>();
    public int _starttime;

    protected override void Awake() => _starttime = Shader.PropertyToID("_StartTime");

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(img)) img = GetComponent<RawImage>();
    }

    /// <summary>Shows material n (an index outside the materials is the caller's error).</summary>
    public void EnableMat(int n)
    {
        var mat = mats[n];
        if (EngineObject.Alive(img)) img!.Material = mat;
        if (mat is not null && mat.HasProperty(_starttime)) mat.SetFloat(_starttime, Time.TimeSinceLevelLoad);
    }

    public void Gray() => EnableMat(0);

    public void Normal() => EnableMat(1);
}
