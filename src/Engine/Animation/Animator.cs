// The state-machine animator: runs a controller's states on its object's node tree, one layer, switched by
// play and cross-fade calls; advances with the frame or by hand, and records and plays back its own updates.
using System.IO.Hashing;
using System.Text;

namespace Engine;

public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}

public enum AnimatorRecorderMode
{
    Offline = 0,
    Playback = 1,
    Record = 2,
}

/// <summary>What a layer's state is doing now.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
    {
        Name = name;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.BaseLayerName + "." + name);
        Length = length;
        NormalizedTime = normalizedTime;
        Speed = speed;
        Loop = loop;
    }

    internal string? Name { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }

    /// <summary>Seconds one pass of the state takes at its own speed (0 without a clip).</summary>
    public float Length { get; }

    /// <summary>Passes done: 0 at the start, 1 at the end of the first pass, above 1 after it (looping or holding).</summary>
    public float NormalizedTime { get; }

    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => Name is not null && (name == Name || name == Animator.BaseLayerName + "." + Name);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/>. States advance after the per-frame calls by the scaled frame time ×
/// <see cref="Speed"/> × the state's speed, or by <see cref="Update(float)"/>. <see cref="Play(string, int, float)"/>
/// switches at once (the state info reflects it immediately; the pose follows at the next update).
/// Recording keeps the state and time of every update from <see cref="StartRecording"/> to
/// <see cref="StopRecording"/>; in playback, updates pose the object as recorded at <see cref="PlaybackTime"/>.
/// Clip events fire as in <see cref="ClipAnimation"/> (not during playback).
/// </summary>
public sealed class Animator : Behaviour
{
    public const string BaseLayerName = "Base Layer";

    [Stored] private AnimatorController? controller;
    [Stored] private float speed = 1f;
    [Stored] private AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    private readonly List<PendingAnimationEvent> _pending = new();
    private readonly Dictionary<int, float> _parameters = new();
    private readonly List<(double Time, int State, double StateTime)> _recording = new();
    private AnimationBindings? _bindings;
    private int[][] _channels = [];
    private int[] _channelVersions = [];
    private int _boundControllerVersion = -1;

    private int _current = -1;
    private double _time;
    private bool _eventsFromCurrent = true;
    private int _next = -1;
    private double _nextTime;
    private bool _nextEventsFromCurrent;
    private float _transitionLength;
    private float _transitionElapsed;

