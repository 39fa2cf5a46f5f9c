using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests : EngineTestBase
{
    private static AudioClip Tone(float seconds, int rate = 8000)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return AudioClip.Decode("tone", AudioDecoder.EncodeWav16(samples, 1, rate));
    }

    private AudioSource Source(AudioClip clip)
    {
        var s = new SceneObject("s").AddComponent<AudioSource>()!;
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void ClipEndsAfterItsLengthOfRealTimeWhateverTheTimeScale(float timeScale)
    {
        Time.TimeScale = timeScale;
        var s = Source(Tone(1f));
        s.Play();
        Frames(45); // 0.9 s
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.Time, 2);
        Frames(6); // past 1.0 s
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void PauseKeepsThePositionAndLoopWraps()
    {
        var s = Source(Tone(1f));
        s.Loop = true;
        s.Play();
        Frames(10);
        s.Pause();
        Assert.False(s.IsPlaying);
        Frames(100);
        Assert.Equal(0.2f, s.Time, 3);
        s.UnPause();
        Frames(50); // 1.2 s played: wrapped
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 2);
        s.Pitch = 2;
        s.Volume = 3;
        Assert.Equal(1f, s.Volume);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void PlayOnAwakeAndMutedSourcesStillAdvance()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>()!;
        s.Clip = Tone(0.5f);
        s.Mute = true;
        obj.SetActive(true);
        Assert.True(s.IsPlaying);
        Frames(30);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void DecodesWavAndRejectsBadBytes()
    {
        var clip = Tone(0.25f, 16000);
        Assert.Equal(16000, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(0.25f, clip.Length, 3);
        var ex = Assert.Throws<AudioDecodeException>(() => AudioClip.Decode("x", new byte[] { 1, 2, 3, 4 }));
        Assert.Contains("not WAV, OGG or MP3", ex.Message);
        var wav = AudioDecoder.EncodeWav16(new float[10], 1, 8000);
        Assert.Throws<AudioDecodeException>(() => AudioClip.Decode("cut", wav.AsSpan(0, 30).ToArray()));
        Assert.Null(AudioClip.TryDecode("bad", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0 }));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("bad"));
    }

    [Fact]
    public void MixerReadsTheSamplesPlayedThisFrame()
    {
        var clip = AudioClip.Create("dc", 8000, 2, 8000);
        var data = new float[16000];
        Array.Fill(data, 0.25f);
        clip.SetData(data, 0);
        var voice = new AudioVoice { Clip = clip, Volume = 0.5f };
        voice.Play();
        voice.Advance(0.1);
        var output = new float[2 * 441];
        AudioMixer.Mix(new[] { voice }, output, 441, 44100, 1);
        Assert.All(output, s => Assert.Equal(0.125f, s, 4));
    }

    [Fact]
    public void StreamedSourcePlaysWhatTheDecoderWrites()
    {
        var stream = new AudioPcmStream(2, 8000);
        Assert.Equal(1600, stream.Write(new float[1600]));
        var s = new SceneObject("video sound").AddComponent<AudioSource>()!;
        s.PlayOnAwake = false;
        s.Stream = stream;
        s.Play();
        Frames(3); // 0.06 s of 8 kHz stereo = 960 samples consumed by the null device
        Assert.Equal(1600 - 960, stream.Available);
        stream.Ended = true;
        Frames(10);
        Assert.False(s.IsPlaying);
    }
}
