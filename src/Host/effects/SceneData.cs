// A scene's full render-settings snapshot and its baked lighting, applied by Lua when the scene is shown.
using Engine;

public enum SceneType
{
    Login = 1,
    MainCity = 2,
    Battle = 3,
}

/// <summary>A lit renderer with its lightmap index and scale-offset.</summary>
[Serializable]
public class RendererInfo
{
    public Renderer? renderer;
    public int lightmapIndex;
    public Vector4 lightmapOffsetScale;
}

/// <summary>The global render settings as they were when the scene was captured.</summary>
[Serializable]
public class RenderSettingsData
{
    public float haloStrength;
    public int defaultReflectionResolution;
    public DefaultReflectionMode defaultReflectionMode;
    public int reflectionBounces;
    public float reflectionIntensity;
    public Light? sun;
    public Material? skybox;
    public Color subtractiveShadowColor;
    public Color ambientLight;
    public float ambientIntensity;
    public Color ambientGroundColor;
    public Color ambientEquatorColor;
    public Color ambientSkyColor;
    public AmbientMode ambientMode;
    public float fogDensity;
    public Color fogColor;
    public FogMode fogMode;
    public float fogEndDistance;
    public float fogStartDistance;
    public bool fog;
    public Texture? customReflection;
    public SphericalHarmonicsL2 ambientProbe;
    public float flareStrength;
    public float flareFadeSpeed;
}

/// <summary>Kept with scene data; nothing reads it.</summary>
[Serializable]
public class ReanderData
{
    public Material? _Material;
    public MeshRenderer? _MeshRenderer;
    public MeshFilter? _MeshFilter;
    public float scaleInLightmap;
}

/// <summary>
/// Stored with a scene; Lua calls <see cref="Apply"/> to put the scene's render settings, lightmaps and renderer
/// lightmap places in force, and <see cref="OnChangeFog"/> to show or hide the scene's fog.
/// </summary>
[Lua.HotPatchable]
public class SceneData : Behaviour
{
    public RenderSettingsData _RenderSettingsData = new();
    public RendererInfo[]? rendererInfo;
    public Texture2D?[]? lightmapColorsArray;
    public Texture2D?[]? lightmapDirsArray;
    public Texture2D?[]? shadowMasksArray;
    public LightmapsMode lightmapsMode;
    public Vector3 ShadowPos;
    public Vector3 ShadowRotation;
    public Vector3 ShadowScale;

    /// <summary>Built by <see cref="Apply"/>.</summary>
    internal LightmapData[] lightmapDatas = Array.Empty<LightmapData>();

    public SceneType sceneType = SceneType.Battle;
    public bool Test;

    // Stored with the scene; no use at run time.
    [Stored] internal bool Combine;
    [Stored] internal bool CopyCamera;
    [Stored] internal bool CopyShadow;
    [Stored] internal bool CopyLight;
    [Stored] internal List<Mesh> meshList = new();
    [Stored] internal SceneObject? _gameObject;

    /// <summary>The snapshot's fog flag, remembered by <see cref="Apply"/> for <see cref="OnChangeFog"/>.</summary>
    [Stored] internal bool tempIsShowFog;

    public void Apply()
    {
        ApplyParames();
        ApplyRendererInfo();
    }

    /// <summary>Fog as the snapshot has it when <paramref name="isShow"/>, else off.</summary>
    public void OnChangeFog(bool isShow)
    {
        RenderSettings.Fog = _RenderSettingsData?.fog ?? false;
        RenderSettings.Fog = isShow && tempIsShowFog;
    }

    internal void ApplyParames()
    {
        var d = _RenderSettingsData ??= new RenderSettingsData();
        RenderSettings.HaloStrength = d.haloStrength;
        RenderSettings.DefaultReflectionResolution = d.defaultReflectionResolution;
        RenderSettings.DefaultReflectionMode = d.defaultReflectionMode;
        RenderSettings.ReflectionBounces = d.reflectionBounces;
        RenderSettings.ReflectionIntensity = d.reflectionIntensity;
        RenderSettings.Sun = d.sun;
        RenderSettings.Skybox = d.skybox;
        RenderSettings.SubtractiveShadowColor = d.subtractiveShadowColor;
        RenderSettings.AmbientLight = d.ambientLight;
        RenderSettings.AmbientIntensity = d.ambientIntensity;
        RenderSettings.AmbientGroundColor = d.ambientGroundColor;
        RenderSettings.AmbientEquatorColor = d.ambientEquatorColor;
        RenderSettings.AmbientSkyColor = d.ambientSkyColor;
        RenderSettings.AmbientMode = d.ambientMode;
        RenderSettings.FogDensity = d.fogDensity;
        RenderSettings.FogColor = d.fogColor;
        RenderSettings.FogMode = d.fogMode;
        RenderSettings.FogEndDistance = d.fogEndDistance;
        RenderSettings.FogStartDistance = d.fogStartDistance;
        RenderSettings.Fog = d.fog;
        RenderSettings.CustomReflection = d.customReflection;
        RenderSettings.AmbientProbe = d.ambientProbe;
        RenderSettings.FlareStrength = d.flareStrength;
        RenderSettings.FlareFadeSpeed = d.flareFadeSpeed;
        LightmapSettings.LightmapsMode = lightmapsMode;
        tempIsShowFog = d.fog;
    }

    internal void ApplyRendererInfo()
    {
        foreach (var info in rendererInfo ?? Array.Empty<RendererInfo>())
        {
            if (info is null || !EngineObject.Alive(info.renderer)) continue;
            info.renderer.LightmapIndex = info.lightmapIndex;
            // A statically batched renderer's mesh is already baked at its place in the lightmap.
            if (!info.renderer.IsPartOfStaticBatch) info.renderer.LightmapScaleOffset = info.lightmapOffsetScale;
        }

        // The direction and shadow-mask arrays may be shorter than the colour array, or missing: those entries are none.
        var colours = lightmapColorsArray ?? Array.Empty<Texture2D?>();
        lightmapDatas = new LightmapData[colours.Length];
        for (int i = 0; i < colours.Length; i++)
            lightmapDatas[i] = new LightmapData
            {
                lightmapColor = colours[i],
                lightmapDir = At(lightmapDirsArray, i),
                shadowMask = At(shadowMasksArray, i),
            };
        LightmapSettings.Lightmaps = lightmapDatas;
    }

    private static Texture2D? At(Texture2D?[]? array, int i) => array is not null && i < array.Length ? array[i] : null;
}