    private double _recordTime;
    private int _recordLimit;
    private float _playbackTime;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            Rebind();
        }
    }

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public AnimatorCullingMode CullingMode
    {
        get => cullingMode;
        set => cullingMode = value;
    }

    public int LayerCount => 1;

    public string GetLayerName(int layer) => layer == 0 ? BaseLayerName : string.Empty;

    public AnimatorRecorderMode RecorderMode { get; private set; }

    /// <summary>Start of the recording's time line (set before recording; 0 by default).</summary>
    public float RecorderStartTime { get; set; }

    /// <summary>End of the last recording's time line (-1 before any).</summary>
    public float RecorderStopTime { get; private set; } = -1f;

    /// <summary>The recorded time shown in playback, within [start, stop] of the recording.</summary>
    public float PlaybackTime
    {
        get => _playbackTime;
        set
        {
            float stop = RecorderStopTime < RecorderStartTime ? RecorderStartTime : RecorderStopTime;
            _playbackTime = Math.Clamp(value, RecorderStartTime, stop);
        }
    }

    /// <summary>The engine's state-name hash (CRC-32 of the UTF-8 name), used by every state lookup.</summary>
    public static int StringToHash(string name) =>
        unchecked((int)Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name ?? string.Empty)));

    public bool HasState(int layer, int stateHash) => layer == 0 && controller is not null && controller.IndexOf(stateHash) >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureState();
        return layer == 0 ? Info(_current, _time) : default;
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => layer == 0 && _next >= 0 ? Info(_next, _nextTime) : default;

    public bool IsInTransition(int layer) => layer == 0 && _next >= 0;

    /// <summary>Plays a state of layer 0 from <paramref name="normalizedTime"/> (negative infinity: from the start, or
    /// on from its time when it already plays). An unknown state logs a warning and changes nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (layer > 0) return;
        int index = controller?.IndexOf(hash) ?? -1;
        if (index < 0)
        {
            EngineLog.Warning($"Animator.Play: state {(name is null ? hash.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + name + "\"")} not found on \"{SceneObject.Name}\"");
            return;
        }
        EnsureState();
        bool same = index == _current;
        _next = -1;
        _current = index;
        if (!float.IsNegativeInfinity(normalizedTime)) _time = normalizedTime * ClipLength(index);
        else if (!same) _time = 0;
        _eventsFromCurrent = true;
    }

    /// <summary>Blends from the current state to another over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        EnsureState();
        float seconds = _current >= 0 ? normalizedTransitionDuration * StateLength(_current) : 0f;
        CrossFadeInFixedTime(stateNameHash, seconds, layer, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, normalizedTimeOffset);

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (layer > 0) return;
        EnsureState();
        int index = controller?.IndexOf(stateNameHash) ?? -1;
        if (index < 0)
        {
            Play(stateNameHash, layer, normalizedTimeOffset);
            return;
        }
        if (_current < 0 || fixedTransitionDuration <= 0f || index == _current)
        {
            Play(stateNameHash, layer, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset);
            return;
        }
        _next = index;
        _nextTime = float.IsNegativeInfinity(normalizedTimeOffset) ? 0 : normalizedTimeOffset * ClipLength(index);
        _nextEventsFromCurrent = true;
        _transitionLength = fixedTransitionDuration;
        _transitionElapsed = 0f;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (× <see cref="Speed"/>) and poses the object now;
    /// 0 only poses it. In playback it poses the recording at <see cref="PlaybackTime"/>.</summary>
    public void Update(float deltaTime)
    {
        if (!IsAlive) return;
        if (RecorderMode == AnimatorRecorderMode.Playback)
        {
            PosePlayback();
            return;
        }
        Step(deltaTime);
    }

    /// <summary>Binds the clips again and goes back to the default state at its start.</summary>
    public void Rebind()
    {
        _bindings = null;
        _boundControllerVersion = -1;
        _current = -1;
        _next = -1;
        _time = 0;
        EnsureState();
    }

    public void StartRecording(int frameCount)
    {
        EnsureState();
        RecorderMode = AnimatorRecorderMode.Record;
        _recordLimit = frameCount > 0 ? frameCount : int.MaxValue;
        _recording.Clear();
        _recordTime = RecorderStartTime;
        _recording.Add((_recordTime, _current, _time));
    }

    public void StopRecording()
    {
        if (RecorderMode != AnimatorRecorderMode.Record) return;
        RecorderMode = AnimatorRecorderMode.Offline;
        RecorderStopTime = (float)_recordTime;
    }

    public void StartPlayback()
    {
        RecorderMode = AnimatorRecorderMode.Playback;
        PlaybackTime = _playbackTime;
    }

    public void StopPlayback()
    {
        if (RecorderMode == AnimatorRecorderMode.Playback) RecorderMode = AnimatorRecorderMode.Offline;
    }

    // ---- parameters (kept for scripts; the controller has no transitions that read them) ----

    public void SetFloat(string name, float value) => _parameters[StringToHash(name)] = value;
    public void SetFloat(int id, float value) => _parameters[id] = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _parameters.GetValueOrDefault(id);
    public void SetBool(string name, bool value) => _parameters[StringToHash(name)] = value ? 1f : 0f;
    public void SetBool(int id, bool value) => _parameters[id] = value ? 1f : 0f;
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public bool GetBool(int id) => GetFloat(id) != 0f;
    public void SetInteger(string name, int value) => _parameters[StringToHash(name)] = value;
    public void SetInteger(int id, int value) => _parameters[id] = value;
    public int GetInteger(string name) => (int)GetFloat(name);
    public int GetInteger(int id) => (int)GetFloat(id);
    public void SetTrigger(string name) => SetBool(name, true);
    public void SetTrigger(int id) => SetBool(id, true);
    public void ResetTrigger(string name) => SetBool(name, false);
    public void ResetTrigger(int id) => SetBool(id, false);

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        EnsureState();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    /// <summary>The frame's own update (none during playback).</summary>
    internal void FrameStep(float dt)
    {
        if (RecorderMode == AnimatorRecorderMode.Playback || controller is null) return;
        Step(dt);
    }

    private void Step(float deltaTime)
    {
        EnsureState();
        if (_current < 0) return;
        Bind();
        double scaled = (double)deltaTime * speed;
        var states = controller!.States;
        var b = _bindings!;
        b.Begin();
        float nextWeight = 0f;
        if (_next >= 0)
        {
            _transitionElapsed += (float)Math.Abs(scaled);
            nextWeight = _transitionLength > 0f ? Math.Clamp(_transitionElapsed / _transitionLength, 0f, 1f) : 1f;
        }
        AdvanceState(states, _current, ref _time, ref _eventsFromCurrent, scaled, 1f - nextWeight);
        if (_next >= 0)
        {
            AdvanceState(states, _next, ref _nextTime, ref _nextEventsFromCurrent, scaled, nextWeight);
            if (nextWeight >= 1f)
            {
                _current = _next;
                _time = _nextTime;
                _eventsFromCurrent = _nextEventsFromCurrent;
                _next = -1;
            }
        }
        b.Apply();
        if (RecorderMode == AnimatorRecorderMode.Record && _recording.Count < _recordLimit)
        {
            _recordTime += deltaTime;
            _recording.Add((_recordTime, _current, _time));
        }
        ClipTime.Deliver(SceneObject, _pending);
    }

    private void AdvanceState(IReadOnlyList<AnimatorControllerState> states, int index, ref double time, ref bool fromCurrent,
        double scaled, float weight)
    {
        var state = states[index];
        double from = time;
        double to = from + scaled * state.Speed;
        time = to;
        var clip = state.Clip;
        if (clip is null || !clip.IsAlive) return;
        var mode = state.Loop ? WrapMode.Loop : WrapMode.ClampForever;
        ClipTime.CollectEvents(clip, from, to, fromCurrent, mode, _pending);
        fromCurrent = false;
        if (weight > 0f) _bindings!.Accumulate(clip, _channels[index], ClipTime.Local(to, clip.Length, mode), weight);
    }

    private void PosePlayback()
    {
        if (controller is null || _recording.Count == 0) return;
        Bind();
        double t = _playbackTime;
        int i = _recording.Count - 1;
        while (i > 0 && _recording[i].Time > t) i--;
        var (t0, state, st0) = _recording[i];
        double stateTime = st0;
        if (i + 1 < _recording.Count && _recording[i + 1].State == state && _recording[i + 1].Time > t0)
        {
            var (t1, _, st1) = _recording[i + 1];
            stateTime = st0 + (st1 - st0) * Math.Clamp((t - t0) / (t1 - t0), 0, 1);
        }
        if (state < 0) return;
        _current = state;
        _time = stateTime;
        _next = -1;
        var s = controller.States[state];
        var b = _bindings!;
        b.Begin();
        if (s.Clip is { IsAlive: true } clip)
            b.Accumulate(clip, _channels[state], ClipTime.Local(stateTime, clip.Length, s.Loop ? WrapMode.Loop : WrapMode.ClampForever), 1f);
        b.Apply();
    }

    private void Bind()
    {
        var states = controller!.States;
        bool controllerChanged = _boundControllerVersion != controller.Version || _channels.Length != states.Count;
        if (_bindings is null || controllerChanged)
        {
            _bindings ??= new AnimationBindings(Node);
            _channels = new int[states.Count][];
            _channelVersions = new int[states.Count];
            Array.Fill(_channelVersions, -1);
            _boundControllerVersion = controller.Version;
        }
        for (int i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            int version = clip?.CurveVersion ?? 0;
            if (_channels[i] is not null && _channelVersions[i] == version) continue;
            _channels[i] = clip is null ? [] : _bindings.BindClip(clip);
            _channelVersions[i] = version;
        }
    }

    private void EnsureState()
    {
        if (_current >= 0 || controller is null) return;
        _current = controller.DefaultStateIndex;
        _time = 0;
        _eventsFromCurrent = true;
    }

    private float ClipLength(int index)
    {
        var clip = controller!.States[index].Clip;
        return clip is { IsAlive: true } ? clip.Length : 0f;
    }

    private float StateLength(int index)
    {
        float s = Math.Abs(controller!.States[index].Speed);
        float len = ClipLength(index);
        return s > 0f ? len / s : len;
    }

    private AnimatorStateInfo Info(int index, double time)
    {
        if (controller is null || index < 0 || index >= controller.States.Count) return default;
        var s = controller.States[index];
        float len = ClipLength(index);
        float normalized = len > 0f ? (float)(time / len) : 0f;
        return new AnimatorStateInfo(s.Name, StateLength(index), normalized, s.Speed, s.Loop);
    }
}
