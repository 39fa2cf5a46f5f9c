// The audio track: its keys play clips on one audio source per play, chosen by the track's source kind, and a
// clip's length counts toward the take's. Seeks of a take leave it alone; the take player's audio listing reaches
// its clip names.
using System.Collections;
using Engine;

/// <summary>Where an audio track or a hit takes its audio source from.</summary>
public enum OnHitAudioSourceType
{
    /// <summary>The source on the track's own node.</summary>
    Custom = 0,
    /// <summary>The source on the character.</summary>
    FindOnTarget = 1,
    /// <summary>A provider source placed below the character, at its position.</summary>
    CreateOnTarget = 2,
    /// <summary>A provider source left where the provider put it.</summary>
    SimpleCreate = 3,
}

public class AMAudioTrack : AMTrack
{
    public OnHitAudioSourceType audioSourceType;
    public KW.RebindTr _obj = new();
    /// <summary>The source the stored take's preview plays on.</summary>
    public AudioSource? audioSource;

    /// <summary>The node of the <see cref="OnHitAudioSourceType.Custom"/> kind: while the game runs, found under the
    /// player's character by the stored path.</summary>
    public Node? customAudioSource
    {
        get => AMStoredTarget.Resolve(animData, _obj);
        set => _obj.tr = value;
    }

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) { }

    public override void updateCache()
    {
        AMKeyEditing.RecordAndRebuildCache<AMAudioKey>(this, key => new AMAudioAction
        {
            startFrame = key.frame,
            audioClip = key.audioClip,
            loop = key.loop,
            cacheSource = audioSource,
            _obj = _obj,
            easeType = key.easeType,
            customEase = new List<float>(key.customEase ?? new List<float>()),
            animData = animData,
            track = this,
        });
        FreeAudioSource();
        SetupAudioSource();
        base.updateCache();
    }

    public override string getTrackType() => "Audio";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    /// <summary>Sets the preview source; false when it is unchanged.</summary>
    public bool setAudioSource(AudioSource? source)
    {
        if (audioSource == source) return false;
        audioSource = source;
        return true;
    }

    /// <summary>Adds a key on the frame, or changes the clip and loop flag of the key already there.</summary>
    public void addKey(int frame, AudioClip? clip, bool loop)
    {
        foreach (var stored in keys)
        {
            if (stored is AMAudioKey key && key.frame == frame)
            {
                KW.AMUtil.recordObject(key, "update key");
                key.setAudioClip(clip);
                key.setLoop(loop);
                updateCache();
                return;
            }
        }
        KW.AMUtil.recordObject(this, "add key");
        keys.Add(new AMAudioKey { frame = frame, audioClip = clip, loop = loop, easeType = AMKey.LinearEase });
        updateCache();
    }

    /// <summary>Preview: plays the clip of the last key at or before the frame from where the frame lies in it.</summary>
    public void sampleAudio(float frame, float speed, int frameRate)
    {
        if (!EngineObject.Alive(audioSource)) return;
        AMAudioKey? last = null;
        foreach (var stored in keys)
        {
            if (stored is not AMAudioKey key || key.frame > frame) continue;
            last = key;
        }
        if (last is null) return;
        SkeleUtil.SampleAudio(audioSource, last.audioClip, last.loop, (frame - last.frame) / frameRate, speed);
    }

    /// <summary>Preview: plays the clip of the key on that frame from its start.</summary>
    public void sampleAudioAtFrame(int frame, float speed)
    {
        if (!EngineObject.Alive(audioSource)) return;
        foreach (var stored in keys)
        {
            if (stored is not AMAudioKey key || key.frame != frame) continue;
            SkeleUtil.SampleAudio(audioSource, key.audioClip, key.loop, 0f, speed);
            return;
        }
    }

    /// <summary>Preview: stops the preview source.</summary>
    public void stopAudio()
    {
        if (EngineObject.Alive(audioSource) && audioSource.IsPlaying) audioSource.Stop();
    }

    /// <summary>Chooses the preview source by the source kind (provider sources are taken here).</summary>
    public void SetupAudioSource()
    {
        var actor = animData?.actor;
        audioSource = AMAudioSources.Choose(audioSourceType, customAudioSource, actor, AMAudioSources.Provider(animData));
    }

    /// <summary>Gives a provider preview source back, stopped and without a clip.</summary>
    public void FreeAudioSource()
    {
        if (!EngineObject.Alive(audioSource))
        {
            audioSource = null;
            return;
        }
        if (AMAudioSources.IsFromProvider(audioSourceType)) AMAudioSources.GiveBack(audioSource, AMAudioSources.Provider(animData));
        audioSource = null;
    }

    /// <summary>Logs the clip of every cached audio action, from the last to the first.</summary>
    public void GetAllAudioName()
    {
        if (cache is null) return;
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is AMAudioAction action)
                EngineLog.Error("GetAllAudioName clip [" + action.audioClip + "] trackName [" + name + "] ");
        }
    }
}

