// The translation track: moves one node of the character through the world positions of its keys, one tween per
// path segment, and ends each segment's move when its time is up. The orientation track reads its positions.
using System.Collections;
using Engine;

public class AMTranslationTrack : AMTrack
{
    public KW.RebindTr _obj = new();
    public Vector3 cachedInitialPosition;
    public EStartPointResetType startPointResetType = EStartPointResetType.PathStartAbs;
    public bool mOverrideTrackLength;

    /// <summary>The node it moves: while the game runs, found under the player's character by the stored path.</summary>
    public Node? obj
    {
        get => AMStoredTarget.Resolve(animData, _obj);
        set
        {
            if (value is not null && cache is not { Count: > 0 }) cachedInitialPosition = value.Position;
            _obj.tr = value;
        }
    }

    public KW.RebindTr Obj
    {
        get => _obj;
        set => _obj = value;
    }

    public void addKey(int frame, Vector3 position, Interpolation interp, int easeType) =>
        AMPathTrackEditing.AddOrUpdateKey<AMTranslationKey>(this, frame, key =>
        {
            key.position = position;
            key.interp = interp;
            key.easeType = easeType;
        });

    public void addKey(int frame, Vector3 position) =>
        AMPathTrackEditing.AddOrUpdateKey<AMTranslationKey>(this, frame, key => key.position = position);

    /// <summary>Keys the node's world position on the frame when it differs from where the track puts it.</summary>
    public bool autoKey(Node? node, int frame)
    {
        if (node is null || !ReferenceEquals(node, obj)) return false;
        var expected = cache is { Count: > 0 } ? getPositionAtFrame(frame) : cachedInitialPosition;
        if (node.Position == expected) return false;
        addKey(frame, node.Position);
        return true;
    }

    /// <summary>The world position a seek before the first action puts the target at.</summary>
    public Vector3 ResetStartPoint() =>
        AMPathTrackEditing.ResetStartPoint(this, startPointResetType, cachedInitialPosition, obj?.Position ?? Vector3.Zero);

    /// <summary>The world position the stored track gives the target at a frame, without moving it.</summary>
    public Vector3 getPositionAtFrame(float frame)
    {
        var target = obj;
        if (cache is not { Count: > 0 }) return target?.Position ?? Vector3.Zero;
        if (AMPathTrackEditing.TryPositionAtFrame(this, frame, ResetStartPoint, out var position)) return position;
        AMPathMotion.LogNoPosition(target, frame);
        return Vector3.Zero;
    }

    public AMPath getPathFromIndex(int startIndex) => AMPathMotion.GetPathFromIndex(keys, startIndex);

    public AMKey getActionStartKeyFor(int frame) => AMPathTrackEditing.ActionStartKeyFor(this, frame);

    public Vector3 getInitialPosition() => ((AMTranslationKey)keys[0]).position;

    /// <summary>Charges the first segment to a position at a speed (editing); the track then reports its length.</summary>
    public void SetChargeTarget(Vector3 position, float speed)
    {
        if (cache is not { Count: > 0 } || cache[0] is not AMTranslationAction first) return;
        first.SetChargeTarget(position, speed);
        mOverrideTrackLength = true;
    }

    // ---- virtual slots ----

    public override void drawGizmos(float gizmoSize) => AMPathMotion.DrawGizmos(cache, gizmoSize);

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var target = obj;
        if (target is null || cache is not { Count: > 0 }) return;
        if (AMPathTrackEditing.TryPositionAtFrame(this, frame, ResetStartPoint, out var position)) target.Position = position;
    }

    public override void updateCache()
    {
        AMPathMotion.RebuildCache(this, segment => new AMTranslationAction
        {
            endFrame = segment.endFrame,
            path = segment.path,
            _obj = _obj,
        });
        AMPathMotion.RefreshOrientations(parentTake, obj);
        base.updateCache();
    }

    public override string getTrackType() => "Translation";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        cachedInitialPosition = _obj.tr?.Position ?? Vector3.Zero;
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    public override float GetCustomTrackLength() =>
        AMPathTrackEditing.ChargedTrackLength<AMTranslationAction>(this, base.GetCustomTrackLength(), mOverrideTrackLength);
}

public class AMTranslationKey : AMKey, IAMPathKey
{
    public static readonly string[] InterpolationNames = { "Curve", "Linear" };

    public Vector3 position;
    public Interpolation interp = Interpolation.Curve;

    Vector3 IAMPathKey.PathPoint => position;
    Interpolation IAMPathKey.PathInterp => interp;

    public bool setInterpolation(Interpolation value) => AMPathTrackEditing.SetInterpolation(this, ref interp, value);

