// Baked lighting carried by scenes and templates: capture, restore at wake-up, template lightmaps and the scene
// render-settings snapshot.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Covers three carriers of baked lighting: SceneLightMapSetting with a RendererLightMapSetting per
/// renderer, PrefabLightmapData for templates, and SceneData as a snapshot of render settings. The
/// tests follow one pattern: set the global lighting, capture it or fill the fields by hand, wipe
/// or change the globals, then restore by waking, SetUp or Apply and compare. LightmapSettings and
/// RenderSettings are static, so their values are saved in fields when the test object is created
/// and written back in Dispose. A test that changes a further global needs a matching field and
/// restore there.
/// </summary>
public sealed class BakedLightingTests : HostWorld
{
    private static readonly Color Haze = new(0.1f, 0.2f, 0.3f, 1f);

    // The global lighting the tests change, put back afterwards.
    private readonly LightmapData[] _maps = LightmapSettings.Lightmaps;
    /// <summary>
    /// C# runs a derived class's field initialisers before the base constructor, so these fields
    /// hold the state from before any HostWorld setup.
    /// </summary>
    private readonly LightmapsMode _mode = LightmapSettings.LightmapsMode;
    private readonly bool _fog = RenderSettings.Fog;
    private readonly FogMode _fogMode = RenderSettings.FogMode;
    private readonly Color _fogColor = RenderSettings.FogColor;
    private readonly float _fogStart = RenderSettings.FogStartDistance, _fogEnd = RenderSettings.FogEndDistance, _fogDensity = RenderSettings.FogDensity;
    private readonly Color _ambient = RenderSettings.AmbientLight;
    private readonly float _ambientIntensity = RenderSettings.AmbientIntensity, _halo = RenderSettings.HaloStrength;
    private readonly AmbientMode _ambientMode = RenderSettings.AmbientMode;
    private readonly SphericalHarmonicsL2 _probe = RenderSettings.AmbientProbe;
    private readonly DefaultReflectionMode _reflectionMode = RenderSettings.DefaultReflectionMode;
    private readonly int _reflectionResolution = RenderSettings.DefaultReflectionResolution;
    private readonly Light? _sun = RenderSettings.Sun;
    private readonly Material? _skybox = RenderSettings.Skybox;

    /// <summary>
    /// Undoes the changes to the static settings after each test; the base is disposed last, once
    /// nothing here needs the world.
    /// </summary>
    public override void Dispose()
    {
        LightmapSettings.Lightmaps = _maps;
        LightmapSettings.LightmapsMode = _mode;
        RenderSettings.Fog = _fog;
        RenderSettings.FogMode = _fogMode;
        RenderSettings.FogColor = _fogColor;
        RenderSettings.FogStartDistance = _fogStart;
        RenderSettings.FogEndDistance = _fogEnd;
        RenderSettings.FogDensity = _fogDensity;
        RenderSettings.AmbientLight = _ambient;
        RenderSettings.AmbientIntensity = _ambientIntensity;
        RenderSettings.HaloStrength = _halo;
        RenderSettings.AmbientMode = _ambientMode;
        RenderSettings.AmbientProbe = _probe;
        RenderSettings.DefaultReflectionMode = _reflectionMode;
        RenderSettings.DefaultReflectionResolution = _reflectionResolution;
        RenderSettings.Sun = _sun;
        RenderSettings.Skybox = _skybox;
        // Clears the editor flag that one test sets; left on, it would stop scenes in later tests
        // from loading their lighting when they wake.
        Settings.Set(Application.EditorKey, null);
        base.Dispose();
    }

    /// <summary>
    /// Sets all six fog values together, so no test depends on a fog value left over from its
    /// setup.
    /// </summary>
    private static void SetFog(bool on, FogMode mode, Color colour, float start, float end, float density)
    {
        RenderSettings.Fog = on;
        RenderSettings.FogMode = mode;
        RenderSettings.FogColor = colour;
        RenderSettings.FogStartDistance = start;
        RenderSettings.FogEndDistance = end;
        RenderSettings.FogDensity = density;
    }

    /// <summary>
    /// Each texture is a separate object, so comparing references tells exactly which one ended up
    /// in which slot.
    /// </summary>
    private static Texture2D[] Textures(int n) => Enumerable.Range(0, n).Select(_ => new Texture2D(2, 2)).ToArray();

