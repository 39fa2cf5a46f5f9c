// A camera image effect that replaces the camera's image by a down-sampled, blurred copy.
using Engine;

/// <summary>Placed on a camera object by content, with its two-pass blur shader in the stored settings.</summary>
public class GaussianBlur : PostEffectsBase
{
    public Shader? gaussianBlurShader;
    private Material? gaussianBlurMaterial;

    /// <summary>Blur iterations, each a pair of passes.</summary>
    public int iterations = 3;

    /// <summary>Growth of the blur radius per iteration.</summary>
    public float blurSpread = 0.6f;

    /// <summary>Divisor of the camera image's width and height.</summary>
    public int downSample = 2;

    public Material? material
    {
        get
        {
            gaussianBlurMaterial = CheckShaderAndCreateMaterial(gaussianBlurShader, gaussianBlurMaterial);
            return gaussianBlurMaterial;
        }
    }

    protected override void OnRenderImage(RenderTexture src, RenderTexture dest)
    {
        if (material is null)
        {
            Graphics.Blit(src, dest);
            return;
        }
        Blur(src, dest, () => material, iterations, blurSpread, downSample);
    }
}
