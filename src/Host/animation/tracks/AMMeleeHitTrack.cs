// The melee hit track: at a key, one hit effect is bound to a named bone of every target and a hit sound plays per
// target, optionally staggered from target to target; one skill hit goes to the take player, and everything is
// handed back once the longer of the effect and the sound has run out.
using System.Collections;
using Engine;

/// <summary>
/// Drives the editor preview of melee hits from the cached actions, while AMMeleeHitActionRuntime
/// performs the same hits when the take runs. updateCache builds the actions, CustomActionSetup
/// links each to its key, and SetTarget hands them the targets, for which they borrow pooled
/// effects and sound sources. previewFrame then shows, simulates or gives back what the actions
/// hold, depending on where the frame lies. Both sides take their lengths from the key and go
/// through the static TakeSources and FreeSources, so a change there affects preview and play
/// alike.
/// </summary>
public class AMMeleeHitTrack : AMTrack
{
    public SceneObject? obj;
    public string? hitBoneName;
    public float atkDelay;
    public bool onToMany = true;
    [NonSerialized] public List<Node>? targets = new();
    /// <summary>
    /// The frame of the last preview call; previewFrame compares it with the new one to tell
    /// entering, stepping forward, scrubbing back and standing still apart.
    /// </summary>
    [NonSerialized] private float preFrame;

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (cache is not { Count: > 0 }) return;
        bool inRange = false;
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is not AMMeleeHitAction { key: { } key } action) continue;
            int s = action.startFrame;
            int n = action.getNumberOfFrames(frameRate);
            // An action covers its start frame but not its end: with s = 10 and n = 20 it is
            // active for frames from 10 up to, but not including, 30. Outside that range its
            // borrowed instances go back, except while the game is playing.
            if (frame >= s + n || frame < s)
            {
                if (!Application.IsPlaying) action.OnHitEnd();
                continue;
            }
            inRange = true;
            // Coming in from outside the range, on either side, borrows fresh instances and logs
            // the event once; further frames inside the range reuse them.
            if (preFrame < s || preFrame >= s + n)
            {
                SetTarget(targets);
                SimulateEvent(key.parameters);
            }
            bool restart = false;
            float delta;
            // Particles advance by a step, not to a time, so the step depends on the last frame.
            // At 30 frames a second with s = 10, going from 11 to 12 steps 1/30 s. Entering from 8
            // to 12 restarts and steps (12 - 10 + 1) / 30 = 0.1 s. Going backwards also restarts,
            // since the step can't be negative, and an unchanged frame steps 0.
            if (frame > preFrame)
            {
                restart = preFrame < s;
                delta = restart ? (frame - s + 1) / frameRate : (frame - preFrame) / frameRate;
            }
            else if (frame < preFrame)
            {
                restart = true;
                delta = (frame - s + 1) / frameRate;
            }
            else delta = 0f;
            // The added frame makes this 1/frameRate on the start frame, so the strict comparison
            // with offset 0 already shows the first effect there. With an interval of 0.5 s at 30
            // frames a second, the second needs more than 15 frames and appears at s + 15.
            float a = MathF.Floor(frame + 1 - s) / frameRate;
            for (int k = 0; k < action.fxPreviewCache.Count; k++)
            {
                var fx = action.fxPreviewCache[k];
                if (!EngineObject.Alive(fx) || !(a > k * key.multiTargetInterval)) continue;
                EngineLog.Log("SimulateParticles[" + fx.Name + "][" + delta + "]sinceStart[" + a + "]");
                fx.SetActive(true);
                if (restart) SkeleUtil.SimulateParticlesAbs(fx, 0f);
                SkeleUtil.SimulateParticlesDelta(fx, delta);
                SkeleUtil.SimulateAnimations(fx, a);
            }
            int played = 0;
            foreach (var source in action.audioSourceCache)
            {
                if (!EngineObject.Alive(source)) continue;
                // Only living sources use up a stagger slot, so the offset follows their order
                // among the living and not their index in the list.
                float offset = played++ * key.multiTargetInterval;
                if (!(a > offset)) continue;
                source.SceneObject.SetActive(true);
                // The clip time leaves out the added frame: a source with an offset of 0.5 s
                // starts at s + 15 with 15 / 30 - 0.5 = 0, the beginning of its clip.
                SkeleUtil.SampleAudio(source, key.audioClip, false, MathF.Floor(frame - s) / frameRate - offset, 1f);
            }
        }
        // Stored only after the loop, so that all actions are compared with the same previous
        // frame.
        preFrame = frame;
        if (!inRange && !Application.IsPlaying) CleanUp();
    }

    /// <summary>
    /// The targets are handed out after the rebuild because SetTarget walks the cache; done
    /// earlier, it would not reach the new actions.
    /// </summary>
    public override void updateCache()
    {
        UpdateCache<AMMeleeHitAction>();
        SetTarget(targets);
    }

    public override string getTrackType() => "MeleeHit";

    public override void rebind(KW.RebindOption option)
    {
        base.rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        base.unbind(option);
        unbind4Actions(option);
    }

    /// <summary>
    /// The targets are kept even when the track is disabled or has no cache yet, so that a later
    /// updateCache or previewFrame can pass them on.
    /// </summary>
    public override void SetTarget(List<Node>? targets)
    {
        this.targets = targets;
        if (!enabled || cache is null) return;
        foreach (var action in cache) (action as AMMeleeHitAction)?.SetTarget(targets);
    }

    /// <summary>Returns every action's preview effects; the preview sound sources stay.</summary>
    public override void CleanUp()
    {
        if (cache is null) return;
        foreach (var cached in cache)
        {
            if (cached is not AMMeleeHitAction action) continue;
            AMHitSupport.ReturnAll(action.key?.fxPrefab, action.fxPreviewCache);
        }
    }

    /// <summary>
    /// The action refers to the key itself and does not copy it, so later edits to the key show in
    /// the action. Lengths, effects and sounds are all read through this link; without it the
    /// action has -1 frames and holds nothing.
    /// </summary>
    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        if (action is AMMeleeHitAction melee) melee.key = keys[keyIndex] as AMMeleeHitKey;
    }

    public void addKey(int frame) => AMKeyEditing.AddLinearKey<AMMeleeHitKey>(this, frame);

    /// <summary>
    /// The cast avoids integer division: 45 frames at 30 a second give 1.5, not 1.
    /// </summary>
    public float getTime(int frameRate, int numberOfFrames) => numberOfFrames / (float)frameRate;

    /// <summary>The editor's log of a hit: the event name and each parameter's text.</summary>
    public void SimulateEvent(List<AMCustomEventParameter>? parameters) => AMHitSupport.SimulateEvent(parameters);
}

