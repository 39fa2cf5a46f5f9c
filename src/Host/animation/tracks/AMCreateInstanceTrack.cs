// The create-instance track: one pooled instance of a template shown at a world pose stored in the track, whatever
// the character and the targets. Show keys place and activate it, hide keys give it back to the effect pool.
using System.Collections;
using Engine;

public class AMCreateInstanceTrack : AMTrack
{
    public SceneObject? prefab;
    public Vector3 position;
    public Vector3 eulerRotation;
    public Vector3 scale = Vector3.One;
    public float preFrame;

    /// <summary>The editing tool's preview instance.</summary>
    public SceneObject? instateObj;

    public float getTime(int frameRate, int numFrames) => numFrames / (float)frameRate;

    /// <summary>Places the preview instance as the last action at or before the frame says.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (!EngineObject.Alive(prefab) || cache is not { Count: > 0 }) return;
        var action = FindActionPrior<AMCreateInstanceAction>((int)MathF.Floor(frame));
        if (action is null)
        {
            preFrame = frame;
            AMPreviewInstance.Drop(ref instateObj);
            return;
        }
        var instance = AMPreviewInstance.Ensure(ref instateObj, prefab);
        if (action.isBind)
        {
            Place(instance.Node);
            AMPreviewInstance.Show(instance, frame, preFrame, action.startFrame, frameRate);
        }
        else
        {
            instance.SetActive(false);
        }
        preFrame = frame;
    }

    /// <summary>The track's pose, as it is at the moment of the call.</summary>
    internal void Place(Node node)
    {
        node.Position = position;
        node.Rotation = Quaternion.Euler(eulerRotation);
        node.LocalScale = scale;
    }

    public override void updateCache() => UpdateCache<AMCreateInstanceAction>();

    public override string getTrackType() => "CreateInstance";

    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        if (action is AMCreateInstanceAction create && keys[keyIndex] is AMCreateInstanceKey key) create.isBind = key.isBind;
    }

    /// <summary>Instant: the pool's default bind count now; otherwise a request the engine manager fulfils one
    /// instance per frame.</summary>
    public override void CreatePooledFXInstanceImpl(bool instant, int targetNum)
    {
        if (instant) AMEffectPool.Prepare(prefab);
        else AMEffectPool.PrepareRequest(prefab);
    }
}

public class AMCreateInstanceKey : AMKey
{
    /// <summary>True: show the instance; false: give it back.</summary>
    public bool isBind;

    public override void CopyKeyParam(AMKey destination, AMKey source)
    {
        if (destination is AMCreateInstanceKey to && source is AMCreateInstanceKey from) to.isBind = from.isBind;
    }
}

public class AMCreateInstanceAction : AMAction
{
    public bool isBind;

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMCreateInstanceActionRuntime();
}

public class AMCreateInstanceActionRuntime : AMActionRuntime<AMCreateInstanceAction, AMCreateInstanceTrack>
{
    private const string InstanceKey = "BindInstantiatedObject";

    /// <summary>Working reference to the track's shared instance.</summary>
    public SceneObject? instantiatedObj;

    protected SceneObject? BindInstantiatedObject
    {
        get => mTrackRuntime?.trackArgs?[InstanceKey] is SceneObject { IsAlive: true } instance ? instance : null;
        set
        {
            if (mTrackRuntime?.trackArgs is { } args) args[InstanceKey] = value;
        }
    }

    public override void RebindTrack(KW.RebindOption option) { }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    // A shown instance would otherwise stay in the scene outside the pool, a looping one visible for ever: it goes
    // back once it has played out, a hidden one at once.
    public override void Release()
    {
        var instance = BindInstantiatedObject;
        if (instance is not null)
        {
            AMEffectPool.Put(mTrack?.prefab, instance, instance.ActiveSelf);
            BindInstantiatedObject = null;
        }
        instantiatedObj = null;
        base.Release();
    }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        var instance = LookUpInstance();
        if (instance is null || mAction is null) return;
        if (mAction.isBind)
        {
            instance.SetActive(true);
            mTrack!.Place(instance.Node);
            // A seek at the take's start leaves a key at that frame paused; the show plays it on.
            SkeleUtil.PlayPausedParticles(instance);
        }
        else
        {
            GiveBackInstance();
        }
    }

    public override void Sample(float frame, int frameRate)
    {
        var instance = LookUpInstance();
        if (instance is null || mAction is null) return;
        if (!mAction.isBind)
        {
            instance.SetActive(false);
            return;
        }
        instance.SetActive(true);
        mTrack!.Place(instance.Node);
        float time = (frame - mAction.startFrame) / frameRate;
        SkeleUtil.SimulateParticlesAbs(instance, time);
        SkeleUtil.SimulateAnimations(instance, time);
    }

    public override void UnSample() => GiveBackInstance();

    public override void HandleCustomParam(Hashtable table) { }

    // The track's instance, taken from the pool when the table holds none; none without a template.
    private SceneObject? LookUpInstance()
    {
        var instance = BindInstantiatedObject;
        if (instance is null)
        {
            var prefab = mTrack?.prefab;
            if (!EngineObject.Alive(prefab)) return null;
            instance = AMEffectPool.Get(prefab);
            BindInstantiatedObject = instance;
        }
        instantiatedObj = instance;
        return instance;
    }

    private void GiveBackInstance()
    {
        var instance = BindInstantiatedObject;
        if (instance is not null)
        {
            AMEffectPool.Put(mTrack?.prefab, instance, false);
            BindInstantiatedObject = null;
        }
        instantiatedObj = null;
    }
}
