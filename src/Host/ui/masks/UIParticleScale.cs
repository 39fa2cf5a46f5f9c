// The particle nodes of an interface effect with the scales they start at; scripts give it its behaviour.
using Engine;

[Lua.HotPatchable]
public class UIParticleScale : Behaviour
{
    [Serializable]
    public class ScaleData
    {
        public Node? transform;
        public Vector3 beginScale = Vector3.One;
    }

    public List<ScaleData> scaleDatas = new();

    protected override void Awake()
    {
    }

    protected override void Start()
    {
    }
}
