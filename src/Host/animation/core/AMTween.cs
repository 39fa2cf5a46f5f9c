// The tween component: one per running tween on the animated object. A tween's progress runs on real time times the
// skill clock's scale, and its start delay waits on the skill timeline, so tweens slow down, speed up and freeze with
// skills and cut-scenes. On an object with a physics body a tween updates at the fixed step and moves the object
// through the body. Argument tables, easing, paths, kinds and the control operations live in the other parts of this
// class.
using System.Collections;
using Engine;

public sealed partial class AMTween : Behaviour
{
    /// <summary>Argument tables of every launched tween not yet disposed, newest first.</summary>
    public static List<Hashtable> tweens = new();

    /// <summary>Tweens created with "disable", waiting for <see cref="StartDisabled"/>.</summary>
    public static List<AMTween> disabledTweens = new();

    public string id = "";
    public string type = "";
    public string method = "";
    public EaseType easeType;
    public AnimationCurve? easeCurve;
    public float time;
    public float delay;
    public LoopType loopType;
    public bool isRunning;
    public bool isPaused;
    public string moveClipName = "";
    public string _name = "";
    public float runningTime;
    public float percentage;
    public float delayStarted;
    public bool kinematic;
    public bool isLocal;
    public bool loop;
    public bool reverse;
    public bool wasPaused;
    public bool physics;
    public Hashtable tweenArguments = new();
    public Space space;
    public EasingFunction ease = linear;
    public ApplyTween? apply;
    public AudioSource? audioSource;
    public Vector3[]? vector3s;
    public Vector2[]? vector2s;
    public Color[]? colors;
    public float[]? floats;
    public Rect[]? rects;
    public float[]? startMorphs;
    public float[]? endMorphs;
    public float[]? currentMorphs;
    public CRSpline? path;
    public Vector3 preUpdate;
    public Vector3 postUpdate;
    public NamedValueColor namedcolorvalue;
    public float lastRealTime;
    public bool useRealTime;

    // The start delay (first start or loop restart) is waiting. Only then is the delay shortened by a pause and
    // restarted on resume, so a tween starts exactly once per cycle.
    private bool _delayPending;
    private float _delayWaited;
    private int _delayStartFrame;
    private Routine? _delayRoutine;
    private bool _disposed;

    // The physics body of the object, when it has one: its moves and turns go through the body at the fixed step.
    private KinematicBody? _body;

    // The table Launch hands to the component it is adding, so creation never picks up another tween's table.
    private static Hashtable? s_launching;
    private Hashtable? _handedArgs;

    /// <summary>Skill-clock scale the running time follows; tests may replace it.</summary>
    internal static Func<float> ClockScaleSource = static () => AnimatorDataSkillTimeline.Instance.ClockScale;

    public delegate float EasingFunction(float start, float end, float value);

    public delegate void ApplyTween();

    public enum LoopType
    {
        none = 0,
        loop = 1,
        pingPong = 2,
    }

    public enum NamedValueColor
    {
        _Color = 0,
        _SpecColor = 1,
        _Emission = 2,
        _ReflectColor = 3,
    }

    /// <summary>True once the tween has been disposed (its component goes at the end of the frame).</summary>
    internal bool IsDisposed => _disposed;

    protected override void Awake()
    {
        var handed = s_launching ?? _handedArgs;
        s_launching = null;
        RetrieveArgs(handed);
        lastRealTime = Time.RealtimeSinceStartup;
    }

    protected override void Start()
    {
        if (_disposed) return;
        if (delay > 0f) BeginDelay();
        else TweenStart();
    }

    protected override void OnEnable()
    {
        if (!isPaused) return;
        isPaused = false;
        // The time spent paused does not count as running time.
        lastRealTime = Time.RealtimeSinceStartup;
        if (!_delayPending) return;
        wasPaused = true;
        if (delay > 0f) BeginDelay();
        else
        {
            // Paused just as the delay ran out: start now.
            _delayPending = false;
            wasPaused = false;
            TweenStart();
        }
    }