/// <summary>
/// The settings of one hit, read by the editor action and the run-time alike. A new field must also
/// be added to CreateClone, which lists the copied fields by hand.
/// </summary>
public class AMMeleeHitKey : AMKey
{
    /// <summary>Seconds between consecutive targets; 0 or less strikes all at once.</summary>
    public float multiTargetInterval;
    public SceneObject? fxPrefab;
    public string? fxSocketName;
    public OnHitAudioSourceType audioSourceType = OnHitAudioSourceType.CreateOnTarget;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public List<AMCustomEventParameter> parameters = new();

    /// <summary>Seconds the effect plays: 0 without one, -1 when it loops.</summary>
    public float GetEffectLength() =>
        fxPrefab is null ? 0f : MathF.Max(SkeleUtil.GetEffectDelay(fxPrefab), SkeleUtil.GetAnimationLength(fxPrefab));

    /// <summary>
    /// The 0 without a clip keeps GetActionLength from going negative: a looping effect's -1 beside
    /// a 1.5 s clip gives 1.5, and without a clip gives 0.
    /// </summary>
    public float GetSoundLength() => audioClip is null ? 0f : audioClip.Length;

    /// <summary>The longer of the effect and the sound.</summary>
    public float GetActionLength() => MathF.Max(GetEffectLength(), GetSoundLength());

    public override void destroy() => KW.AMUtil.destroyObjImm(this);

    public override AMKey CreateClone()
    {
        var clone = new AMMeleeHitKey
        {
            frame = frame,
            easeType = easeType,
            customEase = new List<float>(customEase ?? new List<float>()),
            multiTargetInterval = multiTargetInterval,
            fxPrefab = fxPrefab,
            fxSocketName = fxSocketName,
            audioSourceType = audioSourceType,
            audioSource = audioSource,
            audioClip = audioClip,
        };
        // The parameters go into the clone's own list, while the effect template, audio source and
        // clip above are shared references.
        AMHitSupport.CloneParameters(parameters, clone.parameters);
        return clone;
    }
}

