// The bind track: one pooled instance of an effect template shown on a node of the character that plays the take,
// parented to it with an offset or placed at its pose and left free. Show keys place the instance, hide keys give it
// back to the effect pool; all run-times of one track share the instance through the track's run-time table.
using System.Collections;
using Engine;

public class AMBindTrack : AMTrack
{
    public enum BindType
    {
        /// <summary>Parented to the target with a local offset.</summary>
        AsChild = 0,
        /// <summary>Not parented: the target's pose, the offset carried from the target's space.</summary>
        AsFreeObject = 1,
    }

    public SceneObject? obj;

    /// <summary>The instance of the editing tool's preview and of the take's bind initialisation.</summary>
    public SceneObject? instateObj;

    public KW.RebindTr _obj = new();
    public Vector3 offset;
    public Vector3 eulerRotation;
    public Vector3 scale = Vector3.One;
    public BindType bindType = BindType.AsChild;
    public float preFrame;

    /// <summary>The bind target: while the game runs, found under the player's character by the stored path.</summary>
    public Node? bindTransform
    {
        get => AMStoredTarget.Resolve(animData, _obj);
        set => _obj.tr = value;
    }

    public KW.RebindTr Obj => _obj;

    public float getTime(int frameRate, int numFrames) => numFrames / (float)frameRate;

    /// <summary>Places the preview instance as the last action at or before the frame says.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (!EngineObject.Alive(obj) || cache is not { Count: > 0 }) return;
        var action = FindActionPrior<AMBindAction>((int)MathF.Floor(frame));
        if (action is null)
        {
            preFrame = frame;
            AMPreviewInstance.Drop(ref instateObj);
            return;
        }
        var instance = AMPreviewInstance.Ensure(ref instateObj, obj);
        if (action.isBind)
        {
            var target = bindTransform;
            if (EngineObject.Alive(target) && PlacePreview(instance.Node, target))
                AMPreviewInstance.Show(instance, frame, preFrame, action.startFrame, frameRate);
        }
        else
        {
            instance.SetActive(false);
        }
        preFrame = frame;
    }

    private bool PlacePreview(Node node, Node target)
    {
        switch (bindType)
        {
            case BindType.AsFreeObject:
                SkeleUtil.SetToTargetTrasnform(node, target);
                node.Position = target.TransformPoint(offset);
                return true;
            case BindType.AsChild:
                SkeleUtil.SetParent(node, target);
                node.LocalRotation = Quaternion.Euler(eulerRotation);
                node.LocalPosition = offset;
                node.LocalScale = IsMirrored(target) ? new Vector3(-scale.x, scale.y, scale.z) : scale;
                return true;
            default:
                EngineLog.Error("Unhandled bind type [" + bindType + "]");
                return false;
        }
    }

    /// <summary>A role camera flipped in depth shows its children mirrored, which a bound effect undoes in x.</summary>
    internal static bool IsMirrored(Node target) =>
        target.Name.Contains("rolecamera", StringComparison.Ordinal) && target.LocalScale.z < 0f;

    public override void updateCache() => UpdateCache<AMBindAction>();

    public override string getTrackType() => "Bind";

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        _obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        _obj.Unbind();
        unbind4Actions(option);
    }

    /// <summary>Takes the preview instance from the effect pool, inactive.</summary>
    public void InitEffectInstance()
    {
        // A stored track without a template has nothing to show.
        if (!EngineObject.Alive(obj)) return;
        // Enabling the player again must not strand the instance it took before.
        if (EngineObject.Alive(instateObj)) AMEffectPool.Put(obj, instateObj, false);
        instateObj = AMEffectPool.Get(obj);
        instateObj.SetActive(false);
    }

    public override void CleanUp()
    {
        if (instateObj is null) return;
        if (EngineObject.Alive(instateObj))
        {
            instateObj.Node.SetParent(null);
            instateObj.SetActive(false);
            AMEffectPool.Put(obj, instateObj);
        }
        instateObj = null;
    }

    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        if (action is AMBindAction bind && keys[keyIndex] is AMBindKey key) bind.isBind = key.isBind;
    }

    /// <summary>Instant: the pool's default bind count now; otherwise one instance requested on the take.</summary>
    public override void CreatePooledFXInstanceImpl(bool instant, int targetNum)
    {
        if (instant) AMEffectPool.Prepare(obj);
        else AMTake.AddPrepareFX(obj, 1);
    }

    public override List<string>? GetPooledFXInstanceNameImpl()
    {
        var names = new List<string>();
        if (EngineObject.Alive(obj)) names.Add(obj.Name);
        return names;
    }
}

