// Renders one camera into a texture, blurs it for a dialog background and hands the picture to a callback.
using System.Collections;
using Engine;

/// <summary>Takes the picture <see cref="CaptureCameraTool"/> hands over.</summary>
public delegate void CallbackWithTexture(Texture texture);

/// <summary>
/// Made for one capture: each blur adds a fresh one. The picture is rendered at the capped size of the rectangle
/// (<see cref="LuaHelper.GetRenderTextureMaxSize"/>) and blurred with the "UIGaussianBlur" shader into
/// <see cref="dest"/> (copied unblurred when the shader is missing or not supported). <see cref="src"/> and
/// <see cref="dest"/> live until the component is destroyed.
/// </summary>
public class CaptureCameraTool : PostEffectsBase
{
    private const string ShaderName = "UIGaussianBlur";

    public Shader? gaussianBlurShader;
    private Material? gaussianBlurMaterial;

    /// <summary>The camera's rendering.</summary>
    public RenderTexture? src;

    /// <summary>The picture handed to the callback.</summary>
    public RenderTexture? dest;

    public int iterations = 2;
    public float blurSpread = 0.6f;
    public int downSample = 2;

    public Material? material
    {
        get
        {
            gaussianBlurMaterial = CheckShaderAndCreateMaterial(gaussianBlurShader, gaussianBlurMaterial);
            return gaussianBlurMaterial;
        }
    }

    /// <summary>The capture routine (the caller starts it on this component); <paramref name="mFileName"/> is not used.</summary>
    public IEnumerator CaptureByCamera(Camera mCamera, Rect mRect, string mFileName, CallbackWithTexture? callback)
    {
        if (gaussianBlurShader is null) gaussianBlurShader = LoadShader(ShaderName);
        yield return new WaitForEndOfFrame();
        var size = LuaHelper.GetRenderTextureMaxSize(mRect.width, mRect.height);
        int w = Math.Max(1, size[0]), h = Math.Max(1, size[1]);
        // A second capture on the same tool gives back the textures of the first.
        RenderTexture.ReleaseTemporary(src);
        RenderTexture.ReleaseTemporary(dest);
        src = RenderTexture.GetTemporary(w, h, 0);
        dest = RenderTexture.GetTemporary(w, h, 0);
        mCamera.TargetTexture = src;
        try
        {
            mCamera.Render();
            RenderTexture.Active = src;
            if (material is not null) Blur(src, dest, () => material, iterations, blurSpread, downSample);
            else Graphics.Blit(src, dest);
        }
        finally
        {
            mCamera.TargetTexture = null;
            RenderTexture.Active = null;
        }
        callback?.Invoke(dest);
    }

    public void OnDispose() => Game.ResourceManager.Instance.UnloadAsset(ShaderName);

    protected override void OnDestroy()
    {
        RenderTexture.ReleaseTemporary(src);
        RenderTexture.ReleaseTemporary(dest);
        src = dest = null;
    }
}
