// The rotation track: turns one node of the character to the world rotation of each key, one tween per pair of
// keys on the skill clock. A take's seek applies it after every other track.
using System.Collections;
using Engine;

public class AMRotationTrack : AMTrack
{
    public KW.RebindTr _obj = new();
    public Quaternion cachedInitialRotation = Quaternion.Identity;
    public string? trPath;

    /// <summary>The node to turn.</summary>
    public Node? obj
    {
        get => _obj?.tr;
        set
        {
            if (value is not null && cache is not { Count: > 0 }) cachedInitialRotation = value.Rotation;
            _obj.tr = value;
        }
    }

    public KW.RebindTr Obj
    {
        get => _obj;
        set => _obj = value;
    }

    public void addKey(int frame, Quaternion rotation) =>
        AMPathTrackEditing.AddOrUpdateKey<AMRotationKey>(this, frame, key => key.rotation = rotation);

    /// <summary>Keys the node's world rotation on the frame when it differs from the track's rotation there.</summary>
    public bool autoKey(Node? node, int frame)
    {
        if (node is null || !ReferenceEquals(node, obj)) return false;
        var expected = cache is { Count: > 0 } ? getRotationAtFrame(frame) : cachedInitialRotation;
        if (node.Rotation == expected) return false;
        addKey(frame, node.Rotation);
        return true;
    }

    /// <summary>The rotation the stored track gives the node at a frame, without turning it.</summary>
    public Quaternion getRotationAtFrame(float frame)
    {
        if (cache is { Count: > 0 } && RotationAtFrame(cache, frame, out var rotation)) return rotation;
        EngineLog.Error("Animator: Could not get " + obj?.Name + " rotation at frame '" + frame + "'");
        return Quaternion.Identity;
    }

    // ---- virtual slots ----

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var node = obj;
        if (node is null || cache is not { Count: > 0 }) return;
        if (RotationAtFrame(cache, frame, out var rotation)) node.Rotation = rotation;
    }

    public override void updateCache()
    {
        KW.AMUtil.recordObject(this, "update cache");
        sortKeys();
        destroyCache();
        cache = new List<AMAction>();
        for (int i = 0; i < keys.Count; i++)
        {
            var key = (AMRotationKey)keys[i];
            var action = new AMRotationAction
            {
                startFrame = key.frame,
                endFrame = -1,
                _obj = _obj,
                startRotation = key.rotation,
                easeType = key.easeType,
                customEase = new List<float>(key.customEase ?? new List<float>()),
                animData = animData,
                track = this,
            };
            if (i + 1 < keys.Count)
            {
                var next = (AMRotationKey)keys[i + 1];
                action.endFrame = next.frame;
                action.endRotation = next.rotation;
            }
            cache.Add(action);
        }
        base.updateCache();
    }

    public override string getTrackType() => "Rotation";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    /// <summary>The seek over the stored cache: the first key's rotation up to its frame (or for a one-key track),
    /// the last moving segment's end rotation past it, and in between the segment's eased rotation.</summary>
    internal static bool RotationAtFrame(List<AMAction> cache, float frame, out Quaternion rotation)
    {
        var first = (AMRotationAction)cache[0];
        if (frame <= first.startFrame || first.endFrame == -1)
        {
            rotation = first.startRotation;
            return true;
        }
        var lastMoving = (AMRotationAction)cache[Math.Max(0, cache.Count - 2)];
        if (frame >= lastMoving.endFrame)
        {
            rotation = lastMoving.endRotation;
            return true;
        }
        foreach (var stored in cache)
        {
            var action = (AMRotationAction)stored;
            if (frame < action.startFrame || frame > action.endFrame) continue;
            if (frame == action.startFrame) rotation = action.startRotation;
            else if (frame == action.endFrame) rotation = action.endRotation;
            else
            {
                float t = Math.Max(0f, frame - action.startFrame) / action.getNumberOfFrames();
                rotation = Blend(action.startRotation, action.endRotation, AMPathMotion.Ease(action, t));
            }
            return true;
        }
        rotation = Quaternion.Identity;
        return false;
    }

    // Each component eased from start to end, the end taken in the start's hemisphere and the result brought back
    // to unit length, so that keys on opposite hemispheres still give a rotation.
    private static Quaternion Blend(Quaternion start, Quaternion end, float eased)
    {
        if (Quaternion.Dot(start, end) < 0f) end = new Quaternion(-end.x, -end.y, -end.z, -end.w);
        var q = new Quaternion(
            start.x + (end.x - start.x) * eased,
            start.y + (end.y - start.y) * eased,
            start.z + (end.z - start.z) * eased,
            start.w + (end.w - start.w) * eased);
        return q.Normalized;
    }
}

