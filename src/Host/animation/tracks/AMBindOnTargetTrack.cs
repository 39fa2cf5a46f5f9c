// The bind-on-target track: one pooled effect per target of the take, shown at a named bone of that target. The
// effects are taken from the pool when the take starts, so a show key only moves and activates them; a hide key
// gives them all back for the rest of the run.
using System.Collections;
using Engine;

public class AMBindOnTargetTrack : AMTrack
{
    public SceneObject? obj;

    /// <summary>The exact name of the bone searched in each target's hierarchy.</summary>
    public string? bindTransformPath;

    /// <summary>The editing tool's preview offset; the running game does not apply it.</summary>
    public Vector3 offset;

    public List<SceneObject?> instateObj = new();
    public List<Node?> targets = new();
    public List<Node?> bindTransformList = new();
    public float preFrame;

    public float getTime(int frameRate, int numFrames) => numFrames / (float)frameRate;

    /// <summary>Shows or hides one preview instance per target as the last action at or before the frame says.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (!EngineObject.Alive(obj) || cache is not { Count: > 0 }) return;
        var action = FindActionPrior<AMBindOnTargetAction>((int)MathF.Floor(frame));
        if (action is null)
        {
            preFrame = frame;
            if (!Application.IsPlaying)
            {
                foreach (var instance in instateObj)
                    if (EngineObject.Alive(instance)) EngineObject.DestroyImmediate(instance);
                instateObj.Clear();
            }
            return;
        }
        if (instateObj.Count != targets.Count) SetTarget(new List<Node>(LiveTargets()));
        for (int i = 0; i < targets.Count; i++)
        {
            var instance = i < instateObj.Count ? instateObj[i] : null;
            if (!action.isBind)
            {
                if (EngineObject.Alive(instance)) instance.SetActive(false);
                continue;
            }
            var bone = i < bindTransformList.Count ? bindTransformList[i] : null;
            if (!EngineObject.Alive(bone)) continue;
            if (!EngineObject.Alive(instance))
            {
                // Kept in the list, so that the next preview frame moves it instead of making another.
                instance = AMPreviewInstance.Copy(obj!);
                while (instateObj.Count <= i) instateObj.Add(null);
                instateObj[i] = instance;
            }
            var node = instance.Node;
            node.SetParent(bone);
            node.LocalPosition = offset;
            node.LocalRotation = Quaternion.Identity;
            node.LocalScale = Vector3.One;
            AMPreviewInstance.Show(instance, frame, preFrame, action.startFrame, frameRate);
        }
        preFrame = frame;
    }

    private IEnumerable<Node> LiveTargets()
    {
        foreach (var target in targets)
            if (EngineObject.Alive(target)) yield return target;
    }

    /// <summary>One action per key, in frame order. Every key must be a bind-on-target key.</summary>
    public override void updateCache()
    {
        AMKeyEditing.RebuildCache<AMBindOnTargetKey>(this, key => new AMBindOnTargetAction
        {
            startFrame = key.frame,
            isBind = key.isBind,
            easeType = key.easeType,
            customEase = new List<float>(key.customEase ?? new List<float>()),
            animData = animData,
            track = this,
        });
    }

    public override string getTrackType() => "BindOnTarget";

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        unbind4Actions(option);
    }

    /// <summary>Keeps the targets and makes one inactive preview instance and one bone per target.</summary>
    public override void SetTarget(List<Node>? targets)
    {
        this.targets = targets is null ? new List<Node?>() : new List<Node?>(targets);
        if (Application.IsPlaying)
        {
            GiveBackPreviewInstances();
            bindTransformList.Clear();
            foreach (var target in this.targets)
            {
                if (EngineObject.Alive(obj))
                {
                    var instance = AMEffectPool.Get(obj);
                    instance.SetActive(false);
                    instateObj.Add(instance);
                }
                bindTransformList.Add(FindBone(target, bindTransformPath));
            }
        }
        else
        {
            foreach (var instance in instateObj)
            {
                if (!EngineObject.Alive(instance)) continue;
                instance.SetActive(false);
                EngineObject.DestroyImmediate(instance);
            }
            instateObj.Clear();
            bindTransformList.Clear();
            foreach (var target in this.targets)
            {
                if (EngineObject.Alive(obj))
                {
                    var instance = AMPreviewInstance.Copy(obj);
                    instance.SetActive(false);
                    instateObj.Add(instance);
                }
                bindTransformList.Add(FindBone(target, bindTransformPath));
            }
        }
        base.SetTarget(targets);
    }

    public override void CleanUp() => GiveBackPreviewInstances();

    private void GiveBackPreviewInstances()
    {
        foreach (var instance in instateObj)
            if (EngineObject.Alive(instance)) AMEffectPool.Put(obj, instance, false);
        instateObj.Clear();
    }

    /// <summary>The target's bone of that name, inactive ones included; the target itself when it has none.</summary>
    internal static Node? FindBone(Node? target, string? boneName)
    {
        if (!EngineObject.Alive(target)) return null;
        return (boneName is null ? null : SkeleUtil.GetTransformByName(target.SceneObject, boneName)) ?? target;
    }

    public void addKey(int frame) => AMKeyEditing.AddLinearKey<AMBindOnTargetKey>(this, frame);
}