    /// <summary>
    /// Adds a child with a mesh renderer and the given lightmap placement. The tests pass an index
    /// of -1 for a renderer without a lightmap.
    /// </summary>
    private static MeshRenderer Lit(string name, SceneObject parent, int index, Vector4 scaleOffset)
    {
        var go = new SceneObject(name);
        go.Node.SetParent(parent.Node, false);
        var r = go.AddComponent<MeshRenderer>();
        r.LightmapIndex = index;
        r.LightmapScaleOffset = scaleOffset;
        return r;
    }

    [Fact]
    public void SavingAScenesLightingLeavesItInForceAndCapturesIt()
    {
        var root = new SceneObject("SceneRoot");
        var rock = Lit("rock", root, 0, new Vector4(0.5f, 0.5f, 0.25f, 0f));
        var record = rock.SceneObject.AddComponent<RendererLightMapSetting>();   // wakes and applies its empty record
        // The record's wake-up has just overwritten the renderer's placement, so both values are
        // set again. Index 1 instead of the first 0 shows that the capture reads the renderer as
        // it is now.
        rock.LightmapIndex = 1;
        rock.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);
        var maps = Textures(2);
        // The first entry has colour only and the second has a direction map too, so the capture
        // has to deal with a gap at the front.
        LightmapSettings.Lightmaps = new[] { new LightmapData { lightmapColor = maps[0] }, new LightmapData { lightmapColor = maps[1], lightmapDir = maps[0] } };
        LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;
        SetFog(true, FogMode.Linear, Haze, 10f, 80f, 0.05f);

        // This adds a SceneLightMapSetting to the root, and that component applies its settings
        // when it wakes. The capture must not be spoiled by the empty values it starts with.
        LuaHelper.SaveLightingData(root.Scene);

