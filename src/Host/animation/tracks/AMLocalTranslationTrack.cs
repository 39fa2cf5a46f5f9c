// The local-translation track: moves one node of the character through the positions of its keys, one tween per
// path segment. The stored points are positions in the node's parent space and the editor previews them so, but
// the running game moves the node's world position to them: shipped takes were tuned against that behaviour.
using System.Collections;
using Engine;

/// <summary>
/// Keys hold the edited data. updateCache turns them into AMLocalTranslationAction segments, and
/// each segment creates an AMLocalTranslationActionRuntime for play. Editor seeks read the cache,
/// so a changed key shows in them only after updateCache has run.
/// </summary>
public class AMLocalTranslationTrack : AMTrack
{
    public KW.RebindTr _target = new();
    public Vector3 cachedInitialPosition;
    /// <summary>
    /// Read on both paths: ResetStartPoint uses it for editor seeks, UnSample while the game runs.
    /// </summary>
    public EStartPointResetType startPointResetType = EStartPointResetType.PathStartAbs;
    /// <summary>
    /// Raised by SetChargeTarget once it has found a first segment; GetCustomTrackLength hands it
    /// to the helper that chooses between the base length and the charged one.
    /// </summary>
    public bool mOverrideTrackLength;

    /// <summary>The node to move: while the game runs, found under the player's character by the stored path.</summary>
    public Node? Target
    {
        get => AMStoredTarget.Resolve(animData, _target);
        set
        {
            // The start position is captured only while the cache is null or empty; once segments
            // exist, a new target leaves the earlier value in place.
            if (value is not null && cache is not { Count: > 0 }) cachedInitialPosition = value.Position;
            _target.tr = value;
        }
    }

    public KW.RebindTr Obj => _target;

    /// <summary>
    /// Needs at least one key, or the index throws. It takes the first key in list order, which is
    /// the earliest one only while the list is sorted by frame.
    /// </summary>
    public Vector3 getInitialPosition() => ((AMLocalTranslationKey)keys[0]).position;

    public AMKey getActionStartKeyFor(int frame) => AMPathTrackEditing.ActionStartKeyFor(this, frame);

    /// <summary>The local position the stored track gives the target at a frame, without moving it.</summary>
    public Vector3 getPositionAtFrame(float frame)
    {
        var target = Target;
        // Without segments the node's present local position is the answer, or zero when there is
        // no node either.
        if (cache is not { Count: > 0 }) return target?.LocalPosition ?? Vector3.Zero;
        if (AMPathTrackEditing.TryPositionAtFrame(this, frame, ResetStartPoint, out var position)) return position;
        // A miss is logged and answered with zero, which a caller cannot tell from a real position
        // at the parent's origin.
        AMPathMotion.LogNoPosition(target, frame);
        return Vector3.Zero;
    }

    public AMPath getPathFromIndex(int startIndex) => AMPathMotion.GetPathFromIndex(keys, startIndex);

    /// <summary>The local position a seek before the first action puts the target at.</summary>
    public Vector3 ResetStartPoint() =>
        AMPathTrackEditing.ResetStartPoint(this, startPointResetType, cachedInitialPosition, Target?.LocalPosition ?? Vector3.Zero);

    /// <summary>Charges the first segment to a position at a speed (editing); the track then reports its length.</summary>
    public void SetChargeTarget(Vector3 position, float speed)
    {
        // The charge changes the cached action and leaves the keys alone, so a later updateCache,
        // which makes new actions from the keys, does not carry it over.
        if (cache is not { Count: > 0 } || cache[0] is not AMLocalTranslationAction first) return;
        first.SetChargeTarget(position, speed);
        mOverrideTrackLength = true;
    }

    // ---- virtual slots ----

    public override void drawGizmos(float gizmoSize) => AMPathMotion.DrawGizmos(cache, gizmoSize);

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var target = Target;
        if (target is null || cache is not { Count: > 0 }) return;
        // Calls the Try helper directly instead of getPositionAtFrame, so a frame without a
        // position leaves the node where it is instead of moving it to zero.
        if (AMPathTrackEditing.TryPositionAtFrame(this, frame, ResetStartPoint, out var position)) target.LocalPosition = position;
    }

    public override void updateCache()
    {
        AMPathMotion.RebuildCache(this, segment => new AMLocalTranslationAction
        {
            endFrame = segment.endFrame,
            path = segment.path,
            _obj = _target,
        });
        AMPathMotion.RefreshOrientations(parentTake, Target);
        base.updateCache();
    }

    public override string getTrackType() => "TranslationLocal";

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        _target.Rebind(option);
        // Must follow _target.Rebind, because it reads the node that call has just bound; without
        // a node the start position becomes zero.
        cachedInitialPosition = _target.tr?.LocalPosition ?? Vector3.Zero;
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        _target.Unbind();
        unbind4Actions(option);
    }

    public override float GetCustomTrackLength() =>
        AMPathTrackEditing.ChargedTrackLength<AMLocalTranslationAction>(this, base.GetCustomTrackLength(), mOverrideTrackLength);
}

