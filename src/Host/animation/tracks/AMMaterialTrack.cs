// The material swap track: puts one material in place of, or beside, the materials of every mesh and skinned mesh
// renderer below a root node, and takes it back again; stopping the take always undoes the change.
using System.Collections;
using Engine;

public class AMMaterialTrack : AMTrack
{
    public KW.RebindTr root = new();

    /// <summary>The material applied.</summary>
    public Material? obj;

    /// <summary>True: replace every material with <see cref="obj"/>; false: add it.</summary>
    public bool isReplaceOrAdd;

    /// <summary>Each renderer's object's materials from before the first replace (preview).</summary>
    public Dictionary<SceneObject, Material?[]> originalMaterials = new();

    /// <summary>The renderers below the root, filled on first use (preview).</summary>
    [NonSerialized] public List<Renderer>? rendList;

    /// <summary>The root node: while the game runs, found under the player's character by the stored path.</summary>
    public Node? Root
    {
        get => AMStoredTarget.Resolve(animData, root);
        set => root.tr = value;
    }

    /// <summary>Applies the state of the last action at or before the frame; before the first, outside play, takes
    /// the material back.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (obj is null || cache is not { Count: > 0 }) return;
        var node = Root ?? animData?.actor;
        if (node is null) return;
        var action = FindActionPrior<AMMaterialAction>((int)frame);
        if (action is not null) SkeleUtil.UpdateRendererSharedMaterials(node, action.isAdd, this);
        else if (!Application.IsPlaying) SkeleUtil.UpdateRendererSharedMaterials(node, false, this);
    }

    public override void updateCache()
    {
        AMKeyEditing.RebuildCache<AMMaterialKey>(this, key => new AMMaterialAction
        {
            startFrame = key.frame,
            isAdd = key.isAdd,
            easeType = key.easeType,
            customEase = new List<float>(key.customEase ?? new List<float>()),
            animData = animData,
            track = this,
        });
        rendList = null;
    }

    public override string getTrackType() => "Material";

    public override void rebind(KW.RebindOption option)
    {
        root.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        unbind4Actions(option);
    }

    public void addKey(int frame) => AMKeyEditing.AddLinearKey<AMMaterialKey>(this, frame);
}

public class AMMaterialKey : AMKey
{
    /// <summary>True: apply the material; false: take it away.</summary>
    public bool isAdd;

    /// <summary>Stores the value; false when it is unchanged.</summary>
    public bool SetMaterialAdd(bool isAdd) => AMKeyEditing.Set(ref this.isAdd, isAdd);

    public override AMKey CreateClone() => new AMMaterialKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        isAdd = isAdd,
    };
}

public class AMMaterialAction : AMAction
{
    public bool isAdd;

    /// <summary>The editor's direct path: the key's state after the wait from frame 1 on the skill clock.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        if (frameRate * delayModifier > startFrame || track is not AMMaterialTrack owner) return;
        bool apply = isAdd;
        AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            var node = owner.Root ?? owner.animData?.actor;
            if (EngineObject.Alive(node)) SkeleUtil.UpdateRendererSharedMaterials(node, apply, owner);
        }, getWaitTime(frameRate, delayModifier));
    }

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMMatarialActionRuntime();
}

public class AMMatarialActionRuntime : AMActionRuntime<AMMaterialAction, AMMaterialTrack>
{
    private const string RenderersKey = "Renderers";
    private const string OriginalMaterialsKey = "OriginalMaterials";

    public List<Material?> tempMatList = new();

    private List<Renderer>? Renderers => mTrackRuntime?.trackArgs?[RenderersKey] as List<Renderer>;
    private Dictionary<SceneObject, Material?[]>? OriginalMaterials =>
        mTrackRuntime?.trackArgs?[OriginalMaterialsKey] as Dictionary<SceneObject, Material?[]>;

    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var node = ParseRebindTr(mTrack?.root, option);
        var renderers = new List<Renderer>();
        var originals = new Dictionary<SceneObject, Material?[]>();
        if (node is null)
        {
            EngineLog.Error("take [" + mTake?.name + "] track [" + mTrack?.name + "] finds no root [" + mTrack?.root?.trPath + "]");
        }
        else
        {
            var found = node.SceneObject.GetComponentsInChildren<Renderer>(false);
            foreach (var r in found) if (r is MeshRenderer) renderers.Add(r);
            foreach (var r in found) if (r is SkinnedMeshRenderer) renderers.Add(r);
            foreach (var r in renderers) originals[r.SceneObject] = r.SharedMaterials;
        }
        mTrackRuntime.trackArgs![RenderersKey] = renderers;
        mTrackRuntime.trackArgs[OriginalMaterialsKey] = originals;
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => true;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction() => ApplyKey();

    public override void Sample(float frame, int frameRate) => ApplyKey();

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    /// <summary>Undoes the track's change (idempotent: every action of the track runs it at a stop).</summary>
    public override void Stop()
    {
        if (mTrack is not null)
        {
            if (mTrack.isReplaceOrAdd) Reset();
            else RemoveExtra();
        }
        base.Stop();
    }

    private void ApplyKey()
    {
        if (mTrack is null || mAction is null) return;
        if (mTrack.isReplaceOrAdd)
        {
            if (mAction.isAdd) Replace();
            else Reset();
        }
        else if (mAction.isAdd) AddExtra();
        else RemoveExtra();
    }

    private void Replace()
    {
        // Without a material there is nothing to show in place of the character's own.
        if (Renderers is not { } renderers || mTrack?.obj is not { } material) return;
        foreach (var r in renderers)
            if (EngineObject.Alive(r)) r.SharedMaterials = new Material?[] { material };
    }

    private void Reset()
    {
        if (Renderers is not { } renderers || OriginalMaterials is not { } originals) return;
        foreach (var r in renderers)
            if (EngineObject.Alive(r) && originals.TryGetValue(r.SceneObject, out var original)) r.SharedMaterials = original;
    }

    private void AddExtra()
    {
        if (Renderers is not { } renderers || mTrack?.obj is not { } material) return;
        foreach (var r in renderers)
        {
            if (!EngineObject.Alive(r)) continue;
            tempMatList.Clear();
            tempMatList.AddRange(r.SharedMaterials);
            if (tempMatList.Contains(material)) continue;
            tempMatList.Add(material);
            r.SharedMaterials = tempMatList.ToArray();
        }
        tempMatList.Clear();
    }

    private void RemoveExtra()
    {
        if (Renderers is not { } renderers || mTrack?.obj is not { } material) return;
        foreach (var r in renderers)
        {
            if (!EngineObject.Alive(r)) continue;
            tempMatList.Clear();
            tempMatList.AddRange(r.SharedMaterials);
            if (tempMatList.Remove(material)) r.SharedMaterials = tempMatList.ToArray();
        }
        tempMatList.Clear();
    }
}
