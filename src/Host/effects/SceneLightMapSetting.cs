// Carries a scene's baked lighting (lightmaps, their mode and the fog) with the scene and puts it back.
using Engine;

/// <summary>
/// The lighting of the scene it sits in: <see cref="SaveSettings"/> captures the global lightmaps, lightmap mode and
/// fog into the component; <see cref="LoadSettings"/> applies them again. A scene loaded at play time puts its lighting
/// back by itself when the component wakes; each lit renderer's <see cref="RendererLightMapSetting"/> does the same.
/// </summary>
public class SceneLightMapSetting : Behaviour
{
    [Serializable]
    public struct FogInfo
    {
        public bool fog;
        public FogMode fogMode;
        public Color fogColor;
        public float fogStartDistance;
        public float fogEndDistance;
        public float fogDensity;

        /// <summary>The global fog settings as they are now.</summary>
        internal static FogInfo Capture() => new()
        {
            fog = RenderSettings.Fog,
            fogMode = RenderSettings.FogMode,
            fogColor = RenderSettings.FogColor,
            fogStartDistance = RenderSettings.FogStartDistance,
            fogEndDistance = RenderSettings.FogEndDistance,
            fogDensity = RenderSettings.FogDensity,
        };

        /// <summary>Sets the global fog: on, mode, colour, start, end and density, in that order.</summary>
        internal readonly void Apply()
        {
            RenderSettings.Fog = fog;
            RenderSettings.FogMode = fogMode;
            RenderSettings.FogColor = fogColor;
            RenderSettings.FogStartDistance = fogStartDistance;
            RenderSettings.FogEndDistance = fogEndDistance;
            RenderSettings.FogDensity = fogDensity;
        }
    }

    /// <summary>
    /// One lightmap per entry of the longer of the two texture lists; entry i takes the i-th direction and colour
    /// texture, none where a list has ended.
    /// </summary>
    internal static LightmapData[] LightmapsFrom(IReadOnlyList<Texture2D?>? far, IReadOnlyList<Texture2D?>? near)
    {
        int a = far?.Count ?? 0, b = near?.Count ?? 0, n = Math.Max(a, b);
        var maps = new LightmapData[n];
        for (int i = 0; i < n; i++)
            maps[i] = new LightmapData
            {
                lightmapDir = i < a ? far![i] : null,
                lightmapColor = i < b ? near![i] : null,
            };
        return maps;
    }

    /// <summary>The direction texture of each lightmap, by index.</summary>
    public Texture2D?[]? lightmapFar;

    /// <summary>The colour texture of each lightmap, by index.</summary>
    public Texture2D?[]? lightmapNear;

    public LightmapsMode mode;
    public LightmapsMode lightmapsMode;
    public FogInfo fogInfo;

    // Set while CaptureOn adds a fresh component: its empty settings must not be applied over the lighting it is about
    // to capture.
    [ThreadStatic] private static bool s_capturing;

    /// <summary>
    /// Adds a setting to <paramref name="obj"/> and captures the running lighting into it. The new component skips
    /// its wake-up load, which would otherwise wipe the fog and lightmap mode before they are read.
    /// </summary>
    internal static SceneLightMapSetting CaptureOn(SceneObject obj)
    {
        SceneLightMapSetting setting;
        s_capturing = true;
        try
        {
            setting = obj.AddComponent<SceneLightMapSetting>();
        }
        finally
        {
            s_capturing = false;
        }
        setting.SaveSettings();
        return setting;
    }

    protected override void Awake()
    {
        if (s_capturing || !Application.IsPlaying || Application.IsEditor) return;
        LoadSettings();
    }

    public void SaveSettings()
    {
        fogInfo = FogInfo.Capture();
        lightmapsMode = mode = LightmapSettings.LightmapsMode;
        lightmapFar = lightmapNear = null;
        var maps = LightmapSettings.Lightmaps;
        if (maps.Length > 0)
        {
            lightmapFar = new Texture2D?[maps.Length];
            lightmapNear = new Texture2D?[maps.Length];
            for (int i = 0; i < maps.Length; i++)
            {
                lightmapFar[i] = maps[i]?.lightmapDir;
                lightmapNear[i] = maps[i]?.lightmapColor;
            }
        }
        // Active objects only, in hierarchy order, this one included.
        foreach (var r in SceneObject.GetComponentsInChildren<RendererLightMapSetting>()) r.SaveSettings();
    }

    public void LoadSettings()
    {
        LightmapSettings.LightmapsMode = mode;
        // Without stored lightmaps the engine's stay as they are.
        var maps = LightmapsFrom(lightmapFar, lightmapNear);
        if (maps.Length > 0) LightmapSettings.Lightmaps = maps;
        fogInfo.Apply();
        LightmapSettings.LightmapsMode = lightmapsMode;
        // The renderers' own records are not applied here: each RendererLightMapSetting applies itself when it wakes.
    }
}