public class AMRotationKey : AMKey
{
    public Quaternion rotation = Quaternion.Identity;

    public override void CopyKeyParam(AMKey destination, AMKey source)
    {
        if (destination is AMRotationKey to && source is AMRotationKey from) to.rotation = from.rotation;
    }
}

public class AMRotationAction : AMAction
{
    public int endFrame = -1;
    public KW.RebindTr _obj = new();
    public Quaternion startRotation = Quaternion.Identity;
    public Quaternion endRotation = Quaternion.Identity;

    public Node? obj => _obj.tr;

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        _obj.Rebind(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        _obj.Unbind();
    }

    public override int getNumberOfFrames() => endFrame - startFrame;

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMRotationActionRuntime();

    public float getTime(int frameRate) => getNumberOfFrames() / (float)frameRate;

    public Quaternion getStartQuaternion() => startRotation;

    public Quaternion getEndQuaternion() => endRotation;
}

public class AMRotationActionRuntime : AMActionRuntime<AMRotationAction, AMRotationTrack>
{
    private const string TargetKey = "RotationTarget";
    private const string CachedInitialRotationKey = "CachedInitialRotation";
    private const string RotateKind = "rotateto";

    protected int endFrame;

    private Node? Target => mTrackRuntime?.trackArgs?[TargetKey] is Node { IsAlive: true } node ? node : null;

    public int getNumberOfFrames() => endFrame - StartFrame;

    public float GetTime() => getNumberOfFrames() / (float)mTake!.frameRate;

    public override void SetAction(AMAction action)
    {
        base.SetAction(action);
        if (mAction is not null) endFrame = mAction.endFrame;
    }

    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var node = ParseRebindTr(mTrack?.Obj, option);
        mTrackRuntime.trackArgs![TargetKey] = node;
        if (node is not null) mTrackRuntime.trackArgs[CachedInitialRotationKey] = node.Rotation;
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    /// <summary>The end of a run puts the node back to its rotation at the set-up.</summary>
    public override void unbind(KW.RebindOption option)
    {
        if (Target is { } node && mTrackRuntime!.trackArgs![CachedInitialRotationKey] is Quaternion initial) node.Rotation = initial;
    }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => Target is null || mAction is null || mAction.endFrame == -1;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        var node = Target;
        if (node is null || mAction is null) return;
        var args = new Hashtable { ["time"] = GetTime(), ["rotation"] = mAction.endRotation.EulerAngles };
        if (mAction.hasCustomEase()) args["easecurve"] = mAction.easeCurve;
        else args["easetype"] = (AMTween.EaseType)mAction.easeType;
        AMTween.RotateTo(node.SceneObject, args);
    }

    // The turn is held and ended with the take, so a paused take stands still and the reset at the end of a run
    // is not overwritten by a turn still under way.
    public override void Stop()
    {
        if (Target is { } node) AMTween.Stop(node.SceneObject, RotateKind);
        base.Stop();
    }

    public override void Pause()
    {
        if (Target is { } node) AMTween.Pause(node.SceneObject, RotateKind);
        base.Pause();
    }

    public override void Resume()
    {
        if (Target is { } node) AMTween.Resume(node.SceneObject, RotateKind);
        base.Resume();
    }

    public override void Sample(float frame, int frameRate)
    {
        var node = Target;
        if (node is null || mTrack?.cache is not { Count: > 0 } cache) return;
        if (AMRotationTrack.RotationAtFrame(cache, frame, out var rotation)) node.Rotation = rotation;
    }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }
}
