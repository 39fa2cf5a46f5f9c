// The range track: an area effect at a world position and, a fixed time later, one hit on every target at once: the
// hit sound, a hit effect on each target's hit bone and a single skill-hit notification to the take player.
using System.Collections;
using Engine;

/// <summary>
/// Holds the authored settings and drives the editor preview, with its own pooled instances. Key
/// settings reach the actions through CustomActionSetup, and each action creates an
/// AMRangeActionRuntime, which takes separate instances for a run and reads the prefabs, bone name,
/// fly time and position from here.
/// </summary>
public class AMRangeTrack : AMTrack
{
    public SceneObject? rangeEffectPrefab;
    public SceneObject? hitEffectPrefab;
    public string? hitBoneName;
    /// <summary>
    /// World position of the area effect. SetTrack copies it into each runtime, so a later change
    /// does not reach a runtime that is already set up.
    /// </summary>
    public Vector3 rangeEffectPosition;
    /// <summary>Seconds from the action's start to the hit.</summary>
    public float flyTime;
    public float randomHitInterval;

    // The editor's preview instances.
    [NonSerialized] public List<SceneObject?>? hitEffects = new();
    [NonSerialized] public List<Node>? bindTransformList;
    [NonSerialized] public SceneObject? rangeEffect;
    [NonSerialized] public List<Node>? targetList = new();
    [NonSerialized] public List<AudioSource?> hitAudioSources = new();
    /// <summary>
    /// Frame of the last preview. Particles advance by the difference to it, so the paths that get
    /// past the first check in previewFrame store the frame before they leave.
    /// </summary>
    [NonSerialized] private float preFrame;

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        // Without an area prefab nothing is previewed, the hit effects and sounds included.
        if (rangeEffectPrefab is null || cache is not { Count: > 0 }) return;
        AMRangeAction? action = null;
        // Walks backwards to find the latest action already started, which relies on the cache
        // being in frame order. With starts at 10 and 40, frame 35 passes over 40 and picks 10.
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is AMRangeAction candidate && candidate.startFrame <= frame)
            {
                action = candidate;
                break;
            }
        }
        if (action is null)
        {
            // Before the first action the frame is still recorded, so the next particle step is
            // measured from here and not from an older frame.
            preFrame = frame;
            if (!Application.IsPlaying) CleanUp();
            return;
        }
        // The area instance stands for the whole preview set: when it is gone, hit effects and
        // sound sources are rebuilt with it.
        if (!EngineObject.Alive(rangeEffect)) InitEffectInstance();
        int s = action.startFrame;
        if (EngineObject.Alive(rangeEffect))
        {
            rangeEffect.SetActive(action.isPlay);
            if (action.isPlay)
            {
                // Particles move on by the time since the last previewed frame, while animations
                // are set to the time since the action's start. At 30 frames per second with a
                // start at 10, going from frame 13 to 16 steps particles by 0.1 s and samples
                // animations at 0.2 s.
                SkeleUtil.SimulateParticlesDelta(rangeEffect, (frame - preFrame) / frameRate);
                SkeleUtil.SimulateAnimations(rangeEffect, (frame - s) / frameRate);
            }
        }
        if (hitEffects is not null)
        {
            // Compares in frames, with the hit frame itself included. At 30 frames per second, a
            // fly time of 0.5 s and a start at 10, the hit shows from frame 25 on.
            bool hit = frameRate * flyTime <= frame - s;
            foreach (var fx in hitEffects)
            {
                if (!EngineObject.Alive(fx)) continue;
                fx.SetActive(hit);
                if (!hit) continue;
                SkeleUtil.SimulateParticlesDelta(fx, (frame - preFrame) / frameRate);
                SkeleUtil.SimulateAnimations(fx, (frame - s) / frameRate);
            }
            if (hit)
            {
                // Subtracting the fly time makes the sound start at zero on the hit frame. In the
                // same example, frame 28 gives 18 / 30 - 0.5 = 0.1 s into the clip.
                foreach (var source in hitAudioSources)
                    if (EngineObject.Alive(source)) SkeleUtil.SampleAudio(source, action.audioClip, false, (frame - s) / frameRate - flyTime, 1f);
            }
        }
        preFrame = frame;
    }

    public override void updateCache() => UpdateCache<AMRangeAction>();

    public override string getTrackType() => "Range";

    public override void rebind(KW.RebindOption option) => rebind4Actions(option);

    public override void unbind(KW.RebindOption option) => unbind4Actions(option);

    /// <summary>
    /// The bones must be found before InitEffectInstance, which takes one hit effect per bone. A
    /// disabled track still updates its bones but takes no instances; a null target list gives an
    /// empty bone list.
    /// </summary>
    public override void SetTarget(List<Node>? targets)
    {
        targetList = targets;
        bindTransformList = new List<Node>();
        AMRangeActionRuntime.FindHitBones(targets, hitBoneName, bindTransformList);
        if (enabled) InitEffectInstance();
    }

    /// <summary>
    /// Only stores the value; a live preview instance keeps its place until InitEffectInstance runs
    /// again.
    /// </summary>
    public void SetPosition(Vector3 position) => rangeEffectPosition = position;

    /// <summary>
    /// The cast keeps the fraction: 45 frames at 30 per second give 1.5 and not 1.
    /// </summary>
    public float getTime(int frameRate, int numberOfFrames) => numberOfFrames / (float)frameRate;

    public override void CleanUp()
    {
        if (hitEffects is not null) AMHitSupport.ReturnAll(hitEffectPrefab, hitEffects);
        AMHitSupport.ReturnToPool(rangeEffectPrefab, rangeEffect);
        // The cleared reference is what makes the next previewFrame with a started action build a
        // new set.
        rangeEffect = null;
        AMHitSupport.FreeSources(animData, hitAudioSources);
    }

    /// <summary>The editor's preview instances for the targets last handed over, and one sound source per action.</summary>
    public void InitEffectInstance()
    {
        // Hands the previous set back first, because both SetTarget and previewFrame can call this
        // while instances are still held.
        CleanUp();
        if (hitEffectPrefab is not null && bindTransformList is not null)
        {
            hitEffects ??= new List<SceneObject?>();
            foreach (var bone in bindTransformList)
            {
                var fx = AMEffectPool.Get(hitEffectPrefab);
                // Starts hidden; previewFrame switches it on from the hit frame. It is placed at
                // the bone here only, and previewFrame does not move it again.
                fx.SetActive(false);
                fx.Node.Rotation = Quaternion.Identity;
                SkeleUtil.SetToParentPosition(fx.Node, bone);
                SkeleUtil.resetEffectRotation(fx);
                hitEffects.Add(fx);
            }
        }
        if (rangeEffectPrefab is not null && !EngineObject.Alive(rangeEffect))
        {
            rangeEffect = AMEffectPool.Get(rangeEffectPrefab);
            rangeEffect.SetActive(false);
            SkeleUtil.resetEffectRotation(rangeEffect);
            rangeEffect.Node.Position = rangeEffectPosition;
        }
        if (cache is null) return;
        foreach (var cached in cache)
        {
            if (cached is not AMRangeAction action) continue;
            switch (action.audioSourceType)
            {
                case OnHitAudioSourceType.Custom:
                    break;
                case OnHitAudioSourceType.CreateOnTarget:
                case OnHitAudioSourceType.SimpleCreate:
                    var source = AMHitSupport.TakeSource(animData, action.audioClip, "range track [" + name + "]");
                    // Leaves only the switch, so the loop goes on and just this action stays
                    // without a source.
                    if (source is null) break;
                    source.SceneObject.Node.Position = rangeEffectPosition;
                    hitAudioSources.Add(source);
                    break;
                default:
                    AMHitSupport.LogUnhandled(action.audioSourceType);
                    break;
            }
        }
    }

    /// <summary>
    /// The runtime reads its settings from the action and not from the key, so a field added to
    /// AMRangeKey must be copied here as well as in CopyKeyParam. An action or key of another type
    /// is left alone.
    /// </summary>
    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        if (action is not AMRangeAction range || keys[keyIndex] is not AMRangeKey key) return;
        range.isPlay = key.isPlay;
        range.audioSourceType = key.audioSourceType;
        range.audioClip = key.audioClip;
        range.audioSource = key.audioSource;
        range.parameters.Clear();
        AMHitSupport.CloneParameters(key.parameters, range.parameters);
    }

    /// <summary>
    /// Prepares instances now, or queues them with AMTake when not instant. The area effect is
    /// needed once whatever the number of targets, while the hit effect is asked for by targetNum:
    /// four targets mean one area and four hits.
    /// </summary>
    public override void CreatePooledFXInstanceImpl(bool instant, int targetNum)
    {
        if (instant) AMEffectPool.Prepare(rangeEffectPrefab);
        else AMTake.AddPrepareFX(rangeEffectPrefab, 1);
        AMHitSupport.PrepareEffect(instant, hitEffectPrefab, targetNum);
    }

    public override List<string>? GetPooledFXInstanceNameImpl() => AMHitSupport.TemplateNames(rangeEffectPrefab, hitEffectPrefab);
}

