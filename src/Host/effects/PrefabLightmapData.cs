// Baked lighting that an object template brings with it: its own lightmaps, the renderers' and terrain's places in
// them, and the fog it was baked with.
using Engine;

/// <summary>
/// On a template's root. <see cref="SaveLightmap"/> captures the running lighting and the lit renderers below;
/// <see cref="SetUp"/> installs the template's lightmaps in place of the engine's and puts the indices and fog back.
/// A template's renderer indices are relative to its own lightmap list.
/// </summary>
public class PrefabLightmapData : Behaviour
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

        // The same record as the scene's; the two convert field by field.
        internal readonly SceneLightMapSetting.FogInfo AsSceneFog() => new()
        {
            fog = fog, fogMode = fogMode, fogColor = fogColor,
            fogStartDistance = fogStartDistance, fogEndDistance = fogEndDistance, fogDensity = fogDensity,
        };

        internal static FogInfo From(SceneLightMapSetting.FogInfo f) => new()
        {
            fog = f.fog, fogMode = f.fogMode, fogColor = f.fogColor,
            fogStartDistance = f.fogStartDistance, fogEndDistance = f.fogEndDistance, fogDensity = f.fogDensity,
        };
    }

    [Serializable]
    public struct RendererInfo
    {
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    public FogInfo fogInfo;
    public List<RendererInfo> m_RendererInfo = new();
    public List<Texture2D> lightmapNear = new();
    public List<Texture2D> lightmapFar = new();

    /// <summary>Built by <see cref="SetUp"/> and handed to the engine.</summary>
    public LightmapData[] lightmapData = Array.Empty<LightmapData>();

    public LightmapsMode lightmapsMode;
    public Terrain? terrain;

    /// <summary>The terrain's lightmap index and scale-offset; its renderer stays null.</summary>
    public RendererInfo terrainRendererInfo;

    public void SaveData() => SaveLightmap();

    public void SaveLightmap()
    {
        fogInfo = FogInfo.From(SceneLightMapSetting.FogInfo.Capture());

        lightmapNear = new List<Texture2D>();
        lightmapFar = new List<Texture2D>();
        foreach (var map in LightmapSettings.Lightmaps)
        {
            if (map?.lightmapColor is { } colour) lightmapNear.Add(colour);
            if (map?.lightmapDir is { } dir) lightmapFar.Add(dir);
        }

        m_RendererInfo = new List<RendererInfo>();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.LightmapIndex == -1) continue;
            m_RendererInfo.Add(new RendererInfo { renderer = r, lightmapIndex = r.LightmapIndex, lightmapOffsetScale = r.LightmapScaleOffset });
        }

        terrain = SceneObject.GetComponentInChildren<Terrain>();
        if (terrain is not null)
            terrainRendererInfo = new RendererInfo { lightmapOffsetScale = terrain.LightmapScaleOffset, lightmapIndex = terrain.LightmapIndex };

        lightmapsMode = LightmapSettings.LightmapsMode;
    }

    public void SetUp()
    {
        lightmapData = SceneLightMapSetting.LightmapsFrom(lightmapFar, lightmapNear);
        LightmapSettings.LightmapsMode = lightmapsMode;
        LightmapSettings.Lightmaps = lightmapData;
        LoadLightmap();
        fogInfo.AsSceneFog().Apply();
    }

    public void LoadLightmap()
    {
        if (m_RendererInfo is null || m_RendererInfo.Count == 0) return;

        if (EngineObject.Alive(terrain))
        {
            terrain.LightmapScaleOffset = terrainRendererInfo.lightmapOffsetScale;
            terrain.LightmapIndex = terrainRendererInfo.lightmapIndex;
        }

        foreach (var info in m_RendererInfo)
        {
            // A renderer destroyed since the capture has nothing left to light.
            if (!EngineObject.Alive(info.renderer)) continue;
            info.renderer.LightmapIndex = info.lightmapIndex;
            info.renderer.LightmapScaleOffset = info.lightmapOffsetScale;
        }
    }
}
