// A track of a stored take: keys on frames and the cache of actions derived from them. Families override the
// virtual slots; the running game reads the stored cache and never rebuilds it.
using Engine;

/// <summary>The base of every track family.</summary>
public partial class AMTrack : EngineObject
{
    [NonSerialized] public AnimatorData? animData;
    public bool enabled = true;
    public int id;
    public string? name;
    public List<AMKey> keys = new();
    public List<AMAction>? cache = new();
    public bool foldout = true;
    public AMTake? parentTake;

    // ---- virtual slots, in slot order ----

    public virtual void drawGizmos(float gizmoSize) { }

    /// <summary>The editor's seek of the stored track.</summary>
    public virtual void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) { }

    /// <summary>Families rebuild their action cache here (the editor's camera-fade still is not kept).</summary>
    public virtual void updateCache() { }

    public virtual string getTrackType() => "Unknown";

    public virtual void rebind(KW.RebindOption option) { }

    public virtual void unbind(KW.RebindOption option) { }

    public virtual void SetTarget(List<Node>? targets) { }

    public virtual void CleanUp() { }

    public virtual void _clearCache()
    {
        KW.AMUtil.recordObject(this, "clear cache");
        cache = new List<AMAction>();
    }

    /// <summary>Copies the family's key fields into the action; may advance <paramref name="keyIndex"/> to consume
    /// further keys into the same action.</summary>
    public virtual void CustomActionSetup(AMAction action, ref int keyIndex) { }

    /// <summary>Seconds the track runs beyond the take's frame range; -1 for none.</summary>
    public virtual float GetCustomTrackLength() => -1f;

    public virtual void CreatePooledFXInstanceImpl(bool instant, int targetNum) { }

    public virtual List<string>? GetPooledFXInstanceNameImpl() => null;

    // ---- non-virtual ----

    public void SetAnimatorDataBind(AnimatorData? player)
    {
        if (player is not null) animData = player;
    }

    public void rebind4Actions(KW.RebindOption option)
    {
        if (cache is null) return;
        foreach (var action in cache) action?.rebind(option);
    }

    public void unbind4Actions(KW.RebindOption option)
    {
        if (cache is null) return;
        foreach (var action in cache) action?.unbind(option);
    }

    public void rebind4Keys(KW.RebindOption option)
    {
        foreach (var key in keys) key?.rebind(option);
    }

    public void unbind4Keys(KW.RebindOption option)
    {
        foreach (var key in keys) key?.unbind(option);
    }

    public void sortKeys()
    {
        KW.AMUtil.recordObject(this, "sort keys");
        // Stable, so keys that share a frame keep their order.
        var sorted = keys.OrderBy(k => k.frame).ToList();
        keys.Clear();
        keys.AddRange(sorted);
    }

    public void destroyCache()
    {
        if (cache is null) return;
        foreach (var action in cache) action?.destroy();
        cache = null;
    }

    /// <summary>The standard rebuild: one action of <typeparamref name="A"/> per key (or run of keys), in frame order.</summary>
    public void UpdateCache<A>() where A : AMAction, new()
    {
        KW.AMUtil.recordObject(this, "update cache");
        destroyCache();
        _clearCache();
        sortKeys();
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var action = new A
            {
                startFrame = key.frame,
                easeType = key.easeType,
                customEase = new List<float>(key.customEase ?? new List<float>()),
                animData = animData,
                track = this,
            };
            CustomActionSetup(action, ref i);
            cache!.Add(action);
        }
    }

    /// <summary>The last cached action starting at or before <paramref name="frame"/>, when it is an
    /// <typeparamref name="A"/>; null otherwise.</summary>
    public A? FindActionPrior<A>(int frame) where A : AMAction
    {
        if (cache is null) return null;
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            var action = cache[i];
            if (action is not null && action.startFrame <= frame) return action as A;
        }
        return null;
    }

    /// <summary>The key on that frame; a missing one is reported and a blank key (not added) comes back.</summary>
    public AMKey getKeyOnFrame(int frame)
    {
        foreach (var key in keys)
            if (key is not null && key.frame == frame) return key;
        EngineLog.Error("Animator: No key found on frame " + frame);
        return new AMKey();
    }

    /// <summary>Prepares the effect instances of the track and its actions now (instant) or queues them on the take.</summary>
    public void CreatePooledFXInstance(bool instant, int targetNum)
    {
        CreatePooledFXInstanceImpl(instant, targetNum);
        if (cache is null) return;
        foreach (var action in cache)
        {
            if (action is null)
            {
                EngineLog.Error("CreatePooledFXInstance  " + parentTake?.name);
                continue;
            }
            action.CreatePooledFXInstance(instant, targetNum, parentTake);
        }
    }

    /// <summary>Names of the effect templates of the track and its actions, in order, duplicates kept.</summary>
    public List<string> GetPooledFXInstanceName()
    {
        var names = new List<string>();
        if (GetPooledFXInstanceNameImpl() is { } own) names.AddRange(own);
        if (cache is null) return names;
        for (int i = 0; i < cache.Count; i++)
        {
            var action = cache[i];
            if (action is null)
            {
                EngineLog.Error("take cache exception takeName [" + parentTake?.name + "]  trackName [" + name + "] index [" + i + "]");
                continue;
            }
            if (action.GetPooledFXInstanceNameImpl() is { } list) names.AddRange(list);
        }
        return names;
    }

    public override string ToString() => name ?? string.Empty;
}
