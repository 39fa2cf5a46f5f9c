// The Lua face of one take player: Lua prepares, plays, pauses and stops takes through it and hands it targets and
// run-time parameters; in return it calls the Lua functions of its callback table for the player's notifications.
using System.Collections;
using Engine;
using Lua;
using VeskarTheTimeless;

/// <summary>
/// Bridges one take player and Lua in both directions. SetLuaTable reads the Lua callbacks into
/// delegate fields and attaches the face to the player as its listener, so aData has to be set
/// before it runs. Calls from Lua reach the player through Player(), which logs an error and
/// returns null when none is alive, turning the call into a no-op. Notifications come back through
/// the listener methods, which invoke the matching delegate if there is one. UnloadFunction drops
/// the Lua references again.
/// </summary>
public delegate void TakeEventDelegate(AnimatorData takePlayer, AMTake? take, Node? caller, LuaTable? takeInfo);

public delegate void SkillHitDelegate(AnimatorData takePlayer, Node? targetTransform, SceneObject? callTake, Node? hitTransform, LuaTable extraParams, LuaTable? takeInfo);

/// <summary>
/// The parameter table is never null: a notification without parameters arrives as an empty Lua
/// table.
/// </summary>
public delegate void EventTableDelegate(AnimatorData takePlayer, LuaTable eventParams, LuaTable? takeInfo);

/// <summary>
/// Unlike the other callbacks, this one gets the face itself first, ahead of the player.
/// </summary>
public delegate void TakeCompleteDelegate(AnimatorDataXlua dataAdapter, AnimatorData takePlayer, AMTake? take, Node? caller, bool isLoop, LuaTable? takeInfo);

public delegate void TakeAnimationEventDelegate(AnimatorData takePlayer, AMTake? take, AnimationClip? clip, LuaTable? takeInfo);

/// <summary>
/// Lua's handle on <see cref="aData"/>. <see cref="SetLuaTable"/> reads the callbacks "onSkillEnd", "onHit",
/// "onCustomEvent", "onTakeStart", "onTakeStop", "onTakeComplete" and "onAnimationComplete" and makes this face the
/// player's instance listener; every callback gets the take-info table last, and parameter tables arrive as new
/// Lua tables. Main thread only.
/// </summary>
[Lua.HotPatchable]
public class AnimatorDataXlua : Behaviour, IAnimatorDataEventListener, IUnloadCSRefLua
{
    public LuaTable? luaTable;

    /// <summary>The state the parameter tables are made in; the game's Lua state when unset.</summary>
    public static LuaState? luaEnv;

    public AnimatorData? aData;
    /// <summary>
    /// Borrowed from ListPool and also handed to the player; it is owned here until ReleaseTargets
    /// pushes it back.
    /// </summary>
    public List<Node>? targetsList;
    public SkillHitDelegate? luaTableOnHit;
    public TakeEventDelegate? luaTableOnSkillEnd;
    public EventTableDelegate? luaTableOnCustomEvent;
    public TakeEventDelegate? luaOnTakeStart;
    public TakeEventDelegate? luaOnTakeStop;
    public TakeCompleteDelegate? luaOnTakeComplete;
    public TakeAnimationEventDelegate? luaOnAnimationComplete;
    /// <summary>
    /// Opaque here: kept as SetLuaTable received it and passed on with each callback.
    /// </summary>
    public LuaTable? takeInfo;

    // ---- set-up from Lua ----

    public void SetLuaTable(LuaTable? luaTable, LuaTable? takeInfo)
    {
        this.luaTable = luaTable;
        this.takeInfo = takeInfo;
        // A null table, or a name it lacks, leaves the delegate null, and that notification is
        // then ignored.
        luaTableOnSkillEnd = luaTable?.Get<TakeEventDelegate?>("onSkillEnd");
        luaTableOnHit = luaTable?.Get<SkillHitDelegate?>("onHit");
        luaTableOnCustomEvent = luaTable?.Get<EventTableDelegate?>("onCustomEvent");
        luaOnTakeStart = luaTable?.Get<TakeEventDelegate?>("onTakeStart");
        luaOnTakeStop = luaTable?.Get<TakeEventDelegate?>("onTakeStop");
        luaOnTakeComplete = luaTable?.Get<TakeCompleteDelegate?>("onTakeComplete");
        luaOnAnimationComplete = luaTable?.Get<TakeAnimationEventDelegate?>("onAnimationComplete");
        // Without a live player the callbacks are stored but nothing calls them; SetLuaTable must
        // run again once aData is set.
        if (Player() is { } player) player.eventListener = this;
        // Registered even without a player, since the delegates and tables above already hold Lua
        // references that have to be dropped on unload.
        LuaVM.Instance?.AddRefUnloader(this);
    }

