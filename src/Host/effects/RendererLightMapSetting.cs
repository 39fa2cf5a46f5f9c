// A lit renderer's place in the scene's lightmaps, stored with the scene.
using Engine;

public class RendererLightMapSetting : Behaviour
{
    /// <summary>Index into the active lightmaps; -1 for none.</summary>
    public int lightmapIndex = -1;

    /// <summary>Scale x, scale y, offset x, offset y in the lightmap.</summary>
    public Vector4 lightmapScaleOffset;

    public static bool IsLightMapGo(SceneObject? obj) => EngineObject.Alive(obj) && obj.GetComponent<Renderer>() is not null;

    protected override void Awake()
    {
        if (Application.IsPlaying) LoadSettings();
    }

    public void SaveSettings()
    {
        if (!IsLightMapGo(SceneObject)) return;
        var r = SceneObject.GetComponent<Renderer>()!;
        lightmapIndex = r.LightmapIndex;
        lightmapScaleOffset = r.LightmapScaleOffset;
    }

    public void LoadSettings()
    {
        if (!IsLightMapGo(SceneObject)) return;
        var r = SceneObject.GetComponent<Renderer>()!;
        r.LightmapIndex = lightmapIndex;
        r.LightmapScaleOffset = lightmapScaleOffset;
    }
}
