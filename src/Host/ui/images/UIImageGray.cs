// An image that can be drawn in grey, through a material made from the shader "UI/DefaultGray".
using Engine;

public class UIImageGray : Image
{
    public const string GrayShaderName = "UI/DefaultGray";

    private Material? localMat;

    /// <summary>The grey material while the image is grey, else none.</summary>
    public Material? GrayMaterial => localMat;

    // The shader is asked for only when a material has to be made, so repeated calls take no more references on
    // its bundle; a dropped material is destroyed.
    public void SetGray(bool isGray)
    {
        if (isGray)
        {
            if (localMat is not { IsAlive: true })
            {
                var shader = Game.ResourceManager.Instance.LoadAssetSync(GrayShaderName, typeof(Shader).FullName!) as Shader;
                if (shader is null)
                {
                    EngineLog.Error($"UIImageGray \"{Name}\": the shader {GrayShaderName} is missing; the image stays in colour");
                    return;
                }
                localMat = new Material(shader) { Name = GrayShaderName };
                Material = localMat;
            }
            SetMaterialDirty();
            return;
        }
        var dropped = localMat;
        localMat = null;
        Material = null!;
        if (dropped is { IsAlive: true }) Destroy(dropped);
    }
}