    /// <summary>Takes the scene nodes of the Lua list as the player's targets; other values are skipped.</summary>
    public void SetTargetTable(LuaTable targets)
    {
        // The previous list goes back first, because the assignment below would lose the only
        // reference held here.
        ReleaseTargets();
        var pairs = targets.Pairs();
        targetsList = ListPool<Node>.Pop(pairs.Count);
        foreach (var pair in pairs)
        {
            // Lua integer keys arrive as long, so only array-style entries count: { nodeA, "x",
            // boss = nodeB } keeps nodeA and warns about keys 2 and boss.
            if (pair.Key is long && pair.Value is Node node) targetsList.Add(node);
            else EngineLog.Warning("SetTargetTable: [" + pair.Key + "] is not a scene node target");
        }
        Player()?.SetTargets(targetsList);
    }

    public void OverrideTranslationDest(float x, float y, float z, string? trackName) => Player()?.OverrideTranslationDest(x, y, z, trackName);

    public void SetRangeEffeectPosition(float x, float y, float z) => Player()?.SetRangeEffeectPosition(x, y, z);

    public void SetRangeEffeectScale(float x, float y, float z) => Player()?.SetRangeEffeectScale(x, y, z);

    public void SetRuntimeParam(Hashtable? table) => Player()?.SetRuntimeParam(table);

    public void SetRuntimeParam(List<object?> args) => Player()?.SetRuntimeParam(args);

    // ---- playing ----

    public void PrepareFirstTake()
    {
        // FirstTake returns a take only after Player() has found aData alive, so the
        // null-forgiving access holds.
        if (FirstTake() is { } take) aData!.Prepare(take);
    }

    public void PrepareTake(string takeName)
    {
        if (Player() is { } player) player.Prepare(player.getTake(takeName));
    }

    public void PlayFirstTake()
    {
        // Plays by name with the same arguments as Play(takeName): isFrame true, value 1, no loop.
        if (FirstTake() is { } take) aData!.Play(take.name!, true, 1f, false);
    }

    public void Play(string takeName) => Player()?.Play(takeName, true, 1f, false);

    public void Play(string takeName, bool isFrame, float value, bool loop) => Player()?.Play(takeName, isFrame, value, loop);

    public void Stop() => Player()?.StopLoop();

    /// <summary>
    /// Also does nothing while the player has no runtime take.
    /// </summary>
    public void StopAnimation() => Player()?.mRuntimeTake?.StopAnimation();

    public void Pause() => Player()?.PauseLoop();

    public void Resume() => Player()?.ResumeLoop();

    /// <summary>
    /// A result of 0 can mean either the start of a take or no player.
    /// </summary>
    public float GetTakeTime() => Player()?.takeTime ?? 0f;

    // ---- effects and the skill clock ----

    public void ClearPooledFXInstance() => Player()?.ClearPooledFXInstance();

    public void CreatePooledFXInstance(int targetNum) => Player()?.CreatePooledFXInstance(targetNum);

    public void CreatePooledFXInstanceQueue(int targetNum) => Player()?.CreatePooledFXInstanceQueue(targetNum);

    /// <summary>The player's pooled effect names under the keys 1, 2, 3 ...</summary>
    public LuaTable? GetPooledFXInstanceNames()
    {
        var player = Player();
        // Lua gets nil here rather than an empty table, so it must check before indexing.
        if (player is null) return null;
        var table = State().NewTable();
        var names = player.GetPooledFXInstanceNames();
        // Shifts the zero-based list to Lua's one-based arrays: names[0] is stored under 1,
        // names[1] under 2.
        for (int i = 0; i < names.Count; i++) table.Set((long)(i + 1), names[i]);
        return table;
    }

    /// <summary>
    /// Static, so it reaches everything on the skill clock and not just this player; first use
    /// creates the clock.
    /// </summary>
    public static void SetTimeScale(float scale) => AnimatorDataSkillTimeline.Instance.SetTimeScale(scale);

    public static void CleanUpFXPool() => AMEffectPool.ForceClear();

    public static void SetDefaultPrepareFXInstanceNum(int count) => AMEffectPool.defaultPrepareFXInstanceNum = count;

