// Argument tables of tweens: building, normalising, launching a tween from one, and reading its settings.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    private const string IdCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ01234567";

    /// <summary>Values a tween takes for the settings its table leaves out.</summary>
    public static class Defaults
    {
        public static float time = 1f;
        public static float delay = 0f;
        public static NamedValueColor namedColorValue = NamedValueColor._Color;
        public static LoopType loopType = LoopType.none;
        public static EaseType easeType = EaseType.easeOutExpo;
        public static float lookSpeed = 3f;
        public static bool isLocal = false;
        public static Space space = Space.Self;
        public static bool orientToPath = false;
        public static Color color = new(1f, 1f, 1f, 1f);
        public static float updateTimePercentage = 0.05f;
        public static float updateTime = 1f * updateTimePercentage;
        public static int cameraFadeDepth = 999999;
        public static float lookAhead = 0.05f;
        public static bool useRealTime = false;
        public static Vector3 up = Vector3.Up;
    }

    /// <summary>A new argument table from alternating names and values; none for an odd count.</summary>
    public static Hashtable? Hash(params object?[] args)
    {
        if (args.Length % 2 != 0)
        {
            EngineLog.Error("Tween Error: Hash requires an even number of arguments!");
            return null;
        }
        var table = new Hashtable(args.Length / 2);
        for (int i = 0; i < args.Length - 1; i += 2) table.Add(args[i]!, args[i + 1]);
        return table;
    }

    /// <summary>
    /// Turns whole and double numbers into floats (in the caller's table too) and returns a copy with lower-cased
    /// keys. Keys that differ only in case fail as duplicates.
    /// </summary>
    public static Hashtable CleanArgs(Hashtable args)
    {
        var copy = new Hashtable(args.Count);
        foreach (DictionaryEntry item in args) copy.Add(item.Key, item.Value);
        foreach (DictionaryEntry item in copy)
        {
            if (item.Value is int i) args[item.Key] = (float)i;
            else if (item.Value is double d) args[item.Key] = (float)d;
        }
        var unified = new Hashtable(args.Count);
        foreach (DictionaryEntry item in args) unified.Add(item.Key.ToString()!.ToLowerInvariant(), item.Value);
        return unified;
    }

    /// <summary>15 random letters and digits 0-7.</summary>
    public static string GenerateID()
    {
        var chars = new char[15];
        for (int i = 0; i < chars.Length; i++) chars[i] = IdCharacters[Engine.Random.Range(0, IdCharacters.Length)];
        return new string(chars);
    }

    /// <summary>Registers the table and attaches a tween component for it to the target.</summary>
    public static void Launch(SceneObject target, Hashtable args)
    {
        if (!args.Contains("id")) args["id"] = GenerateID();
        if (!args.Contains("target")) args["target"] = target;
        tweens.Insert(0, args);
        s_launching = args;
        try
        {
            var tween = target.AddComponent<AMTween>();
            // On an inactive object creation waits for its activation: the table goes with the component.
            if (s_launching is not null) tween._handedArgs = args;
        }
        finally
        {
            s_launching = null;
        }
    }

    /// <summary>The component form: records the component and targets its scene object.</summary>
    public static void Launch(Component target, Hashtable args)
    {
        if (!args.Contains("component")) args["component"] = target;
        args["target"] = target.SceneObject;
        Launch(target.SceneObject, args);
    }

    private void RetrieveArgs(Hashtable? handed)
    {
        var args = handed;
        if (args is null)
        {
            foreach (var item in tweens)
            {
                if (ReferenceEquals(item["target"], SceneObject))
                {
                    args = item;
                    break;
                }
            }
        }
        tweenArguments = args ?? new Hashtable();
        args = tweenArguments;

        id = args["id"] as string ?? "";
        type = args["type"] as string ?? "";
        _name = args["name"] as string ?? "";
        method = args["method"] as string ?? "";

        time = args.Contains("time") ? ToFloat(args["time"]) : Defaults.time;
        delay = args.Contains("delay") ? ToFloat(args["delay"]) : Defaults.delay;
        namedcolorvalue = args.Contains("namedcolorvalue")
            ? ReadEnum(args["namedcolorvalue"], Defaults.namedColorValue, "AMTween: Unsupported namedcolorvalue supplied! Default will be used.")
            : Defaults.namedColorValue;
        loopType = args.Contains("looptype")
            ? ReadEnum(args["looptype"], Defaults.loopType, "AMTween: Unsupported loopType supplied! Default will be used.")
            : Defaults.loopType;
        easeType = args.Contains("easetype")
            ? ReadEnum(args["easetype"], Defaults.easeType, "AMTween: Unsupported easeType supplied! Default will be used.")
            : Defaults.easeType;
        easeCurve = null;
        if (args.Contains("easecurve"))
        {
            if (args["easecurve"] is AnimationCurve curve) easeCurve = curve;
            else EngineLog.Warning("AMTween: Unsupported easeCurve supplied! Default will be used.");
        }
        space = args.Contains("space")
            ? ReadEnum(args["space"], Defaults.space, "AMTween: Unsupported space supplied! Default will be used.")
            : Defaults.space;
        isLocal = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        useRealTime = args.Contains("ignoretimescale") ? (bool)args["ignoretimescale"]! : Defaults.useRealTime;
        runningTime = args.Contains("runningtime") ? ToFloat(args["runningtime"]) : 0f;
        _body = SceneObject.GetComponent<KinematicBody>();
        physics = _body is not null;

        if (easeCurve is not null)
        {
            var curve = easeCurve;
            ease = (start, end, value) => customEase(start, end, value, curve);
        }
        else
        {
            // Punch (or an unknown value) without a curve would leave no easing: fall back to linear.
            ease = GetEasingFunction(easeType);
        }

        if (args.Contains("disable") && (bool)args["disable"]!)
        {
            disabledTweens.Add(this);
            Enabled = false;
        }
    }

    /// <summary>A value of the enumeration, or the case-insensitive name of one; otherwise the warning and the default.</summary>
    private static T ReadEnum<T>(object? value, T fallback, string warning) where T : struct, Enum
    {
        if (value is T typed) return typed;
        string? text = value?.ToString();
        if (text is not null)
        {
            foreach (var name in Enum.GetNames<T>())
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        }
        EngineLog.Warning(warning);
        return fallback;
    }

    /// <summary>A number of the table as a float; anything else is a type error.</summary>
    internal static float ToFloat(object? value) => value switch
    {
        float f => f,
        int i => i,
        double d => (float)d,
        long l => l,
        _ => throw new InvalidCastException($"AMTween: a number was expected, not {value?.GetType().Name ?? "none"}"),
    };
}