public class AMBindKey : AMKey
{
    /// <summary>True: show the instance; false: give it back.</summary>
    public bool isBind;

    public override void CopyKeyParam(AMKey destination, AMKey source)
    {
        if (destination is AMBindKey to && source is AMBindKey from) to.isBind = from.isBind;
    }

    /// <summary>Stores the flag; false when it is unchanged.</summary>
    public bool SetBindObj(bool isBind) => AMKeyEditing.Set(ref this.isBind, isBind);
}

public class AMBindAction : AMAction
{
    public bool isBind;

    public Vector3 offset => track is AMBindTrack bind ? bind.offset : Vector3.Zero;

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMBindActionRuntime();
}

public class AMBindActionRuntime : AMActionRuntime<AMBindAction, AMBindTrack>
{
    public const string BIND_ROTATION_OVERRIDE = "BIND_ROTATION_OVERRIDE";
    public const string BIND_SCALE_OVERRIDE = "BIND_SCALE_OVERRIDE";
    public const string BIND_PARENT_OVERRIDE = "BIND_PARENT_OVERRIDE";

    private const string PrefabKey = "BindObjectPrefab";
    private const string TargetKey = "BindTarget";
    private const string InstanceKey = "BindInstantiatedObject";
    private const string OffsetKey = "BindOffset";
    private const string RotationKey = "BindRotation";
    private const string ScaleKey = "BindScale";

    /// <summary>Working reference to the track's shared instance.</summary>
    public SceneObject? instantiatedObj;

    // Whether Lua gave this run a rotation or scale; without one a free object takes the target's pose of the
    // moment it is shown, not the one it had when the take started.
    private bool mRotationOverridden;
    private bool mScaleOverridden;

    private Hashtable? Args => mTrackRuntime?.trackArgs;

    protected SceneObject? BindObjectPrefab
    {
        get => Args?[PrefabKey] is SceneObject { IsAlive: true } prefab ? prefab : null;
        set => Set(PrefabKey, value);
    }

    protected Node? BindTarget
    {
        get => Args?[TargetKey] as Node;
        set => Set(TargetKey, value);
    }

    protected SceneObject? BindInstantiatedObject
    {
        get => Args?[InstanceKey] is SceneObject { IsAlive: true } instance ? instance : null;
        set => Set(InstanceKey, value);
    }

    protected Vector3 BindOffset
    {
        get => Args?[OffsetKey] is Vector3 offset ? offset : Vector3.Zero;
        set => Set(OffsetKey, value);
    }

    protected Quaternion BindRotation
    {
        get => Args?[RotationKey] is Quaternion rotation ? rotation : Quaternion.Identity;
        set => Set(RotationKey, value);
    }

    protected Vector3 BindScale
    {
        get => Args?[ScaleKey] is Vector3 scale ? scale : Vector3.One;
        set => Set(ScaleKey, value);
    }

    private void Set(string key, object? value)
    {
        if (Args is { } args) args[key] = value;
    }

    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null || mTrack is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var args = mTrackRuntime.trackArgs!;
        BindObjectPrefab = mTrack.obj;
        var target = ParseRebindTr(mTrack.Obj, option);
        // A parent given by Lua before the run keeps its node.
        if (!args.ContainsKey(TargetKey)) BindTarget = target;
        // A looping take binds again without a release; the instance of the pass before goes back first.
        GiveBackInstance();
        BindInstantiatedObject = null;
        switch (mTrack.bindType)
        {
            case AMBindTrack.BindType.AsFreeObject:
                BindOffset = mTrack.offset;
                if (!args.ContainsKey(RotationKey))
                    BindRotation = (target?.Rotation ?? Quaternion.Identity) * Quaternion.Euler(mTrack.eulerRotation);
                if (!args.ContainsKey(ScaleKey))
                    BindScale = Vector3.Scale(target?.LossyScale ?? Vector3.One, mTrack.scale);
                break;
            case AMBindTrack.BindType.AsChild:
                BindOffset = mTrack.offset;
                if (!args.ContainsKey(RotationKey)) BindRotation = Quaternion.Euler(mTrack.eulerRotation);
                if (!args.ContainsKey(ScaleKey)) BindScale = mTrack.scale;
                break;
        }
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    public override void Release()
    {
        GiveBackInstance();
        base.Release();
        mRotationOverridden = false;
        mScaleOverridden = false;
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
            Bind(instance);
            // The take's start seeks a key at its own frame before showing it, and a seek leaves the particles
            // paused at the time it found: the show plays them on from there.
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
        if (!Bind(instance)) return;
        float time = (frame - mAction.startFrame) / frameRate;
        SkeleUtil.SimulateParticlesAbs(instance, time);
        SkeleUtil.SimulateAnimations(instance, time);
    }

