// Colours and sound: the colour (or only the alpha) of an object's own materials, the named colour property
// "namedcolorvalue" ("_Color" unless said otherwise), for the object and, unless "includechildren" is false, every
// object below it; and the volume and pitch of an audio source.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    // ---- colour ----

    public static void ColorTo(SceneObject target, Color color, float time) => ColorTo(target, Hash("color", color, "time", time)!);

    /// <summary>Tweens the material colour to "color", or per channel to "r", "g", "b", "a".</summary>
    public static void ColorTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        ForChildren(target, args, ColorTo);
        args["type"] = "color";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void ColorFrom(SceneObject target, Color color, float time) => ColorFrom(target, Hash("color", color, "time", time)!);

    /// <summary>Sets the material colour to the given one and tweens it back to the object's colour.</summary>
    public static void ColorFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        ForChildren(target, args, ColorFrom);
        string property = ColorPropertyOf(args);
        var materials = OwnMaterials(target);
        Color current = ReadColor(materials, property);
        WriteColor(materials, property, ReadColorArgs(args, current));
        args["color"] = current;
        args.Remove("r");
        args.Remove("g");
        args.Remove("b");
        args.Remove("a");
        args["type"] = "color";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void FadeTo(SceneObject target, float alpha, float time) => FadeTo(target, Hash("alpha", alpha, "time", time)!);

    /// <summary>Tweens the material alpha to "alpha" (or "amount").</summary>
    public static void FadeTo(SceneObject target, Hashtable args) => ColorTo(target, WithAlpha(args));

    public static void FadeFrom(SceneObject target, float alpha, float time) => FadeFrom(target, Hash("alpha", alpha, "time", time)!);

    /// <summary>Sets the material alpha to "alpha" (or "amount") and tweens it back.</summary>
    public static void FadeFrom(SceneObject target, Hashtable args) => ColorFrom(target, WithAlpha(args));

    private static Hashtable WithAlpha(Hashtable args)
    {
        args = CleanArgs(args);
        if (args.Contains("alpha")) args["a"] = args["alpha"];
        else if (args.Contains("amount")) args["a"] = args["amount"];
        return args;
    }

    // The whole subtree gets a tween of its own; the copies fire no callbacks.
    private static void ForChildren(SceneObject target, Hashtable args, Action<SceneObject, Hashtable> launch)
    {
        if (args.Contains("includechildren") && !(bool)args["includechildren"]!) return;
        var node = target.Node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var childArgs = (Hashtable)args.Clone();
            childArgs["ischild"] = true;
            launch(node.GetChild(i).SceneObject, childArgs);
        }
    }

    private static string ColorPropertyOf(Hashtable args)
    {
        var named = args.Contains("namedcolorvalue")
            ? ReadEnum(args["namedcolorvalue"], Defaults.namedColorValue, "AMTween: Unsupported namedcolorvalue supplied! Default will be used.")
            : Defaults.namedColorValue;
        return named.ToString();
    }

    private static Material?[] OwnMaterials(SceneObject target) =>
        target.GetComponent<Renderer>()?.Materials ?? Array.Empty<Material?>();

    private static Color ReadColor(Material?[] materials, string property)
    {
        foreach (var material in materials)
            if (material is { IsAlive: true }) return material.HasProperty(property) ? material.GetColor(property) : Defaults.color;
        return Defaults.color;
    }

    private static void WriteColor(Material?[] materials, string property, Color color)
    {
        foreach (var material in materials)
            if (material is { IsAlive: true }) material.SetColor(property, color);
    }

    private static Color ReadColorArgs(Hashtable args, Color current)
    {
        if (args["color"] is Color color) return color;
        if (args.Contains("r")) current.r = ToFloat(args["r"]);
        if (args.Contains("g")) current.g = ToFloat(args["g"]);
        if (args.Contains("b")) current.b = ToFloat(args["b"]);
        if (args.Contains("a")) current.a = ToFloat(args["a"]);
        return current;
    }

    private Material?[]? _colorMaterials;
    private string _colorProperty = "_Color";

    // colors: the start, the end, the colour now. An object without a renderer keeps its time but colours nothing.
    private void GenerateColorTargets(Hashtable args)
    {
        _colorProperty = namedcolorvalue.ToString();
        _colorMaterials = OwnMaterials(SceneObject);
        Color start = ReadColor(_colorMaterials, _colorProperty);
        colors = new[] { start, ReadColorArgs(args, start), start };
        apply = () =>
        {
            var c = colors!;
            c[2] = percentage == 1f ? c[1] : EaseColor(c[0], c[1]);
            WriteColor(_colorMaterials!, _colorProperty, c[2]);
        };
    }

    // ---- audio ----

    public static void AudioTo(SceneObject target, float volume, float pitch, float time) =>
        AudioTo(target, Hash("volume", volume, "pitch", pitch, "time", time)!);

    /// <summary>Tweens the volume and pitch of "audiosource" (or the object's own source) to "volume" and "pitch".</summary>
    public static void AudioTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        if (SourceOf(target, args, "AudioTo") is null) return;
        args["type"] = "audio";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void AudioFrom(SceneObject target, float volume, float pitch, float time) =>
        AudioFrom(target, Hash("volume", volume, "pitch", pitch, "time", time)!);

    /// <summary>Sets the source to "volume" and "pitch" and tweens it back to where it was.</summary>
    public static void AudioFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        var source = SourceOf(target, args, "AudioFrom");
        if (source is null) return;
        float volume = source.Volume, pitch = source.Pitch;
        if (args.Contains("volume")) source.Volume = ToFloat(args["volume"]);
        if (args.Contains("pitch")) source.Pitch = ToFloat(args["pitch"]);
        args["volume"] = volume;
        args["pitch"] = pitch;
        args["type"] = "audio";
        args["method"] = "to";
        Launch(target, args);
    }

    private static AudioSource? SourceOf(SceneObject target, Hashtable args, string entry)
    {
        var source = args["audiosource"] as AudioSource ?? target.GetComponent<AudioSource>();
        if (EngineObject.Alive(source)) return source;
        EngineLog.Error("AMTween Error: " + entry + "() requires an AudioSource.");
        return null;
    }

    // vector2s: (volume, pitch) at the start, at the end, now.
    private void GenerateAudioTargets(Hashtable args)
    {
        audioSource = args["audiosource"] as AudioSource ?? SceneObject.GetComponent<AudioSource>();
        if (!EngineObject.Alive(audioSource))
        {
            EngineLog.Error("AMTween Error: AudioTo() requires an AudioSource.");
            Dispose();
            return;
        }
        var start = new Vector2(audioSource.Volume, audioSource.Pitch);
        var end = new Vector2(
            args.Contains("volume") ? ToFloat(args["volume"]) : start.x,
            args.Contains("pitch") ? ToFloat(args["pitch"]) : start.y);
        vector2s = new[] { start, end, start };
        apply = () =>
        {
            var v = vector2s!;
            v[2] = percentage == 1f ? v[1] : EaseVector2(v[0], v[1]);
            if (!EngineObject.Alive(audioSource)) return;
            audioSource.Volume = v[2].x;
            audioSource.Pitch = v[2].y;
        };
    }
}
