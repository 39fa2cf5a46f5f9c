// A character with a take player, a class-wide listener that writes the player's notifications to the take
// journal, and the run-time take's play order (bind the player, rebind, seek and start) for track tests.
using System.Collections;
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Animation.Tracks;

public abstract class TrackWorld : SkillClockWorld, IAnimatorDataEventListener
{
    protected TrackWorld()
    {
        AMRuntimeHelperMgr.DestroyInstance();
        TakeJournal.Entries.Clear();
        Hero = new SceneObject("Hero");
        var playerObject = new SceneObject("player");
        playerObject.Node.SetParent(Hero.Node);
        TakePlayer = playerObject.AddComponent<AnimatorData>();
        AnimatorData.RegistAnimatorDataEventListener(this);
        Player.Step(0.1f);
    }

    public override void Dispose()
    {
        AnimatorData.UnregistAnimatorDataEventListener(this);
        AMRuntimeHelperMgr.DestroyInstance();
        base.Dispose();
    }

    protected SceneObject Hero { get; }
    protected AnimatorData TakePlayer { get; }

    protected readonly List<(AnimatorData Player, Node? Caller, SceneObject? CallTake)> SkillEnds = new();
    protected readonly List<Hashtable?> CustomEvents = new();
    protected readonly List<AnimationClip?> Completions = new();

    /// <summary>A child of the character (a path "Hero/name" reaches it).</summary>
    protected SceneObject Child(string name)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(Hero.Node);
        return child;
    }

    protected static AMTake Take(params AMTrack[] tracks) => Takes.Take("Skill", tracks);

    /// <summary>Prepares the take for the player, binds it and starts it at the frame, as the player does.</summary>
    protected AMTakeRuntime Play(AMTake take, float fromFrame = 1f)
    {
        var runtime = AMTakeRuntime.Create(take);
        runtime.SetAnimatorDataBind(TakePlayer);
        runtime.rebind(new KW.RebindOption { rootTr = Hero.Node });
        runtime.Execute(fromFrame);
        return runtime;
    }

    /// <summary>Lets skill-clock time pass in frames of 0.1 s.</summary>
    protected void Seconds(float seconds) => Frames((int)MathF.Round(seconds / 0.1f), 0.1f);

    public void SendEndToISkill(AnimatorData takePlayer, AMTake? take, Node? caller, SceneObject? callTake)
    {
        SkillEnds.Add((takePlayer, caller, callTake));
        TakeJournal.Write("skillEnd:" + Time.FrameCount);
    }

    public void SendOnHitToISkill(AnimatorData takePlayer, Node? targetTransform, SceneObject? callTake, Node? hitTransform, Hashtable? extraParams) { }

    public virtual void OnCustomEvent(AnimatorData takePlayer, Hashtable? eventParams)
    {
        CustomEvents.Add(eventParams);
        TakeJournal.Write("custom:" + eventParams?["eventName"]);
    }

    public virtual void OnAnimationComplete(AnimatorData takePlayer, AMTake? take, AnimationClip? playingClip)
    {
        Completions.Add(playingClip);
        TakeJournal.Write("complete:" + playingClip?.Name);
    }

    public void OnTakeStart(AnimatorData takePlayer, AMTake? take, Node? caller) { }

    public void OnTakeComplete(AnimatorData takePlayer, AMTake? take, Node? caller, bool isLoop) { }

    public void OnTakeStop(AnimatorData takePlayer, AMTake? take, Node? caller) { }
}

/// <summary>A listener that hears nothing unless a test overrides a notification.</summary>
public abstract class TrackWorldListener : IAnimatorDataEventListener
{
    public virtual void SendEndToISkill(AnimatorData takePlayer, AMTake? take, Node? caller, SceneObject? callTake) { }
    public virtual void SendOnHitToISkill(AnimatorData takePlayer, Node? targetTransform, SceneObject? callTake, Node? hitTransform, Hashtable? extraParams) { }
    public virtual void OnCustomEvent(AnimatorData takePlayer, Hashtable? eventParams) { }
    public virtual void OnAnimationComplete(AnimatorData takePlayer, AMTake? take, AnimationClip? playingClip) { }
    public virtual void OnTakeStart(AnimatorData takePlayer, AMTake? take, Node? caller) { }
    public virtual void OnTakeComplete(AnimatorData takePlayer, AMTake? take, Node? caller, bool isLoop) { }
    public virtual void OnTakeStop(AnimatorData takePlayer, AMTake? take, Node? caller) { }
}
