// The projectile track: effect instances fly from a launch point on the character to bones of the targets (one per
// target, or a single one toward the first target), and each arrival shows the hit effect, plays the hit sound
// and raises a skill hit. The flight time is the distance over the speed, within limits the scripts may set.
using System.Collections;
using Engine;

/// <summary>
/// Moves projectile instances along straight paths and turns each landing into a hit, both in the
/// editor preview and in a running take. The track holds the settings; CustomActionSetup copies
/// each key into a cached AMFlyAction, and an AMFlyActionRuntime plays that action. At run time
/// HandleTargets has to fill the position, effect and audio lists first; then OnExecutionBegin
/// schedules the arrivals, DoAction starts the movement, and _DoHit finishes each flight. The
/// preview goes from SetTarget to previewFrame and keeps its own lists on the track. Both routes
/// share TakeInstances, TakeSources and PlaceInFlight, and the lists are matched by index.
/// </summary>
public class AMFlyTrack : AMTrack
{
    public KW.RebindTr source = new();
    public SceneObject? flyEffectPrefab;
    /// <summary>Units per second.</summary>
    public float moveSpeed = 1f;
    /// <summary>
    /// Bone a projectile flies to. With an empty or unknown name the running take aims at the
    /// target node itself, while the preview aims at the target's x and z at launch height.
    /// </summary>
    public string? targetBoneName;
    /// <summary>Where the hit effect shows; an empty name means no hit effect.</summary>
    public string? hitBoneName;
    public SceneObject? hitEffectPrefab;
    /// <summary>
    /// When true, one projectile (index 0) flies to the first target and its single arrival shows
    /// the hits of all targets; when false, projectile, destination and hit share the target's
    /// index.
    /// </summary>
    public bool oneToMany;

    // The editor's preview state.
    [NonSerialized] public List<SceneObject?> flyEffect = new();
    [NonSerialized] public List<SceneObject?> hitEffect = new();
    [NonSerialized] public List<Node>? targets = new();
    /// <summary>
    /// Positions copied when the targets are set, so a target that moves later does not bend the
    /// previewed path. The runtime action keeps nodes instead.
    /// </summary>
    [NonSerialized] public List<Vector3> targetPositions = new();
    [NonSerialized] public List<Node> hitEffectPositions = new();
    /// <summary>
    /// Sound sources are held per action, whereas the preview's effect instances are shared by all
    /// actions of the track.
    /// </summary>
    [NonSerialized] public Dictionary<AMFlyAction, List<AudioSource?>> hitAudioSources = new();
    [NonSerialized] public bool hasHitEffect;
    /// <summary>
    /// The frame previewed last. Particles are advanced by the difference to it, so it may only be
    /// updated after the instances were simulated.
    /// </summary>
    [NonSerialized] public float preFrame;

    public bool HasHitEffect => hitEffectPrefab is not null && !string.IsNullOrEmpty(hitBoneName);

    public KW.RebindTr Source => source;

