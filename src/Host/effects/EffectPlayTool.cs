// Plays one visual effect object for Lua: replay from the start, pause and resume with the particle delays kept
// right, stop, show and hide its renderers, a callback when its play time is over, and timed key events.
using Engine;
using Lua;

/// <summary>
/// Controls the particle systems, legacy animations, animators and number tweens below its object (inactive ones
/// included, gathered once). The play time comes from the object's <see cref="ParticlePlayDurationRecord"/>, or is
/// worked out when an end callback is registered; an effect whose play time is unknown, or 0, never ends by itself,
/// though its key events still fire by time. Key events at a time fire once when the counted seconds reach it;
/// the end fires every event left. A replay re-arms only the events at time 0. Main thread only.
/// </summary>
[Lua.HotPatchable]
public class EffectPlayTool : Behaviour, IUnloadCSRefLua
{
    internal Action? _callback;
    internal LuaTable? callParams;
    internal Action<LuaTable>? paramsCallback;
    internal bool _isEnd;
    internal bool _isPause;
    internal Dictionary<float, List<KeyEvent>>? keyEvents;
    internal float time;

    /// <summary>Set from outside: the next frame pauses.</summary>
    public bool testPuse;

    /// <summary>Set from outside: the next frame resumes, when paused.</summary>
    public bool continueEffect;

    /// <summary>Set from outside: the next frame replays, without a callback.</summary>
    public bool testPlay;

    internal List<ParticleSystem>? _particleSystemList;
    internal List<Renderer>? _rendererList;
    internal List<ClipAnimation>? _animationList;
    internal List<Animator>? _animatorList;
    internal List<UITweenNumber>? _tweenList;
    internal List<Renderer>? _enableRenderArray;
    internal List<float>? _effectDelayList;
    internal bool _allComponentsHadGot;
    internal float _playDuration = -1f;
    internal float _effectStartTime;
    internal float _effectPassTime;

    // Keys in the order they were first added: the table fires them in that order.
    private readonly List<float> _keyOrder = new();

    // Game time at which the present pause began, so a resume moves the start past the paused span.
    private float _pauseStartTime;

    // Counts the resets: an end callback that replays the effect owns the key events from then on.
    private int _run;

    // ---- Lua's operations ----

    /// <summary>Replays the effect and calls <paramref name="callback"/> once its play time is over.</summary>
    public void RegisterEffectEndCallback(Action? callback)
    {
        LuaVM.Instance?.AddRefUnloader(this);
        _callback = callback;
        EnsureDuration(callback is not null);
        ReplayEffect();
    }

    /// <summary>Replays the effect and calls <paramref name="callback"/> with <paramref name="data"/> once its play
    /// time is over.</summary>
    public void RegisterEffectEndCallbackAndParams(Action<LuaTable>? callback, LuaTable? data)
    {
        LuaVM.Instance?.AddRefUnloader(this);
        paramsCallback = callback;
        EnsureDuration(callback is not null);
        callParams = data;
        ReplayEffect();
    }

    private void EnsureDuration(bool hasCallback)
    {
        if (hasCallback && _playDuration == -1f) _playDuration = MyMonoTools.CalculateEffectLifeTime(SceneObject, true);
    }

    /// <summary>Plays every part from its start: particle systems with their own delays, legacy animations and number
    /// tweens; animators are left as they are.</summary>
    public void ReplayEffect()
    {
        GetAllComponents();
        ResetEffect();
        var particles = _particleSystemList!;
        for (int i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            if (!Alive(ps)) continue;
            ps.Main.StartDelayMultiplier = _effectDelayList![i];
            ps.Time = 0f;
            ps.Play(true);
        }
        foreach (var animation in _animationList!)
            if (Alive(animation)) animation.Play();
        foreach (var tween in _tweenList!)
            if (Alive(tween)) tween.Play();
    }

