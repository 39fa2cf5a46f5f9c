// The material float track: tweens one float property of the materials of a given shader on a node's renderer,
// or on every renderer below the node, from key to key; a seek sets the eased value directly.
using System.Collections;
using Engine;

public class AMMaterialFloatPropertyTrack : AMTrack
{
    /// <summary>Materials are matched by this shader's name.</summary>
    public Shader? obj;
    public string? propName;
    /// <summary>True: only the renderer on the node itself; false: every renderer below it.</summary>
    public bool affectObjOnly;
    /// <summary>The preview's renderers.</summary>
    [NonSerialized] public List<Renderer> renderers = new();
    public KW.RebindTr _obj = new();

    /// <summary>The node: while the game runs, found under the player's character by the stored path.</summary>
    public Node? changeMaterialObj
    {
        get => AMStoredTarget.Resolve(animData, _obj);
        set => _obj.tr = value;
    }

    public KW.RebindTr Obj
    {
        get => _obj;
        set => _obj = value;
    }

    /// <summary>Sets the value of the last action at or before the frame on the preview's renderers.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (obj is null || cache is not { Count: > 0 }) return;
        var action = FindActionPrior<AMMaterialFloatPropertyAction>((int)frame);
        if (action is null) return;
        if (renderers.Count == 0) renderers = GetRenderers();
        float value = action.ValueAt(frame);
        foreach (var r in renderers) SetOnMatching(r, obj.Name, propName, value);
    }

    public override void updateCache()
    {
        destroyCache();
        _clearCache();
        sortKeys();
        for (int i = 0; i < keys.Count; i++)
        {
            var key = (AMMaterialFloatPropertyKey)keys[i];
            var next = i + 1 < keys.Count ? (AMMaterialFloatPropertyKey)keys[i + 1] : null;
            cache!.Add(new AMMaterialFloatPropertyAction
            {
                startFrame = key.frame,
                endFrame = next?.frame ?? key.frame,
                propStartValue = key.propValue,
                propValue = next?.propValue ?? key.propValue,
                easeType = key.easeType,
                customEase = new List<float>(key.customEase ?? new List<float>()),
                animData = animData,
                track = this,
            });
        }
    }

    public override string getTrackType() => "FloatProperty";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        renderers = GetRenderers();
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    public void addKey(int frame) => AMKeyEditing.AddLinearKey<AMMaterialFloatPropertyKey>(this, frame);

    /// <summary>The renderers of the node (the player's character when none is set).</summary>
    public List<Renderer> GetRenderers() => CollectRenderers(changeMaterialObj ?? animData?.actor, affectObjOnly);

    /// <summary>The node's own renderer, or with <paramref name="objOnly"/> false every renderer on active objects of
    /// its subtree; empty without a node.</summary>
    internal static List<Renderer> CollectRenderers(Node? node, bool objOnly)
    {
        var list = new List<Renderer>();
        if (!EngineObject.Alive(node)) return list;
        if (objOnly)
        {
            if (node.SceneObject.GetComponent<Renderer>() is { } own) list.Add(own);
        }
        else
        {
            list.AddRange(node.SceneObject.GetComponentsInChildren<Renderer>(false));
        }
        return list;
    }

    /// <summary>Sets the float on the renderer's own material at every index whose material has the shader of that
    /// name, as the float tween does; the shared material assets stay as they are.</summary>
    internal static void SetOnMatching(Renderer? renderer, string? shaderName, string? property, float value)
    {
        if (!EngineObject.Alive(renderer) || property is null) return;
        var shared = renderer.SharedMaterials;
        Material?[]? own = null;
        for (int i = 0; i < shared.Length; i++)
        {
            var material = shared[i];
            if (!EngineObject.Alive(material) || material.Shader?.Name != shaderName) continue;
            own ??= renderer.Materials;
            own[i]?.SetFloat(property, value);
        }
    }
}

public class AMMaterialFloatPropertyKey : AMKey
{
    public float propValue;