    /// <summary>While the game runs, the launch node below the character (the character itself for a path of one
    /// component); otherwise the editor's node.</summary>
    public Node? sourceTransform
    {
        get => AMStoredTarget.Resolve(animData, source);
        set => source.tr = value;
    }

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (flyEffectPrefab is null || hitEffectPrefab is null || cache is not { Count: > 0 }) return;
        // Searches backwards for the latest playing action that has started, which relies on the
        // cache being ordered by start frame. With a playing action at 10 and a non-playing one at
        // 40, frame 50 still previews the action at 10.
        for (int a = cache.Count - 1; a >= 0; a--)
        {
            if (cache[a] is not AMFlyAction action || action.startFrame > frame) continue;
            if (flyEffect.Count == 0) InitEffectInstance();
            if (!action.isPlay) continue;
            PreviewTargets(action, frame, frameRate);
            preFrame = frame;
            return;
        }
        // Reached only when no playing action has started yet; outside play mode the borrowed
        // instances then go back.
        preFrame = frame;
        if (!Application.IsPlaying) CleanUp();
    }

    private void PreviewTargets(AMFlyAction action, float frame, int frameRate)
    {
        var launch = sourceTransform;
        if (launch is null || targets is null) return;
        int s = action.startFrame;
        hitAudioSources.TryGetValue(action, out var sources);
        for (int k = 0; k < targets.Count; k++)
        {
            // k counts targets and their hit effects, i counts projectiles and destinations. In
            // one-to-many mode each k looks at projectile 0.
            int i = oneToMany ? 0 : k;
            if (i >= targetPositions.Count) continue;
            var fly = i < flyEffect.Count ? flyEffect[i] : null;
            var hit = k < hitEffect.Count ? hitEffect[k] : null;
            // Flight length in frames, from the distance less 0.1 units. A distance of 10.1 at
            // speed 5 and 30 frames per second gives 10 / 5 * 30 = 60 frames, so an action
            // starting at 10 lands at frame 70. A distance below 0.1 gives a negative length and
            // counts as landed at once; the branch that divides by the length is therefore entered
            // only with a positive one, as the frame is never before the start here.
            float flight = (Vector3.Distance(launch.Position, targetPositions[i]) - 0.1f) / moveSpeed * frameRate;
            if (frame >= flight + s)
            {
                // A projectile that is still active marks the moment of landing. The next line
                // switches it off, so later frames do not log the hit again, and in one-to-many
                // mode only the first target's pass logs it. Scrubbing back shows the projectile
                // again and re-arms the log.
                if (EngineObject.Alive(fly) && fly.ActiveSelf) SimulateEvent(action.parameters);
                if (EngineObject.Alive(fly)) fly.SetActive(false);
                if (EngineObject.Alive(hit))
                {
                    hit.SetActive(true);
                    SkeleUtil.SimulateParticlesDelta(hit, (frame - preFrame) / frameRate);
                    // Animation time counts from the landing: landed at frame 70, frame 85 at 30
                    // frames per second samples 0.5 seconds.
                    SkeleUtil.SimulateAnimations(hit, (frame - s - flight) / frameRate);
                }
                if (sources is not null && i < sources.Count && sources[i] is var source && EngineObject.Alive(source))
                    SkeleUtil.SampleAudio(source, action.audioClip, false, (frame - (flight + s)) / frameRate, 1f);
            }
            else
            {
                if (EngineObject.Alive(hit)) hit.SetActive(false);
                if (!EngineObject.Alive(fly)) continue;
                fly.SetActive(true);
                AMFlyActionRuntime.PlaceInFlight(fly, action.easeType, launch.Position, targetPositions[i], (frame - s) / flight);
                SkeleUtil.SimulateParticlesDelta(fly, (frame - preFrame) / frameRate);
                SkeleUtil.SimulateAnimations(fly, (frame - s) / frameRate);
            }
        }
    }

    public override void updateCache() => UpdateCache<AMFlyAction>();

    public override string getTrackType() => "Fly";

    /// <summary>
    /// The cast keeps the fraction: 45 frames at 30 per second are 1.5 seconds, not 1.
    /// </summary>
    public float getTime(int frameRate, int numberOfFrames) => numberOfFrames / (float)frameRate;

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        source.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        source.Unbind();
        unbind4Actions(option);
    }

    /// <summary>
    /// The positions must be found before the instances are taken, because hit instances are placed
    /// on the hit bones found there. A disabled track records its targets but borrows nothing.
    /// </summary>
    public override void SetTarget(List<Node>? targets)
    {
        this.targets = targets;
        FindPreviewTargets();
        if (enabled) InitEffectInstance();
    }

    private void FindPreviewTargets()
    {
        var launch = sourceTransform;
        if (launch is null) return;
        targetPositions.Clear();
        hitEffectPositions.Clear();
        if (targets is null) return;
        int count = oneToMany ? Math.Min(1, targets.Count) : targets.Count;
        for (int k = 0; k < count; k++)
        {
            var target = targets[k];
            if (!EngineObject.Alive(target)) continue;
            var bone = string.IsNullOrEmpty(targetBoneName) ? null : SkeleUtil.GetTransformByName(target.SceneObject, targetBoneName);
            // Without a bone the path stays level: launched from (0, 1.5, 0) at a target standing
            // at (4, 0, 3), the projectile aims at (4, 1.5, 3), a flight of 5 units.
            targetPositions.Add(bone is not null ? bone.Position : new Vector3(target.Position.x, launch.Position.y, target.Position.z));
        }
        if (!HasHitEffect) return;
        hasHitEffect = true;
        AMRangeActionRuntime.FindHitBones(targets, hitBoneName, hitEffectPositions);
    }

    /// <summary>
    /// Hands back whatever is held before taking a new set, since TakeInstances skips slots that
    /// are already filled. Each cached action then gets its own list of sound sources.
    /// </summary>
    private void InitEffectInstance()
    {
        CleanUp();
        int n = targets?.Count ?? 0;
        AMFlyActionRuntime.TakeInstances(this, n, flyEffect, hitEffect, hitEffectPositions, targets!, preview: true);
        if (cache is null) return;
        foreach (var cached in cache)
        {
            if (cached is not AMFlyAction action) continue;
            var list = new List<AudioSource?>();
            AMFlyActionRuntime.TakeSources(animData, action, oneToMany, targets, list);
            hitAudioSources[action] = list;
        }
    }

    /// <summary>
    /// The sources are freed list by list before the dictionary is cleared, because it holds the
    /// preview's references to them.
    /// </summary>
    public override void CleanUp()
    {
        AMHitSupport.ReturnAll(flyEffectPrefab, flyEffect);
        AMHitSupport.ReturnAll(hitEffectPrefab, hitEffect);
        foreach (var list in hitAudioSources.Values) AMHitSupport.FreeSources(animData, list);
        hitAudioSources.Clear();
    }

    /// <summary>
    /// Copies the key's values into its action. The parameters are cloned into the action's own
    /// list, while the clip and the audio source reference are shared with the key. The index must
    /// be valid in keys and is left unchanged.
    /// </summary>
    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        if (action is not AMFlyAction fly || keys[keyIndex] is not AMFlyKey key) return;
        fly.isPlay = key.isPlay;
        fly.audioSourceType = key.audioSourceType;
        fly.audioClip = key.audioClip;
        fly.audioSource = key.audioSource;
        fly.parameters.Clear();
        AMHitSupport.CloneParameters(key.parameters, fly.parameters);
    }

    /// <summary>The farthest target's flight from the player plus the last action's start; -1 without targets or actions.</summary>
    public override float GetCustomTrackLength()
    {
        if (targets is not { Count: > 0 } || cache is not { Count: > 0 } || animData is not { IsAlive: true } player) return -1f;
        var origin = player.SceneObject.Node.Position;
        float longest = 0f;
        foreach (var target in targets)
            if (EngineObject.Alive(target)) longest = MathF.Max(longest, Vector3.Distance(origin, target.Position));
        // Without a parent take 30 frames per second are assumed. With the farthest target 12
        // units away, speed 6 and the last start at frame 45, the result is 12 / 6 + 45 / 30 = 3.5
        // seconds. The last cached action stands for the latest start, so the order of the cache
        // matters here too.
        int frameRate = parentTake?.frameRate ?? 30;
        return longest / moveSpeed + cache[^1].startFrame / (float)frameRate;
    }

    public override void CreatePooledFXInstanceImpl(bool instant, int targetNum)
    {
        AMHitSupport.PrepareEffect(instant, flyEffectPrefab, targetNum);
        AMHitSupport.PrepareEffect(instant, hitEffectPrefab, targetNum);
    }

    public override List<string>? GetPooledFXInstanceNameImpl() => AMHitSupport.TemplateNames(flyEffectPrefab, hitEffectPrefab);

    /// <summary>The editor's log of a hit: the event name and each parameter's text.</summary>
    public void SimulateEvent(List<AMCustomEventParameter>? parameters) => AMHitSupport.SimulateEvent(parameters);
}