/// <summary>
/// One key's hit as the cache holds it. It owns the editor's preview instances; the run-time it
/// creates keeps separate lists under the same names, so clearing one side leaves the other
/// untouched.
/// </summary>
public class AMMeleeHitAction : AMAction
{
    public AMMeleeHitKey? key;
    [NonSerialized] public List<SceneObject?> fxPreviewCache = new();
    [NonSerialized] public List<AudioSource?> audioSourceCache = new();

    /// <summary>Frames the hit lasts at the frame rate, rounded up; -1 without a key.</summary>
    public int getNumberOfFrames(int frameRate) =>
        key is null ? -1 : (int)MathF.Ceiling(key.GetActionLength() * frameRate);

    /// <summary>
    /// The borrowed instances are given back before the base tears the action down, while the key
    /// needed to return them is still at hand.
    /// </summary>
    public override void destroy()
    {
        OnHitEnd();
        base.destroy();
    }

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMMeleeHitActionRuntime();

    /// <summary>
    /// Asks for one instance per target, matching what SetTarget and HandleTargets take from the
    /// pool: at once when instant, else through the take's list of effects to prepare.
    /// </summary>
    public override void CreatePooledFXInstance(bool instant, int targetNum, AMTake? take)
    {
        if (instant) AMEffectPool.Prepare(key?.fxPrefab, targetNum);
        else AMTake.AddPrepareFX(key?.fxPrefab, targetNum);
    }

    /// <summary>
    /// Gives an empty list, not null, when there is no key or effect.
    /// </summary>
    public override List<string>? GetPooledFXInstanceNameImpl()
    {
        var names = new List<string>();
        if (key?.fxPrefab is { } template) names.Add(template.Name);
        return names;
    }

    /// <summary>The editor's preview instances on the targets' sockets, inactive, and the sound sources.</summary>
    public void SetTarget(List<Node>? targets)
    {
        if (key is null) return;
        if (key.fxPrefab is { } template)
        {
            // SetTarget runs again on each cache update and each time the preview enters a hit, so
            // the previous set goes back before new instances are borrowed.
            AMHitSupport.ReturnAll(template, fxPreviewCache);
            foreach (var target in targets ?? new List<Node>())
            {
                // Dead targets get no instance, so the list is compact and an effect's stagger
                // slot counts living targets only.
                if (!EngineObject.Alive(target)) continue;
                var fx = AMEffectPool.Get(template);
                fx.Node.Rotation = Quaternion.Identity;
                // Without a socket name, or when the node isn't found, the preview still places
                // the effect, at position zero. The run-time differs: there BindFxToSocket logs an
                // error and keeps the effect hidden.
                var socket = string.IsNullOrEmpty(key.fxSocketName) ? null : SkeleUtil.GetTransformByName(target.SceneObject, key.fxSocketName);
                if (socket is not null) SkeleUtil.SetToParentPosition(fx.Node, socket);
                else fx.Node.Position = Vector3.Zero;
                SkeleUtil.resetEffectRotation(fx);
                fx.SetActive(false);
                fxPreviewCache.Add(fx);
            }
        }
        AMMeleeHitActionRuntime.TakeSources(animData, key, targets, audioSourceCache);
    }

    /// <summary>The editor's clean-up: preview instances back to the pool, sources back to the provider.</summary>
    public void OnHitEnd()
    {
        // The key supplies both the template for the pool and the kind of source, so nothing can
        // be handed back without it.
        if (key is null) return;
        AMHitSupport.ReturnAll(key.fxPrefab, fxPreviewCache);
        AMMeleeHitActionRuntime.FreeSources(animData, key, audioSourceCache);
    }
}

/// <summary>
/// Performs one hit in the running take. HandleTargets borrows one hidden effect per target and the
/// sound sources; DoAction shows and plays them, raises the hit and schedules OnHitEnd, which gives
/// everything back. Stop, Pause and Resume act on that scheduled end and on the staggered steps
/// together, and Release gives back whatever is still held.
/// </summary>
public class AMMeleeHitActionRuntime : AMActionRuntime<AMMeleeHitAction, AMMeleeHitTrack>
{
    public const string MELEE_HIT_ROTATION_OVERRIDE = "MELEE_HIT_ROTATION_OVERRIDE";

