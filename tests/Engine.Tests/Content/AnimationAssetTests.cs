// Animation clips and controllers are data documents of the animation module's types, filled by stored fields.
using Engine;

namespace Engine.Tests.Content;

public sealed class AnimationAssetTests : EngineTestBase
{
    /// <summary>
    /// The keys are one flat list with four numbers per key, the time first and the value second.
    /// Here they are 0 at time 0 and 4 at time 2, which gives the Length of 2 and the Evaluate(2)
    /// of 4 checked below.
    /// </summary>
    private const string Clip = """
        { "format": 1, "kind": "asset", "root": 1, "objects": [ { "id": 1, "kind": "data", "type": "Engine.AnimationClip", "fields": {
          "frameRate": 30, "wrapMode": "Loop",
          "curves": [ { "path": "arm", "type": "Engine.Node", "property": "localPosition.x", "keys": [0, 0, 0, 0, 2, 4, 0, 0] } ],
          "events": [ { "functionName": "OnHit", "time": 1.5, "stringParameter": "a" } ] } } ] }
        """;

    /// <summary>
    /// The clip reference names no bundle, so it is looked up in the bundle that holds the
    /// controller.
    /// </summary>
    private const string Controller = """
        { "format": 1, "kind": "asset", "root": 1, "objects": [ { "id": 1, "kind": "data", "type": "Engine.AnimatorController", "fields": {
          "states": [ { "name": "Idle", "clip": { "$asset": { "name": "Wave", "type": "Engine.AnimationClip" } }, "speed": 2 } ],
          "defaultState": "Idle" } } ] }
        """;

    public override void Dispose()
    {
        // Loaded bundles are static state, so they are unloaded here to keep them from reaching
        // the next test.
        Bundle.UnloadAllBundles(true);
        base.Dispose();
    }

    [Fact]
    public void ClipAndControllerLoadWithTheirReferences()
    {
        var w = new BundleWriter("anim.ab");
        w.AddEntry("Wave.anim.json", BundleFixtures.Utf8(Clip), true);
        w.AddEntry("Hero.controller.json", BundleFixtures.Utf8(Controller), true);
        // The last argument must repeat the name of an entry added above; it ties the asset to its
        // document.
        w.AddAsset("Wave", "Assets/Anim/Wave.anim", "Engine.AnimationClip", "Wave.anim.json");
        w.AddAsset("Hero", "Assets/Anim/Hero.controller", "Engine.AnimatorController", "Hero.controller.json");
        var bundle = Bundle.LoadFromStream(new MemoryStream(w.ToBytes()))!;

        // The controller is loaded first, so its reference has to bring in the clip. The later
        // load by name must then return that same instance.
        var controller = bundle.LoadAsset<AnimatorController>("Hero")!;
        var clip = bundle.LoadAsset<AnimationClip>("Wave")!;
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        Assert.Equal(2f, clip.Length);
        var curve = Assert.Single(clip.Curves);
        Assert.Equal(("arm", "localPosition.x"), (curve.Path, curve.Property));
        Assert.Equal(4f, curve.Curve.Evaluate(2f));
        Assert.Equal("OnHit", Assert.Single(clip.Events).FunctionName);
        var state = Assert.Single(controller.States);
        Assert.Same(clip, state.Clip);
        Assert.Equal(2f, state.Speed);
        // A load that yields the right objects but logs a warning or error still fails.
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Warning);
    }
}