public class AMFlyKey : AMKey
{
    public bool isPlay;
    public OnHitAudioSourceType audioSourceType = OnHitAudioSourceType.CreateOnTarget;
    public AudioClip? audioClip;
    public KW.RebindCp? audioSource;
    public List<AMCustomEventParameter> parameters = new();

    /// <summary>
    /// Does nothing unless both keys are fly keys. The parameters are cloned; the clip and the
    /// audio source reference are shared between the two keys.
    /// </summary>
    public override void CopyKeyParam(AMKey destination, AMKey source)
    {
        if (destination is not AMFlyKey to || source is not AMFlyKey from) return;
        to.isPlay = from.isPlay;
        to.audioSourceType = from.audioSourceType;
        to.audioClip = from.audioClip;
        to.audioSource = from.audioSource;
        AMHitSupport.CloneParameters(from.parameters, to.parameters);
    }
}

public class AMFlyAction : AMAction
{
    public bool isPlay;
    public OnHitAudioSourceType audioSourceType = OnHitAudioSourceType.CreateOnTarget;
    public AudioClip? audioClip;
    public KW.RebindCp? audioSource;
    public int frameRate;
    public List<AMCustomEventParameter> parameters = new();

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMFlyActionRuntime();
}

/// <summary>
/// Plays one action. It owns the pooled instances in its lists until they are put back, and a null
/// entry means that the instance has already been handed over. Code that walks the lists must
/// therefore check each entry.
/// </summary>
public class AMFlyActionRuntime : AMActionRuntime<AMFlyAction, AMFlyTrack>
{
    private const string SourceTransformKey = "SourceTransform";
    private const string MinFlyTimeKey = "minFlyTime";
    private const string MaxFlyTimeKey = "maxFlyTime";

