// The game's music and sound effects, driven from Lua: one music source that cross-fades between tracks and a
// pool of effect sources that grows on demand, with clips fetched by asset name and cached for the manager's life.
using System.Collections;
using Engine;

/// <summary>
/// A component below the manager root. <see cref="Init"/> must run before anything else; until then every
/// operation logs an error and does nothing. Only <see cref="ChangeMusicVolume"/> and
/// <see cref="ChangeSoundVolume"/> store their value ("MusicVolume", "SoundVolume"); the stored values are read
/// back when the component starts. Main thread only.
/// </summary>
[Lua.HotPatchable]
public class AudioManager : SingletonManagerBase<AudioManager>, ISoundFunction
{
    private static new AudioManager? instance;

    internal AudioSource? musicAudioSource;
    internal List<AudioSource>? unusedSoundAudioSourceList;
    internal List<AudioSource>? usedSoundAudioSourceList;
    internal Dictionary<string, AudioClip?>? audioClipDict;
    internal Dictionary<string, bool>? loadingClip;
    internal float musicVolume = 1f;
    internal float soundVolume = 1f;
    internal string musicVolumePrefs = "MusicVolume";
    internal string soundVolumePrefs = "SoundVolume";
    internal int poolCount = 20;
    internal float fadeDuration = 0.6f;
    internal bool isEnableBGM;
    internal bool isEnableSFX;

    /// <summary>The manager <see cref="Init"/> recorded; none before the first and after that manager is destroyed.</summary>
    public static AudioManager? Instance => instance;

    public void Init()
    {
        // Below the manager root the object already survives scene loads with it; only a root can be marked.
        if (SceneObject.Node.Parent is null) DontDestroyOnLoad(SceneObject);
        instance = this;
        isEnableBGM = true;
        isEnableSFX = true;
        musicAudioSource = SceneObject.AddComponent<AudioSource>();
        unusedSoundAudioSourceList = new List<AudioSource>();
        usedSoundAudioSourceList = new List<AudioSource>();
        audioClipDict = new Dictionary<string, AudioClip?>();
        loadingClip = new Dictionary<string, bool>();
    }

