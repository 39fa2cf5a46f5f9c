// The hit track families load with a take from a bundle: their stored fields, sound kinds, parameters, launch point
// and the melee actions' references to their keys.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Loads a take with a range, a projectile and a melee track from JSON text through LoadTake and
/// checks what each object holds afterwards. The tracks are read by their position in trackValues,
/// so the assertions depend on the order in Document. Some expected values are stored there, while
/// others are defaults that must survive a load in which the field is absent.
/// </summary>
public sealed class HitTrackLoadingTests : HostWorld
{
    [Fact]
    public void Range_projectile_and_melee_tracks_load_with_their_keys_actions_and_references()
    {
        var take = TrackLoadingTests.LoadTake(Document);

        var range = Assert.IsType<AMRangeTrack>(take.trackValues[0]);
        Assert.Equal(("spine", 0.5f, new Vector3(0, 0, 6)), (range.hitBoneName, range.flyTime, range.rangeEffectPosition));
        var rangeAction = Assert.IsType<AMRangeAction>(Assert.Single(range.cache!));
        // The stored number 3 must load as SimpleCreate, and the parameter list as objects with
        // their names.
        Assert.Equal((true, OnHitAudioSourceType.SimpleCreate, "damage"), (rangeAction.isPlay, rangeAction.audioSourceType, rangeAction.parameters[0].paramKeyName));
        // The key stores no sound kind, so this is the default; key and action each keep their own
        // value.
        Assert.Equal(OnHitAudioSourceType.CreateOnTarget, Assert.IsType<AMRangeKey>(Assert.Single(range.keys)).audioSourceType);

        var fly = Assert.IsType<AMFlyTrack>(take.trackValues[1]);
        // A new track has speed 1, which shows that the 10 was read from Document and is not the
        // default.
        Assert.Equal(("Hero/hand", 10f, true, 1f), (fly.Source.trPath, fly.moveSpeed, fly.oneToMany, new AMFlyTrack().moveSpeed));
        Assert.True(Assert.IsType<AMFlyAction>(Assert.Single(fly.cache!)).isPlay);

        var melee = Assert.IsType<AMMeleeHitTrack>(take.trackValues[2]);
        var meleeKey = Assert.IsType<AMMeleeHitKey>(Assert.Single(melee.keys));
        Assert.Equal((0.1f, "spine", "7"), (meleeKey.multiTargetInterval, meleeKey.fxSocketName, meleeKey.parameters[0].val_string));
        // The action's "$ref" must lead to the very object in the track's key list, not to an
        // equal copy, so that both see the same hit settings.
        Assert.Same(meleeKey, Assert.IsType<AMMeleeHitAction>(Assert.Single(melee.cache!)).key);
        // Document has no such field for the melee track, so true is its default.
        Assert.True(melee.onToMany);
    }

    /// <summary>
    /// Ids link the objects: 10, 20 and 30 are the tracks, each followed by its key and its action.
    /// The melee action alone also refers to its key, so id 31 is used twice.
    /// </summary>
    private const string Document = """
        {"format": 1, "kind": "asset", "root": 1, "objects": [
          {"id": 1, "kind": "data", "type": "AMTake", "fields": {"name": "Skill",
            "trackKeys": [2, 3, 4], "trackValues": [{"$ref": 10}, {"$ref": 20}, {"$ref": 30}]}},
          {"id": 10, "kind": "data", "type": "AMRangeTrack", "fields": {"name": "area", "hitBoneName": "spine", "flyTime": 0.5,
            "rangeEffectPosition": {"x": 0, "y": 0, "z": 6}, "keys": [{"$ref": 11}], "cache": [{"$ref": 12}]}},
          {"id": 11, "kind": "data", "type": "AMRangeKey", "fields": {"frame": 10, "isPlay": true}},
          {"id": 12, "kind": "data", "type": "AMRangeAction", "fields": {"startFrame": 10, "isPlay": true, "audioSourceType": 3,
            "parameters": [{"paramKeyName": "damage", "val_string": "100"}]}},
          {"id": 20, "kind": "data", "type": "AMFlyTrack", "fields": {"name": "missile", "source": {"m_trPath": "Hero/hand"},
            "moveSpeed": 10, "oneToMany": true, "keys": [{"$ref": 21}], "cache": [{"$ref": 22}]}},
          {"id": 21, "kind": "data", "type": "AMFlyKey", "fields": {"frame": 10, "isPlay": true}},
          {"id": 22, "kind": "data", "type": "AMFlyAction", "fields": {"startFrame": 10, "isPlay": true}},
          {"id": 30, "kind": "data", "type": "AMMeleeHitTrack", "fields": {"name": "melee", "keys": [{"$ref": 31}], "cache": [{"$ref": 32}]}},
          {"id": 31, "kind": "data", "type": "AMMeleeHitKey", "fields": {"frame": 5, "multiTargetInterval": 0.1, "fxSocketName": "spine",
            "parameters": [{"paramKeyName": "damage", "val_string": "7"}]}},
          {"id": 32, "kind": "data", "type": "AMMeleeHitAction", "fields": {"startFrame": 5, "key": {"$ref": 31}}}
        ]}
        """;
}
