// The take player's notifications that the track run-times raise: skill end, custom events and animation
// completion, heard by the class-wide listeners.
using System.Collections;
using Engine;

public partial class AnimatorData : Behaviour
{
    /// <summary>The take being played; none when idle.</summary>
    public AMTake? nowPlayingTake;

    public void DispatchSkillEnd(Node? targetTransform, SceneObject? callTake)
    {
        foreach (var listener in EventListenersSnapshot()) listener.SendEndToISkill(this, nowPlayingTake, targetTransform, callTake);
    }

    /// <summary>Raises a custom event; the table is passed on as it is.</summary>
    public void InvokeOnCustomEvent(Hashtable eventParams)
    {
        foreach (var listener in EventListenersSnapshot()) listener.OnCustomEvent(this, eventParams);
    }

    /// <summary>Raises the completion of an animation action's clip; another kind of object passes no clip.</summary>
    public void OnAnimationComplete(object? param)
    {
        var clip = (param as AMAnimationAction)?.amClip;
        foreach (var listener in EventListenersSnapshot()) listener.OnAnimationComplete(this, nowPlayingTake, clip);
    }
}