    /// <summary>
    /// Cleared by NeedCustomSkip and set by DoAction, so it stays false for a hit that was skipped
    /// as late; Stop only logs it.
    /// </summary>
    protected bool mhitExecuted;
    /// <summary>
    /// The pending call of OnHitEnd, or -1 when none is scheduled.
    /// </summary>
    protected int hitCoroutine = -1;
    protected bool mIsHitRotationOverride;
    protected Quaternion mHitRotationOverride = Quaternion.Identity;
    /// <summary>
    /// Built from the key's parameters in rebind; RaiseHit sends an empty table while it is null.
    /// </summary>
    protected Hashtable? eventHash;
    protected List<SceneObject?> fxPreviewCache = new();
    protected List<AudioSource?> audioSourceCache = new();

    // The staggered effects and sounds still to come: cancelled with the clean-up and the stop, held with a pause,
    // so that nothing handed back is shown or played again.
    private readonly List<int> mStaggerCoroutines = new();

    private AMMeleeHitKey? Key => mAction?.key;

    public override void RebindTrack(KW.RebindOption option) { }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) =>
        eventHash = AMHitSupport.BuildEventHash(Key?.parameters, "melee hit track [" + mTrack?.name + "] frame " + mAction?.startFrame);

    public override void unbind(KW.RebindOption option) { }

    /// <summary>
    /// Dropping the rotation override here keeps one passed in through HandleCustomParam from
    /// outlasting the release.
    /// </summary>
    public override void Release()
    {
        if (Key is not null)
        {
            OnHitEnd();
            mIsHitRotationOverride = false;
        }
        base.Release();
    }

    /// <summary>
    /// Each target gets an entry, even when its socket is missing and the effect stays hidden. This
    /// keeps effect i paired with target i, which BindHeld relies on.
    /// </summary>
    protected override void HandleTargets(List<Node>? targets)
    {
        var key = Key;
        if (key is null) return;
        targets ??= new List<Node>();
        if (key.fxPrefab is { } template)
        {
            AMHitSupport.ReturnAll(template, fxPreviewCache);
            foreach (var target in targets)
            {
                var fx = AMEffectPool.Get(template);
                BindFxToSocket(fx, target, key.fxSocketName, false);
                fxPreviewCache.Add(fx);
            }
        }
        TakeSources(mAnimData, key, targets, audioSourceCache);
    }

    /// <summary>One source per target from the provider for the kinds that take them; the other kinds play nothing.</summary>
    internal static void TakeSources(AnimatorData? player, AMMeleeHitKey key, List<Node>? targets, List<AudioSource?> sources)
    {
        // For the other kinds the method returns before touching the list; FreeSources has the
        // same condition, so the two must change together.
        if (key.audioSourceType is not (OnHitAudioSourceType.CreateOnTarget or OnHitAudioSourceType.SimpleCreate)) return;
        AMHitSupport.FreeSources(player, sources);
        foreach (var target in targets ?? new List<Node>())
        {
            var source = AMHitSupport.TakeSource(player, key.audioClip, "melee hit track");
            // A target for which no source comes back is passed over, so this list can be shorter
            // than the targets and its indexes need not match theirs.
            if (source is null) continue;
            // CreateOnTarget puts the source on the target's node; SimpleCreate leaves it where
            // the provider put it.
            if (key.audioSourceType == OnHitAudioSourceType.CreateOnTarget && EngineObject.Alive(target))
                SkeleUtil.SetToParentPosition(source.SceneObject.Node, target);
            sources.Add(source);
        }
    }

    internal static void FreeSources(AnimatorData? player, AMMeleeHitKey key, List<AudioSource?> sources)
    {
        if (key.audioSourceType is OnHitAudioSourceType.CreateOnTarget or OnHitAudioSourceType.SimpleCreate)
            AMHitSupport.FreeSources(player, sources);
    }

    /// <summary>
    /// A dead target, an empty socket name and a node that isn't found all end the same way: an
    /// error is logged and the effect is hidden, whatever active asks for.
    /// </summary>
    private void BindFxToSocket(SceneObject fx, Node? target, string? socketName, bool active)
    {
        var socket = !EngineObject.Alive(target) || string.IsNullOrEmpty(socketName) ? null : SkeleUtil.GetTransformByName(target.SceneObject, socketName);
        if (socket is null)
        {
            EngineLog.Error("[" + mTake + "][" + Describe(mTrack) + "] can not find transform [" + socketName + "]on target["
                + (target is null ? "null" : target.ToString()) + "] for fx binding, deactive fx instance[" + fx + "]");
            fx.SetActive(false);
            return;
        }
        SetFXTransform(fx, socket, active);
    }

    private static string Describe(AMTrack? track) => track is null ? "null" : track.name + " (" + track.GetType().Name + ")";

    /// <summary>
    /// The override is written after the node is on its socket, so it replaces the rotation the
    /// effect has there. Activation comes last, so that the effect isn't shown before it is in
    /// place.
    /// </summary>
    private void SetFXTransform(SceneObject fx, Node socket, bool active)
    {
        fx.Node.Rotation = Quaternion.Identity;
        SkeleUtil.SetToParentPosition(fx.Node, socket);
        if (mIsHitRotationOverride) fx.Node.Rotation = mHitRotationOverride;
        SkeleUtil.resetEffectRotation(fx);
        fx.SetActive(active);
    }

    protected override bool SkipIfPassed() => false;

    /// <summary>
    /// Detects a hit whose frame has already gone by. At 30 frames a second a delay of 0.5 s gives
    /// 15: a hit at frame 10 is late, one at frame 15 is not. A late hit shows and plays nothing
    /// here, but its event is still raised, so the listener doesn't lose the hit.
    /// </summary>
    protected override bool NeedCustomSkip(float delayModifier)
    {
        mhitExecuted = false;
        if (mTake is null || mAction is null) return false;
        float a = mTake.frameRate * delayModifier;
        if (!(a > mAction.startFrame)) return false;
        EngineLog.Error("AMMeleeHitActionRuntime execute[" + a + "]delayModifier[" + delayModifier + "]startFrame[" + mAction.startFrame + "]");
        RaiseHit();
        return true;
    }

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        var key = Key;
        if (key is null) return;
        var targets = mTargets ?? new List<Node>();
        if (key.multiTargetInterval > 0f)
        {
            for (int i = 0; i < fxPreviewCache.Count; i++)
            {
                // The copy is needed because the closures share the loop's variable; a delayed
                // step would otherwise read i after the loop has finished.
                int index = i;
                StartStaggered(() => BindHeld(index, targets, key), i * key.multiTargetInterval);
            }
            for (int j = 0; j < audioSourceCache.Count; j++)
            {
                var source = audioSourceCache[j];
                StartStaggered(() =>
                {
                    // The source may have been destroyed during the delay.
                    if (!EngineObject.Alive(source)) return;
                    source.SceneObject.SetActive(true);
                    source.Play();
                }, j * key.multiTargetInterval);
            }
        }
        else
        {
            for (int i = 0; i < fxPreviewCache.Count; i++) BindHeld(i, targets, key);
            AMHitSupport.PlayAll(audioSourceCache);
        }
        mhitExecuted = true;
        // Raised once per key, however many targets there are, and without waiting for the
        // staggered steps.
        RaiseHit();
        float length = key.GetActionLength();
        // With no length to wait for, everything is handed back within this call and no coroutine
        // is started.
        if (length > float.Epsilon) hitCoroutine = AnimatorDataSkillTimeline.StartCoroutineDelay(OnHitEnd, length);
        else OnHitEnd();
    }

    /// <summary>
    /// Binds again at the moment of showing, so the socket is looked up on the target as it is
    /// then. The index is checked because the list may have changed since the step was scheduled;
    /// an index beyond the targets passes null, which BindFxToSocket reports and hides.
    /// </summary>
    private void BindHeld(int index, List<Node> targets, AMMeleeHitKey key)
    {
        if (index >= fxPreviewCache.Count) return;
        var held = fxPreviewCache[index];
        if (!EngineObject.Alive(held)) return;
        BindFxToSocket(held, index < targets.Count ? targets[index] : null, key.fxSocketName, true);
    }

    private void StartStaggered(Action step, float delay)
    {
        // The step may run before StartCoroutineDelay returns. The flag then keeps the id of a
        // finished step out of the list of those to cancel or pause.
        bool done = false;
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            done = true;
            step();
        }, delay);
        if (!done) mStaggerCoroutines.Add(id);
    }

    private void StopStaggered()
    {
        foreach (var id in mStaggerCoroutines) AnimatorDataSkillTimeline.StopCoroutine(id);
        mStaggerCoroutines.Clear();
    }

    private void RaiseHit()
    {
        if (!EngineObject.Alive(mAnimData)) return;
        // Without a living player there is nobody to send the hit through, so it is dropped
        // silently.
        mAnimData.DispathcSkillHit(mAnimData.actor, mAnimData.SceneObject, null, eventHash ?? new Hashtable());
    }

    /// <summary>Hands the effects and sounds back.</summary>
    private void OnHitEnd()
    {
        var key = Key;
        if (key is null) return;
        // The pending steps must be cancelled before the lists are handed back; otherwise one
        // could activate an effect or play a source that is back in the pool or with the provider.
        StopStaggered();
        AMHitSupport.ReturnAll(key.fxPrefab, fxPreviewCache);
        FreeSources(mAnimData, key, audioSourceCache);
        hitCoroutine = -1;
    }

    public override void Stop()
    {
        if (!mhitExecuted) EngineLog.Log("Stop AMMeleeHitActionRuntime mhitExecuted[" + mhitExecuted + "]");
        // Cancels the scheduled end, so that OnHitEnd can't run later on behalf of a stopped hit.
        AnimatorDataSkillTimeline.StopCoroutine(hitCoroutine);
        hitCoroutine = -1;
        StopStaggered();
        base.Stop();
    }

    /// <summary>
    /// The end and the staggered steps are held together, so their spacing is the same after
    /// Resume.
    /// </summary>
    public override void Pause()
    {
        base.Pause();
        AnimatorDataSkillTimeline.PauseCoroutine(hitCoroutine);
        foreach (var id in mStaggerCoroutines) AnimatorDataSkillTimeline.PauseCoroutine(id);
    }

    public override void Resume()
    {
        base.Resume();
        AnimatorDataSkillTimeline.ResumeCoroutine(hitCoroutine);
        foreach (var id in mStaggerCoroutines) AnimatorDataSkillTimeline.ResumeCoroutine(id);
    }

    public override void Sample(float frame, int frameRate)
    {
        var key = Key;
        if (key is null || mAction is null || mTake is null) return;
        int s = mAction.startFrame;
        int n = mAction.getNumberOfFrames(mTake.frameRate);
        if (frame >= s + n)
        {
            if (!Application.IsPlaying) OnHitEnd();
            return;
        }
        if (frame < s)
        {
            if (!Application.IsPlaying) mAction.OnHitEnd();
            return;
        }
        // Sets the targets again on each sample, except for an action that starts at or before
        // frame 0 and reaches frame 1. With s = 0 and n = 20 the call is left out; with s = 10 it
        // is made.
        if (!(s <= 0 && s + n >= 1)) SetTarget(mTargets);
        // An action starting before frame 0 is timed from frame 0, any other from its start. At 30
        // frames a second, frame 25 with s = 10 gives 0.5 s, and so does frame 15 with s = -5.
        float t = s < 0 ? frame / frameRate : (frame - s) / frameRate;
        // No frame is added here, unlike in previewFrame: on the start frame this is 0, which is
        // not above offset 0, so the first effect and sound appear one frame later.
        float a = MathF.Floor(frame - s) / mTake.frameRate;
        for (int i = 0; i < fxPreviewCache.Count; i++)
        {
            var fx = fxPreviewCache[i];
            if (!EngineObject.Alive(fx) || !(a > i * key.multiTargetInterval)) continue;
            fx.SetActive(true);
            // Simulating to an absolute time makes the result independent of the frame sampled
            // before, so no previous frame is kept.
            SkeleUtil.SimulateParticlesAbs(fx, t);
            SkeleUtil.SimulateAnimations(fx, t);
        }
        int k = 0;
        foreach (var source in audioSourceCache)
        {
            if (!EngineObject.Alive(source)) continue;
            float offset = k++ * key.multiTargetInterval;
            if (!(a > offset)) continue;
            source.SceneObject.SetActive(true);
            SkeleUtil.SampleAudio(source, source.Clip, false, a - offset, 1f);
        }
    }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table)
    {
        // A table without the entry leaves an earlier override in force. The value is read as
        // Euler angles; since DoAction places the effects again through SetFXTransform, an
        // override that arrives after HandleTargets still takes effect.
        if (!table.ContainsKey(MELEE_HIT_ROTATION_OVERRIDE)) return;
        mHitRotationOverride = Quaternion.Euler(AMHitSupport.VectorParam(table, MELEE_HIT_ROTATION_OVERRIDE));
        mIsHitRotationOverride = true;
    }
}
