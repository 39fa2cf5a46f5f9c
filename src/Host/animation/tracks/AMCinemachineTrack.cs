// The virtual-camera track: each key hands the view to one of the character's virtual cameras, blending the
// camera brain from the camera shown before over the key's ease time, or blends back to the scene's original
// camera and gives the view back. The blend advances with the take's frame time through one brain override that
// all keys of the track share.
using System.Collections;
using Engine;

public class AMCinemachineTrack : AMTrack
{
    // The editor's preview state.
    [NonSerialized] public CameraBrain? cBrain;
    [NonSerialized] public int mVCamOverrideId = -1;
    [NonSerialized] public int mLastPreviewFrame;
    [NonSerialized] public VirtualCamera? prevVCam;
    [NonSerialized] public VirtualCamera? curVCam;

    /// <summary>Shows the blend the last key at or before the frame has reached by then.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (cache is not { Count: > 0 }) return;
        var provider = AMManager.Instance.cinemachineProvider;
        if (!EngineObject.Alive(cBrain)) cBrain = provider?.ActiveCBrain;
        mLastPreviewFrame = (int)frame;

        int current = -1;
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is AMCinemachineAction { vCamTr: not null } candidate && candidate.startFrame <= frame)
            {
                current = i;
                break;
            }
        }
        if (current < 0)
        {
            ReleasePreviewOverride();
            return;
        }

        var action = (AMCinemachineAction)cache[current];
        var node = action.vCamTr!;
        curVCam = node.GetComponent<VirtualCamera>();
        prevVCam = provider?.OriginalVCam;
        for (int i = current - 1; i >= 0; i--)
        {
            if (cache[i] is AMCinemachineAction { vCamTr: { } earlier } && earlier != node)
            {
                prevVCam = earlier.GetComponent<VirtualCamera>();
                break;
            }
        }

        float elapsed = (frame - action.startFrame) / frameRate;
        float weight = action.easeTime <= 0f ? 1f : elapsed / action.easeTime;
        var from = prevVCam;
        if (!action.isActive)
        {
            if (elapsed > action.easeTime)
            {
                ReleasePreviewOverride();
                return;
            }
            from = provider?.OriginalVCam;
            weight = 1f - weight;
        }
        if (EngineObject.Alive(cBrain))
            mVCamOverrideId = cBrain.SetCameraOverride(mVCamOverrideId, from, curVCam, Mathf.Clamp01(weight), -1f);
    }

    private void ReleasePreviewOverride()
    {
        if (mVCamOverrideId >= 1 && EngineObject.Alive(cBrain)) cBrain.ReleaseCameraOverride(mVCamOverrideId);
        mVCamOverrideId = -1;
    }

    public override void updateCache() => UpdateCache<AMCinemachineAction>();

    public override string getTrackType() => "Cinemachine";

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        rebind4Keys(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        unbind4Keys(option);
        unbind4Actions(option);
    }

    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        if (action is not AMCinemachineAction camera || keys[keyIndex] is not AMCinemachineKey key) return;
        camera.isActive = key.isActive;
        camera.easeTime = key.easeTime;
        camera.vCam = AMCinemachineKey.CopyOf(key.vCam);
    }
}

public class AMCinemachineKey : AMKey
{
    public KW.RebindTr vCam = new();
    public bool isActive;
    public float easeTime;

    public Node? vCamTr
    {
        get => vCam.tr;
        set => vCam.tr = value;
    }

    public override void CopyKeyParam(AMKey destination, AMKey source)
    {
        if (destination is not AMCinemachineKey to || source is not AMCinemachineKey from) return;
        to.isActive = from.isActive;
        to.easeTime = from.easeTime;
        to.vCam = CopyOf(from.vCam);
    }

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        vCam.Rebind(option);
    }

    /// <summary>A reference to the same camera node: the stored path, and the editor's node outside play.</summary>
    internal static KW.RebindTr CopyOf(KW.RebindTr? reference)
    {
        var copy = new KW.RebindTr(reference?.trPath);
        if (!Application.IsPlaying && reference is not null) copy.tr = reference.tr;
        return copy;
    }
}

public class AMCinemachineAction : AMAction
{
    public KW.RebindTr vCam = new();
    public bool isActive;
    public float easeTime;

    public Node? vCamTr
    {
        get => vCam.tr;
        set => vCam.tr = value;
    }

    public override void rebind(KW.RebindOption option) => vCam.Rebind(option);

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMCinemachineActionRuntime();
}