public class AMLocalTranslationKey : AMKey, IAMPathKey
{
    public static readonly string[] InterpolationNames = { "Curve", "Linear" };

    public Vector3 position;
    public Interpolation interp = Interpolation.Curve;

    Vector3 IAMPathKey.PathPoint => position;
    Interpolation IAMPathKey.PathInterp => interp;

    public bool setInterpolation(Interpolation value) => AMPathTrackEditing.SetInterpolation(this, ref interp, value);

    public bool setPosition(Vector3 value) => AMPathTrackEditing.SetPosition(this, ref position, value);

    /// <summary>
    /// The easing list is copied so that editing the clone's curve cannot alter this key; a null
    /// list becomes an empty one.
    /// </summary>
    public override AMKey CreateClone() => new AMLocalTranslationKey
    {
        frame = frame,
        position = position,
        interp = interp,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
    };
}

public class AMLocalTranslationAction : AMAction, IAMPathAction
{
    public int endFrame;
    public Vector3[] path = Array.Empty<Vector3>();
    public KW.RebindTr _obj = new();

    int IAMPathAction.EndFrame => endFrame;
    Vector3[] IAMPathAction.Points => path;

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

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMLocalTranslationActionRuntime();

    /// <summary>
    /// The cast keeps the fraction: 45 frames at 30 frames per second give 1.5 seconds, where
    /// integer division would give 1.
    /// </summary>
    public float getTime(int frameRate) => getNumberOfFrames() / (float)frameRate;

    /// <summary>Ends the segment at a position reached at a speed (editing).</summary>
    public void SetChargeTarget(Vector3 position, float speed)
    {
        // With no points there is nothing to charge from, so endFrame keeps its value.
        if (path.Length == 0) return;
        endFrame = AMPathTrackEditing.ChargedEndFrame(this, path, position, speed);
    }
}

/// <summary>
/// Plays one segment. RebindTrack resolves the node for the whole track and stores it through the
/// track runtime, where Target reads it; that is why the per-action rebind and unbind are empty.
/// </summary>
public class AMLocalTranslationActionRuntime : AMActionRuntime<AMLocalTranslationAction, AMLocalTranslationTrack>
{
    public const string PARAM_PATH_OFFSET = "PARAM_PATH_OFFSET";

    protected int endFrame;
    protected Vector3[] path = Array.Empty<Vector3>();

    private Node? Target => AMPathMotion.Target(mTrackRuntime);

    public int getNumberOfFrames() => endFrame - StartFrame;

    /// <summary>
    /// Uses this runtime's endFrame, not the action's, so a length changed by HandleCustomParam
    /// counts. mTake must be set.
    /// </summary>
    public float GetTime() => getNumberOfFrames() / (float)mTake!.frameRate;

    public override void SetAction(AMAction action)
    {
        base.SetAction(action);
        if (mAction is null) return;
        endFrame = mAction.endFrame;
        // The array is copied because HandleCustomParam receives it to work on; point changes made
        // for one play then stay out of the cached action, which later plays start from.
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

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        // Path and duration come from the runtime's own copies, and the action is passed along for
        // its other settings. Without a node nothing moves.
        if (Target is { } target && mAction is not null) AMPathMotion.StartMove(target, path, GetTime(), mAction);
    }

    public override void Stop()
    {
        AMPathMotion.StopMove(Target);
        base.Stop();
    }

    public override void Pause()
    {
        AMPathMotion.PauseMove(Target);
        base.Pause();
    }

    public override void Resume()
    {
        AMPathMotion.ResumeMove(Target);
        base.Resume();
    }

    public override void Sample(float frame, int frameRate)
    {
        // Seeks use the same runtime path and endFrame as the tween, so they follow run-time
        // parameters too.
        if (mAction is not null) AMPathMotion.Sample(Target, mAction, path, endFrame, frame);
    }

    /// <summary>
    /// The lambda lets the shared helper read the path of the runtime it is given; one of another
    /// kind yields null.
    /// </summary>
    public override void UnSample() =>
        AMPathMotion.UnSample(mTrackRuntime, mTrack?.startPointResetType ?? EStartPointResetType.PathStartAbs,
            first => (first as AMLocalTranslationActionRuntime)?.path);

    /// <summary>
    /// endFrame goes by reference and can be replaced, while the path can only be altered point by
    /// point, so its number of points is fixed. Run it after SetAction, which overwrites both, and
    /// before DoAction, which reads them.
    /// </summary>
    public override void HandleCustomParam(Hashtable table) =>
        AMPathMotion.HandleCustomParam(table, path, ref endFrame, StartFrame, mTake!.frameRate);

    /// <summary>
    /// Measured from frame zero of the take, not from the segment's start: frames 30 to 60 at 30
    /// frames per second end at 2 seconds, though GetTime gives 1.
    /// </summary>
    public override float GetCustomActionEndTime() => endFrame / (float)mTake!.frameRate;
}