    public static void SetDefaultPrepareBindFXInstanceNum(int count) => AMEffectPool.defaultPrepareBindFXNum = count;

    /// <summary>
    /// Each call adds a reference to the shared timeline, so it needs one matching
    /// ReleaseAnimationTimelineComponent; a null animation throws.
    /// </summary>
    public static AdvanceAnimationTimeline GetAnimationTimelineComponent(ClipAnimation animation) =>
        AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation);

    public static void ReleaseAnimationTimelineComponent(AdvanceAnimationTimeline timeline) =>
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(timeline);

    // ---- the player's notifications ----

    public void SendEndToISkill(AnimatorData takePlayer, AMTake? take, Node? caller, SceneObject? callTake) =>
        luaTableOnSkillEnd?.Invoke(takePlayer, take, caller, takeInfo);

    public void SendOnHitToISkill(AnimatorData takePlayer, Node? targetTransform, SceneObject? callTake, Node? hitTransform, Hashtable? extraParams)
    {
        // The copy is made only when a callback exists, so without one no Lua state is needed and
        // none can be reported missing.
        if (luaTableOnHit is { } callback) callback(takePlayer, targetTransform, callTake, hitTransform, CopyTable(extraParams), takeInfo);
    }

    public void OnCustomEvent(AnimatorData takePlayer, Hashtable? eventParams)
    {
        if (luaTableOnCustomEvent is { } callback) callback(takePlayer, CopyTable(eventParams), takeInfo);
    }

    public void OnTakeStart(AnimatorData takePlayer, AMTake? take, Node? caller) =>
        luaOnTakeStart?.Invoke(takePlayer, take, caller, takeInfo);

    public void OnTakeStop(AnimatorData takePlayer, AMTake? take, Node? caller) =>
        luaOnTakeStop?.Invoke(takePlayer, take, caller, takeInfo);

    public void OnTakeComplete(AnimatorData takePlayer, AMTake? take, Node? caller, bool isLoop) =>
        luaOnTakeComplete?.Invoke(this, takePlayer, take, caller, isLoop, takeInfo);

    public void OnAnimationComplete(AnimatorData takePlayer, AMTake? take, AnimationClip? playingClip) =>
        luaOnAnimationComplete?.Invoke(takePlayer, take, playingClip, takeInfo);

    /// <summary>Gives the target list back and drops every Lua table and function; the face stays the listener.</summary>
    public void UnloadFunction()
    {
        // aData is kept, so a later SetLuaTable can bind the face again.
        ReleaseTargets();
        luaTable = null;
        luaTableOnHit = null;
        luaTableOnSkillEnd = null;
        luaTableOnCustomEvent = null;
        luaOnTakeStart = null;
        luaOnTakeStop = null;
        luaOnTakeComplete = null;
        luaOnAnimationComplete = null;
        takeInfo = null;
    }

    /// <summary>
    /// Clearing the field makes a second call harmless; pushing the same list twice could let the
    /// pool hand it to two owners.
    /// </summary>
    private void ReleaseTargets()
    {
        if (targetsList is null) return;
        ListPool<Node>.Push(targetsList);
        targetsList = null;
    }

    /// <summary>
    /// Copies one level only: Lua may add or replace entries without changing the Hashtable, but
    /// the values themselves are passed on as they are. Null gives an empty table.
    /// </summary>
    private LuaTable CopyTable(Hashtable? source)
    {
        var table = State().NewTable();
        if (source is null) return table;
        foreach (DictionaryEntry entry in source) table.Set(entry.Key, entry.Value);
        return table;
    }

    /// <summary>
    /// An explicitly set luaEnv wins over the running LuaVM's state; with neither, building a table
    /// throws.
    /// </summary>
    private static LuaState State() =>
        luaEnv ?? LuaVM.Instance?.luaEnv ?? throw new InvalidOperationException("AnimatorDataXlua.luaEnv is not set");

    /// <summary>
    /// Checks on each call, since the player can be destroyed while this face lives on. The name is
    /// read only while the face itself is alive.
    /// </summary>
    private AnimatorData? Player()
    {
        if (Alive(aData)) return aData;
        EngineLog.Error("AnimatorDataXlua [" + (IsAlive ? SceneObject.Name : string.Empty) + "] has no take player");
        return null;
    }

    /// <summary>
    /// Null when there is no live player or the player has no first take.
    /// </summary>
    private AMTake? FirstTake() => Player()?.FirstTake();
}
