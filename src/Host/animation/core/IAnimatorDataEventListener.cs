// A receiver of take player notifications.
using System.Collections;
using Engine;

/// <summary>
/// Take players report hits, custom events and take progress through these calls, passing
/// themselves first so that one listener can serve several players.
/// </summary>
public interface IAnimatorDataEventListener
{
    void SendEndToISkill(AnimatorData takePlayer, AMTake? take, Node? caller, SceneObject? callTake);

    /// <summary>
    /// The parameters may be null, here and in OnCustomEvent, so implementations must check before
    /// reading them.
    /// </summary>
    void SendOnHitToISkill(AnimatorData takePlayer, Node? targetTransform, SceneObject? callTake, Node? hitTransform, Hashtable? extraParams);

    void OnCustomEvent(AnimatorData takePlayer, Hashtable? eventParams);

    void OnAnimationComplete(AnimatorData takePlayer, AMTake? take, AnimationClip? playingClip);

    void OnTakeStart(AnimatorData takePlayer, AMTake? take, Node? caller);

    void OnTakeComplete(AnimatorData takePlayer, AMTake? take, Node? caller, bool isLoop);

    void OnTakeStop(AnimatorData takePlayer, AMTake? take, Node? caller);
}