public class AMAudioKey : AMKey
{
    public AudioClip? audioClip;
    public bool loop;

    /// <summary>Stores the clip; false when it is unchanged.</summary>
    public bool setAudioClip(AudioClip? clip)
    {
        if (audioClip == clip) return false;
        audioClip = clip;
        return true;
    }

    /// <summary>Stores the loop flag; false when it is unchanged.</summary>
    public bool setLoop(bool loop) => AMKeyEditing.Set(ref this.loop, loop);

    public override AMKey CreateClone() => new AMAudioKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        audioClip = audioClip,
        loop = loop,
    };
}

public class AMAudioAction : AMAction
{
    public KW.RebindTr? _obj;
    public AudioClip? audioClip;
    public bool loop;
    /// <summary>The preview source.</summary>
    [NonSerialized] public AudioSource? cacheSource;

    /// <summary>The take editor's direct path: the clip on the preview source after the wait on the skill clock.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        if (audioClip is null || !EngineObject.Alive(cacheSource)) return;
        var source = cacheSource;
        var clip = audioClip;
        bool loops = loop;
        AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            if (EngineObject.Alive(source)) AMTween.PlayAudio(source, AMTween.Hash("audioclip", clip, "loop", loops)!);
        }, getWaitTime(frameRate, delayModifier));
    }

    public override void rebind(KW.RebindOption option) => _obj?.Rebind(option);

    public override void unbind(KW.RebindOption option) => _obj?.Unbind();

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMAudioActionRuntime();
}

public class AMAudioActionRuntime : AMActionRuntime<AMAudioAction, AMAudioTrack>
{
    private const string AudioSourceKey = "AudioSource";
    private const string PlayAudioKind = "playaudio";

