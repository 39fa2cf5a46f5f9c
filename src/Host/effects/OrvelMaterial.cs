// Fades an effect's tint along a curve, tiles and scrolls its main texture, and ends the effect after its life.
using Engine;

public class OrvelMaterial : Behaviour
{
    /// <summary>Seconds until the object destroys itself; 0 or less = never.</summary>
    public float life;
    public Color _TintColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    /// <summary>Alpha factor over the game time (not the time since this component started).</summary>
    public AnimationCurve alphaCurve = new(new Keyframe(0, 1), new Keyframe(2, 1));
    public Vector2 UVTile = new(1, 1);
    /// <summary>Main texture scrolling in texture units per second.</summary>
    public Vector2 UVSpeed = Vector2.Zero;
    public Renderer? myRender;
    public Node? myTransform;

    protected override void Start()
    {
        if (life > 0) Invoke("OrvelDelete", life);
        myRender = GetComponent<Renderer>();
    }

    private void OrvelDelete() => Destroy(SceneObject);

    protected override void Update()
    {
        if (myRender is null) return;
        var material = myRender.Material;
        if (material is null) return;
        float factor = alphaCurve.Evaluate(Time.GameTime);
        material.SetColor("_TintColor", new Color(_TintColor.r, _TintColor.g, _TintColor.b, factor * _TintColor.a));
        if (UVTile != new Vector2(1, 1)) material.MainTextureScale = UVTile;
        if (UVSpeed != Vector2.Zero) material.MainTextureOffset += UVSpeed * Time.DeltaTime;
    }
}
