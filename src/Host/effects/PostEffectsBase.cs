// The base of the camera image effects: the device check at start and the material made from an effect's shader.
using Engine;

/// <summary>Switches an effect off where image effects cannot run, and turns its shader into its material.</summary>
public class PostEffectsBase : Behaviour
{
    protected override void Start() => CheckResources();

    /// <summary>Disables the component when the device cannot run it.</summary>
    protected void CheckResources()
    {
        if (!CheckSupport()) NotSupported();
    }

    /// <summary>Image effects first; render textures are asked only when those are there.</summary>
    protected bool CheckSupport()
    {
        if (!SystemInfo.supportsImageEffects || !SystemInfo.supportsRenderTextures)
        {
            EngineLog.Warning("This platform does not support image effects or render textures.");
            return false;
        }
        return true;
    }

    protected void NotSupported() => Enabled = false;

    /// <summary>
    /// The material for <paramref name="shader"/>: <paramref name="material"/> while it is live and uses it, else a new
    /// one; null without a shader or when the shader is not supported. A material this base made and now replaces is
    /// destroyed, so a swapped shader does not leave the old material behind.
    /// </summary>
    protected Material? CheckShaderAndCreateMaterial(Shader? shader, Material? material)
    {
        if (shader is null) return null;
        if (shader.IsSupported && EngineObject.Alive(material) && material.Shader == shader) return material;
        if (!shader.IsSupported)
        {
            EngineLog.Error("gaussianBlurShader is not supported!");
            return null;
        }
        if (EngineObject.Alive(material) && material.HideFlags == HideFlags.DontSave) EngineObject.Destroy(material);
        var made = new Material(shader) { HideFlags = HideFlags.DontSave };
        return EngineObject.Alive(made) ? made : null;
    }

    /// <summary>
    /// A shader by name: the engine's own of that name (shaders are found built-in first, as everywhere), else the
    /// shader asset through the resource manager.
    /// </summary>
    internal static Shader? LoadShader(string name) =>
        Shader.FindBuiltin(name) ?? Game.ResourceManager.Instance.LoadAssetSync<Shader>(name);

    /// <summary>
    /// The Gaussian blur shared by the blur effects: a bilinear copy of <paramref name="source"/> at the capped size
    /// of its size divided by <paramref name="downSample"/>, then <paramref name="iterations"/> pairs of passes with
    /// "_BlurSize" = 1 + i x <paramref name="blurSpread"/>, then a copy into <paramref name="dest"/>. The material is
    /// asked for again before every iteration, so one lost meanwhile is made again.
    /// </summary>
    internal static void Blur(RenderTexture source, RenderTexture dest, Func<Material?> material, int iterations, float blurSpread, int downSample)
    {
        int div = Math.Max(1, downSample);
        var size = LuaHelper.GetRenderTextureMaxSize(source.Width / div, source.Height / div);
        int w = Math.Max(1, size[0]), h = Math.Max(1, size[1]);
        var a = RenderTexture.GetTemporary(w, h, 0);
        a.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(source, a);
        for (int i = 0; i < iterations; i++)
        {
            var mat = material();
            if (mat is null) break;
            mat.SetFloat("_BlurSize", 1.0f + i * blurSpread);
            var b = RenderTexture.GetTemporary(w, h, 0);
            Graphics.Blit(a, b, mat, 0);
            RenderTexture.ReleaseTemporary(a);
            a = RenderTexture.GetTemporary(w, h, 0);
            Graphics.Blit(b, a, mat, 1);
            RenderTexture.ReleaseTemporary(b);
        }
        Graphics.Blit(a, dest);
        RenderTexture.ReleaseTemporary(a);
    }
}