    /// <summary>Pauses every part; a particle system still in its delay keeps the rest of it for the resume.</summary>
    public void Pause()
    {
        GetAllComponents();
        // A second pause must not count the time of the first as played.
        if (_isPause) return;
        _effectPassTime = Time.GameTime - _effectStartTime;
        _pauseStartTime = Time.GameTime;
        _isPause = true;
        var particles = _particleSystemList!;
        for (int i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            if (!Alive(ps)) continue;
            float delay = _effectDelayList![i];
            ps.Main.StartDelayMultiplier = _effectPassTime >= delay ? 0f : delay - _effectPassTime;
            ps.Pause(true);
        }
        foreach (var animator in _animatorList!)
            if (Alive(animator)) animator.Speed = 0f;
        foreach (var animation in _animationList!) SetClipSpeed(animation, 0f);
        foreach (var tween in _tweenList!)
            if (Alive(tween)) tween.pause = true;
    }

    public void Resume()
    {
        GetAllComponents();
        foreach (var ps in _particleSystemList!)
            if (Alive(ps) && ps.IsPaused && !ps.IsStopped) ps.Play(true);
        foreach (var animator in _animatorList!)
            if (Alive(animator)) animator.Speed = 1f;
        foreach (var animation in _animationList!) SetClipSpeed(animation, 1f);
        foreach (var tween in _tweenList!)
            if (Alive(tween)) tween.pause = false;
        if (_isPause) _effectStartTime += Time.GameTime - _pauseStartTime;
        _isPause = false;
    }

    /// <summary>Ends the effect without its callbacks: the key events are dropped, every part stops and the animators
    /// are switched off.</summary>
    public void Stop()
    {
        _isEnd = true;
        ClearKeyEvents();
        _callback = null;
        callParams = null;
        paramsCallback = null;
        GetAllComponents();
        foreach (var ps in _particleSystemList!)
            if (Alive(ps)) ps.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        foreach (var animation in _animationList!)
            if (Alive(animation)) animation.Stop();
        foreach (var animator in _animatorList!)
            if (Alive(animator)) animator.Enabled = false;
        foreach (var tween in _tweenList!)
            if (Alive(tween)) tween.Stop();
    }

    /// <summary>Calls <paramref name="eventMethon"/> once the effect has played <paramref name="time"/> seconds;
    /// events at one time fire in the order added.</summary>
    public void AddKeyEvent(float time, Action? eventMethon) => KeyEventTable.Add(ref keyEvents, _keyOrder, time, eventMethon);

    public void ShowEffectAllRendersOnly() => SetRenderers(true);

    public void HideEffectAllRendersOnly() => SetRenderers(false);

    public void UnloadFunction()
    {
        _callback = null;
        callParams = null;
        paramsCallback = null;
        ClearKeyEvents();
    }

    // ---- frames ----

    protected override void Awake() => ResetEffect();

    protected override void Update()
    {
        if (testPlay)
        {
            RegisterEffectEndCallback(null);
            testPlay = false;
        }
        if (testPuse)
        {
            Pause();
            testPuse = false;
        }
        if (continueEffect && _isPause)
        {
            Resume();
            continueEffect = false;
        }
        if (_isEnd || _isPause) return;
        UpdateParticlePlaying();
        CheckKeyEvent();
    }

    protected override void OnDestroy()
    {
        if (_allComponentsHadGot)
        {
            ListPool<ParticleSystem>.Push(_particleSystemList!);
            ListPool<Renderer>.Push(_rendererList!);
            ListPool<ClipAnimation>.Push(_animationList!);
            ListPool<Animator>.Push(_animatorList!);
            ListPool<UITweenNumber>.Push(_tweenList!);
            ListPool<Renderer>.Push(_enableRenderArray!);
            ListPool<float>.Push(_effectDelayList!);
            _particleSystemList = null;
            _rendererList = null;
            _animationList = null;
            _animatorList = null;
            _tweenList = null;
            _enableRenderArray = null;
            _effectDelayList = null;
            _allComponentsHadGot = false;
        }
        UnloadFunction();
    }

    // ---- internal steps ----

