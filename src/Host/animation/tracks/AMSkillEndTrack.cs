// The skill-end track: each key marks a moment at which the skill counts as finished. Its run-times run after
// every other track of a take, so at equal start frames the skill end comes last.
using System.Collections;
using Engine;

public partial class AMSkillEndTrack : AMTrack
{
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) { }

    /// <summary>One action per key, in frame order. Every key must be a skill-end key.</summary>
    public override void updateCache()
    {
        AMKeyEditing.RebuildCache<AMSkillEndKey>(this, key => new AMSkillEndAction
        {
            startFrame = key.frame,
            easeType = key.easeType,
            customEase = new List<float>(key.customEase ?? new List<float>()),
        });
    }

    public override string getTrackType() => "SkillEnd";

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    public void addKey(int frame) => AMKeyEditing.AddLinearKey<AMSkillEndKey>(this, frame);
}

public class AMSkillEndKey : AMKey
{
    public override AMKey CreateClone() => new AMSkillEndKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
    };
}

public class AMSkillEndAction : AMAction
{
    /// <summary>The editor's direct path: the skill end after the wait from frame 1 on the skill clock.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        if (frameRate * delayModifier > startFrame) return;
        var player = animData;
        AnimatorDataSkillTimeline.StartCoroutineDelay(() => AMSkillEndActionRuntime.DispatchFrom(player), getWaitTime(frameRate, delayModifier));
    }

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMSkillEndActionRuntime();
}

public class AMSkillEndActionRuntime : AMActionRuntime<AMSkillEndAction, AMSkillEndTrack>
{
    public override void RebindTrack(KW.RebindOption option) { }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction() => DispatchFrom(mAnimData);

    public override void Sample(float frame, int frameRate) { }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    /// <summary>Tells the player that the skill has ended, naming its character and its own object.</summary>
    internal static void DispatchFrom(AnimatorData? player)
    {
        if (!EngineObject.Alive(player)) return;
        player.DispatchSkillEnd(player.actor, player.SceneObject);
    }
}
