// Lets Lua set fixed tiling and offset on a material and tween a texture offset.
using Engine;

[Lua.HotPatchable]
public class ContrlShaderParams : Behaviour
{
    public Material? ctrlMat;
    /// <summary>1 = texture-offset control; other values do nothing.</summary>
    public int controlType;

    protected override void Start() { }

    protected override void Update() { }

    /// <summary>Tiling (1, 1), offset (0, 0.6).</summary>
    public void changeMaterialParams() => ctrlMat?.SetVector("_MainTex_ST", new Vector4(1, 1, 0, 0.6f));

    public void controlMaterial(string name, float x, float y, float duration)
    {
        if (controlType == 1) controlTextureOffset(name, x, y, duration);
    }

    /// <summary>Puts the offset of the property <paramref name="name"/> back to zero, then tweens the main
    /// texture's offset to (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void controlTextureOffset(string name, float x, float y, float duration)
    {
        if (ctrlMat is null) return;
        ctrlMat.SetTextureOffset(name, Vector2.Zero);
        ctrlMat.DOOffset(new Vector2(x, y), duration);
    }
}