    protected override void Update()
    {
        if (_delayPending && Time.FrameCount != _delayStartFrame)
            _delayWaited += Time.DeltaTime * ClockScaleSource();
        if (!physics) FrameStep();
    }

    protected override void FixedUpdate()
    {
        if (physics) FrameStep();
    }

    protected override void LateUpdate()
    {
        if (!isRunning || _disposed || !tweenArguments.Contains("looktarget")) return;
        // The table was cleaned at launch; the step reads it as it is, so a steady frame allocates nothing.
        if (type is "move" or "shake" or "punch" or "look") LookStep(SceneObject, tweenArguments);
    }

    protected override void OnDestroy()
    {
        // A tween whose object went by other means leaves no table behind, and a transition cut short this way still
        // gives the first camera its screen back.
        tweens.Remove(tweenArguments);
        disabledTweens.Remove(this);
        if (!_disposed && type == "camerafade") CameraFadeCleanup();
    }

    // ---- start ----

    private void BeginDelay()
    {
        if (_delayRoutine is { IsDone: false }) StopRoutine(_delayRoutine);
        _delayRoutine = StartRoutine(TweenDelay());
    }

    private IEnumerator TweenDelay()
    {
        delayStarted = Time.GameTime;
        _delayPending = true;
        _delayWaited = 0f;
        _delayStartFrame = Time.FrameCount;
        yield return AnimatorDataSkillTimeline.Delay(delay);
        _delayPending = false;
        _delayRoutine = null;
        wasPaused = false;
        if (!_disposed) TweenStart();
    }

    private void TweenStart()
    {
        CallBack("onstart");
        if (_disposed) return;
        // Waiting (start delay, pause) is not running time.
        lastRealTime = Time.RealtimeSinceStartup;
        RunInstantActions();
        if (_disposed) return;
        if (!loop)
        {
            ConflictCheck();
            if (_disposed) return;
            GenerateTargets();
            if (_disposed) return;
        }
        if (type == "stab" && audioSource is not null) audioSource.PlayOneShot(audioSource.Clip);
        isRunning = true;
    }

    private void TweenRestart()
    {
        loop = true;
        if (delay > 0f) BeginDelay();
        else TweenStart();
    }

    // ---- running ----

    private void FrameStep()
    {
        if (!isRunning || _disposed) return;
        // The test reads the progress of the previous update: the update that reaches the end still applies its
        // value, and completion follows in the next frame.
        if (!reverse)
        {
            if (percentage < 1f) TweenUpdate();
            else TweenComplete();
        }
        else
        {
            if (percentage > 0f) TweenUpdate();
            else TweenComplete();
        }
    }

    private void TweenUpdate()
    {
        CallBack("onupdate");
        if (_disposed) return;
        UpdatePercentage();
        apply?.Invoke();
    }

    private void UpdatePercentage()
    {
        float now = Time.RealtimeSinceStartup;
        runningTime += (now - lastRealTime) * ClockScaleSource();
        lastRealTime = now;
        if (!(time > 0f))
        {
            // No duration: straight to the end instead of dividing by zero.
            percentage = reverse ? 0f : 1f;
            return;
        }
        percentage = reverse ? 1f - runningTime / time : runningTime / time;
    }

    private void TweenComplete()
    {
        isRunning = false;
        percentage = percentage > 0.5f ? 1f : 0f;
        apply?.Invoke();
        if (type == "value") CallBack("onupdate");
        if (loopType == LoopType.none) Dispose();
        else if (method != "audio") TweenLoop();
        CallBack("oncomplete");
    }

    private void TweenLoop()
    {
        switch (loopType)
        {
            case LoopType.loop:
                runningTime = 0f;
                percentage = 0f;
                apply?.Invoke();
                TweenRestart();
                break;
            case LoopType.pingPong:
                reverse = !reverse;
                runningTime = 0f;
                TweenRestart();
                break;
        }
    }

