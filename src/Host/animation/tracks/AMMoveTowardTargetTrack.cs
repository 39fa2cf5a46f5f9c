// The move-toward-target track: stored data only (the running game has no run-time for it). Its preview moves
// the source node in a straight line toward the first target at the track's speed.
using Engine;

public class AMMoveTowardTargetTrack : AMTrack
{
    public KW.RebindTr source = new();
    public Vector3 cachedInitialPosition;
    /// <summary>Units per second.</summary>
    public float moveSpeed;
    public List<Node> targets = new();
    public float preFrame;

    /// <summary>The moved node; setting it while the cache is empty records its position as the start.</summary>
    public Node? sourceTransform
    {
        get => AMStoredTarget.Resolve(animData, source);
        set
        {
            source.tr = value;
            if (value is not null && cache is not { Count: > 0 }) cachedInitialPosition = value.Position;
        }
    }

    private Node? MoveTarget => targets is { Count: > 0 } ? targets[0] : null;

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var node = sourceTransform;
        var action = FindActionPrior<AMMoveTowardTargetAction>((int)frame);
        if (action is null)
        {
            preFrame = frame;
            if (!Application.IsPlaying && node is not null) node.Position = cachedInitialPosition;
            return;
        }
        if (MoveTarget is not { } target || node is null) return;
        var end = target.Position;
        float seconds = (Vector3.Distance(cachedInitialPosition, end) - 0.1f) / moveSpeed;
        var ease = AMTween.GetEasingFunction((AMTween.EaseType)action.easeType);
        float progress = Mathf.Clamp01(ease(0f, 1f, (frame - action.startFrame) / (frameRate * seconds)));
        AMTween.PutOnPath(node, new[] { cachedInitialPosition, end }, progress);
        preFrame = frame;
    }

    public override void updateCache() => UpdateCache<AMMoveTowardTargetAction>();

    public override string getTrackType() => "Move Toward Target";

    public override void rebind(KW.RebindOption option)
    {
        source.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        source.Unbind();
        unbind4Actions(option);
    }

    public override void SetTarget(List<Node>? targets) => this.targets = targets ?? new List<Node>();

    /// <summary>The first action's start plus the time to cover the distance from the player to the first target.</summary>
    public override float GetCustomTrackLength()
    {
        if (MoveTarget is not { } target || cache is not { Count: > 0 } || parentTake is null) return -1f;
        var from = animData is { IsAlive: true } ? animData.SceneObject.Node.Position : Vector3.Zero;
        return cache[0].startFrame / (float)parentTake.frameRate + Vector3.Distance(from, target.Position) / moveSpeed;
    }
}

public class AMMoveTowardTargetKey : AMKey
{
    public override AMKey CreateClone() => new AMMoveTowardTargetKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
    };
}

public class AMMoveTowardTargetAction : AMAction
{
    public Node? sourceTransform;

    public override void execute(int frameRate, float delayModifier) { }
}
