// The activation track: shows or hides one object of the character at key frames. When that object carries a
// camera, showing it hands the view to that camera (the main camera goes off) and hiding it hands the view back.
using System.Collections;
using Engine;

public class AMActivationTrack : AMTrack
{
    public KW.RebindTr _obj = new();

    /// <summary>The main camera's object, recorded by the editor's rebind when the target carries a camera.</summary>
    [NonSerialized] public SceneObject? mainCamera;

    /// <summary>The target: while the game runs, found under the player's character by the stored path.</summary>
    public Node? obj
    {
        get => AMStoredTarget.Resolve(animData, _obj);
        set => _obj.tr = value;
    }

    public KW.RebindTr Obj => _obj;

    /// <summary>Sets the target to the state of the last action at or before the frame.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var target = obj;
        if (target is null || cache is not { Count: > 0 }) return;
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is not AMActivationAction action || action.startFrame > frame) continue;
            target.SceneObject.SetActive(action.isActive);
            return;
        }
    }

    public override void updateCache()
    {
        AMKeyEditing.RebuildCache<AMActivationKey>(this, key => new AMActivationAction
        {
            startFrame = key.frame,
            isActive = key.isActive,
            easeType = key.easeType,
            customEase = new List<float>(key.customEase ?? new List<float>()),
        });
    }

    public override string getTrackType() => "Activation";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        var target = _obj.tr;
        if (target is not null && target.SceneObject.GetComponentInChildren<Camera>(true) is not null && Camera.Main is { } main)
            mainCamera = main.SceneObject;
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    public void addKey(int frame) => AMKeyEditing.AddLinearKey<AMActivationKey>(this, frame);
}

public class AMActivationKey : AMKey
{
    public bool isActive;

    /// <summary>Stores the state; false when it is unchanged.</summary>
    public bool SetObjActive(bool isShow) => AMKeyEditing.Set(ref isActive, isShow);

    public override AMKey CreateClone() => new AMActivationKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        isActive = isActive,
    };
}

public class AMActivationAction : AMAction
{
    public bool isActive;

    /// <summary>The editor's direct path: the state after the wait from frame 1 on the skill clock.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        if (frameRate * delayModifier > startFrame) return;
        var target = (track as AMActivationTrack)?.obj;
        bool show = isActive;
        AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            if (EngineObject.Alive(target)) target.SceneObject.SetActive(show);
        }, getWaitTime(frameRate, delayModifier));
    }

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMActivationActionRuntime();
}

public class AMActivationActionRuntime : AMActionRuntime<AMActivationAction, AMActivationTrack>
{
    private const string TargetKey = "ActivationTarget";
    private const string MainCameraKey = "MainCamera";
    private const string SelfCameraKey = "SelfCamera";

    /// <summary>tan 22.5 degrees: half of a 45-degree horizontal view.</summary>
    private const float HalfViewTangent = 0.41421357f;

    // The main camera this action switched off, given back when the take ends before a key switches it on.
    private Camera? mSwitchedOffMainCamera;

    private Node? Target => mTrackRuntime?.trackArgs?[TargetKey] as Node;
    private Camera? MainCamera => mTrackRuntime?.trackArgs?[MainCameraKey] as Camera;
    private Camera? SelfCamera => mTrackRuntime?.trackArgs?[SelfCameraKey] as Camera;

    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var args = mTrackRuntime.trackArgs!;
        var target = ParseRebindTr(mTrack?.Obj, option);
        args[TargetKey] = target;
        args[MainCameraKey] = Camera.Main;
        args[SelfCameraKey] = target is null ? null : target.SceneObject.GetComponentInChildren<Camera>(true);
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        if (mAction is not null) SetState(mAction.isActive);
    }

    public void SetState(bool isActive)
    {
        var target = Target;
        if (EngineObject.Alive(target)) target.SceneObject.SetActive(isActive);
        var self = SelfCamera;
        var main = MainCamera;
        if (self is not null && EngineObject.Alive(main))
        {
            main.SceneObject.SetActive(!isActive);
            mSwitchedOffMainCamera = isActive ? main : null;
        }
        if (isActive && EngineObject.Alive(self))
            self.FieldOfView = 2f * MathF.Atan(Screen.Height * HalfViewTangent / Screen.Width) * 57.29578f;
    }

    public override void Sample(float frame, int frameRate)
    {
        var target = Target;
        if (mAction is not null && EngineObject.Alive(target)) target.SceneObject.SetActive(mAction.isActive);
    }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    // A take that ends between a show key and its hide key would leave the scene without its main camera.
    public override void Release()
    {
        if (EngineObject.Alive(mSwitchedOffMainCamera) && !mSwitchedOffMainCamera.SceneObject.ActiveSelf)
            mSwitchedOffMainCamera.SceneObject.SetActive(true);
        mSwitchedOffMainCamera = null;
        base.Release();
    }
}