    // ---- callbacks, conflicts, disposal ----

    private void CallBack(string callbackType)
    {
        if (!tweenArguments.Contains(callbackType) || tweenArguments.Contains("ischild")) return;
        var receiver = tweenArguments[callbackType + "target"] as SceneObject ?? SceneObject;
        if (tweenArguments[callbackType] is string methodName)
        {
            receiver.SendMessage(methodName, tweenArguments[callbackType + "params"], requireReceiver: false);
            return;
        }
        EngineLog.Error("AMTween Error: Callback method references must be passed as a String!");
        Dispose();
    }

    private void ConflictCheck()
    {
        foreach (var item in SceneObject.GetComponents<AMTween>())
        {
            if (item.type is "value" or "property") return;
            // A tween disposed earlier this frame is still attached until the frame ends; it is no rival.
            if (!item.isRunning || item._disposed || item.type != type) continue;
            if (item.method != method) return;
            if (item.tweenArguments.Count != tweenArguments.Count)
            {
                item.Dispose();
                return;
            }
            foreach (DictionaryEntry entry in tweenArguments)
            {
                if (!item.tweenArguments.Contains(entry.Key))
                {
                    item.Dispose();
                    return;
                }
                if (!Equals(item.tweenArguments[entry.Key], entry.Value) && !Equals(entry.Key, "id"))
                {
                    item.Dispose();
                    return;
                }
            }
            // An identical tween is already running: this one is not started twice.
            Dispose();
            return;
        }
    }

    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        isRunning = false;
        _delayPending = false;
        if (_delayRoutine is { IsDone: false }) StopRoutine(_delayRoutine);
        _delayRoutine = null;
        for (int i = 0; i < tweens.Count; i++)
        {
            if (Equals(tweens[i]["id"], id))
            {
                tweens.RemoveAt(i);
                break;
            }
        }
        if (type == "camerafade") CameraFadeCleanup();
        Destroy(this);
    }

    // ---- writing the pose (directly, or through the physics body) ----

    /// <summary>Sets the object's position (its local one when <paramref name="local"/>). With a physics body the
    /// object is put back and the body moves it at the physics pass, so the colliders it carries move with it; a
    /// body that is switched off no longer holds the object back.</summary>
    private void PlacePosition(Vector3 value, bool local)
    {
        preUpdate = Node.Position;
        if (local) Node.LocalPosition = value;
        else Node.Position = value;
        postUpdate = Node.Position;
        if (!BodyMoves()) return;
        Node.Position = preUpdate;
        _body!.MovePosition(postUpdate);
    }

    /// <summary>Sets the object's rotation from Euler angles, through the physics body as positions are.</summary>
    private void PlaceRotation(Vector3 angles, bool local)
    {
        var before = Node.Rotation;
        preUpdate = Node.EulerAngles;
        if (local) Node.LocalRotation = Quaternion.Euler(angles);
        else Node.Rotation = Quaternion.Euler(angles);
        postUpdate = Node.EulerAngles;
        if (!BodyMoves()) return;
        var after = Node.Rotation;
        Node.Rotation = before;
        _body!.MoveRotation(after);
    }

    private bool BodyMoves() => physics && _body is { IsAlive: true, IsActiveAndEnabled: true };

    // ---- pause bookkeeping (used by the control operations) ----

    private void PauseSelf()
    {
        if (_disposed) return;
        if (_delayPending)
        {
            delay = Math.Max(0f, delay - _delayWaited);
            _delayWaited = 0f;
            if (_delayRoutine is { IsDone: false }) StopRoutine(_delayRoutine);
            _delayRoutine = null;
        }
        isPaused = true;
        Enabled = false;
    }

    private void ResumeSelf()
    {
        if (_disposed) return;
        Enabled = true;
    }
}