    public override void UnSample() => GiveBackInstance();

    /// <summary>Rotation (Euler angles) and scale vectors, and the parent node; a value of another kind fails.</summary>
    public override void HandleCustomParam(Hashtable table)
    {
        if (table.ContainsKey(BIND_ROTATION_OVERRIDE))
        {
            BindRotation = Quaternion.Euler(VectorParam(table, BIND_ROTATION_OVERRIDE));
            mRotationOverridden = true;
        }
        if (table.ContainsKey(BIND_SCALE_OVERRIDE))
        {
            BindScale = VectorParam(table, BIND_SCALE_OVERRIDE);
            mScaleOverridden = true;
        }
        if (table.ContainsKey(BIND_PARENT_OVERRIDE))
        {
            BindTarget = table[BIND_PARENT_OVERRIDE] switch
            {
                null => null,
                Node node => node,
                var other => throw new InvalidCastException(BIND_PARENT_OVERRIDE + " must be a node, not " + other.GetType().Name),
            };
        }
    }

    /// <summary>The 3D vector under <paramref name="key"/>; anything else is a cast failure for the caller.</summary>
    internal static Vector3 VectorParam(Hashtable table, string key) => table[key] is Vector3 vector
        ? vector
        : throw new InvalidCastException(key + " must be a Vector3, not " + (table[key]?.GetType().Name ?? "nil"));

    // The track's instance, taken from the pool when the table holds none.
    private SceneObject? LookUpInstance()
    {
        var instance = BindInstantiatedObject;
        if (instance is null)
        {
            var prefab = BindObjectPrefab;
            if (prefab is null) EngineLog.Error("Take[" + mTake + "]track[" + mTrack?.name + "] BindObjectPrefab is NULL");
            else instance = AMEffectPool.Get(prefab);
            BindInstantiatedObject = instance;
        }
        instantiatedObj = instance;
        return instance;
    }

    // Places the shown instance on the target; false when it could not be placed.
    private bool Bind(SceneObject instance)
    {
        var target = BindTarget;
        if (!EngineObject.Alive(target))
        {
            // Shown at the world origin it would float in the middle of the scene.
            EngineLog.Error("Take[" + mTake + "]track[" + mTrack?.name + "] BindTarget is NULL");
            instance.SetActive(false);
            return false;
        }
        var node = instance.Node;
        var bindType = mTrack?.bindType ?? AMBindTrack.BindType.AsChild;
        switch (bindType)
        {
            case AMBindTrack.BindType.AsChild:
                SkeleUtil.SetParent(node, target);
                node.LocalPosition = BindOffset;
                node.LocalRotation = BindRotation;
                node.LocalScale = BindScale;
                SkeleUtil.resetEffectRotation(instance);
                if (AMBindTrack.IsMirrored(target))
                {
                    var scale = node.LocalScale;
                    node.LocalScale = new Vector3(-scale.x, scale.y, scale.z);
                }
                return true;
            case AMBindTrack.BindType.AsFreeObject:
                SkeleUtil.SetToTargetTrasnform(node, target);
                node.Position = target!.TransformPoint(BindOffset);
                node.Rotation = mRotationOverridden ? BindRotation : target.Rotation * Quaternion.Euler(mTrack!.eulerRotation);
                node.LocalScale = mScaleOverridden ? BindScale : Vector3.Scale(target.LossyScale, mTrack!.scale);
                return true;
            default:
                EngineLog.Error("Unhandled bind type [" + (int)bindType + "]");
                return false;
        }
    }

    // Hands the table's live instance back to the pool; the next show takes a fresh one.
    private void GiveBackInstance()
    {
        var instance = BindInstantiatedObject;
        if (instance is not null)
        {
            AMEffectPool.Put(BindObjectPrefab, instance, false);
            BindInstantiatedObject = null;
        }
        instantiatedObj = null;
    }
}
