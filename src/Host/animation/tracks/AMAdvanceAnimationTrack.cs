// The advance-animation track: stored data only (the running game has no run-time for it). A Play key starts a
// group of keys; the Pause and Resume keys after it become timed commands of that group's one action, and the
// preview samples the clip at the time the commands leave.
using Engine;

/// <summary>
/// Bakes a track's keys into cached actions that hold a clip and the pauses within it. updateCache
/// sorts the keys, cuts them into groups and stores the result. previewFrame reads that cache and
/// not the keys, so an edit to the keys or to the clip, wrap mode or crossfade settings shows only
/// after updateCache has run again. For a given frame, previewFrame picks one action and lets
/// GetSampleTime turn the time since its start into a clip time.
/// </summary>
public enum EAnimControlType
{
    Play = 0,
    Pause = 1,
    Resume = 2,
}

[Serializable]
public class AMAdvanceAnimationCmd
{
    /// <summary>
    /// Holds an EAnimControlType as its number, written by updateCache and compared in
    /// GetSampleTime, so renumbering the enum changes the meaning of commands already stored.
    /// </summary>
    public int controlType;
    /// <summary>Seconds from the action's start.</summary>
    public float timeSinceStart;
}

public class AMAdvanceAnimationTrack : AMTrack
{
    public KW.RebindTr obj = new();
    public AnimationClip? animationClip;
    public WrapMode wrapMode = WrapMode.Once;
    public bool crossfade = true;
    public float crossfadeTime = 0.3f;

    /// <summary>The animated node: while the game runs, found under the player's character by the stored path.</summary>
    public Node? Obj
    {
        get => AMStoredTarget.Resolve(animData, obj);
        set => obj.tr = value;
    }

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var node = Obj;
        if (node is null || cache is not { Count: > 0 }) return;
        // The lookup drops the frame's fraction while the sample time below keeps it: at 30 frames
        // a second, frame 16.5 looks up 16, yet an action begun at 1 is sampled at 15.5 / 30,
        // about 0.517 s.
        var action = FindActionPrior<AMAdvanceAnimationAction>((int)frame);
        if (action is null)
        {
            if (!Application.IsPlaying && node.SceneObject.GetComponent<ClipAnimation>()?.Clip is { } defaultClip)
                defaultClip.SampleAnimation(node.SceneObject, 0f);
            return;
        }
        if (action.amClip is not { } clip) return;
        clip.WrapMode = action.wrapMode;
        clip.SampleAnimation(node.SceneObject, action.GetSampleTime((frame - action.startFrame) / frameRate));
    }

    public override void updateCache()
    {
        KW.AMUtil.recordObject(this, "update cache");
        destroyCache();
        _clearCache();
        // The grouping below walks the list once and gives a Pause or Resume to the group before
        // it, so the keys must be in frame order first.
        sortKeys();
        int frameRate = parentTake?.frameRate ?? 30;
        int i = 0;
        // At 30 frames a second, Play at 1, Pause at 31, Resume at 46 and Play at 61 make two
        // actions: one from 1 with commands at 1.0 s and 1.5 s, and one from 61 with none.
        while (i < keys.Count)
        {
            var first = (AMAdvanceAnimationKey)keys[i];
            var commands = new List<AMAdvanceAnimationCmd>();
            int groupKeys = 1;
            for (i++; i < keys.Count && ((AMAdvanceAnimationKey)keys[i]).controlType != EAnimControlType.Play; i++, groupKeys++)
            {
                var key = (AMAdvanceAnimationKey)keys[i];
                commands.Add(new AMAdvanceAnimationCmd
                {
                    controlType = (int)key.controlType,
                    timeSinceStart = (key.frame - first.frame) / (float)frameRate,
                });
            }
            EngineLog.Log("BuildActionFromKeys[" + groupKeys + "][" + commands.Count + "]");
            cache!.Add(new AMAdvanceAnimationAction
            {
                startFrame = first.frame,
                easeType = first.easeType,
                customEase = new List<float>(first.customEase ?? new List<float>()),
                amClip = animationClip,
                wrapMode = wrapMode,
                crossfade = crossfade,
                crossfadeTime = crossfadeTime,
                playCommands = commands.ToArray(),
                animData = animData,
                track = this,
            });
        }
        EngineLog.Log("AdvanceAniamtion updateCache[" + cache!.Count + "]");
    }

    public override string getTrackType() => "Advance Animation";

    public override void rebind(KW.RebindOption option)
    {
        obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        obj.Unbind();
        unbind4Actions(option);
    }
}

public class AMAdvanceAnimationKey : AMKey
{
    public EAnimControlType controlType;

    public override void CopyKeyParam(AMKey destination, AMKey source) =>
        ((AMAdvanceAnimationKey)destination).controlType = ((AMAdvanceAnimationKey)source).controlType;
}

public class AMAdvanceAnimationAction : AMAction
{
    public AnimationClip? amClip;
    public WrapMode wrapMode = WrapMode.Once;
    public bool crossfade = true;
    public float crossfadeTime = 0.3f;
    public AMAdvanceAnimationCmd[] playCommands = Array.Empty<AMAdvanceAnimationCmd>();

    public override void execute(int frameRate, float delayModifier) { }

    /// <summary>The clip time <paramref name="t"/> seconds after the start, less the time spent paused.</summary>
    public float GetSampleTime(float t)
    {
        if (playCommands is not { Length: > 0 }) return t;
        // With a pause at 1.0 s and a resume at 1.5 s, t = 1.2 gives 1.2 - 0 - 0.2 = 1.0, the held
        // pose. At t = 2.0 the resume has moved 0.5 into pausedTotal and cleared runningPause, so
        // the result is 1.5.
        float pausedTotal = 0f, pauseStart = 0f, runningPause = 0f;
        foreach (var command in playCommands)
        {
            if (command.timeSinceStart > t) continue;
            if (command.controlType == (int)EAnimControlType.Pause)
            {
                pauseStart = command.timeSinceStart;
                runningPause = t - pauseStart;
            }
            else if (command.controlType == (int)EAnimControlType.Resume)
            {
                pausedTotal += command.timeSinceStart - pauseStart;
                pauseStart = 0f;
                runningPause = 0f;
            }
        }
        return t - pausedTotal - runningPause;
    }
}
