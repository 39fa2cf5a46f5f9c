// The legacy clip animation component: named states over clips, played, stopped and cross-faded by name,
// advanced by the scaled frame time, posing the object's node tree and firing the clips' events.
using System.Collections;

namespace Engine;

/// <summary>
/// Plays clips on its object's node tree. Each clip is a state by name (<see cref="this[string]"/>) with its own
/// time, speed, weight and wrap mode. States advance after the per-frame calls by the scaled frame time; several
/// states blend by weight (cross-fades). Clip events passed during an update are sent to the object's behaviours
/// after the pose is written.
/// </summary>
public sealed class ClipAnimation : Behaviour, IEnumerable<AnimationState>, IStoredFieldCallbacks
{
    [Stored] private AnimationClip? clip;
    [Stored] private AnimationClip[] clips = [];
    // The state name of each clip of "clips" (empty or missing: the clip's own name).
    [Stored] private string[] clipNames = [];
    [Stored] private bool playAutomatically = true;
    [Stored] private WrapMode wrapMode = WrapMode.Default;

    private readonly List<AnimationState> _states = new();
    private readonly List<PendingAnimationEvent> _pending = new();
    private AnimationBindings? _bindings;
    private bool _statesBuilt;

    /// <summary>The default clip (played by <see cref="Play()"/>); setting it adds its state when missing.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null && _statesBuilt && FindState(value) is null) AddState(value, value.Name);
        }
    }

    /// <summary>Plays the default clip whenever the component is enabled.</summary>
    public bool PlayAutomatically
    {
        get => playAutomatically;
        set => playAutomatically = value;
    }

    /// <summary>The wrap mode of states whose own mode is Default.</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureStates();
            foreach (var s in _states)
                if (s.Enabled) return true;
            return false;
        }
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name] => GetState(name);

    public AnimationState? GetState(string name)
    {
        EnsureStates();
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    public int GetClipCount()
    {
        EnsureStates();
        return _states.Count;
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    /// <summary>Adds a clip as a state of that name (replacing a state of the same name).</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureStates();
        name ??= clip.Name;
        int i = _states.FindIndex(s => s.Name == name);
        if (i >= 0) _states.RemoveAt(i);
        AddState(clip, name);
        // The stored clip list follows, so clones and saved templates have the same states.
        var kept = StoredClips().Where(e => e.Name != name).Append((Clip: clip, Name: name)).ToArray();
        SetStoredClips(kept);
    }

    public void RemoveClip(string name)
    {
        EnsureStates();
        _states.RemoveAll(s => s.Name == name);
        SetStoredClips(StoredClips().Where(e => e.Name != name).ToArray());
    }

    public void RemoveClip(AnimationClip clip)
    {
        EnsureStates();
        _states.RemoveAll(s => s.Clip == clip);
        SetStoredClips(StoredClips().Where(e => e.Clip != clip).ToArray());
    }

    private IEnumerable<(AnimationClip Clip, string Name)> StoredClips()
    {
        if (clips is null) yield break;
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            if (c is null) continue;
            string? n = clipNames is not null && i < clipNames.Length ? clipNames[i] : null;
            yield return (c, string.IsNullOrEmpty(n) ? c.Name : n);
        }
    }

    private void SetStoredClips((AnimationClip Clip, string Name)[] entries)
    {
        clips = entries.Select(e => e.Clip).ToArray();
        clipNames = entries.Select(e => e.Name == e.Clip.Name ? string.Empty : e.Name).ToArray();
    }

    void IStoredFieldCallbacks.OnBeforeStore() { }

    // States are rebuilt from the stored clips when next asked for.
    void IStoredFieldCallbacks.OnAfterLoad()
    {
        _states.Clear();
        _statesBuilt = false;
    }

    public bool IsStatePlaying(string name) => GetState(name)?.Enabled == true;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        EnsureStates();
        var state = FindState(clip);
        return state is not null && Play(state);
    }

    /// <summary>
    /// Plays the state of that name at full weight and stops the others. A state that already plays goes on from
    /// its time; false when there is no such state.
    /// </summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        return state is not null && Play(state);
    }

    private bool Play(AnimationState state)
    {
        foreach (var s in _states)
            if (s != state) StopState(s);
        if (!state.Enabled) state.EventsFromCurrent = true;
        state.Enabled = true;
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeSpeed = 0f;
        state.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the named state in over <paramref name="fadeLength"/> seconds and every other state out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = GetState(name);
        if (state is null) return;
        if (fadeLength <= 0f)
        {
            Play(state);
            return;
        }
        float speed = 1f / fadeLength;
        foreach (var s in _states)
        {
            if (s == state || !s.Enabled) continue;
            s.TargetWeight = 0f;
            s.FadeSpeed = speed;
            s.StopWhenFaded = true;
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 0f;
            state.EventsFromCurrent = true;
        }
        state.TargetWeight = 1f;
        state.FadeSpeed = speed;
        state.StopWhenFaded = false;
    }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var s in _states) StopState(s);
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s) StopState(s);
    }

    public void Rewind()
    {
        EnsureStates();
        foreach (var s in _states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        if (GetState(name) is { } s) s.Time = 0f;
    }

    /// <summary>Poses the object as the playing states are now, without advancing them or firing events.</summary>
    public void Sample()
    {
        EnsureStates();
        var b = Bindings;
        b.Begin();
        foreach (var s in _states)
        {
            if (!s.Enabled || !s.Clip.IsAlive) continue;
            Bind(s);
            b.Accumulate(s.Clip, s.Channels, ClipTime.Local(s.RawTime, s.Length, s.EffectiveWrapMode), s.Weight);
        }
        b.Apply();
    }

    public IEnumerator<AnimationState> GetEnumerator()
    {
        EnsureStates();
        return _states.ToList().GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected override void Awake() => EnsureStates();

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (playAutomatically && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Remove(this);
        Stop();
    }

    /// <summary>One update of every playing state by <paramref name="dt"/> scaled seconds.</summary>
    internal void Advance(float dt)
    {
        bool any = false;
        foreach (var s in _states)
            if (s.Enabled) { any = true; break; }
        if (!any) return;
        var b = Bindings;
        b.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            if (!s.Clip.IsAlive)
            {
                StopState(s);
                continue;
            }
            Bind(s);
            if (s.FadeSpeed > 0f)
            {
                float step = s.FadeSpeed * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
                if (s.Weight == s.TargetWeight)
                {
                    s.FadeSpeed = 0f;
                    if (s.StopWhenFaded && s.Weight <= 0f)
                    {
                        StopState(s);
                        continue;
                    }
                }
            }
            var mode = s.EffectiveWrapMode;
            float length = s.Length;
            double from = s.RawTime;
            double to = from + (double)dt * s.Speed;
            ClipTime.CollectEvents(s.Clip, from, to, s.EventsFromCurrent, mode, _pending);
            s.EventsFromCurrent = false;
            s.RawTime = to;
            b.Accumulate(s.Clip, s.Channels, ClipTime.Local(to, length, mode), s.Weight);
            bool ended = mode is WrapMode.Once && (s.Speed >= 0f ? to >= length : to <= 0.0);
            if (ended)
            {
                // A clip played once stops at its end and rewinds; the pose keeps its last frame.
                s.Enabled = false;
                s.Weight = 0f;
                s.RawTime = 0.0;
                s.EventsFromCurrent = true;
            }
        }
        b.Apply();
        ClipTime.Deliver(SceneObject, _pending);
    }

    private AnimationBindings Bindings => _bindings ??= new AnimationBindings(Node);

    private void Bind(AnimationState s)
    {
        if (s.BoundVersion == s.Clip.CurveVersion) return;
        s.Channels = Bindings.BindClip(s.Clip);
        s.BoundVersion = s.Clip.CurveVersion;
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.TargetWeight = 0f;
        s.FadeSpeed = 0f;
        s.StopWhenFaded = false;
        s.Time = 0f;
    }

    private AnimationState? FindState(AnimationClip c)
    {
        foreach (var s in _states)
            if (s.Clip == c) return s;
        return null;
    }

    private void EnsureStates()
    {
        if (_statesBuilt) return;
        _statesBuilt = true;
        foreach (var (c, name) in StoredClips())
            if (_states.All(s => s.Name != name)) AddState(c, name);
        if (clip is not null && FindState(clip) is null) AddState(clip, clip.Name);
    }

    private AnimationState AddState(AnimationClip c, string name)
    {
        var s = new AnimationState(this, c, name);
        _states.Add(s);
        return s;
    }
}
