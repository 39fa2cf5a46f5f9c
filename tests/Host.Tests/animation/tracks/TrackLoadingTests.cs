// The track families load with a take from a bundle: keys, cached actions, the references between them and the
// stored scene references.
using System.Text;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Packs a JSON object document into an in-memory bundle, loads it back as an AMTake and checks the
/// objects that come out. LoadTake does the packing and loading and is internal, so other tests can
/// pass their own document and extra assets. Document describes five tracks, each with one key and
/// one cached action, joined by numeric ids. The test walks the tracks in the order of trackValues,
/// checking concrete types, field values and whether two references to one id give the same object.
/// </summary>
public sealed class TrackLoadingTests : HostWorld
{
    [Fact]
    public void Tracks_keys_and_actions_of_each_family_load_with_their_fields_and_references()
    {
        var take = LoadTake(Document);

        // The index follows the order of trackValues in Document, so moving a track there means
        // changing the indexes here.
        var events = Assert.IsType<AMCustomEventTrack>(take.trackValues[0]);
        var key = Assert.IsType<AMCustomEventKey>(Assert.Single(events.keys));
        Assert.Equal(("boom", "power", "3"), (key.eventName, key.parameters[0].paramKeyName, key.parameters[0].val_string));
        // Same, not Equal: the track's key list and the action's key field both refer to id 11 and
        // must end up at one object, not at two with equal fields.
        Assert.Same(key, Assert.IsType<AMCustomEventAction>(Assert.Single(events.cache!)).key);

        var calls = Assert.IsType<AMEventTrack>(take.trackValues[1]);
        var call = Assert.IsType<AMEventAction>(Assert.Single(calls.cache!));
        // The action stores its own copy of the method name, flag and component path, so these
        // values come from object 22 and not from the key.
        Assert.Equal(("weapon", "Fire", true, 7), (call.component.trPath, call.methodName, call.useSendMessage, call.parameters[0].val_int));
        // Key 21 and action 22 both refer to parameter 23, so a change made through one has to be
        // visible through the other.
        Assert.Same(((AMEventKey)calls.keys[0]).parameters[0], call.parameters[0]);

        var show = Assert.IsType<AMActivationTrack>(take.trackValues[2]);
        // The path is stored under "_obj" as "m_trPath" and read back here through the Obj
        // property.
        Assert.Equal("Hero/closeUp", show.Obj.trPath);
        Assert.True(Assert.IsType<AMActivationAction>(Assert.Single(show.cache!)).isActive);

        var anim = Assert.IsType<AMAnimationTrack>(take.trackValues[3]);
        var clipKey = Assert.IsType<AMAnimationKey>(Assert.Single(anim.keys));
        // Only wrapMode is stored in object 41, as the number 2; the crossfade time of 0.3 and the
        // crossfade flag are absent there, so they show that a field left out keeps the value the
        // key class gives it.
        Assert.Equal((WrapMode.Loop, 0.3f, true), (clipKey.wrapMode, clipKey.crossfadeTime, clipKey.crossfade));
        Assert.Equal(WrapMode.Loop, Assert.IsType<AMAnimationAction>(Assert.Single(anim.cache!)).wrapMode);
        Assert.IsType<AMSkillEndAction>(Assert.Single(take.trackValues[4].cache!));
    }

    /// <summary>The take of a bundle holding the object document under that name, after any other assets the
    /// document refers to.</summary>
    internal static AMTake LoadTake(string document, string name = "Skill", Action<BundleWriter>? addAssets = null)
    {
        var writer = new BundleWriter("takes.ab");
        // Other assets are written first, so the document's entry follows whatever it refers to.
        addAssets?.Invoke(writer);
        writer.AddEntry("skill.json", Encoding.UTF8.GetBytes(document), true);
        // The asset is registered under the name that LoadAsset asks for below, with "skill.json"
        // as the entry that holds its content; the type name tells the loader what to build.
        writer.AddAsset(name, "Assets/Takes/" + name, "AMTake", "skill.json");
        var bundle = Bundle.LoadFromStream(new MemoryStream(writer.ToBytes()));
        Assert.NotNull(bundle);
        // The bundle is closed even when loading throws. Unload(false) leaves the loaded objects
        // alive, which callers rely on because they read the take after this method returns.
        try { return bundle!.LoadAsset<AMTake>(name)!; }
        finally { bundle!.Unload(false); }
    }

