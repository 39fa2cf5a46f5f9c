// What the game's scripts ask of its sound: music, sound effects, volumes, mutes and pauses.
using Engine;

public interface ISoundFunction
{
    void PlayBGM(string clipName);
    void StopBGM();
    void PreloadClips(string[] clipNameSet);
    void SetBGMVolume(float volume);
    void SetSFXVolume(float volume);
    void PlaySFX(string clipName);
    void StopAllSFX();
    void StopSFX(AudioSource audioPlayer);
    void SwitchMuteSFX(bool isToggle);
    void SwitchMuteBGM(bool isToggle);
    void SetCrossDuration(float duration);
    void PauseAll();
    void Resume();
    void PauseBGM();
    void ResumeBGM();
    void PauseSFX();
    void ResumeSFX();
}
