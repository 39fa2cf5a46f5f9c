// What a take player tells the rest of the game while a take runs, and the run-time parameters it hands to the
// tracks of its prepared take.
using System.Collections;
using Engine;

public partial class AnimatorData : Behaviour
{
    // ---- events of this player ----

    public event Action<AnimatorData>? OnTakeStart;
    public event Action<AnimatorData>? OnSkillEnd;
    public event Action<AnimatorData, bool>? OnTakeComplete;
    public event Action<AnimatorData, AMTake?>? OnTakeAnimationComplete;
    public event Action<AnimatorData, AMTake?>? OnTakeStop;
    public event Action<AnimatorData, Hashtable?>? OnCustomEvent;
    public event Action<AnimatorData, Node?>? OnSkillHit;

    /// <summary>The one instance listener (in practice the Lua face); it hears after the events and before the
    /// class-wide listeners.</summary>
    [NonSerialized] public IAnimatorDataEventListener? eventListener;

    // Every notification reaches the events, then the instance listener, then the class-wide listeners. A failure
    // in any of them ends the notification and reaches whoever raised it.

    public void DispatchOnTakeStart(AnimatorData player, AMTake? take, Node? caller)
    {
        OnTakeStart?.Invoke(player);
        eventListener?.OnTakeStart(player, take, caller);
        foreach (var listener in EventListenersSnapshot()) listener.OnTakeStart(player, take, caller);
    }

    public void DispatchOnTakeComplete(AnimatorData player, AMTake? take, Node? caller, bool isLoop)
    {
        OnTakeComplete?.Invoke(player, isLoop);
        eventListener?.OnTakeComplete(player, take, caller, isLoop);
        foreach (var listener in EventListenersSnapshot()) listener.OnTakeComplete(player, take, caller, isLoop);
    }

    public void DispatchOnTakeStop(AnimatorData player, AMTake? take, Node? caller)
    {
        OnTakeStop?.Invoke(player, take);
        eventListener?.OnTakeStop(player, take, caller);
        foreach (var listener in EventListenersSnapshot()) listener.OnTakeStop(player, take, caller);
    }

    /// <summary>Skill end, raised by skill-end tracks: the listeners get the playing take and the target as caller.</summary>
    public void DispatchSkillEnd(Node? target, SceneObject? callTake)
    {
        OnSkillEnd?.Invoke(this);
        var take = nowPlayingTake;
        eventListener?.SendEndToISkill(this, take, target, callTake);
        foreach (var listener in EventListenersSnapshot()) listener.SendEndToISkill(this, take, target, callTake);
    }

    /// <summary>A hit, raised by the hit tracks.</summary>
    public void DispathcSkillHit(Node? target, SceneObject? callTake, Node? hit, Hashtable? extraParams)
    {
        OnSkillHit?.Invoke(this, hit);
        eventListener?.SendOnHitToISkill(this, target, callTake, hit, extraParams);
        foreach (var listener in EventListenersSnapshot()) listener.SendOnHitToISkill(this, target, callTake, hit, extraParams);
    }

    public void InvokeOnCustomEvent(Hashtable? table) => DispatchCustomEvent(table);

    public void DispatchCustomEvent(Hashtable? table)
    {
        OnCustomEvent?.Invoke(this, table);
        eventListener?.OnCustomEvent(this, table);
        foreach (var listener in EventListenersSnapshot()) listener.OnCustomEvent(this, table);
    }

    /// <summary>A clip of an animation action has ended; anything but an animation action counts as none.</summary>
    public void OnAnimationComplete(object? action) =>
        DispatchOnAnimationComplete(this, nowPlayingTake, action as AMAnimationAction);

    public void DispatchOnAnimationComplete(AnimatorData player, AMTake? take, AMAnimationAction? action)
    {
        OnTakeAnimationComplete?.Invoke(player, take);
        var clip = action?.amClip;
        eventListener?.OnAnimationComplete(player, take, clip);
        foreach (var listener in EventListenersSnapshot()) listener.OnAnimationComplete(player, take, clip);
    }

    // ---- run-time parameters ----

    public void SetRangeEffeectPosition(float x, float y, float z)
    {
        if (!CheckRuntime()) return;
        mRuntimeTake!.HandleCustomParam(new Hashtable { { "rangeEffectPosition", new Vector3(x, y, z) } });
    }

    public void SetRangeEffeectScale(float x, float y, float z)
    {
        if (!CheckRuntime()) return;
        mRuntimeTake!.HandleCustomParam(new Hashtable { { "rangeEffectScale", new Vector3(x, y, z) } });
    }

    /// <summary>The flight time range of projectiles; the maximum comes first.</summary>
    public void SetFlyDuration(float maxTime, float minTime)
    {
        if (!CheckRuntime()) return;
        mRuntimeTake!.HandleCustomParam(new Hashtable { { "minFlyTime", minTime }, { "maxFlyTime", maxTime } });
    }

    /// <summary>Where and how fast the tracks of that name (every track for none) charge.</summary>
    public void SetChargePosition(float x, float y, float z, float chargeSpeed, string? trackName)
    {
        if (!CheckRuntime()) return;
        mRuntimeTake!.HandleCustomParam(new Hashtable
        {
            { AMTakeRuntime.PARAM_TRACK_NAME, trackName },
            { "chargeTargetPosition", new Vector3(x, y, z) },
            { "chargeSpeed", chargeSpeed },
        });
    }

    /// <summary>Where the translation tracks of that name (every track for none) end.</summary>
    public void OverrideTranslationDest(float x, float y, float z, string? trackName)
    {
        if (!CheckRuntime()) return;
        mRuntimeTake!.HandleCustomParam(new Hashtable
        {
            { AMTakeRuntime.PARAM_TRACK_NAME, trackName },
            { "chargeTargetPosition", new Vector3(x, y, z) },
        });
    }

    public void SetRuntimeParam(Hashtable? table)
    {
        if (!CheckRuntime() || table is null) return;
        mRuntimeTake!.HandleCustomParam(table);
    }

    /// <summary>The parameters as alternating keys and values.</summary>
    public void SetRuntimeParam(List<object?> args)
    {
        if (!CheckRuntime()) return;
        var table = Hash(args);
        if (table is not null) mRuntimeTake!.HandleCustomParam(table);
    }

    /// <summary>A parameter table from alternating keys and values; none (reported) for an odd count. A repeated
    /// key is a failure.</summary>
    public static Hashtable? Hash(List<object?> args) => AMTween.Hash(args.ToArray());
}