    protected override void Start()
    {
        if (Prefs.HasKey(musicVolumePrefs)) musicVolume = Prefs.GetFloat(musicVolumePrefs, musicVolume);
        if (Prefs.HasKey(soundVolumePrefs)) soundVolume = Prefs.GetFloat(soundVolumePrefs, soundVolume);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- music ----

    /// <summary>
    /// Fades the present track out over the fade duration, then starts the named clip at volume 0 and fades it up to
    /// the music volume; with no track yet the clip starts at once. A fade already running is left to finish.
    /// </summary>
    public void PlayMusic(string clipName, bool loop)
    {
        if (!Ready()) return;
        var source = musicAudioSource!;
        if (source.Clip is null)
        {
            SwitchMusic(clipName, loop);
            return;
        }
        source.DOFade(0f, fadeDuration).OnComplete(() => SwitchMusic(clipName, loop));
    }

    private void SwitchMusic(string clipName, bool loop)
    {
        var source = musicAudioSource!;
        var clip = GetAudioClip(clipName);
        if (clip is null)
        {
            // Nothing to switch to: the music stops, and the next track starts without a fade-out.
            Logger.WarningLog("AudioManager: no music clip \"{0}\"; the music stops", clipName);
            source.Stop();
            source.Clip = null;
            return;
        }
        source.Clip = clip;
        clip.LoadAudioData();
        source.Loop = loop;
        source.Volume = 0f;
        source.Mute = !isEnableBGM;
        source.Play();
        source.DOFade(musicVolume, fadeDuration);
    }

    public virtual void PlayBGM(string clipName) => PlayMusic(clipName, true);

    public virtual void StopBGM()
    {
        if (!Ready()) return;
        musicAudioSource!.Stop();
    }

    public void ChangeMusicVolume(float volume)
    {
        if (!Ready()) return;
        musicVolume = volume;
        musicAudioSource!.Volume = volume;
        Prefs.SetFloat(musicVolumePrefs, volume);
    }

    public virtual void SetBGMVolume(float volume)
    {
        if (!Ready()) return;
        musicVolume = volume;
        musicAudioSource!.Volume = volume;
    }

    public virtual void SwitchMuteBGM(bool isToggle)
    {
        if (!Ready()) return;
        isEnableBGM = isToggle;
        musicAudioSource!.Mute = !isToggle;
    }

    /// <summary>Seconds of each later fade-out and fade-in; running fades keep theirs.</summary>
    public virtual void SetCrossDuration(float duration) => fadeDuration = duration;

    public virtual void PauseBGM()
    {
        if (!Ready()) return;
        musicAudioSource!.Pause();
    }

    public virtual void ResumeBGM()
    {
        if (!Ready()) return;
        musicAudioSource!.UnPause();
    }

    // ---- sound effects ----

    /// <summary>Plays the named clip once on a pooled source, which goes back to the pool when it has finished.</summary>
    public void PlaySound(string clipName)
    {
        if (!Ready()) return;
        var clip = GetAudioClip(clipName);
        if (clip is null)
        {
            Logger.WarningLog("AudioManager: no sound clip \"{0}\"", clipName);
            return;
        }
        AudioSource source;
        if (unusedSoundAudioSourceList!.Count > 0)
        {
            // An idle source already carries the sound volume: every volume change reaches the pool.
            source = UnusedToUsed()!;
            source.Clip = clip;
            clip.LoadAudioData();
        }
        else
        {
            source = AddAudioSource();
            source.Clip = clip;
            clip.LoadAudioData();
            source.Volume = soundVolume;
            source.Loop = false;
        }
        source.Mute = !isEnableSFX;
        source.Play();
        StartRoutine(WaitPlayEnd(source));
    }

    public virtual void PlaySFX(string clipName) => PlaySound(clipName);

    /// <summary>Hands out an effect source: the first idle one, or a new one with the engine's default settings.</summary>
    public AudioSource? UnusedToUsed()
    {
        if (!Ready()) return null;
        AudioSource source;
        if (unusedSoundAudioSourceList!.Count > 0)
        {
            source = unusedSoundAudioSourceList[0];
            unusedSoundAudioSourceList.RemoveAt(0);
        }
        else
        {
            source = SceneObject.AddComponent<AudioSource>();
        }
        usedSoundAudioSourceList!.Add(source);
        return source;
    }

    /// <summary>
    /// Takes an effect source back: idle again while the pool holds fewer than <see cref="poolCount"/>, destroyed
    /// otherwise. A source that is idle already or destroyed is not pooled (twice pooled, it would be handed out
    /// twice).
    /// </summary>
    public void UsedToUnused(AudioSource audioSource)
    {
        if (!Ready() || audioSource is null) return;
        usedSoundAudioSourceList!.Remove(audioSource);
        if (!audioSource.IsAlive || unusedSoundAudioSourceList!.Contains(audioSource)) return;
        if (unusedSoundAudioSourceList.Count < poolCount) unusedSoundAudioSourceList.Add(audioSource);
        else Destroy(audioSource);
    }

    public void ChangeSoundVolume(float volume)
    {
        if (!Ready()) return;
        soundVolume = volume;
        foreach (var source in unusedSoundAudioSourceList!) source.Volume = volume;
        foreach (var source in usedSoundAudioSourceList!) source.Volume = volume;
        Prefs.SetFloat(soundVolumePrefs, volume);
    }

    public virtual void SetSFXVolume(float volume)
    {
        if (!Ready()) return;
        soundVolume = volume;
        foreach (var source in usedSoundAudioSourceList!) source.Volume = volume;
        foreach (var source in unusedSoundAudioSourceList!) source.Volume = volume;
    }

    /// <summary>Stops every effect in use; each source goes back to the pool at its routine's next check.</summary>
    public virtual void StopAllSFX()
    {
        if (!Ready()) return;
        foreach (var source in usedSoundAudioSourceList!) source.Stop();
    }

    /// <summary>Stops one effect source; one of the pool's goes back to it at its routine's next check.</summary>
    public virtual void StopSFX(AudioSource audioPlayer)
    {
        if (!Ready()) return;
        if (EngineObject.Alive(audioPlayer)) audioPlayer.Stop();
    }

    public virtual void SwitchMuteSFX(bool isToggle)
    {
        if (!Ready()) return;
        isEnableSFX = isToggle;
        foreach (var source in unusedSoundAudioSourceList!) source.Mute = !isToggle;
        foreach (var source in usedSoundAudioSourceList!) source.Mute = !isToggle;
    }

    public virtual void PauseSFX()
    {
        if (!Ready()) return;
        foreach (var source in usedSoundAudioSourceList!) source.Pause();
    }

    public virtual void ResumeSFX()
    {
        if (!Ready()) return;
        foreach (var source in usedSoundAudioSourceList!) source.UnPause();
    }

    public virtual void PauseAll()
    {
        if (!Ready()) return;
        foreach (var source in usedSoundAudioSourceList!) source.Pause();
        musicAudioSource!.Pause();
    }

    public virtual void Resume()
    {
        if (!Ready()) return;
        foreach (var source in usedSoundAudioSourceList!) source.UnPause();
        musicAudioSource!.UnPause();
    }

    // ---- clips ----

    /// <summary>Fetches each clip into the cache now, in array order.</summary>
    public virtual void PreloadClips(string[] clipNameSet)
    {
        if (!Ready() || clipNameSet is null) return;
        foreach (string name in clipNameSet) GetAudioClip(name);
    }

    /// <summary>
    /// Fetches one clip on a later frame and then calls <paramref name="callback"/>. A name already cached, or
    /// already on its way, returns at once and never calls back.
    /// </summary>
    public void PreloadClip(string clipName, Action? callback)
    {
        if (!Ready() || clipName is null) return;
        if (audioClipDict!.ContainsKey(clipName) || loadingClip!.ContainsKey(clipName)) return;
        loadingClip[clipName] = true;
        var clips = audioClipDict;
        var loading = loadingClip;
        Game.ResourceManager.Instance.LoadAsset<AudioClip>(clipName, clip =>
        {
            loading.Remove(clipName);
            // A play or a synchronous preload may have cached the name meanwhile: a clip it found is kept.
            if (!clips.TryGetValue(clipName, out var cached) || cached is null) clips[clipName] = clip;
            callback?.Invoke();
        });
    }

    /// <summary>The cached clip of that name, loaded now on first use; a name that loads nothing stays cached as none.</summary>
    private AudioClip? GetAudioClip(string clipName)
    {
        if (clipName is null) return null;
        if (!audioClipDict!.TryGetValue(clipName, out var clip))
        {
            clip = Game.ResourceManager.Instance.LoadAssetSync<AudioClip>(clipName);
            audioClipDict[clipName] = clip;
        }
        return clip;
    }

    /// <summary>A source handed out as by <see cref="UnusedToUsed"/>, made new (and pooled first) when none is idle.</summary>
    private AudioSource AddAudioSource()
    {
        if (unusedSoundAudioSourceList!.Count == 0)
            unusedSoundAudioSourceList.Add(SceneObject.AddComponent<AudioSource>());
        return UnusedToUsed()!;
    }

    /// <summary>Gives the source back once it has finished; a paused source has not finished.</summary>
    private IEnumerator WaitPlayEnd(AudioSource source)
    {
        while (source.IsAlive && (source.IsPlaying || source.IsPaused)) yield return null;
        UsedToUnused(source);
    }

    private bool Ready()
    {
        if (usedSoundAudioSourceList is not null) return true;
        Logger.ErrorLog("AudioManager: Init has not run");
        return false;
    }
}
