// The animation engine's global manager: Lua starts it, steps it once per frame and stops it.
using Engine;

/// <summary>
/// Starting binds the effect pool, the skill clock and the run-time pools; the per-frame step creates at most one
/// deferred effect instance; stopping undoes it all (take players still playing are left alone). It also holds
/// the audio-source provider and the virtual-camera provider. A plain process-wide object; main thread only.
/// </summary>
[Lua.HotPatchable]
public class AMManager
{
    private static AMManager? sInstance;

    private bool mInited;
    private IAMAudioSourceProvider? mAudioSourceProvider;
    private ICinemachineProvider? mCinemachineProvider;

    /// <summary>The manager, made on first use.</summary>
    public static AMManager Instance
    {
        get
        {
            if (sInstance is null) sInstance = new AMManager();
            return sInstance;
        }
    }

    public bool Inited => mInited;

    /// <summary>
    /// The provider Lua has set, or a default one made on first use. Outside play a provider other than the
    /// default is replaced by a new default one.
    /// </summary>
    public IAMAudioSourceProvider AudioSourceProvider
    {
        get
        {
            if (mAudioSourceProvider is not null && (Application.IsPlaying || mAudioSourceProvider is AMDefaultAudioSourceProvider))
                return mAudioSourceProvider;
            mAudioSourceProvider = new AMDefaultAudioSourceProvider();
            return mAudioSourceProvider;
        }
        set => mAudioSourceProvider = value;
    }

    /// <summary>The scene's <see cref="AMDefaultCinemachineProvider"/>, looked up again once the stored one is gone; null without one.</summary>
    public ICinemachineProvider? cinemachineProvider
    {
        get
        {
            if (mCinemachineProvider is null) mCinemachineProvider = FindCinemachineProvider();
            if (mCinemachineProvider is not null && mCinemachineProvider.IsValid) return mCinemachineProvider;
            mCinemachineProvider = FindCinemachineProvider();
            return mCinemachineProvider;
        }
    }

    /// <summary>Starts the effect pool, binds the skill clock and makes the run-time pools; only once until <see cref="Stop"/>.</summary>
    public void Initialize()
    {
        if (mInited) return;
        AMEffectPool.Start();
        AnimatorDataSkillTimeline.Instance.Initialize();
        AMRuntimeHelperMgr.Instance.Init();
        mInited = true;
    }

    /// <summary>Undoes <see cref="Initialize"/>, step by step, whether or not it ran.</summary>
    public void Stop()
    {
        AMEffectPool.PutTimelineInstances();
        AnimatorDataSkillTimeline.Cleanup();
        AMRuntimeHelperMgr.DestroyInstance();
        mAudioSourceProvider?.OnDisable();
        AMEffectPool.Stop();
        mInited = false;
    }

    /// <summary>Creates at most one deferred effect instance; <paramref name="delta"/> is not used.</summary>
    public void OnFrameUpdate(float delta)
    {
        AMEffectPool.TryPrepareOneFX();
    }

    private static ICinemachineProvider? FindCinemachineProvider() => SceneObject.FindObjectOfType<AMDefaultCinemachineProvider>();
}