        // The running scene is untouched by the new component's wake-up...
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.LightmapsMode);
        // ... and the capture holds the lighting as it was.
        var s = root.GetComponent<SceneLightMapSetting>()!;
        Assert.Equal(new SceneLightMapSetting.FogInfo { fog = true, fogMode = FogMode.Linear, fogColor = Haze, fogStartDistance = 10f, fogEndDistance = 80f, fogDensity = 0.05f }, s.fogInfo);
        Assert.Equal(LightmapsMode.CombinedDirectional, s.mode);
        Assert.Equal(LightmapsMode.CombinedDirectional, s.lightmapsMode);
        // The gap is kept as null, so both arrays stay parallel and index i means the same
        // lightmap in each.
        Assert.Equal(new Texture2D?[] { null, maps[0] }, s.lightmapFar);
        Assert.Equal(new Texture2D?[] { maps[0], maps[1] }, s.lightmapNear);
        // Saving the scene also refreshes the records of the renderers below the root, not just
        // the root's own data.
        Assert.Equal(1, record.lightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), record.lightmapScaleOffset);
    }

    [Fact]
    public void AStoredSceneRestoresItsLightingAndRenderersWhenItWakes()
    {
        var maps = Textures(2);
        // A template's components do not apply their data here; the values below are stored first
        // and take effect when a copy is instantiated.
        var template = SceneObject.CreateTemplate("Scene");
        var setting = template.AddComponent<SceneLightMapSetting>();
        setting.lightmapNear = new Texture2D?[] { maps[0], maps[1] };
        setting.lightmapFar = new Texture2D?[] { maps[1], null };
        // The two stored modes differ on purpose, so the final state shows which of them wins.
        setting.mode = LightmapsMode.CombinedDirectional;
        setting.lightmapsMode = LightmapsMode.NonDirectional;
        setting.fogInfo = new SceneLightMapSetting.FogInfo { fog = true, fogMode = FogMode.Exponential, fogColor = Haze, fogStartDistance = 1f, fogEndDistance = 2f, fogDensity = 0.3f };
        // The renderer starts at -1, so an index of 1 afterwards can only come from its record.
        var rock = Lit("rock", template, -1, new Vector4(1, 1, 0, 0)).SceneObject.AddComponent<RendererLightMapSetting>();
        rock.lightmapIndex = 1;
        rock.lightmapScaleOffset = new Vector4(0.25f, 0.25f, 0.5f, 0.75f);
        LightmapSettings.Lightmaps = null!;
        SetFog(false, FogMode.Linear, Color.Black, 0f, 0f, 0f);

        // Nothing calls LoadSettings in this test; waking the copy has to do the restoring.
        var scene = (SceneObject)EngineObject.Instantiate(template);

        Assert.Equal(2, LightmapSettings.Lightmaps.Length);
        Assert.Same(maps[0], LightmapSettings.Lightmaps[0].lightmapColor);
        Assert.Same(maps[1], LightmapSettings.Lightmaps[0].lightmapDir);
        Assert.Null(LightmapSettings.Lightmaps[1].lightmapDir);
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.LightmapsMode);   // applied last
        Assert.True(RenderSettings.Fog);
        Assert.Equal((FogMode.Exponential, Haze, 1f, 2f, 0.3f),
            (RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity));
        var renderer = scene.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(1, renderer.LightmapIndex);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.5f, 0.75f), renderer.LightmapScaleOffset);
    }

    [Fact]
    public void InTheEditorASceneDoesNotLoadItsLightingWhenItWakes()
    {
        // Must be set before the template is instantiated, since the check happens when the
        // component wakes.
        Settings.Set(Application.EditorKey, "true");
        var template = SceneObject.CreateTemplate("Scene");
        template.AddComponent<SceneLightMapSetting>().fogInfo.fog = true;
        // Fog is on in the stored data and off globally, so a load by mistake would show as fog
        // switched on.
        RenderSettings.Fog = false;

        EngineObject.Instantiate(template);

        Assert.False(RenderSettings.Fog);
    }

    // far and near lengths (-1 for none) -> the installed entries as (has direction, has colour); null: kept as before.
    [Theory]
    [InlineData(-1, -1, null)]
    [InlineData(0, 0, null)]
    [InlineData(3, 2, "dc,dc,d-")]
    [InlineData(1, 2, "dc,-c")]
    public void LoadingInstallsOneLightmapPerEntryOfTheLongerArray(int far, int near, string? expected)
    {
        var before = new[] { new LightmapData() };
        LightmapSettings.Lightmaps = before;
        LightmapSettings.LightmapsMode = LightmapsMode.NonDirectional;
        RenderSettings.Fog = false;
        // Added while it has no arrays, so its wake-up installs no lightmaps and the array in
        // "before" is still in place when LoadSettings is called.
        var s = new SceneObject("root").AddComponent<SceneLightMapSetting>();
        // A length of -1 gives a null array and 0 an empty one; the rows expect the same outcome
        // for both.
        s.lightmapFar = far < 0 ? null : Textures(far);
        s.lightmapNear = near < 0 ? null : Textures(near);
        s.mode = LightmapsMode.NonDirectional;
        s.lightmapsMode = LightmapsMode.CombinedDirectional;
        s.fogInfo.fog = true;

        s.LoadSettings();

        // With no entries on either side the very same array must stay installed, not an equal
        // copy or an empty one.
        if (expected is null) Assert.Same(before, LightmapSettings.Lightmaps);
        else
        {
            // Writes each entry as two characters. Three directions and two colours give
            // "dc,dc,d-": the third entry exists because the longer array sets the count, and it
            // has no colour.
            var shape = string.Join(",", LightmapSettings.Lightmaps.Select(m => (m.lightmapDir is null ? "-" : "d") + (m.lightmapColor is null ? "-" : "c")));
            Assert.Equal(expected, shape);
            // With near at -1 the loop body never runs, so the null array is not touched.
            for (int i = 0; i < near; i++) Assert.Same(s.lightmapNear![i], LightmapSettings.Lightmaps[i].lightmapColor);
        }
        // Mode and fog apply either way.
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.LightmapsMode);
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void RendererRecordsActOnlyOnObjectsWithARenderer()
    {
        var bare = new SceneObject("bare");
        var lit = new SceneObject("lit");
        lit.AddComponent<MeshRenderer>();
        var gone = new SceneObject("gone");
        gone.AddComponent<MeshRenderer>();
        // The variable still refers to an object after its destruction, so the check has to
        // recognise a destroyed object as well as null.
        EngineObject.DestroyImmediate(gone);

        Assert.False(RendererLightMapSetting.IsLightMapGo(null));
        Assert.False(RendererLightMapSetting.IsLightMapGo(bare));
        Assert.False(RendererLightMapSetting.IsLightMapGo(gone));
        Assert.True(RendererLightMapSetting.IsLightMapGo(lit));

        var record = bare.AddComponent<RendererLightMapSetting>();
        record.lightmapIndex = 4;
        // Without a renderer, saving must leave the stored 4 alone, and loading must pass quietly.
        record.SaveSettings();
        record.LoadSettings();
        Assert.Equal(4, record.lightmapIndex);
    }

    [Fact]
    public void SavingIgnoresRecordsOnInactiveObjects()
    {
        var root = new SceneObject("root");
        var hidden = Lit("hidden", root, 2, new Vector4(1, 1, 0, 0));
        var record = hidden.SceneObject.AddComponent<RendererLightMapSetting>();
        // Adding the record woke it and applied its empty placement, so the index is set back to 2
        // to give the save something it could wrongly pick up.
        hidden.LightmapIndex = 2;
        hidden.SceneObject.SetActive(false);

        root.AddComponent<SceneLightMapSetting>().SaveSettings();

        // -1 is the record's initial value: the save looks only at active objects and never
        // reached this one.
        Assert.Equal(-1, record.lightmapIndex);
    }

    /// <summary>
    /// Builds a template with two renderers that should be captured, a and b, and two that should
    /// not: one with index -1 and one on an inactive object. The terrain has its own placement and
    /// is returned for checking.
    /// </summary>
    private static (PrefabLightmapData data, MeshRenderer a, MeshRenderer b, Terrain terrain) Template()
    {
        var root = new SceneObject("prefab");
        var data = root.AddComponent<PrefabLightmapData>();
        var a = Lit("a", root, 0, new Vector4(0.5f, 0.5f, 0f, 0f));
        var b = Lit("b", root, 1, new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
        Lit("unlit", root, -1, new Vector4(1, 1, 0, 0));
        Lit("off", root, 1, new Vector4(1, 1, 0, 0)).SceneObject.SetActive(false);
        var ground = new SceneObject("ground");
        ground.Node.SetParent(root.Node, false);
        var terrain = ground.AddComponent<Terrain>();
        terrain.LightmapIndex = 1;
        terrain.LightmapScaleOffset = new Vector4(2, 2, 0, 0);
        return (data, a, b, terrain);
    }

    [Fact]
    public void ATemplateCapturesItsLitRenderersAndPutsThemBackWithItsLightmaps()
    {
        var (data, a, b, terrain) = Template();
        var t = Textures(3);
        LightmapSettings.Lightmaps = new[]
        {
            new LightmapData { lightmapColor = t[0], lightmapDir = t[1] },
            new LightmapData { lightmapColor = t[2] },
        };
        LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;
        SetFog(true, FogMode.Linear, Haze, 3f, 30f, 0.1f);

        data.SaveData();

        // Both textures with colour are listed, in lightmap order.
        Assert.Equal(new[] { t[0], t[2] }, data.lightmapNear);
        // Missing directions are not stored as gaps here, so this list is shorter than the
        // colours. SetUp pairs the two by position.
        Assert.Equal(new[] { t[1] }, data.lightmapFar);
        // "unlit" and "off" are absent, and the order follows the children.
        Assert.Equal(new[] { (a, 0), (b, 1) }, data.m_RendererInfo.Select(i => ((MeshRenderer)i.renderer!, i.lightmapIndex)));
        Assert.Same(terrain, data.terrain);
        Assert.Equal((1, new Vector4(2, 2, 0, 0)), (data.terrainRendererInfo.lightmapIndex, data.terrainRendererInfo.lightmapOffsetScale));
        // The terrain is kept in its own field, so its entry carries only the placement.
        Assert.Null(data.terrainRendererInfo.renderer);
        Assert.Equal(LightmapsMode.CombinedDirectional, data.lightmapsMode);

        // Everything captured is wiped first, so the values checked after SetUp can only come from
        // the stored data.
        a.LightmapIndex = b.LightmapIndex = terrain.LightmapIndex = -1;
        b.LightmapScaleOffset = terrain.LightmapScaleOffset = Vector4.Zero;
        LightmapSettings.Lightmaps = null!;
        LightmapSettings.LightmapsMode = LightmapsMode.NonDirectional;
        SetFog(false, FogMode.Exponential, Color.Black, 0f, 0f, 0f);

        data.SetUp();

        Assert.Equal(2, LightmapSettings.Lightmaps.Length);   // the longer list decides; the rest is none
        // The component keeps the array it built, and that same array is the one installed.
        Assert.Same(data.lightmapData, LightmapSettings.Lightmaps);
        Assert.Equal((t[0], t[1]), (LightmapSettings.Lightmaps[0].lightmapColor, LightmapSettings.Lightmaps[0].lightmapDir));
        Assert.Equal((t[2], (Texture2D?)null), (LightmapSettings.Lightmaps[1].lightmapColor, LightmapSettings.Lightmaps[1].lightmapDir));
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.LightmapsMode);
        Assert.Equal((0, 1), (a.LightmapIndex, b.LightmapIndex));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), b.LightmapScaleOffset);
        Assert.Equal((1, new Vector4(2, 2, 0, 0)), (terrain.LightmapIndex, terrain.LightmapScaleOffset));
        Assert.True(RenderSettings.Fog);
        Assert.Equal((FogMode.Linear, Haze, 3f, 30f, 0.1f),
            (RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity));
    }

    [Fact]
    public void ATemplateWithoutRendererEntriesInstallsItsLightmapsAndFogButNoIndices()
    {
        var (data, a, _, terrain) = Template();
        var t = Textures(2);
        // Filled by hand with no capture, so m_RendererInfo stays empty while lightmaps, terrain
        // and fog are present.
        data.lightmapNear = new List<Texture2D> { t[0] };
        data.lightmapFar = new List<Texture2D> { t[1] };
        data.terrain = terrain;
        // Index 5 differs from the terrain's own 1, so applying it would be noticed.
        data.terrainRendererInfo = new PrefabLightmapData.RendererInfo { lightmapIndex = 5 };
        data.fogInfo = new PrefabLightmapData.FogInfo { fog = true, fogMode = FogMode.Linear };
        RenderSettings.Fog = false;

        data.SetUp();

        Assert.Single(LightmapSettings.Lightmaps);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(0, a.LightmapIndex);
        // Without renderer entries the terrain's stored index is not applied either, while the
        // lightmaps and the fog above are.
        Assert.Equal(1, terrain.LightmapIndex);
    }

    [Fact]
    public void ATemplateSkipsRenderersDestroyedSinceItsCapture()
    {
        var (data, a, b, _) = Template();
        data.SaveLightmap();
        // The entry for a stays in the captured list and comes before b's, so loading has to step
        // over it and carry on.
        EngineObject.DestroyImmediate(a.SceneObject);
        b.LightmapIndex = -1;

        data.LoadLightmap();

        Assert.Equal(1, b.LightmapIndex);
    }

    /// <summary>
    /// Makes a SceneData with render settings that differ from one another but without lightmaps or
    /// renderers, which the tests add as they need them.
    /// </summary>
    private static SceneData Snapshot(bool fog)
    {
        var data = new SceneObject("scene").AddComponent<SceneData>();
        var probe = new SphericalHarmonicsL2();
        // The last of the probe's 3 by 9 coefficients; finding it again shows that the copy
        // reaches the end of the table.
        probe[2, 8] = 0.75f;
        data._RenderSettingsData = new RenderSettingsData
        {
            haloStrength = 0.25f,
            defaultReflectionResolution = 256,
            defaultReflectionMode = DefaultReflectionMode.Custom,
            ambientLight = Haze,
            ambientIntensity = 1.5f,
            ambientMode = AmbientMode.Trilight,
            fogColor = Haze,
            fogMode = FogMode.Exponential,
            fogDensity = 0.02f,
            fog = fog,
            ambientProbe = probe,
        };
        data.lightmapsMode = LightmapsMode.NonDirectional;
        return data;
    }

    [Fact]
    public void ApplyingASceneSnapshotSetsTheRenderSettingsLightmapsAndRenderers()
    {
        var data = Snapshot(fog: true);
        var t = Textures(4);
        var free = Lit("free", data.SceneObject, -1, new Vector4(1, 1, 0, 0));
        var batched = Lit("batched", data.SceneObject, -1, new Vector4(1, 1, 0, 0));
        // Both entries below store the same placement, so this flag alone explains why the batched
        // renderer keeps its scale and offset.
        batched.IsPartOfStaticBatch = true;
        var placed = new Vector4(0.5f, 0.5f, 0.5f, 0f);
        data.rendererInfo = new[]
        {
            new RendererInfo { renderer = free, lightmapIndex = 1, lightmapOffsetScale = placed },
            new RendererInfo { renderer = batched, lightmapIndex = 0, lightmapOffsetScale = placed },
        };
        data.lightmapColorsArray = new Texture2D?[] { t[0], t[1] };
        data.lightmapDirsArray = new Texture2D?[] { t[2], t[3] };
        // The masks reuse the direction textures in reverse order, so mixing up the two arrays
        // would show: entry 1 has direction t[3] and mask t[2].
        data.shadowMasksArray = new Texture2D?[] { t[3], t[2] };
        // Starts from the other mode, so Apply has to change it.
        LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;

        data.Apply();

        Assert.Equal((0.25f, 256, DefaultReflectionMode.Custom), (RenderSettings.HaloStrength, RenderSettings.DefaultReflectionResolution, RenderSettings.DefaultReflectionMode));
        Assert.Equal((Haze, 1.5f, AmbientMode.Trilight), (RenderSettings.AmbientLight, RenderSettings.AmbientIntensity, RenderSettings.AmbientMode));
        Assert.Equal((true, FogMode.Exponential, 0.02f), (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogDensity));
        Assert.Equal(0.75f, RenderSettings.AmbientProbe[2, 8]);
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.LightmapsMode);
        Assert.Equal((1, placed), (free.LightmapIndex, free.LightmapScaleOffset));
        Assert.Equal((0, new Vector4(1, 1, 0, 0)), (batched.LightmapIndex, batched.LightmapScaleOffset));   // only its index
        Assert.Equal(2, LightmapSettings.Lightmaps.Length);
        Assert.Equal((t[1], t[3], t[2]), (LightmapSettings.Lightmaps[1].lightmapColor, LightmapSettings.Lightmaps[1].lightmapDir, LightmapSettings.Lightmaps[1].shadowMask));
    }

    [Fact]
    public void ShortOrMissingDirectionAndShadowMaskArraysGiveLightmapsWithoutThem()
    {
        var data = Snapshot(fog: false);
        var t = Textures(3);
        data.lightmapColorsArray = new Texture2D?[] { t[0], t[1], t[2] };
        // The colour array sets the count of three. One direction covers entry 0 only, and entries
        // 1 and 2 get none.
        data.lightmapDirsArray = new Texture2D?[] { t[1] };
        data.shadowMasksArray = null;

        data.Apply();

        Assert.Equal(new[] { t[0], t[1], t[2] }, LightmapSettings.Lightmaps.Select(m => m.lightmapColor));
        Assert.Equal(new[] { t[1], null, null }, LightmapSettings.Lightmaps.Select(m => m.lightmapDir));
        Assert.All(LightmapSettings.Lightmaps, m => Assert.Null(m.shadowMask));

        var empty = new SceneObject("empty").AddComponent<SceneData>();
        empty.Apply();   // nothing stored: no lightmaps, no renderers
        // The three lightmaps from the first Apply are replaced by an empty array.
        // SceneLightMapSetting behaves differently and leaves the installed ones when it has no
        // entries.
        Assert.Empty(LightmapSettings.Lightmaps);
    }

    /// <summary>
    /// Fog ends up on only if the snapshot had it and it is asked for, so just the first of the
    /// four rows expects true.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void ChangingTheFogShowsItOnlyWhenTheSnapshotHadIt(bool snapshotFog, bool isShow, bool expected)
    {
        var data = Snapshot(snapshotFog);
        data.Apply();
        // Starts from the opposite of the expected value, so OnChangeFog has to write the setting
        // in every row, also when the result is off.
        RenderSettings.Fog = !expected;

        data.OnChangeFog(isShow);

        Assert.Equal(expected, RenderSettings.Fog);
    }
}
