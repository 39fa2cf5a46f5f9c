// Carries a scene's baked lighting (lightmaps, their mode and the fog) with the scene and puts it back.
using Engine;

/// <summary>
/// The lighting of the scene it sits in: <see cref="SaveSettings"/> captures the global lightmaps, lightmap mode and
/// fog into the component; <see cref="LoadSettings"/> applies them again.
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
    }

    /// <summary>The direction texture of each lightmap, by index.</summary>
    public Texture2D?[]? lightmapFar;

    /// <summary>The colour texture of each lightmap, by index.</summary>
    public Texture2D?[]? lightmapNear;

    public LightmapsMode mode;
    public LightmapsMode lightmapsMode;
    public FogInfo fogInfo;

    public void SaveSettings()
    {
        fogInfo = new FogInfo
        {
            fog = RenderSettings.Fog,
            fogMode = RenderSettings.FogMode,
            fogColor = RenderSettings.FogColor,
            fogStartDistance = RenderSettings.FogStartDistance,
            fogEndDistance = RenderSettings.FogEndDistance,
            fogDensity = RenderSettings.FogDensity,
        };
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
        foreach (var r in SceneObject.GetComponentsInChildren<RendererLightMapSetting>()) r.SaveSettings();
    }

    public void LoadSettings()
    {
        LightmapSettings.LightmapsMode = mode;
        int a = lightmapFar?.Length ?? 0, b = lightmapNear?.Length ?? 0, n = Math.Max(a, b);
        if (n > 0)
        {
            var maps = new LightmapData[n];
            for (int i = 0; i < n; i++)
                maps[i] = new LightmapData
                {
                    lightmapDir = i < a ? lightmapFar![i] : null,
                    lightmapColor = i < b ? lightmapNear![i] : null,
                };
            LightmapSettings.Lightmaps = maps;
        }
        RenderSettings.Fog = fogInfo.fog;
        RenderSettings.FogMode = fogInfo.fogMode;
        RenderSettings.FogColor = fogInfo.fogColor;
        RenderSettings.FogStartDistance = fogInfo.fogStartDistance;
        RenderSettings.FogEndDistance = fogInfo.fogEndDistance;
        RenderSettings.FogDensity = fogInfo.fogDensity;
        LightmapSettings.LightmapsMode = lightmapsMode;
    }
}