    public bool setPosition(Vector3 value) => AMPathTrackEditing.SetPosition(this, ref position, value);

    public override AMKey CreateClone() => new AMTranslationKey
    {
        frame = frame,
        position = position,
        interp = interp,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
    };
}

public class AMTranslationAction : AMAction, IAMPathAction
{
    public int endFrame;
    public Vector3[] path = Array.Empty<Vector3>();
    public KW.RebindTr _obj = new();

    int IAMPathAction.EndFrame => endFrame;
    Vector3[] IAMPathAction.Points => path;

    /// <summary>The track's target node.</summary>
    public Node? obj => (track as AMTranslationTrack)?.obj ?? _obj.tr;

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

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMTranslationActionRuntime();

    public float getTime(int frameRate) => getNumberOfFrames() / (float)frameRate;

    /// <summary>Ends the segment at a position reached at a speed (editing).</summary>
    public void SetChargeTarget(Vector3 position, float speed)
    {
        if (path.Length == 0) return;
        endFrame = AMPathTrackEditing.ChargedEndFrame(this, path, position, speed);
    }
}

public class AMTranslationActionRuntime : AMActionRuntime<AMTranslationAction, AMTranslationTrack>
{
    public const string PARAM_PATH_OFFSET = "PARAM_PATH_OFFSET";

    protected int endFrame;
    protected Vector3[] path = Array.Empty<Vector3>();
    protected int corId = -1;

    private Node? Target => AMPathMotion.Target(mTrackRuntime);

    public int getNumberOfFrames() => endFrame - StartFrame;

    public float GetTime() => getNumberOfFrames() / (float)mTake!.frameRate;

    public override void SetAction(AMAction action)
    {
        base.SetAction(action);
        if (mAction is null) return;
        endFrame = mAction.endFrame;
        path = (Vector3[])mAction.path.Clone();
    }

    public override void RebindTrack(KW.RebindOption option) =>
        AMPathMotion.SetUpTrack(mTrackRuntime, ParseRebindTr(mTrack?.Obj, option));

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    public override void Release() => base.Release();

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => AMPathMotion.NeedSkip(Target, path, endFrame, StartFrame);

    protected override void SetupForExecution(float delayModifier) { }

    /// <summary>The end routine: the move is over when the delay and its own time have passed.</summary>
    protected override void OnExecutionBegin(float waitTime) =>
        corId = AnimatorDataSkillTimeline.StartCoroutineDelay(OnTranslationEnd, waitTime + GetTime());

    protected override void DoAction()
    {
        var target = Target;
        if (target is null || mAction is null) return;
        mTrackRuntime!.trackArgs![AMPathMotion.CurrentSegmentKey] = this;
        AMPathMotion.StartMove(target, path, GetTime(), mAction);
    }

    private void OnTranslationEnd()
    {
        if (mTrackRuntime is null)
        {
            EngineLog.Warning("OnTranslationEnd  mTrackRuntime is null");
            return;
        }
        // A later segment that started in the same frame owns the move now; only this segment's own move ends here.
        // The move's first step comes a frame after its start, so it is still one step short now: the target is
        // put on the segment's end, where the move was going, rather than left short of every key.
        if (ReferenceEquals(mTrackRuntime.trackArgs?[AMPathMotion.CurrentSegmentKey], this) && Target is { } target)
        {
            AMPathMotion.StopMove(target);
            target.Position = path[^1];
        }
        corId = -1;
    }

    public override void Stop()
    {
        AnimatorDataSkillTimeline.StopCoroutine(corId);
        corId = -1;
        AMPathMotion.StopMove(Target);
        base.Stop();
    }

    public override void Pause()
    {
        AMPathMotion.PauseMove(Target);
        AnimatorDataSkillTimeline.PauseCoroutine(corId);
        base.Pause();
    }

    public override void Resume()
    {
        AMPathMotion.ResumeMove(Target);
        AnimatorDataSkillTimeline.ResumeCoroutine(corId);
        base.Resume();
    }

    public override void Sample(float frame, int frameRate)
    {
        if (mAction is not null) AMPathMotion.Sample(Target, mAction, path, endFrame, frame);
    }

    public override void UnSample() =>
        AMPathMotion.UnSample(mTrackRuntime, mTrack?.startPointResetType ?? EStartPointResetType.PathStartAbs,
            first => (first as AMTranslationActionRuntime)?.path);

    public override void HandleCustomParam(Hashtable table) =>
        AMPathMotion.HandleCustomParam(table, path, ref endFrame, StartFrame, mTake!.frameRate);

    public override float GetCustomActionEndTime() => endFrame / (float)mTake!.frameRate;
}