public class AMRangeKey : AMKey
{
    /// <summary>
    /// True shows the area effect and schedules the hit. False schedules no hit, and DoAction gives
    /// the action's area instance back to the pool.
    /// </summary>
    public bool isPlay;
    public OnHitAudioSourceType audioSourceType = OnHitAudioSourceType.CreateOnTarget;
    public AudioClip? audioClip;
    public KW.RebindCp? audioSource;
    public List<AMCustomEventParameter> parameters = new();

    public override void CopyKeyParam(AMKey destination, AMKey source)
    {
        if (destination is not AMRangeKey to || source is not AMRangeKey from) return;
        to.isPlay = from.isPlay;
        to.audioSourceType = from.audioSourceType;
        to.audioClip = from.audioClip;
        to.audioSource = from.audioSource;
        AMHitSupport.CloneParameters(from.parameters, to.parameters);
    }

    /// <summary>Sets whether the key shows and hits; false when it is unchanged.</summary>
    public bool SetHitEffectPlay(bool play) => AMKeyEditing.Set(ref isPlay, play);
}

public class AMRangeAction : AMAction
{
    public bool isPlay;
    public OnHitAudioSourceType audioSourceType = OnHitAudioSourceType.CreateOnTarget;
    public AudioClip? audioClip;
    public KW.RebindCp? audioSource;
    public List<AMCustomEventParameter> parameters = new();

