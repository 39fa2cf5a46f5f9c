// The start-take track: stored data only (the running game has no run-time for it). Its preview places a copy
// of a take template below each target while a start key is in force.
using Engine;

/// <summary>
/// Scrubbing drives everything here: previewFrame looks up the action in force and either fills or
/// clears startedTakes, whose slot i belongs to mTargets[i]. Keys hold the stored start or stop
/// flag, and CustomActionSetup copies it onto the actions that previewFrame reads. A flag changed
/// on a key therefore shows in the preview only once its action has been set up again.
/// </summary>
public class AMStartTakeTrack : AMTrack
{
    public SceneObject? takePrefab;
    public List<Node> mTargets = new();
    /// <summary>The preview's copies, one slot per target.</summary>
    [NonSerialized] public SceneObject?[]? startedTakes;

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        // The cast drops the fraction, so 12.9 looks up frame 12 and a key on 13 does not count
        // yet.
        var action = FindActionPrior<AMStartTakeAction>((int)frame);
        if (action is null)
        {
            if (!Application.IsPlaying) DestroyStarted(immediate: true);
            return;
        }
        int count = mTargets?.Count ?? 0;
        // The loop below indexes both lists with i, so the lengths must match.
        if (startedTakes is null || startedTakes.Length != count) startedTakes = new SceneObject?[count];
        if (!action.isStart)
        {
            DestroyStarted(immediate: false);
            return;
        }
        if (takePrefab is null) return;
        for (int i = 0; i < count; i++)
        {
            var target = mTargets![i];
            // A live copy keeps its slot, so repeated previews don't stack copies: with three
            // targets and only slot 1 alive, slots 0 and 2 are filled.
            if (!EngineObject.Alive(target) || EngineObject.Alive(startedTakes[i])) continue;
            var copy = EngineObject.Instantiate(takePrefab);
            copy.HideFlags |= HideFlags.DontSave;
            copy.Node.SetParent(target);
            copy.Node.LocalPosition = Vector3.Zero;
            copy.Node.LocalRotation = Quaternion.Identity;
            copy.Node.LocalScale = Vector3.One;
            startedTakes[i] = copy;
        }
    }

    public override void updateCache() => UpdateCache<AMStartTakeAction>();

    public override string getTrackType() => "StartTake";

    /// <summary>Keeps the targets, with a fresh slot for each one's copy.</summary>
    public override void SetTarget(List<Node>? targets)
    {
        mTargets = targets ?? new List<Node>();
        startedTakes = new SceneObject?[mTargets.Count];
    }

    /// <summary>
    /// keyIndex is read but not advanced, so each action takes its flag from a single key.
    /// </summary>
    public override void CustomActionSetup(AMAction action, ref int keyIndex) =>
        ((AMStartTakeAction)action).isStart = ((AMStartTakeKey)keys[keyIndex]).isStart;

    private void DestroyStarted(bool immediate)
    {
        if (startedTakes is null) return;
        for (int i = 0; i < startedTakes.Length; i++)
        {
            var started = startedTakes[i];
            if (!EngineObject.Alive(started)) continue;
            started.SetActive(false);
            if (immediate) EngineObject.DestroyImmediate(started);
            else EngineObject.Destroy(started);
            // The emptied slot lets a later start action create a new copy.
            startedTakes[i] = null;
        }
    }
}

public class AMStartTakeKey : AMKey
{
    public bool isStart = true;

    public override void CopyKeyParam(AMKey destination, AMKey source) =>
        ((AMStartTakeKey)destination).isStart = ((AMStartTakeKey)source).isStart;
}

public class AMStartTakeAction : AMAction
{
    public bool isStart;

    public override void execute(int frameRate, float delayModifier) { }
}