    /// <summary>
    /// One entry per scheduled arrival, holding its coroutine id; -1 marks an arrival that has run
    /// or was stopped.
    /// </summary>
    protected List<int> flyHitCoroutineList = new();
    protected Hashtable? eventHash;
    /// <summary>
    /// The defaults of -1 and the largest float leave the computed flight time as it is until a
    /// script sets limits.
    /// </summary>
    protected float mMinFlyTime = -1f;
    protected float mMaxFlyTime = float.MaxValue;
    protected List<SceneObject?> flyEffectList = new();
    protected List<SceneObject?> hitEffectList = new();
    /// <summary>
    /// Destination nodes rather than fixed points, so the flight time and the sampled path follow
    /// where the targets are at the moment of the call.
    /// </summary>
    protected List<Node> targetPositions = new();
    protected List<Node> hitEffectPositions = new();
    protected List<AudioSource?> audioSourceCache = new();

    // The target list as handed over; a missing one counts as empty.
    private List<Node> Targets => mTargets ?? new List<Node>();

    /// <summary>The launch point shared by the track's actions; the character when none was bound.</summary>
    private Node? SourceTransform
    {
        // The node is read from the arguments of the track's runtime, where RebindTrack put it. If
        // it is missing or no longer alive, each read logs an error and yields the actor, which
        // can itself be null; callers check for that.
        get
        {
            if (mTrackRuntime?.trackArgs?[SourceTransformKey] is Node { IsAlive: true } node) return node;
            EngineLog.Error("[" + mTake + "][" + this + "]SourceTransform is NULL，发射节点没有设置！");
            return mAnimData?.actor;
        }
    }

    public void SetFlyDuration(float min, float max)
    {
        mMinFlyTime = min;
        mMaxFlyTime = max;
    }

    /// <summary>Seconds of flight to destination <paramref name="index"/>, within the limits.</summary>
    public float getFlyTime(int index)
    {
        // An unknown index or a missing launch node gives 0, which leaves an arrival with only its
        // wait time.
        if (mTrack is null || index < 0 || index >= targetPositions.Count || SourceTransform is not { } launch) return 0f;
        float time = Vector3.Distance(launch.Position, targetPositions[index].Position) / mTrack.moveSpeed;
        if (time < mMinFlyTime) time = mMinFlyTime;
        // Applied last, so the maximum wins if the limits cross. 10 units at speed 20 take 0.5
        // seconds; a minimum of 0.8 raises that to 0.8, and a maximum of 0.6 then lowers it to
        // 0.6.
        if (time > mMaxFlyTime) time = mMaxFlyTime;
        return time;
    }

