// What the hit tracks (range, melee, projectile) share: the parameter table a hit hands to the scripts, the pool
// preparation of their effect templates, the hit sound sources taken from the audio-source provider, and the
// numbers and vectors of run-time parameter tables.
using System.Collections;
using System.Text;
using Engine;

internal static class AMHitSupport
{
    /// <summary>The key's parameters as name to text. Empty names are skipped and a repeated name keeps its last
    /// value, with one warning for the key; a table keyed by name cannot hold both.</summary>
    internal static Hashtable BuildEventHash(List<AMCustomEventParameter>? parameters, string owner)
    {
        var table = new Hashtable();
        if (parameters is null) return table;
        bool badNames = false;
        foreach (var parameter in parameters)
        {
            string? name = parameter?.paramKeyName;
            if (string.IsNullOrEmpty(name))
            {
                badNames = true;
                continue;
            }
            if (table.ContainsKey(name)) badNames = true;
            table[name] = parameter!.toObject();
        }
        if (badNames)
            EngineLog.Warning(owner + ": hit parameter names must be set and distinct; empty names are skipped, a repeated name keeps its last value");
        return table;
    }

    /// <summary>Appends a copy of each parameter to the destination list.</summary>
    internal static void CloneParameters(List<AMCustomEventParameter> from, List<AMCustomEventParameter> to)
    {
        foreach (var parameter in from) to.Add(parameter?.CreateClone()!);
    }

    /// <summary>The editor's log of a hit: the event name and each parameter's text.</summary>
    internal static void SimulateEvent(List<AMCustomEventParameter>? parameters)
    {
        var block = new StringBuilder();
        block.Append("eventName").Append("...").Append("AMFlyHit").Append('\n');
        if (parameters is not null)
            foreach (var parameter in parameters)
                block.Append(parameter?.paramKeyName).Append("...").Append(parameter?.val_string).Append('\n');
        EngineLog.Log(block.ToString());
    }

    /// <summary>Hands an instance back to the pool at once, detached and inactive.</summary>
    internal static void ReturnToPool(SceneObject? template, SceneObject? instance)
    {
        if (!EngineObject.Alive(instance)) return;
        instance.Node.SetParent(null);
        instance.SetActive(false);
        AMEffectPool.Put(template, instance);
    }

    /// <summary>Hands every held instance back to the pool and empties the list.</summary>
    internal static void ReturnAll(SceneObject? template, List<SceneObject?> instances)
    {
        foreach (var fx in instances) ReturnToPool(template, fx);
        instances.Clear();
    }

    /// <summary>Readies the template's instances in the pool now, or asks the take to ready them with the others.</summary>
    internal static void PrepareEffect(bool instant, SceneObject? template, int count)
    {
        if (instant) AMEffectPool.Prepare(template, count);
        else AMTake.AddPrepareFX(template, count);
    }

    /// <summary>The pool names of the two templates, those that are set.</summary>
    internal static List<string> TemplateNames(SceneObject? first, SceneObject? second)
    {
        var names = new List<string>();
        if (first is not null) names.Add(first.Name);
        if (second is not null) names.Add(second.Name);
        return names;
    }

    internal static void LogUnhandled(OnHitAudioSourceType kind) =>
        EngineLog.Error("Unhandled OnHitAudioSourceType [" + kind + "]");

    /// <summary>Gives every held source back to the provider and empties the list.</summary>
    internal static void FreeSources(AnimatorData? player, List<AudioSource?> sources)
    {
        if (sources.Count == 0) return;
        var provider = AMAudioSources.Provider(player);
        foreach (var source in sources)
            if (EngineObject.Alive(source)) provider.FreeAMAudioSource(source);
        sources.Clear();
    }

    /// <summary>The clean-up of the range and projectile sounds: the provider's sources go back, the kinds they
    /// cannot play are reported again.</summary>
    internal static void CleanUpSources(AnimatorData? player, OnHitAudioSourceType kind, List<AudioSource?> sources)
    {
        if (kind is OnHitAudioSourceType.Custom) return;
        if (AMAudioSources.IsFromProvider(kind)) FreeSources(player, sources);
        else LogUnhandled(kind);
    }

    /// <summary>A new source from the provider with the clip; null (reported) when the provider has none.</summary>
    internal static AudioSource? TakeSource(AnimatorData? player, AudioClip? clip, string owner)
    {
        var provider = AMAudioSources.Provider(player);
        var source = provider.CreateAMAudioSource();
        if (!EngineObject.Alive(source))
        {
            EngineLog.Error(owner + ": the audio-source provider handed out no source; the hit plays no sound");
            return null;
        }
        source.Clip = clip;
        return source;
    }

    internal static void PlayAll(List<AudioSource?> sources)
    {
        foreach (var source in sources)
        {
            if (EngineObject.Alive(source)) source.Play();
        }
    }

    /// <summary>A parameter value that must be a 3D vector; anything else is a cast failure naming the key.</summary>
    internal static Vector3 VectorParam(Hashtable table, string key) =>
        table[key] is Vector3 v ? v : throw new InvalidCastException("run-time parameter \"" + key + "\" must be a Vector3, not " + Describe(table[key]));

    /// <summary>A parameter value that must be a number; Lua hands integers and floats in several boxed kinds.</summary>
    internal static float FloatParam(Hashtable table, string key) => table[key] switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        decimal m => (float)m,
        var other => throw new InvalidCastException("run-time parameter \"" + key + "\" must be a number, not " + Describe(other)),
    };

    private static string Describe(object? value) => value is null ? "null" : value.GetType().Name;
}