    /// <summary>
    /// A new runtime per call keeps the instances, sounds and pending hit of one run apart from
    /// those of another.
    /// </summary>
    public override AMActionRuntimeBase CreateRuntimeAction() => new AMRangeActionRuntime();
}

/// <summary>
/// HandleTargets takes the pooled effects and the sound, OnExecutionBegin schedules the hit,
/// DoAction shows the area effect and DoHit fires later from the delayed call. Stop cancels a
/// pending hit, and Release gives back whatever is still held.
/// </summary>
public class AMRangeActionRuntime : AMActionRuntime<AMRangeAction, AMRangeTrack>
{
    public const string RANGE_HIT_ROTATION_OVERRIDE = "RANGE_HIT_ROTATION_OVERRIDE";
    private const string PositionKey = "rangeEffectPosition";
    private const string ScaleKey = "rangeEffectScale";

    protected Quaternion mHitRotationOverride = Quaternion.Identity;
    /// <summary>
    /// Used by DoAction only when the area effect has a turn about the y axis.
    /// </summary>
    protected Vector3 rangeEffectScale = Vector3.One;
    /// <summary>
    /// Id of the delayed hit, or -1 when none is pending.
    /// </summary>
    protected int hitCoroutine = -1;
    /// <summary>
    /// Built from the action's parameters in rebind and passed along with the hit; DoHit sends an
    /// empty table when it is null.
    /// </summary>
    protected Hashtable? eventHash;
    /// <summary>
    /// Paired by index with bindTransformList. A null slot is an effect that DoHit has already
    /// handed to the pool.
    /// </summary>
    protected List<SceneObject?> hitEffects = new();
    protected List<Node> bindTransformList = new();
    protected SceneObject? rangeEffect;
    protected Vector3 rangeEffectPosition;
    protected List<AudioSource?> audioSourceCache = new();

    public override void SetTrack(AMTrack track, AMTrackRuntime trackRuntime)
    {
        base.SetTrack(track, trackRuntime);
        // A copy for this run, so that HandleCustomParam can move the area without changing the
        // track.
        if (mTrack is not null) rangeEffectPosition = mTrack.rangeEffectPosition;
    }

