// The effect-placing track families load with a take from a bundle: their templates, poses, keys and actions.
using System.Text;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Loads a take from JSON text and checks that the three effect-placing tracks come back with their
/// links intact. LoadTake receives Document, and its callback adds Template to the same bundle so
/// that the "$asset" references find their effect. The assertions then follow trackValues in
/// document order and compare stored fields, defaults for absent ones, and values that loading
/// itself fills in.
/// </summary>
public sealed class EffectTrackLoadingTests : HostWorld
{
    [Fact]
    public void Bind_bind_on_target_and_create_instance_tracks_load_with_their_template_fields_and_keys()
    {
        var take = TrackLoadingTests.LoadTake(Document, addAssets: writer =>
        {
            writer.AddEntry("fx.json", Encoding.UTF8.GetBytes(Template), true);
            // The asset name has to match the "fx" used by the "$asset" references in Document,
            // and the last argument names the entry written just above.
            writer.AddAsset("fx", "Assets/Fx/fx.prefab", "Engine.SceneObject", "fx.json");
        });

        var bind = Assert.IsType<AMBindTrack>(take.trackValues[0]);
        Assert.Equal("fx", bind.obj!.Name);
        Assert.Equal(("Hero/body/hand", AMBindTrack.BindType.AsFreeObject), (bind.Obj.trPath, bind.bindType));
        // Document stores no scale for this track, so the unit scale is the default that a load
        // leaves in place.
        Assert.Equal((new Vector3(0f, 0.1f, 0f), new Vector3(0f, 90f, 0f), Vector3.One), (bind.offset, bind.eulerRotation, bind.scale));
        Assert.True(Assert.IsType<AMBindKey>(Assert.Single(bind.keys)).isBind);
        var bindAction = Assert.IsType<AMBindAction>(Assert.Single(bind.cache!));
        // The stored action has only a frame and a flag, so its offset must come from the track.
        Assert.Equal((1, true, new Vector3(0f, 0.1f, 0f)), (bindAction.startFrame, bindAction.isBind, bindAction.offset));

        var onTarget = Assert.IsType<AMBindOnTargetTrack>(take.trackValues[1]);
        // No instance list is stored either; it must load as an empty list, not as null.
        Assert.Equal(("spine", 0), (onTarget.bindTransformPath, onTarget.instateObj.Count));
        // Both tracks name the same asset and share one template object.
        Assert.Same(bind.obj, onTarget.obj);
        Assert.False(Assert.IsType<AMBindOnTargetAction>(Assert.Single(onTarget.cache!)).isBind);

        var create = Assert.IsType<AMCreateInstanceTrack>(take.trackValues[2]);
        Assert.Equal((new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 2f)), (create.position, create.scale));
        Assert.True(Assert.IsType<AMCreateInstanceAction>(Assert.Single(create.cache!)).isBind);
        // The link back to the track is not in Document, so it exists only if loading sets it.
        Assert.Same(create, create.cache![0].track);
    }

    private const string Template = """
        {"format": 1, "kind": "template", "root": 1, "objects": [{"id": 1, "kind": "object", "name": "fx"}]}
        """;

    /// <summary>
    /// Objects refer to each other by id: each track has a multiple of ten, its key the next number
    /// and its action the one after. A changed id must be changed in each "$ref" to it as well.
    /// </summary>
    private const string Document = """
        {"format": 1, "kind": "asset", "root": 1, "objects": [
          {"id": 1, "kind": "data", "type": "AMTake", "fields": {"name": "Skill",
            "trackKeys": [2, 3, 4], "trackValues": [{"$ref": 10}, {"$ref": 20}, {"$ref": 30}]}},
          {"id": 10, "kind": "data", "type": "AMBindTrack", "fields": {"name": "aura", "obj": {"$asset": {"name": "fx"}},
            "_obj": {"m_trPath": "Hero/body/hand"}, "offset": {"x": 0, "y": 0.1, "z": 0}, "eulerRotation": {"x": 0, "y": 90, "z": 0},
            "bindType": 1, "keys": [{"$ref": 11}], "cache": [{"$ref": 12}]}},
          {"id": 11, "kind": "data", "type": "AMBindKey", "fields": {"frame": 1, "isBind": true}},
          {"id": 12, "kind": "data", "type": "AMBindAction", "fields": {"startFrame": 1, "isBind": true}},
          {"id": 20, "kind": "data", "type": "AMBindOnTargetTrack", "fields": {"name": "hits", "obj": {"$asset": {"name": "fx"}},
            "bindTransformPath": "spine", "keys": [{"$ref": 21}], "cache": [{"$ref": 22}]}},
          {"id": 21, "kind": "data", "type": "AMBindOnTargetKey", "fields": {"frame": 30, "isBind": false}},
          {"id": 22, "kind": "data", "type": "AMBindOnTargetAction", "fields": {"startFrame": 30, "isBind": false}},
          {"id": 30, "kind": "data", "type": "AMCreateInstanceTrack", "fields": {"name": "area", "prefab": {"$asset": {"name": "fx"}},
            "position": {"x": 0, "y": 0, "z": 6}, "scale": {"x": 2, "y": 2, "z": 2}, "keys": [{"$ref": 31}], "cache": [{"$ref": 32}]}},
          {"id": 31, "kind": "data", "type": "AMCreateInstanceKey", "fields": {"frame": 5, "isBind": true}},
          {"id": 32, "kind": "data", "type": "AMCreateInstanceAction", "fields": {"startFrame": 5, "isBind": true}}
        ]}
        """;
}