    private AudioSource? Source => mTrackRuntime?.trackArgs?[AudioSourceKey] as AudioSource;

    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null || mTrack is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var kind = mTrack.audioSourceType;
        if (!Enum.IsDefined(kind))
        {
            EngineLog.Error("Unhandled OnHitAudioSourceType [" + (int)kind + "]");
            return;
        }
        var custom = kind == OnHitAudioSourceType.Custom ? ParseRebindTr(mTrack._obj, option) : null;
        var source = AMAudioSources.Choose(kind, custom, mAnimData?.actor, AMAudioSources.Provider(mAnimData));
        if (source is null)
        {
            // The keys of this play then sound nothing.
            EngineLog.Error("take [" + mTake?.name + "] track [" + mTrack.name + "] has no audio source of kind [" + kind + "]");
            return;
        }
        source.Time = 0f;
        mTrackRuntime.trackArgs![AudioSourceKey] = source;
    }

    public override void UnbindTrack(KW.RebindOption option)
    {
        var args = mTrackRuntime?.trackArgs;
        if (args?[AudioSourceKey] is not AudioSource source || mTrack is null) return;
        switch (mTrack.audioSourceType)
        {
            case OnHitAudioSourceType.Custom:
            case OnHitAudioSourceType.FindOnTarget:
                args[AudioSourceKey] = null;
                break;
            case OnHitAudioSourceType.CreateOnTarget:
            case OnHitAudioSourceType.SimpleCreate:
                if (EngineObject.Alive(source)) AMAudioSources.GiveBack(source, AMAudioSources.Provider(mAnimData));
                args[AudioSourceKey] = null;
                break;
            default:
                EngineLog.Error("Unhandled OnHitAudioSourceType [" + (int)mTrack.audioSourceType + "]");
                break;
        }
    }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    public override void Release() => base.Release();

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        var source = Source;
        if (!EngineObject.Alive(source)) return;
        if (mAction?.audioClip is null)
        {
            source.Stop();
            return;
        }
        AMTween.PlayAudio(source, AMTween.Hash("audioclip", mAction.audioClip, "loop", mAction.loop)!);
    }

    public override void Stop()
    {
        var source = Source;
        if (EngineObject.Alive(source)) AMTween.Stop(source.SceneObject, PlayAudioKind);
        base.Stop();
    }

    public override void Pause()
    {
        var source = Source;
        if (EngineObject.Alive(source)) AMTween.Pause(source.SceneObject, PlayAudioKind);
        base.Pause();
    }

    public override void Resume()
    {
        var source = Source;
        if (EngineObject.Alive(source)) AMTween.Resume(source.SceneObject, PlayAudioKind);
        base.Resume();
    }

    public override void Sample(float frame, int frameRate) { }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    /// <summary>When the clip ends, in seconds from frame 0 (a looping clip counts once); -1 without a clip.</summary>
    public override float GetCustomActionEndTime()
    {
        if (mAction?.audioClip is not { } clip)
        {
            EngineLog.Error("mTrack [" + mTrack?.name + "]  mTake [" + mTake + "]  mAction.audioClip is null");
            return -1f;
        }
        return mAction.startFrame / (float)mTake!.frameRate + clip.Length;
    }
}

/// <summary>The choice and return of an audio track's source, shared by the run-time and the stored-take preview.</summary>
internal static class AMAudioSources
{
    public static IAMAudioSourceProvider Provider(AnimatorData? player) =>
        player is not null ? player.audioSourceProvider : AMManager.Instance.AudioSourceProvider;

    public static bool IsFromProvider(OnHitAudioSourceType kind) =>
        kind is OnHitAudioSourceType.CreateOnTarget or OnHitAudioSourceType.SimpleCreate;

    /// <summary>The source of the kind, or null (also for a kind outside the table).
    /// A <see cref="OnHitAudioSourceType.CreateOnTarget"/> source is placed below the character at its position.</summary>
    public static AudioSource? Choose(OnHitAudioSourceType kind, Node? customNode, Node? actor, IAMAudioSourceProvider provider)
    {
        switch (kind)
        {
            case OnHitAudioSourceType.Custom:
                return EngineObject.Alive(customNode) ? customNode.SceneObject.GetComponent<AudioSource>() : null;
            case OnHitAudioSourceType.FindOnTarget:
                return EngineObject.Alive(actor) ? actor.SceneObject.GetComponent<AudioSource>() : null;
            case OnHitAudioSourceType.CreateOnTarget:
            {
                var source = provider.CreateAMAudioSource();
                if (!EngineObject.Alive(source)) return null;
                if (EngineObject.Alive(actor))
                {
                    source.SceneObject.Node.SetParent(actor);
                    source.SceneObject.Node.Position = actor.Position;
                }
                return source;
            }
            case OnHitAudioSourceType.SimpleCreate:
            {
                var source = provider.CreateAMAudioSource();
                return EngineObject.Alive(source) ? source : null;
            }
            default:
                return null;
        }
    }

    /// <summary>Stops a provider source, clears its clip and any clip tween on it, and gives it back.</summary>
    public static void GiveBack(AudioSource source, IAMAudioSourceProvider provider)
    {
        AMTween.Stop(source.SceneObject, "playaudio");
        source.Stop();
        source.Clip = null;
        provider.FreeAMAudioSource(source);
    }
}