    private void GetAllComponents()
    {
        if (_allComponentsHadGot) return;
        var root = SceneObject;
        _particleSystemList = ListPool<ParticleSystem>.Pop();
        _rendererList = ListPool<Renderer>.Pop();
        _animationList = ListPool<ClipAnimation>.Pop();
        _animatorList = ListPool<Animator>.Pop();
        _tweenList = ListPool<UITweenNumber>.Pop();
        root.GetComponentsInChildren(true, _particleSystemList);
        root.GetComponentsInChildren(true, _rendererList);
        root.GetComponentsInChildren(true, _animationList);
        root.GetComponentsInChildren(true, _animatorList);
        root.GetComponentsInChildren(true, _tweenList);
        _enableRenderArray = ListPool<Renderer>.Pop();
        foreach (var renderer in _rendererList)
            if (renderer.Enabled) _enableRenderArray.Add(renderer);
        if (root.GetComponent<ParticlePlayDurationRecord>() is { } record) _playDuration = record.playDurationRecord;
        _effectDelayList = ListPool<float>.Pop();
        foreach (var ps in _particleSystemList) _effectDelayList.Add(ps.Main.StartDelayMultiplier);
        _allComponentsHadGot = true;
    }

    private void ResetEffect()
    {
        GetAllComponents();
        _run++;
        _effectStartTime = Time.GameTime;
        _effectPassTime = 0f;
        _isEnd = false;
        _isPause = false;
        var particles = _particleSystemList!;
        for (int i = 0; i < particles.Count; i++)
            if (Alive(particles[i])) particles[i].Main.StartDelayMultiplier = _effectDelayList![i];
        ResetKeyEvent();
        ShowEffectAllRendersOnly();
    }

    private void UpdateParticlePlaying()
    {
        if (_playDuration == -1f) return;
        _effectPassTime += Time.DeltaTime;
        if (_playDuration > 0f && _effectPassTime >= _playDuration) EffectEnd();
    }

    private void CheckKeyEvent()
    {
        time += Time.DeltaTime;
        if (keyEvents is null || _keyOrder.Count == 0) return;
        FireKeyEvents(time);
    }

    private void EffectEnd()
    {
        // The fields are cleared and the end set before any call, so a callback that replays the effect and
        // registers a new callback keeps both.
        var callback = _callback;
        var withParams = paramsCallback;
        var data = callParams;
        _callback = null;
        paramsCallback = null;
        callParams = null;
        _isEnd = true;
        int run = _run;
        Call(callback);
        if (withParams is not null && data is not null)
        {
            try { withParams(data); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        if (run != _run) return;
        InvokeAllKeyEvents();
    }

    private void InvokeAllKeyEvents() => FireKeyEvents(float.PositiveInfinity);

    // Walks a copy of the key order and looks every list up again, since an event may stop, replay or add events.
    private void FireKeyEvents(float upTo)
    {
        if (keyEvents is null || _keyOrder.Count == 0) return;
        float[] keys = _keyOrder.ToArray();
        int run = _run;
        foreach (float key in keys)
        {
            if (!(key <= upTo)) continue;
            for (int i = 0; keyEvents is not null && keyEvents.TryGetValue(key, out var list) && i < list.Count; i++)
            {
                var ev = list[i];
                if (ev.isInvoked) continue;
                ev.isInvoked = true;
                list[i] = ev;
                Call(ev.action);
                // A replay from inside an event starts a new run; the events left belong to it.
                if (run != _run) return;
            }
        }
    }

    private void ResetKeyEvent()
    {
        time = 0f;
        if (keyEvents is null) return;
        foreach (var (key, list) in keyEvents)
        {
            if (!(key <= time)) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var ev = list[i];
                ev.isInvoked = false;
                list[i] = ev;
            }
        }
    }

    private void ClearKeyEvents() => KeyEventTable.Clear(ref keyEvents, _keyOrder);

    private void SetRenderers(bool enabled)
    {
        GetAllComponents();
        foreach (var renderer in _enableRenderArray!)
            if (Alive(renderer)) renderer.Enabled = enabled;
    }

    private static void SetClipSpeed(ClipAnimation? animation, float speed)
    {
        if (!Alive(animation) || animation.Clip is not { } clip) return;
        if (animation[clip.Name] is { } state) state.Speed = speed;
    }

    private static void Call(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