    /// <summary>
    /// Object 1 is the root, and its trackKeys and trackValues run in parallel, five entries each.
    /// A track has a round id such as 20, with its key at 21 and its action at 22. References may
    /// point forward, as track 10 does to 11 and 12, so the loader cannot depend on the order of
    /// the objects.
    /// </summary>
    private const string Document = """
        {"format": 1, "kind": "asset", "root": 1, "objects": [
          {"id": 1, "kind": "data", "type": "AMTake", "fields": {"name": "Skill",
            "trackKeys": [2, 3, 4, 5, 6], "trackValues": [{"$ref": 10}, {"$ref": 20}, {"$ref": 30}, {"$ref": 40}, {"$ref": 50}]}},
          {"id": 10, "kind": "data", "type": "AMCustomEventTrack", "fields": {"name": "events", "keys": [{"$ref": 11}], "cache": [{"$ref": 12}]}},
          {"id": 11, "kind": "data", "type": "AMCustomEventKey", "fields": {"frame": 4, "eventName": "boom",
            "parameters": [{"paramKeyName": "power", "val_string": "3"}]}},
          {"id": 12, "kind": "data", "type": "AMCustomEventAction", "fields": {"startFrame": 4, "key": {"$ref": 11}}},
          {"id": 20, "kind": "data", "type": "AMEventTrack", "fields": {"name": "calls", "_obj": {"m_trPath": "Hero"},
            "keys": [{"$ref": 21}], "cache": [{"$ref": 22}]}},
          {"id": 21, "kind": "data", "type": "AMEventKey", "fields": {"frame": 2, "methodName": "Fire", "useSendMessage": true,
            "_component": {"m_trPath": "weapon", "m_compType": "Engine.Camera"}, "parameters": [{"$ref": 23}]}},
          {"id": 22, "kind": "data", "type": "AMEventAction", "fields": {"startFrame": 2, "methodName": "Fire", "useSendMessage": true,
            "component": {"m_trPath": "weapon", "m_compType": "Engine.Camera"}, "parameters": [{"$ref": 23}]}},
          {"id": 23, "kind": "data", "type": "AMEventParameter", "fields": {"valueType": 0, "val_int": 7}},
          {"id": 30, "kind": "data", "type": "AMActivationTrack", "fields": {"name": "show", "_obj": {"m_trPath": "Hero/closeUp"},
            "keys": [{"$ref": 31}], "cache": [{"$ref": 32}]}},
          {"id": 31, "kind": "data", "type": "AMActivationKey", "fields": {"frame": 1, "isActive": true}},
          {"id": 32, "kind": "data", "type": "AMActivationAction", "fields": {"startFrame": 1, "isActive": true}},
          {"id": 40, "kind": "data", "type": "AMAnimationTrack", "fields": {"name": "anim", "_obj": {"m_trPath": "Hero/body"},
            "keys": [{"$ref": 41}], "cache": [{"$ref": 42}]}},
          {"id": 41, "kind": "data", "type": "AMAnimationKey", "fields": {"frame": 1, "wrapMode": 2}},
          {"id": 42, "kind": "data", "type": "AMAnimationAction", "fields": {"startFrame": 1, "wrapMode": 2}},
          {"id": 50, "kind": "data", "type": "AMSkillEndTrack", "fields": {"name": "end", "keys": [{"$ref": 51}], "cache": [{"$ref": 52}]}},
          {"id": 51, "kind": "data", "type": "AMSkillEndKey", "fields": {"frame": 30}},
          {"id": 52, "kind": "data", "type": "AMSkillEndAction", "fields": {"startFrame": 30}}
        ]}
        """;
}