    public override void RebindTrack(KW.RebindOption option) { }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) =>
        eventHash = AMHitSupport.BuildEventHash(mAction?.parameters, "range track [" + mTrack?.name + "] frame " + mAction?.startFrame);

    public override void unbind(KW.RebindOption option) { }

    public override void Release()
    {
        // Both clean-ups read the track, action and player set on the base class, so they come
        // before its release.
        CleanUpFXInstance();
        CleanUpAudio();
        base.Release();
    }

    protected override void HandleTargets(List<Node>? targets)
    {
        // The order matters. InitEffectInstance fills hitEffects only when the list is empty, so
        // without this clean-up a change from two targets to three would leave two effects for
        // three bones. The bones must also be known before the effects are taken.
        CleanUpFXInstance();
        CleanUpAudio();
        FindHitBones(targets, mTrack?.hitBoneName, bindTransformList);
        InitEffectInstance();
        UpdateAudioCache();
    }

    /// <summary>Each target's bone of that name, or the target itself when it has none.</summary>
    internal static void FindHitBones(List<Node>? targets, string? boneName, List<Node> bones)
    {
        bones.Clear();
        if (targets is null) return;
        if (bones.Capacity < targets.Count) bones.Capacity = targets.Count;
        foreach (var target in targets)
        {
            // Dead targets are dropped, so the bones can be fewer than the targets and an index
            // into one list does not fit the other: three targets with one dead give two bones.
            if (!EngineObject.Alive(target)) continue;
            var bone = string.IsNullOrEmpty(boneName) ? null : SkeleUtil.GetTransformByName(target.SceneObject, boneName);
            bones.Add(bone ?? target);
        }
    }

    private void CleanUpFXInstance()
    {
        if (mTrack?.hitEffectPrefab is { } hitTemplate)
        {
            // Slots emptied by DoHit are skipped, so an effect is not put into the pool twice.
            // Clearing the list afterwards lets InitEffectInstance take a new set.
            foreach (var fx in hitEffects)
                if (EngineObject.Alive(fx)) AMEffectPool.Put(hitTemplate, fx);
            hitEffects.Clear();
        }
        if (mTrack?.rangeEffectPrefab is { } areaTemplate && EngineObject.Alive(rangeEffect))
        {
            AMEffectPool.Put(areaTemplate, rangeEffect);
            rangeEffect = null;
        }
    }

    private void InitEffectInstance()
    {
        if (mTrack is null) return;
        // A seek that finds the area instance missing must not take a second set of hit instances.
        if (mTrack.hitEffectPrefab is { } hitTemplate && hitEffects.Count == 0)
        {
            foreach (var _ in bindTransformList)
            {
                var fx = AMEffectPool.Get(hitTemplate);
                fx.SetActive(false);
                hitEffects.Add(fx);
            }
        }
        if (mTrack.rangeEffectPrefab is { } areaTemplate && !EngineObject.Alive(rangeEffect))
        {
            rangeEffect = AMEffectPool.Get(areaTemplate);
            rangeEffect.SetActive(false);
            // Only the area effect is placed here; the hit effects get their place in DoHit, when
            // the bones have moved to where they are at the hit.
            rangeEffect.Node.Position = rangeEffectPosition;
        }
    }

    private void UpdateAudioCache()
    {
        if (mAction is null) return;
        var kind = mAction.audioSourceType;
        switch (kind)
        {
            case OnHitAudioSourceType.Custom:
                return;
            case OnHitAudioSourceType.CreateOnTarget:
            case OnHitAudioSourceType.SimpleCreate:
                AMHitSupport.FreeSources(mAnimData, audioSourceCache);
                // One source serves the whole hit, however many targets there are.
                var source = AMHitSupport.TakeSource(mAnimData, mAction.audioClip, "range track [" + mTrack?.name + "]");
                if (source is null) return;
                // CreateOnTarget puts the sound at the area's position; SimpleCreate leaves the
                // source where it is.
                if (kind == OnHitAudioSourceType.CreateOnTarget) source.SceneObject.Node.Position = rangeEffectPosition;
                audioSourceCache.Add(source);
                return;
            default:
                AMHitSupport.LogUnhandled(kind);
                return;
        }
    }

    private void CleanUpAudio()
    {
        if (mAction is not null) AMHitSupport.CleanUpSources(mAnimData, mAction.audioSourceType, audioSourceCache);
    }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime)
    {
        if (mAction is not { isPlay: true } || mTrack is null) return;
        // A hit that is already due runs inside the start call; its id must not outlive it.
        bool done = false;
        // The fly time counts from the action's start, so the wait until that start is added: a
        // wait of 1.2 s and a fly time of 0.5 s put the hit 1.7 s from now.
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            done = true;
            DoHit();
        }, mTrack.flyTime + waitTime);
        if (!done) hitCoroutine = id;
    }

    protected override void DoAction()
    {
        if (mAction is null) return;
        if (!EngineObject.Alive(rangeEffect)) return;
        if (mAction.isPlay)
        {
            rangeEffect.SetActive(true);
            SkeleUtil.resetEffectRotation(rangeEffect);
            // Must follow the rotation reset, because the choice reads the resulting angle. With a
            // y angle of 90 the custom scale applies; with 0 the scale is set to one and the
            // custom value has no effect.
            rangeEffect.Node.LocalScale = rangeEffect.Node.EulerAngles.y != 0f ? rangeEffectScale : Vector3.One;
            // A seek at the take's start leaves a key at that frame paused; the show plays it on.
            SkeleUtil.PlayPausedParticles(rangeEffect);
        }
        else
        {
            rangeEffect.Node.SetParent(null);
            rangeEffect.SetActive(false);
            AMEffectPool.Put(mTrack?.rangeEffectPrefab, rangeEffect);
            // The pool owns the instance now; dropping the reference keeps CleanUpFXInstance from
            // returning it again.
            rangeEffect = null;
        }
    }

    private void DoHit()
    {
        AMHitSupport.PlayAll(audioSourceCache);
        var template = mTrack?.hitEffectPrefab;
        for (int i = 0; i < hitEffects.Count && i < bindTransformList.Count; i++)
        {
            var fx = hitEffects[i];
            if (!EngineObject.Alive(fx)) continue;
            fx.SetActive(true);
            SkeleUtil.SetToParentPosition(fx.Node, bindTransformList[i]);
            // Set after the placement, so the override is the rotation the effect ends up with.
            fx.Node.Rotation = mHitRotationOverride;
            AMEffectPool.Put(template, fx, true);
            // Keeps the slot but gives up the instance. The count stays above zero, so a later
            // InitEffectInstance does not refill the list, and Sample no longer touches an effect
            // that belongs to the pool.
            hitEffects[i] = null;
        }
        // Sent once, outside the loop, so it goes out even when there are no targets or no hit
        // effects. Only a missing player suppresses it.
        if (EngineObject.Alive(mAnimData))
            mAnimData.DispathcSkillHit(mAnimData.actor, mAnimData.SceneObject, null, eventHash ?? new Hashtable());
        hitCoroutine = -1;
    }

    /// <summary>
    /// Cancels a hit that is still pending. Effects and sounds stay held until Release or the next
    /// HandleTargets.
    /// </summary>
    public override void Stop()
    {
        base.Stop();
        AnimatorDataSkillTimeline.StopCoroutine(hitCoroutine);
        hitCoroutine = -1;
    }

    public override void Pause()
    {
        base.Pause();
        // Holds the remaining fly time together with the take, so the hit does not land while the
        // take is paused.
        AnimatorDataSkillTimeline.PauseCoroutine(hitCoroutine);
    }

    public override void Resume()
    {
        base.Resume();
        AnimatorDataSkillTimeline.ResumeCoroutine(hitCoroutine);
    }

    public override void Sample(float frame, int frameRate)
    {
        if (mAction is null || mTrack is null) return;
        int s = mAction.startFrame;
        if (mTrack.rangeEffectPrefab is not null)
        {
            // A seek can come when the area instance has already gone back to the pool, so it is
            // taken again here.
            if (!EngineObject.Alive(rangeEffect)) InitEffectInstance();
            if (EngineObject.Alive(rangeEffect))
            {
                rangeEffect.SetActive(mAction.isPlay);
                if (mAction.isPlay)
                {
                    SkeleUtil.SimulateParticlesDelta(rangeEffect, frame / frameRate);
                    SkeleUtil.SimulateAnimations(rangeEffect, (frame - s) / frameRate);
                }
            }
        }
        bool hit = frameRate * mTrack.flyTime <= frame - s;
        foreach (var fx in hitEffects)
        {
            if (!EngineObject.Alive(fx)) continue;
            fx.SetActive(hit);
            if (!hit) continue;
            fx.Node.Rotation = mHitRotationOverride;
            SkeleUtil.SimulateParticlesDelta(fx, frame / frameRate);
            SkeleUtil.SimulateAnimations(fx, (frame - s) / frameRate);
        }
    }

    public override void UnSample() { }

    /// <summary>
    /// Each entry is optional, and an absent one leaves the current value. The position also moves
    /// a live area effect at once, while rotation and scale are only stored: the scale must arrive
    /// before DoAction, the rotation before DoHit or Sample, to be seen there.
    /// </summary>
    public override void HandleCustomParam(Hashtable table)
    {
        if (table.ContainsKey(PositionKey))
        {
            rangeEffectPosition = AMHitSupport.VectorParam(table, PositionKey);
            if (EngineObject.Alive(rangeEffect)) rangeEffect.Node.Position = rangeEffectPosition;
        }
        if (table.ContainsKey(RANGE_HIT_ROTATION_OVERRIDE))
            mHitRotationOverride = Quaternion.Euler(AMHitSupport.VectorParam(table, RANGE_HIT_ROTATION_OVERRIDE));
        if (table.ContainsKey(ScaleKey))
            rangeEffectScale = AMHitSupport.VectorParam(table, ScaleKey);
    }
}