public class AMCinemachineActionRuntime : AMActionRuntime<AMCinemachineAction, AMCinemachineTrack>
{
    private const string OverrideIdKey = "mVCamOverrideId";
    private const string VCamKey = "VCam";
    private const string PrevVCamKey = "prevVCam";
    private const string VCamTrKey = "VCamTr";

    protected CameraBrain? cBrain;
    protected VirtualCamera? actionVCam;
    protected bool mActionEnabled;
    protected float mSinceStart;

    // Set once this key's blend has ended: an active key after its last update at weight 1, an inactive key
    // once it has given the view back. Later keys' overrides are theirs alone.
    private bool mBlendDone;

    private Hashtable? Args => mTrackRuntime?.trackArgs;

    private int OverrideId
    {
        get => Args?[OverrideIdKey] is int id ? id : -1;
        // Stored only when it changes: each store boxes the number, and the blend sets it every frame.
        set { if (Args is { } args && !(args[OverrideIdKey] is int held && held == value)) args[OverrideIdKey] = value; }
    }

    public override void RebindTrack(KW.RebindOption option)
    {
        mTrackRuntime?.CreateRuntimeArgs();
        OverrideId = -1;
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option)
    {
        var node = ParseRebindTr(mAction?.vCam, option);
        if (Args is { } args) args[VCamTrKey] = node;
        actionVCam = node?.GetComponent<VirtualCamera>();
    }

    public override void unbind(KW.RebindOption option) { }

    protected override void HandleTargets(List<Node>? targets) => cBrain = ProviderBrain();

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        mActionEnabled = true;
        mSinceStart = 0f;
        mBlendDone = false;
        var args = Args;
        if (args is null || mAction is null) return;
        if (mAction.isActive)
        {
            if (!ReferenceEquals(args[VCamKey], actionVCam))
            {
                args[PrevVCamKey] = args[VCamKey];
                args[VCamKey] = actionVCam;
            }
            if (args[PrevVCamKey] is VirtualCamera previous && EngineObject.Alive(previous)) return;
        }
        args[PrevVCamKey] = AMManager.Instance.cinemachineProvider?.OriginalVCam;
    }

    public override void FrameUpdate(float delta)
    {
        if (!mActionEnabled || mBlendDone || mAction is null) return;
        mSinceStart += delta;
        float easeTime = mAction.easeTime;
        float t = easeTime <= 0f ? 1f : mSinceStart / easeTime;
        var brain = Brain();
        if (brain is null) return;
        if (mAction.isActive)
        {
            // The blend ends exactly on camera B, whatever the frame times, and then leaves the override to
            // later keys.
            if (t >= 1f)
            {
                t = 1f;
                mBlendDone = true;
            }
            SetOverride(brain, t);
        }
        else if (mSinceStart <= easeTime)
        {
            SetOverride(brain, 1f - t);
        }
        else
        {
            ReleaseOverride(brain);
            mBlendDone = true;
        }
    }

    public override void Stop()
    {
        if (OverrideId >= 1)
        {
            var brain = Brain();
            if (brain is not null) brain.ReleaseCameraOverride(OverrideId);
            OverrideId = -1;
        }
        // A take run again (a loop) fires its keys afresh.
        mActionEnabled = false;
        mSinceStart = 0f;
        mBlendDone = false;
        base.Stop();
    }

    public override void Release()
    {
        base.Release();
        cBrain = null;
        actionVCam = null;
    }

    public override void Sample(float frame, int frameRate) { }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    private void SetOverride(CameraBrain brain, float weightB)
    {
        var args = Args!;
        OverrideId = brain.SetCameraOverride(OverrideId, args[PrevVCamKey] as VirtualCamera, args[VCamKey] as VirtualCamera, weightB, -1f);
    }

    private void ReleaseOverride(CameraBrain brain)
    {
        if (OverrideId < 1) return;
        brain.ReleaseCameraOverride(OverrideId);
        OverrideId = -1;
    }

    // A take played before its targets were handed over still finds the scene's brain; without one the blend
    // has nothing to act on.
    private CameraBrain? Brain()
    {
        if (!EngineObject.Alive(cBrain)) cBrain = ProviderBrain();
        return EngineObject.Alive(cBrain) ? cBrain : null;
    }

    private static CameraBrain? ProviderBrain() => AMManager.Instance.cinemachineProvider?.ActiveCBrain;
}