    public override void RebindTrack(KW.RebindOption option)
    {
        // The argument table has to exist before the launch node is stored in it. A reference that
        // resolves to null is stored as well and leads to the fallback in SourceTransform.
        mTrackRuntime?.CreateRuntimeArgs();
        mTrackRuntime!.trackArgs![SourceTransformKey] = ParseRebindTr(mTrack?.source, option);
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    /// <summary>
    /// The event table is built once per rebind and passed along with each hit of this action;
    /// while it is null, a hit passes an empty table.
    /// </summary>
    public override void rebind(KW.RebindOption option) =>
        eventHash = AMHitSupport.BuildEventHash(mAction?.parameters, "fly track [" + mTrack?.name + "] frame " + mAction?.startFrame);

    public override void unbind(KW.RebindOption option) { }

    /// <summary>
    /// Returning instances needs the track's templates, and freeing sources needs the action and
    /// the player, so both happen before the base class releases.
    /// </summary>
    public override void Release()
    {
        CleanUpFXInstance();
        CleanUpAudio();
        base.Release();
    }

    /// <summary>
    /// The order matters: FindTarget supplies the hit bones that TakeInstances places effects on,
    /// and the old instances must be out of the lists first, or their filled slots would be
    /// skipped. A null list is treated as empty, so it still returns what was held.
    /// </summary>
    protected override void HandleTargets(List<Node>? targets)
    {
        if (mTrack is null) return;
        targets ??= new List<Node>();
        FindTarget(targets);
        CleanUpFXInstance();
        TakeInstances(mTrack, targets.Count, flyEffectList, hitEffectList, hitEffectPositions, targets, preview: false);
        UpdateAudioCache(targets);
    }

    private void FindTarget(List<Node> targets)
    {
        targetPositions.Clear();
        hitEffectPositions.Clear();
        // One-to-many looks only at the first target. If that one is not alive, no destination is
        // stored and nothing is launched, even if other targets are alive; the hit bones are still
        // searched for the whole list.
        int count = mTrack!.oneToMany ? Math.Min(1, targets.Count) : targets.Count;
        for (int k = 0; k < count; k++)
        {
            var target = targets[k];
            if (!EngineObject.Alive(target)) continue;
            var bone = string.IsNullOrEmpty(mTrack.targetBoneName) ? null : SkeleUtil.GetTransformByName(target.SceneObject, mTrack.targetBoneName);
            targetPositions.Add(bone ?? target);
        }
        if (mTrack.HasHitEffect) AMRangeActionRuntime.FindHitBones(targets, mTrack.hitBoneName, hitEffectPositions);
    }

    /// <summary>Takes the projectile and hit instances for <paramref name="n"/> targets, each inactive: hit
    /// instances on their hit bones, projectiles facing their targets.</summary>
    internal static void TakeInstances(AMFlyTrack track, int n, List<SceneObject?> flies, List<SceneObject?> hits,
        List<Node> hitBones, List<Node> targets, bool preview)
    {
        // k is one-based: the instance for target k lands at index k - 1. A slot that is filled or
        // has no hit bone is skipped, so 3 targets with 2 hit bones yield 2 hit instances.
        void TakeHit(int k)
        {
            if (!track.HasHitEffect || hits.Count >= k || k - 1 >= hitBones.Count) return;
            var fx = AMEffectPool.Get(track.hitEffectPrefab!);
            fx.SetActive(false);
            hits.Add(fx);
            if (preview) fx.Node.Rotation = Quaternion.Identity;
            SkeleUtil.SetToParentPosition(fx.Node, hitBones[k - 1]);
            if (preview) SkeleUtil.resetEffectRotation(fx);
        }
        void TakeFly(int k)
        {
            if (track.flyEffectPrefab is null || flies.Count >= k || k - 1 >= targets.Count) return;
            var fx = AMEffectPool.Get(track.flyEffectPrefab);
            fx.SetActive(false);
            flies.Add(fx);
            if (EngineObject.Alive(targets[k - 1])) fx.Node.LookAt(targets[k - 1].Position);
        }
        if (track.oneToMany)
        {
            // Each target gets a hit instance, but just one projectile is taken, turned toward the
            // first target.
            for (int k = 1; k <= n; k++) TakeHit(k);
            TakeFly(1);
            return;
        }
        for (int k = 1; k <= n; k++)
        {
            TakeHit(k);
            TakeFly(k);
        }
    }

    /// <summary>The hit sound sources of the action's kind: one (one-to-many) or one per target.</summary>
    internal static void TakeSources(AnimatorData? player, AMFlyAction action, bool oneToMany, List<Node>? targets, List<AudioSource?> sources)
    {
        var kind = action.audioSourceType;
        switch (kind)
        {
            // Custom takes nothing and leaves the list as it was; no source is borrowed for this
            // kind.
            case OnHitAudioSourceType.Custom:
                return;
            case OnHitAudioSourceType.CreateOnTarget:
            case OnHitAudioSourceType.SimpleCreate:
                // Earlier sources are freed before new ones are added, and this happens even when
                // there is no target list.
                AMHitSupport.FreeSources(player, sources);
                if (targets is null) return;
                int count = oneToMany ? Math.Min(1, targets.Count) : targets.Count;
                for (int k = 0; k < count; k++)
                {
                    var source = AMHitSupport.TakeSource(player, action.audioClip, "fly track [" + action.track?.name + "]");
                    if (source is null) continue;
                    // Only CreateOnTarget moves the source to its target, under which it is
                    // parented; SimpleCreate leaves it where it was taken.
                    if (kind == OnHitAudioSourceType.CreateOnTarget && EngineObject.Alive(targets[k]))
                        SkeleUtil.SetToParentPosition(source.SceneObject.Node, targets[k]);
                    sources.Add(source);
                }
                return;
            default:
                AMHitSupport.LogUnhandled(kind);
                return;
        }
    }

    private void UpdateAudioCache(List<Node> targets)
    {
        if (mAction is not null) TakeSources(mAnimData, mAction, mTrack!.oneToMany, targets, audioSourceCache);
    }

    private void CleanUpAudio()
    {
        if (mAction is not null) AMHitSupport.CleanUpSources(mAnimData, mAction.audioSourceType, audioSourceCache);
    }

    /// <summary>
    /// Puts back what is still held. Projectiles and hits that an arrival already gave to the pool
    /// are null here and are skipped, so they are not returned twice.
    /// </summary>
    private void CleanUpFXInstance()
    {
        if (mTrack is null) return;
        if (mTrack.HasHitEffect)
        {
            foreach (var fx in hitEffectList)
                if (EngineObject.Alive(fx)) AMEffectPool.Put(mTrack.hitEffectPrefab, fx);
        }
        hitEffectList.Clear();
        int flies = mTrack.oneToMany ? Math.Min(1, flyEffectList.Count) : flyEffectList.Count;
        for (int i = 0; i < flies; i++)
            if (EngineObject.Alive(flyEffectList[i])) AMEffectPool.Put(mTrack.flyEffectPrefab, flyEffectList[i]);
        flyEffectList.Clear();
    }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    /// <summary>
    /// End time in seconds from the start of the take, using the limited flight times. Flights of
    /// 0.4 and 1.2 seconds from an action at frame 60 with 30 frames per second end at 1.2 + 2 =
    /// 3.2. Without targets only the start time remains; -1 means the action is not bound.
    /// </summary>
    public override float GetCustomActionEndTime()
    {
        if (mTrack is null || mAction is null || mTake is null) return -1f;
        float longest = 0f;
        int count = mTrack.oneToMany ? Math.Min(1, targetPositions.Count) : targetPositions.Count;
        for (int i = 0; i < count; i++) longest = MathF.Max(longest, getFlyTime(i));
        return longest + mAction.startFrame / (float)mTake.frameRate;
    }

    /// <summary>
    /// Schedules the arrivals ahead of the launch, so each delay is the remaining wait plus the
    /// flight: 0.25 + 0.5 gives 0.75 seconds. Arrivals are tied to projectile instances; without a
    /// projectile template there is no arrival and hence no hit effect, sound or skill hit.
    /// </summary>
    protected override void OnExecutionBegin(float waitTime)
    {
        if (mAction is not { isPlay: true } || mTrack is null || !EngineObject.Alive(mAnimData)) return;
        var playerObject = mAnimData.SceneObject;
        if (mTrack.oneToMany)
        {
            if (!CanLaunchOneToMany()) return;
            StartArrival(playerObject, 0, getFlyTime(0) + waitTime);
            return;
        }
        for (int i = 0; i < flyEffectList.Count; i++) StartArrival(playerObject, i, getFlyTime(i) + waitTime);
    }

    // A single projectile needs its first target and its instance.
    private bool CanLaunchOneToMany()
    {
        if (targetPositions.Count > 0 && flyEffectList.Count > 0) return true;
        EngineLog.Warning("[" + mTake + "][" + this + "] one-to-many projectile without a target or a projectile instance; nothing is launched");
        return false;
    }

    /// <summary>
    /// index names the projectile, slot the place of its id in the coroutine list. They differ once
    /// the action has run before, because old entries stay: after a run with 3 projectiles,
    /// projectile 0 of the next run uses slot 3.
    /// </summary>
    private void StartArrival(SceneObject playerObject, int index, float delay)
    {
        // An arrival already due runs inside the start call; its entry must exist and must not take a dead id.
        int slot = flyHitCoroutineList.Count;
        flyHitCoroutineList.Add(-1);
        bool done = false;
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(playerObject, index, (go, data) =>
        {
            done = true;
            _DoHit(go, (int)data, slot);
        }, delay);
        if (!done) flyHitCoroutineList[slot] = id;
    }

    protected override void DoAction()
    {
        if (mAction is not { isPlay: true } || mTrack is null) return;
        // The same condition as in CanLaunchOneToMany, here without a warning.
        if (mTrack.oneToMany && !(targetPositions.Count > 0 && flyEffectList.Count > 0)) return;
        var launch = SourceTransform;
        if (launch is null) return;
        var start = launch.Position;
        int count = mTrack.oneToMany ? 1 : flyEffectList.Count;
        for (int i = 0; i < count && i < targetPositions.Count; i++)
        {
            var fx = flyEffectList[i];
            if (!EngineObject.Alive(fx)) continue;
            // Moved to the launch point while still inactive, so that it does not appear where it
            // was left.
            fx.Node.Position = start;
            fx.SetActive(true);
            // The tween lasts as long as the flight part of the arrival's delay, so movement and
            // hit end together. Stop, Pause and Resume find this tween by its type, "moveto".
            AMTween.MoveTo(fx, AMTween.Hash(
                "time", getFlyTime(i),
                "position", targetPositions[i],
                "easetype", (AMTween.EaseType)mAction.easeType,
                "orienttopath", true)!);
        }
    }

    private void _DoHit(SceneObject playerObject, int index, int slot)
    {
        // HandleTargets may have rebuilt the lists for fewer targets since the arrival was
        // scheduled, so the index is checked again.
        if (index >= flyEffectList.Count)
        {
            EngineLog.Error("[" + mAnimData + "][" + "AMFlyActionRuntime" + "] fly fx is invalid");
            return;
        }
        AMHitSupport.PlayAll(audioSourceCache);
        var fly = flyEffectList[index];
        if (EngineObject.Alive(fly))
        {
            fly.Node.SetParent(null);
            fly.SetActive(false);
        }
        // Read before the projectile goes back to the pool, so the hit effect faces along the
        // flight. A projectile that is gone gives no rotation.
        var rotation = EngineObject.Alive(fly) ? fly.Node.Rotation : Quaternion.Identity;
        if (mTrack!.HasHitEffect)
        {
            // One-to-many has a single arrival, which must show the hits of all targets; otherwise
            // each arrival shows its own.
            if (mTrack.oneToMany)
                for (int j = 0; j < hitEffectList.Count; j++) ShowHit(j, rotation);
            else
                ShowHit(index, rotation);
        }
        if (EngineObject.Alive(fly)) AMEffectPool.Put(mTrack.flyEffectPrefab, fly, false);
        // Clearing the entry ends ownership: clean-up, stop, pause and resume will no longer touch
        // an instance that the pool may lend to others.
        flyEffectList[index] = null;
        // The skill hit is raised even if the projectile is gone; only the player has to be alive.
        if (EngineObject.Alive(mAnimData))
            mAnimData.DispathcSkillHit(mAnimData.actor, playerObject, null, eventHash ?? new Hashtable());
        if (slot < flyHitCoroutineList.Count) flyHitCoroutineList[slot] = -1;
    }

    /// <summary>
    /// Shows hit j at the bone's position at the time of arrival, not where it was when the targets
    /// were set. The effect is given to the pool while still active and its entry cleared, so this
    /// action can show it only once per taken set.
    /// </summary>
    private void ShowHit(int j, Quaternion rotation)
    {
        if (j >= hitEffectList.Count || j >= hitEffectPositions.Count) return;
        var fx = hitEffectList[j];
        if (!EngineObject.Alive(fx)) return;
        fx.SetActive(true);
        fx.Node.Position = hitEffectPositions[j].Position;
        fx.Node.Rotation = rotation;
        AMEffectPool.Put(mTrack!.hitEffectPrefab, fx, true);
        hitEffectList[j] = null;
    }

    /// <summary>
    /// Projectiles that have not arrived yet, as arrivals clear their entries. The list may be
    /// empty.
    /// </summary>
    private IEnumerable<SceneObject> HeldProjectiles()
    {
        int count = mTrack is { oneToMany: true } ? Math.Min(1, flyEffectList.Count) : flyEffectList.Count;
        for (int i = 0; i < count; i++)
            if (flyEffectList[i] is var held && EngineObject.Alive(held)) yield return held;
    }

    /// <summary>
    /// Cancelling the arrivals means that no hit follows a stop. Waiting projectiles stay in the
    /// list until new targets or the release return them.
    /// </summary>
    public override void Stop()
    {
        base.Stop();
        for (int i = 0; i < flyHitCoroutineList.Count; i++)
        {
            AnimatorDataSkillTimeline.StopCoroutine(flyHitCoroutineList[i]);
            flyHitCoroutineList[i] = -1;
        }
        foreach (var fx in HeldProjectiles()) AMTween.Stop(fx, "moveto");
    }

    /// <summary>
    /// Arrival and movement run separately, so both must be paused, and resumed, together;
    /// otherwise the hit would come before or after the projectile reaches its target.
    /// </summary>
    public override void Pause()
    {
        base.Pause();
        foreach (var id in flyHitCoroutineList) AnimatorDataSkillTimeline.PauseCoroutine(id);
        foreach (var fx in HeldProjectiles()) AMTween.Pause(fx, "moveto");
    }

    public override void Resume()
    {
        base.Resume();
        foreach (var id in flyHitCoroutineList) AnimatorDataSkillTimeline.ResumeCoroutine(id);
        foreach (var fx in HeldProjectiles()) AMTween.Resume(fx, "moveto");
    }

    /// <summary>
    /// Shows the state at any frame without playing sounds or raising skill hits. Times are
    /// absolute, so frames may come in any order, and seeking back hides the hit and shows the
    /// projectile again. The loop runs over all targets because a one-to-many projectile has a hit
    /// effect for each.
    /// </summary>
    public override void Sample(float frame, int frameRate)
    {
        if (mAction is null || mTrack is null || SourceTransform is not { } launch) return;
        int s = mAction.startFrame;
        float t = (frame - s) / frameRate;
        int count = Targets.Count;
        for (int k = 0; k < count; k++)
        {
            int i = mTrack.oneToMany ? 0 : k;
            if (i >= targetPositions.Count) continue;
            var fly = i < flyEffectList.Count ? flyEffectList[i] : null;
            var hit = k < hitEffectList.Count ? hitEffectList[k] : null;
            float flight = (Vector3.Distance(launch.Position, targetPositions[i].Position) - 0.1f) / mTrack.moveSpeed * frameRate;
            if (frame >= flight + s)
            {
                if (EngineObject.Alive(fly)) fly.SetActive(false);
                if (!EngineObject.Alive(hit)) continue;
                hit.SetActive(true);
                // The hit takes over the direction the projectile was last given; without a
                // projectile it keeps its own.
                if (EngineObject.Alive(fly)) hit.Node.Rotation = fly.Node.Rotation;
                SkeleUtil.SimulateParticlesAbs(hit, t);
                SkeleUtil.SimulateAnimations(hit, t);
            }
            else
            {
                if (EngineObject.Alive(hit)) hit.SetActive(false);
                if (!EngineObject.Alive(fly)) continue;
                fly.SetActive(true);
                PlaceInFlight(fly, mAction.easeType, launch.Position, targetPositions[i].Position, (frame - s) / flight);
                SkeleUtil.SimulateParticlesAbs(fly, t);
                SkeleUtil.SimulateAnimations(fly, t);
            }
        }
    }

    /// <summary>Puts the projectile at the eased fraction of the straight path, facing along it.</summary>
    internal static void PlaceInFlight(SceneObject fly, int easeType, Vector3 from, Vector3 to, float progress)
    {
        // Clamped after easing, because some curves overshoot: an eased value of 1.05 becomes 1
        // and the projectile stays on the path. With a linear curve, progress 0.25 on a path of 8
        // units puts it 2 units along.
        float e = Math.Clamp(AMTween.GetEasingFunction((AMTween.EaseType)easeType)(0f, 1f, progress), 0f, 1f);
        var path = new[] { from, to };
        AMTween.PutOnPath(fly.Node, path, e);
        fly.Node.Rotation = AMTween.RotationOnPath(path, e);
    }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table)
    {
        // The limits come as a pair; a table with only one of them changes nothing. Both are read
        // before either is stored. New limits affect flight times computed from then on, while
        // arrivals already scheduled keep their delay.
        if (!table.ContainsKey(MinFlyTimeKey) || !table.ContainsKey(MaxFlyTimeKey)) return;
        float min = AMHitSupport.FloatParam(table, MinFlyTimeKey);
        float max = AMHitSupport.FloatParam(table, MaxFlyTimeKey);
        mMinFlyTime = min;
        mMaxFlyTime = max;
    }
}
