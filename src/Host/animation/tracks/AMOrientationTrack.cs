// The orientation track: keys look-at targets for one node of the character. It is an editing family: the editor
// previews it, and a take that holds orientation keys cannot be prepared to run (its actions have no run-time).
using Engine;

public class AMOrientationTrack : AMTrack
{
    public KW.RebindTr _obj = new();
    public AMTranslationTrack? cachedTranslationTrackStartTarget;
    public AMTranslationTrack? cachedTranslationTrackEndTarget;

    /// <summary>The node that turns.</summary>
    public Node? obj => _obj?.tr;

    public void setObject(Node? node) => _obj.tr = node;

    public void addKey(int frame, Node? target) =>
        AMPathTrackEditing.AddOrUpdateKey<AMOrientationKey>(this, frame, key => key.setTarget(target));

    /// <summary>The actions from key to key with their look-at targets and, where the node itself moves on a
    /// translation track, its positions at both ends.</summary>
    public void updateOrientationCache(AMTake? take, bool restoreRotation = true)
    {
        KW.AMUtil.recordObject(this, "update cache");
        var node = obj;
        var rotation = node?.Rotation ?? Quaternion.Identity;
        sortKeys();
        destroyCache();
        cache = new List<AMAction>();
        var translation = take?.getTranslationTrackForTransform(node);
        for (int i = 0; i < keys.Count; i++)
        {
            var key = (AMOrientationKey)keys[i];
            var next = i + 1 < keys.Count ? (AMOrientationKey)keys[i + 1] : null;
            var action = new AMOrientationAction
            {
                startFrame = key.frame,
                endFrame = next?.frame ?? -1,
                _obj = _obj,
                _startTarget = key._obj,
                _endTarget = next?._obj ?? key._obj,
                easeType = key.easeType,
                customEase = new List<float>(key.customEase ?? new List<float>()),
                animData = animData,
                track = this,
            };
            if (translation is not null && next is not null && !action.isLookFollow())
            {
                action.startPosition = translation.getPositionAtFrame(action.startFrame);
                action.endPosition = translation.getPositionAtFrame(action.endFrame);
                action.isSetStartPosition = true;
                action.isSetEndPosition = true;
            }
            cache.Add(action);
        }
        if (restoreRotation && node is not null) node.Rotation = rotation;
    }

    public Node? getInitialTarget() => keys.Count > 0 ? ((AMOrientationKey)keys[0]).target : null;

    /// <summary>The look-at target at the start of the action that covers the frame.</summary>
    public Node? getStartTargetForFrame(int frame) => FindActionPrior<AMOrientationAction>(frame)?._startTarget?.tr;

    /// <summary>The look-at target at the end of the action that covers the frame.</summary>
    public Node? getEndTargetForFrame(int frame) => FindActionPrior<AMOrientationAction>(frame)?._endTarget?.tr;

    /// <summary>The target the node looks at on the frame: the last one past the last key, else the target of the
    /// action under way.</summary>
    public Node? getTargetForFrame(int frame)
    {
        if (isFrameBeyondLastKeyFrame(frame)) return ((AMOrientationKey)keys[^1]).target;
        return getStartTargetForFrame(frame) ?? getInitialTarget();
    }

    public bool isFrameBeyondLastKeyFrame(int frame) => keys.Count > 0 && frame > keys[^1].frame;

    /// <summary>True when an action starts or ends looking at the node.</summary>
    public bool hasTarget(Node? node)
    {
        if (cache is null || node is null) return false;
        foreach (AMOrientationAction action in cache)
            if (ReferenceEquals(action._startTarget?.tr, node) || ReferenceEquals(action._endTarget?.tr, node)) return true;
        return false;
    }

    // ---- virtual slots ----

    public override void drawGizmos(float gizmoSize) { }

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var node = obj;
        if (node is null || cache is not { Count: > 0 }) return;
        int at = (int)frame;
        var action = FindActionPrior<AMOrientationAction>(at) ?? cache[0] as AMOrientationAction;
        if (action is null) return;
        if (isFrameBeyondLastKeyFrame(at) || action.endFrame == -1)
        {
            var last = ((AMOrientationAction)cache[^1])._startTarget?.tr;
            if (last is not null) node.Rotation = Quaternion.LookRotation(last.Position - node.Position);
            return;
        }
        var start = action._startTarget?.tr;
        var end = action._endTarget?.tr;
        if (start is null || end is null) return;
        var startAt = cachedTranslationTrackStartTarget?.getPositionAtFrame(frame) ?? start.Position;
        if (action.isLookFollow())
        {
            node.Rotation = Quaternion.LookRotation(startAt - node.Position);
            return;
        }
        var endAt = cachedTranslationTrackEndTarget?.getPositionAtFrame(frame) ?? end.Position;
        int frames = action.getNumberOfFrames();
        float t = frames <= 0 ? 1f : Mathf.Clamp01((frame - action.startFrame) / frames);
        node.Rotation = action.getQuaternionAtPercent(AMPathMotion.Ease(action, t), startAt, endAt);
    }

    public override void updateCache()
    {
        updateOrientationCache(parentTake, true);
        base.updateCache();
    }

    public override string getTrackType() => "Orientation";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        rebind4Keys(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Keys(option);
        unbind4Actions(option);
    }
}

public class AMOrientationKey : AMKey
{
    public KW.RebindTr _obj = new();

    /// <summary>The look-at target.</summary>
    public Node? target
    {
        get => _obj.tr;
        set => _obj.tr = value;
    }

    /// <summary>Stores the target; false when it is unchanged.</summary>
    public bool setTarget(Node? node)
    {
        if (ReferenceEquals(node, target)) return false;
        KW.AMUtil.recordObject(this, "set orient target");
        target = node;
        return true;
    }

    public override AMKey CreateClone() => new AMOrientationKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        _obj = _obj,
    };

    public override void rebind(KW.RebindOption option) => _obj.Rebind(option);
}

public class AMOrientationAction : AMAction
{
    public int endFrame = -1;
    public KW.RebindTr _obj = new();
    public KW.RebindTr _startTarget = new();
    public KW.RebindTr _endTarget = new();
    public bool isSetStartPosition;
    public bool isSetEndPosition;
    public Vector3 startPosition;
    public Vector3 endPosition;

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        _startTarget.Rebind(option);
        _endTarget.Rebind(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        _startTarget.Unbind();
        _endTarget.Unbind();
    }

    public override int getNumberOfFrames() => endFrame - startFrame;

    public bool isLookFollow() => ReferenceEquals(_startTarget?.tr, _endTarget?.tr);

    /// <summary>The turn at a fraction from looking at the start target to looking at the end target, the world
    /// angles each going the shorter way. The node looks from its stored positions when the cache has them.</summary>
    public Quaternion getQuaternionAtPercent(float percentage, Vector3 startTargetPosition, Vector3 endTargetPosition)
    {
        var here = _obj.tr?.Position ?? Vector3.Zero;
        var from = isSetStartPosition ? startPosition : here;
        var to = isSetEndPosition ? endPosition : here;
        var startAngles = Quaternion.LookRotation(startTargetPosition - from).EulerAngles;
        var endAngles = AMTween.ShortestWay(startAngles, Quaternion.LookRotation(endTargetPosition - to).EulerAngles);
        return Quaternion.Euler(startAngles + (endAngles - startAngles) * percentage);
    }

    public float getTime(int frameRate) => getNumberOfFrames() / (float)frameRate;
}
