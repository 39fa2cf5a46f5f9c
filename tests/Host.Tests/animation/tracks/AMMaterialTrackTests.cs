// The material swap and material float tracks: the four swap operations, the undo at a stop, renderers inactive
// at binding, skipped keys; float segments, holds, the shader filter, the node-only mode and the seek.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Checks two tracks that act on renderers: one swaps whole materials, the other drives a float
/// property of a shader. Mesh builds the renderers, Swap and Float build the tracks, and the tests
/// play them and compare the material lists or the value read by Cut. The materials _own and _glow
/// share one shader, which matters for the float track because it changes only materials of its
/// shader. Renderers must exist before Play, since the tracks find them when the take is bound.
/// </summary>
public sealed class AMMaterialTrackTests : TrackWorld
{
    private readonly Shader _shader = Shader.Find("Standard")!;
    private readonly Material _own;
    private readonly Material _glow;

    public AMMaterialTrackTests()
    {
        _own = new Material(_shader) { Name = "own" };
        _glow = new Material(_shader) { Name = "glow" };
    }

    private MeshRenderer Mesh(string name, params Material?[] materials)
    {
        var r = Child(name).AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// The two flags together give four operations: with replace, isAdd puts the track material in
    /// alone or brings the originals back; without it, isAdd adds the material or removes it. The
    /// root is the hero, so renderers on its children are reached.
    /// </summary>
    private AMMaterialTrack Swap(bool replace, params (int Frame, bool IsAdd)[] keys)
    {
        var track = new AMMaterialTrack { name = "mat", obj = _glow, isReplaceOrAdd = replace };
        track.root = new KW.RebindTr("Hero");
        foreach (var (frame, isAdd) in keys) track.keys.Add(new AMMaterialKey { frame = frame, isAdd = isAdd });
        track.updateCache();
        return track;
    }

    [Fact]
    public void Replace_mode_gives_every_renderer_the_track_material_alone_and_a_reset_key_the_originals()
    {
        var a = Mesh("a", _own);
        // Has the track material among its originals, so a reset that merely removed it would
        // leave one material instead of two.
        var b = Mesh("b", _own, _glow);
        var skin = Child("skin").AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterials = new Material?[] { _own };
        Play(Take(Swap(true, (1, true), (11, false))));
        Frames(1);
        foreach (var r in new Renderer[] { a, b, skin }) Assert.Equal(new Material?[] { _glow }, r.SharedMaterials);
        // The second key is 10 frames, a third of a second, after the first, so half a second
        // passes it.
        Seconds(0.5f);
        Assert.Equal(new Material?[] { _own }, a.SharedMaterials);
        Assert.Equal(new Material?[] { _own, _glow }, b.SharedMaterials);
        Assert.Equal(new Material?[] { _own }, skin.SharedMaterials);
    }

    [Fact]
    public void Add_mode_adds_the_material_once_and_removes_one_occurrence()
    {
        var plain = Mesh("plain", _own);
        var already = Mesh("already", _own, _glow);
        Play(Take(Swap(false, (1, true), (11, false))));
        Frames(1);
        Assert.Equal(new Material?[] { _own, _glow }, plain.SharedMaterials);
        Assert.Equal(new Material?[] { _own, _glow }, already.SharedMaterials);
        Seconds(0.5f);
        Assert.Equal(new Material?[] { _own }, plain.SharedMaterials);
        // The removal does not ask who put the material there: this renderer had it before the
        // take and loses it all the same.
        Assert.Equal(new Material?[] { _own }, already.SharedMaterials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_mid_way_undoes_the_change_and_leaves_renderers_inactive_at_binding_alone(bool replace)
    {
        var shown = Mesh("shown", _own);
        var hidden = Mesh("hidden", _own);
        hidden.SceneObject.SetActive(false);
        var runtime = Play(Take(Swap(replace, (1, true), (60, false))));
        // Switched on only after binding, so it stays unchanged because the set of renderers was
        // fixed then, not because it is still hidden.
        hidden.SceneObject.SetActive(true);
        Frames(1);
        Assert.Contains(_glow, shown.SharedMaterials);
        Assert.Equal(new Material?[] { _own }, hidden.SharedMaterials);
        runtime.Stop();
        Assert.Equal(new Material?[] { _own }, shown.SharedMaterials);
        // A second stop must not undo again or bring the track material back.
        runtime.Stop();
        Assert.Equal(new Material?[] { _own }, shown.SharedMaterials);
    }

    [Fact]
    public void A_key_before_the_start_point_does_not_fire_but_the_seek_applies_the_last_one_before_it()
    {
        var r = Mesh("r", _own);
        // Started on frame 10, the last key behind it is the removal on frame 5, so the renderer
        // begins without the extra material. The key on frame 40 is due after 30 / 30 = 1 s: not
        // yet at 0.5 s, done at 1.5 s.
        Play(Take(Swap(false, (2, true), (5, false), (40, true))), 10f);
        Assert.Equal(new Material?[] { _own }, r.SharedMaterials);
        Seconds(0.5f);
        Assert.Equal(new Material?[] { _own }, r.SharedMaterials);
        Seconds(1f);
        Assert.Equal(new Material?[] { _own, _glow }, r.SharedMaterials);
    }

    // ---- material float ----

    private AMMaterialFloatPropertyTrack Float(string path, bool objOnly, params (int Frame, float Value)[] keys)
    {
        // The shader given as obj is a filter and not something to assign. affectObjOnly limits
        // the track to a renderer on the named node itself.
        var track = new AMMaterialFloatPropertyTrack { name = "dissolve", obj = _shader, propName = "_Cut", affectObjOnly = objOnly };
        track._obj = new KW.RebindTr(path);
        foreach (var (frame, value) in keys) track.keys.Add(new AMMaterialFloatPropertyKey { frame = frame, propValue = value });
        track.updateCache();
        return track;
    }

    /// <summary>
    /// Reads the renderer's own materials. The shared _own keeps 0 while a value shows here, so
    /// other users of that material are not affected.
    /// </summary>
    private static float Cut(Renderer r, int index = 0) => r.Materials[index]!.GetFloat("_Cut");

    [Fact]
    public void Keys_make_segments_and_a_final_hold_that_the_tweens_follow()
    {
        var track = Float("Hero/body", false, (0, 0f), (30, 1f), (60, 0.5f));
        var actions = track.cache!.Cast<AMMaterialFloatPropertyAction>().ToArray();
        // Each key starts a segment towards the next one. The last has no successor, so it becomes
        // a hold of zero frames with equal start and end value.
        Assert.Equal(new[] { (0, 30, 0f, 1f), (30, 60, 1f, 0.5f), (60, 60, 0.5f, 0.5f) },
            actions.Select(a => (a.startFrame, a.endFrame, a.propStartValue, a.propValue)));
        Assert.Equal(new[] { 30, 30, 0 }, actions.Select(a => a.getNumberOfFrames()));
        Assert.Equal("FloatProperty", track.getTrackType());

        var body = Mesh("body", _own);
        Play(Take(track), 0f);
        Seconds(0.5f);
        // Frame 15, half way from 0 to 1. The next check is at frame 45, half way from 1 to 0.5,
        // so about 0.75; after that the final hold keeps 0.5.
        Assert.InRange(Cut(body), 0.4f, 0.6f);
        Seconds(1f);
        Assert.InRange(Cut(body), 0.7f, 0.8f);
        Seconds(1f);
        Assert.Equal(0.5f, Cut(body), 3);
    }

    [Fact]
    public void Only_materials_of_the_shader_change_and_a_renderer_gets_the_value_on_each_matching_one()
    {
        var other = new Material(Shader.Find("Unlit/Color")!) { Name = "other" };
        // Slots 0 and 2 use the track's shader and slot 1 does not, so a match must not end the
        // search and a mismatch must be passed over.
        var body = Mesh("body", _own, other, _glow);
        Play(Take(Float("Hero/body", true, (1, 0.7f))));
        Frames(2);
        Assert.Equal(0.7f, Cut(body, 0), 3);
        Assert.Equal(0f, Cut(body, 1));
        Assert.Equal(0.7f, Cut(body, 2), 3);
        Assert.Equal(0f, _own.GetFloat("_Cut"));
    }

    [Fact]
    public void With_the_node_only_mode_and_no_renderer_on_the_node_nothing_changes()
    {
        var holder = Child("holder");
        var below = new SceneObject("below").AddComponent<MeshRenderer>();
        // The renderer sits one level below the named node; a search that went into children would
        // find it and set 0.7.
        below.SceneObject.Node.SetParent(holder.Node);
        below.SharedMaterials = new Material?[] { _own };
        Play(Take(Float("Hero/holder", true, (1, 0.7f))));
        Frames(2);
        Assert.Equal(0f, Cut(below));
    }

    [Fact]
    public void Seeking_half_way_into_a_linear_segment_sets_the_middle_value_on_the_renderer_own_material()
    {
        var body = Mesh("body", _own);
        // Frame 15 of a 30-frame segment gives 0.5 at once; no time is run, so the value can only
        // come from the seek at the start.
        Play(Take(Float("Hero/body", false, (0, 0f), (30, 1f))), 15f);
        Assert.Equal(0.5f, Cut(body), 3);
        Assert.Equal(0f, _own.GetFloat("_Cut"));
    }
}
