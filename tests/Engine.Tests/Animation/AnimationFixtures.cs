// Small clips and receivers for the animation tests.
namespace Engine.Tests.Animation;

internal static class Clips
{
    /// <summary>A clip moving local x linearly from 0 to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip MoveX(string name, float length = 1f, float to = 10f, WrapMode mode = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, to));
        return clip;
    }

    /// <summary>A clip holding local x at a value for <paramref name="length"/> seconds.</summary>
    public static AnimationClip HoldX(string name, float x, float length = 1f, WrapMode mode = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.Constant(0f, length, x));
        return clip;
    }
}

/// <summary>Journals the clip events it receives.</summary>
public sealed class EventReceiver : Behaviour
{
    public void Hit() => Journal.Write("Hit");
    public void Function1() => Journal.Write("Function1");
    public void OnAnimationStart(string clip) => Journal.Write("start:" + clip);
    public void OnAnimationEnd(string clip) => Journal.Write("end:" + clip);
    public void Tagged(string text) => Journal.Write("tagged:" + text);
}

/// <summary>A component with a float field and property for member curves.</summary>
public sealed class Dial : Behaviour
{
    public float Level;
    public int Steps { get; set; }
}

/// <summary>Loads one JSON data asset through a bundle made in memory, as content would deliver it.</summary>
internal static class DataAssets
{
    public static T? Load<T>(byte[] json, string name, string typeName) where T : EngineObject
    {
        var w = new BundleWriter("anim-test.ab");
        w.AddEntry(name + ".anim.json", json, true);
        w.AddAsset(name, "Assets/Test/" + name, typeName, name + ".anim.json");
        var bundle = Bundle.LoadFromStream(new MemoryStream(w.ToBytes()));
        Assert.NotNull(bundle);
        try { return bundle!.LoadAsset<T>(name); }
        finally { bundle!.Unload(false); }
    }
}