public class AMBindOnTargetKey : AMKey
{
    /// <summary>True: show the effects; false: give them back.</summary>
    public bool isBind;

    public override AMKey CreateClone() => new AMBindOnTargetKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        isBind = isBind,
    };

    /// <summary>Stores the flag; false when it is unchanged.</summary>
    public bool SetBindObj(bool isBind) => AMKeyEditing.Set(ref this.isBind, isBind);
}

public class AMBindOnTargetAction : AMAction
{
    public bool isBind;

    public Vector3 offset => track is AMBindOnTargetTrack bind ? bind.offset : Vector3.Zero;

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMBindOnTargetActionRuntime();
}

public class AMBindOnTargetActionRuntime : AMActionRuntime<AMBindOnTargetAction, AMBindOnTargetTrack>
{
    public const string BIND_ON_TARGET_ROTATION_OVERRIDE = "BIND_ON_TARGET_ROTATION_OVERRIDE";

    private const string FxCacheKey = "FX_CACHE";

    protected bool mIsBindRotationOverride;
    protected Quaternion mBindRotationOverride = Quaternion.Identity;

    /// <summary>The effects of this run, in target order; null when the table holds no such list.</summary>
    protected List<SceneObject>? fxCache
    {
        get => mTrackRuntime?.trackArgs?[FxCacheKey] as List<SceneObject>;
        set
        {
            if (mTrackRuntime?.trackArgs is { } args) args[FxCacheKey] = value;
        }
    }

    /// <summary>Takes one placed, inactive effect per target from the pool.</summary>
    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        if (fxCache is not null || !EngineObject.Alive(mTrack?.obj)) return;
        var list = new List<SceneObject>();
        fxCache = list;
        if (mTargets is null) return;
        foreach (var target in mTargets)
        {
            var effect = AMEffectPool.Get(mTrack!.obj!);
            var bone = AMBindOnTargetTrack.FindBone(target, mTrack.bindTransformPath);
            if (bone is not null) Place(effect, bone);
            effect.SetActive(false);
            list.Add(effect);
        }
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    // The run's effects would otherwise stay in the scene outside the pool, looping ones visible for ever: hidden
    // ones go back now, shown ones once they have played out.
    public override void Release()
    {
        var list = fxCache;
        if (list is not null)
        {
            var prefab = mTrack?.obj;
            foreach (var effect in list)
                if (EngineObject.Alive(effect)) AMEffectPool.Put(prefab, effect, effect.ActiveSelf);
            fxCache = null;
        }
        base.Release();
    }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        if (mAction is null) return;
        var list = fxCache;
        if (!mAction.isBind)
        {
            if (list is not null)
            {
                var prefab = mTrack?.obj;
                foreach (var effect in list)
                    if (EngineObject.Alive(effect)) AMEffectPool.Put(prefab, effect, false);
                list.Clear();
            }
            fxCache = null;
            return;
        }
        if (list is null || mTargets is null) return;
        for (int i = 0; i < list.Count && i < mTargets.Count; i++)
        {
            var effect = list[i];
            if (!EngineObject.Alive(effect)) continue;
            effect.SetActive(true);
            var bone = AMBindOnTargetTrack.FindBone(mTargets[i], mTrack?.bindTransformPath);
            if (bone is not null) Place(effect, bone);
            // A seek at the take's start leaves a key at that frame paused; the show plays it on.
            SkeleUtil.PlayPausedParticles(effect);
        }
    }

    // At the bone's pose of the moment, not parented: the effect stays where it was shown.
    private void Place(SceneObject effect, Node bone)
    {
        if (!mIsBindRotationOverride)
        {
            SkeleUtil.SetToTargetTrasnform(effect.Node, bone);
            return;
        }
        SkeleUtil.SetToParentPosition(effect.Node, bone);
        effect.Node.Rotation = mBindRotationOverride;
    }

    public override void Sample(float frame, int frameRate) { }

    public override void UnSample() { }

    /// <summary>A world rotation (Euler angles) for the effects; a value of another kind fails.</summary>
    public override void HandleCustomParam(Hashtable table)
    {
        if (!table.ContainsKey(BIND_ON_TARGET_ROTATION_OVERRIDE)) return;
        mBindRotationOverride = Quaternion.Euler(AMBindActionRuntime.VectorParam(table, BIND_ON_TARGET_ROTATION_OVERRIDE));
        mIsBindRotationOverride = true;
    }
}
