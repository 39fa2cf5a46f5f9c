// The scene singleton that holds the global clocks by key and advances them once per frame in unscaled time.
using Engine;

namespace VeskarTheTimeless;

/// <summary>
/// Global clocks under string keys. Each frame every clock advances by the engine's unscaled frame time, and its
/// timelines and their components after it. The object survives scene loads, so clocks and the timelines bound
/// to them are not cut off by a scene change.
/// </summary>
public class Veskar : Behaviour
{
    internal const string ObjectName = "Veskar";

    private static Veskar? sInstance;

    private readonly Dictionary<string, GlobalClock> mKey2Clocks = new Dictionary<string, GlobalClock>();

    // Total unscaled time since the component was made.
    private float mRealTime;

    /// <summary>The live singleton: the stored one, else one in the loaded scenes, else a new object "Veskar".</summary>
    public static Veskar Instance
    {
        get
        {
            var found = Find();
            if (found is not null) return found;
            EngineLog.Warning("No Veskar find in scene, creating one");
            var go = new SceneObject(ObjectName);
            sInstance = go.AddComponent<Veskar>();
            return sInstance;
        }
    }

    /// <summary>The live singleton when one exists (stored or in the loaded scenes); never creates one.</summary>
    internal static Veskar? Find()
    {
        if (Alive(sInstance)) return sInstance;
        var found = SceneObject.FindObjectOfType<Veskar>();
        if (found is not null) sInstance = found;
        return found;
    }

    /// <summary>The clock of that key, or null; setting replaces the clock of an existing key.</summary>
    public GlobalClock? this[string key]
    {
        get => mKey2Clocks.TryGetValue(key, out var clock) ? clock : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!mKey2Clocks.ContainsKey(key))
                throw new KeyNotFoundException("No clock [" + key + "]");
            mKey2Clocks[key] = value;
        }
    }

    /// <summary>A new clock (scale 1, not paused, times 0) under the key; a key already in use is an error.</summary>
    public GlobalClock AddClock(string key)
    {
        var clock = new GlobalClock { Key = key };
        mKey2Clocks.Add(key, clock);
        clock.VeskarStart();
        clock.ApplyScale();
        return clock;
    }

    /// <summary>Forgets the clock of the key (its timelines stay bound to it); an unknown key is an error.</summary>
    public void RemoveClock(string key)
    {
        if (!mKey2Clocks.Remove(key))
            throw new KeyNotFoundException("No clock [" + key + "]");
    }

    public bool HasClock(string key) => mKey2Clocks.ContainsKey(key);

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        float realDelta = Time.UnscaledDeltaTime;
        mRealTime += realDelta;
        foreach (var clock in mKey2Clocks.Values)
            clock.VeskarUpdate(realDelta);
    }

    protected override void FixedUpdate()
    {
        float step = Time.FixedDeltaTime;
        foreach (var clock in mKey2Clocks.Values)
            clock.VeskarFixedUpdate(step);
    }
}