    /// <summary>Stores the value; always true.</summary>
    public bool SetProperty(float f)
    {
        if (propValue != f) propValue = f;
        return true;
    }

    public override AMKey CreateClone() => new AMMaterialFloatPropertyKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        propValue = propValue,
    };
}

public class AMMaterialFloatPropertyAction : AMAction
{
    public int endFrame;
    public float propStartValue;
    /// <summary>The end value.</summary>
    public float propValue;

    /// <summary>The editor's direct path: the segment's tween on the preview's renderers after the wait.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        if (frameRate * delayModifier > startFrame || track is not AMMaterialFloatPropertyTrack owner) return;
        var list = owner.GetRenderers();
        AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            foreach (var r in list)
                if (EngineObject.Alive(r)) AMTween.MaterialFloatTo(r.SceneObject, TweenArgs(owner, frameRate));
        }, getWaitTime(frameRate, delayModifier));
    }

    public override int getNumberOfFrames() => endFrame - startFrame;

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMMaterialFloatPropertyActionRuntime();

    /// <summary>The eased value at the frame; the end value for a hold.</summary>
    internal float ValueAt(float frame)
    {
        if (endFrame == startFrame) return propValue;
        var ease = AMTween.GetEasingFunction((AMTween.EaseType)easeType);
        return ease(propStartValue, propValue, (frame - startFrame) / getNumberOfFrames());
    }

    // Each listed renderer gets its own tween: the list already holds every renderer the track changes.
    internal Hashtable TweenArgs(AMMaterialFloatPropertyTrack owner, int frameRate) => AMTween.Hash(
        "time", getNumberOfFrames() / (float)frameRate,
        "propertyname", owner.propName,
        "shadername", owner.obj?.Name,
        "from", propStartValue,
        "to", propValue,
        "easetype", (AMTween.EaseType)easeType,
        "includechildren", false)!;
}

public class AMMaterialFloatPropertyActionRuntime : AMActionRuntime<AMMaterialFloatPropertyAction, AMMaterialFloatPropertyTrack>
{
    private const string NodeKey = "changeMaterialObj";
    private const string RenderersKey = "Renderers";
    private const string TweenKind = "materialfloatto";

    private List<Renderer>? Renderers => mTrackRuntime?.trackArgs?[RenderersKey] as List<Renderer>;

    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var node = ParseRebindTr(mTrack?._obj, option);
        mTrackRuntime.trackArgs![NodeKey] = node;
        mTrackRuntime.trackArgs[RenderersKey] = GetRenderers(node);
    }

    /// <summary>The renderers the track changes during this play.</summary>
    public List<Renderer> GetRenderers(Node? node) =>
        AMMaterialFloatPropertyTrack.CollectRenderers(node, mTrack?.affectObjOnly ?? false);

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => true;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        if (Renderers is not { } renderers || mAction is null || mTrack is null || mTake is null) return;
        foreach (var r in renderers)
            if (EngineObject.Alive(r)) AMTween.MaterialFloatTo(r.SceneObject, mAction.TweenArgs(mTrack, mTake.frameRate));
    }

    public override void Sample(float frame, int frameRate)
    {
        if (Renderers is not { } renderers || mAction is null || mTrack is null) return;
        float value = mAction.ValueAt(frame);
        foreach (var r in renderers) AMMaterialFloatPropertyTrack.SetOnMatching(r, mTrack.obj?.Name, mTrack.propName, value);
    }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    public override void Stop()
    {
        ForRenderers(static o => AMTween.Stop(o, TweenKind));
        base.Stop();
    }

    public override void Pause()
    {
        ForRenderers(static o => AMTween.Pause(o, TweenKind));
        base.Pause();
    }

    public override void Resume()
    {
        ForRenderers(static o => AMTween.Resume(o, TweenKind));
        base.Resume();
    }

    private void ForRenderers(Action<SceneObject> operation)
    {
        if (Renderers is not { } renderers) return;
        foreach (var r in renderers)
            if (EngineObject.Alive(r)) operation(r.SceneObject);
    }
}
