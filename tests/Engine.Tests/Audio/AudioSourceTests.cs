/*
 * Checks how audio sources keep time, how sound files decode, and what the mixer and a PCM stream
 * deliver. Tone builds a WAV clip in memory and Source puts it on a fresh scene object; the tests
 * then step the engine with Frames, 0.02 s a frame by default, and compare positions with the
 * seconds that gives. The Ogg and MP3 test gets its input from EncodedTone, which runs ffmpeg. The
 * mixer test uses no engine frames and advances a voice by hand.
 */
using System.Diagnostics;
using Engine.Tests.Video;

namespace Engine.Tests.Audio;

public class AudioSourceTests : EngineTestBase
{
    /// <summary>
    /// The samples pass through the WAV encoder and decoder, so they come back rounded to 16 bits.
    /// The count is cut to whole samples: 0.25 s at 16,000 Hz gives 4,000.
    /// </summary>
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
        // Playback follows unscaled time, so the clip must end even at scale 0. 51 frames make
        // 1.02 s, just past its 8,000 samples.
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
        Assert.True(s.IsPaused);
        // These 2 s are longer than the clip, so a position that kept running while paused would
        // show.
        Frames(100);
        Assert.Equal(0.2f, s.Time, 3);
        s.UnPause();
        Assert.False(s.IsPaused);
        Frames(50); // 1.2 s played: wrapped
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 2);
        s.Pitch = 2;
        s.Volume = 3;
        // Volume is capped at 1, so 3 reads back as 1.
        Assert.Equal(1f, s.Volume);
        s.Pause();
        // Stopping from the paused state must clear the pause as well as rewind.
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
        Assert.Equal(0f, s.Time);
        s.Pause(); // a stopped source does not become paused
        Assert.False(s.IsPaused);
    }

    [Fact]
    public void PlayOnAwakeAndMutedSourcesStillAdvance()
    {
        var obj = new SceneObject("a");
        // The object is inactive while the component is set up, so the clip and mute are in place
        // before activation starts playback.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>()!;
        s.Clip = Tone(0.5f);
        s.Mute = true;
        obj.SetActive(true);
        Assert.True(s.IsPlaying);
        // 0.6 s, past the end of the 0.5 s clip.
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
        // Ten mono samples make 64 bytes; 30 of them end inside the 44-byte header.
        Assert.Throws<AudioDecodeException>(() => AudioClip.Decode("cut", wav.AsSpan(0, 30).ToArray()));
        // The Ogg signature gets past format detection, so the Ogg decoder itself has to fail.
        // TryDecode turns that into null and a logged error naming the clip.
        Assert.Null(AudioClip.TryDecode("bad", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0 }));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("bad"));
    }

    /// <summary>1.5 s of a 440 Hz stereo tone at 22,050 Hz, encoded by ffmpeg.</summary>
    private static byte[] EncodedTone(string extension, string codec)
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "tone." + extension);
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=440:duration=1.5:sample_rate=22050",
                     "-ac", "2", "-c:a", codec, "file:" + path })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained before the wait: ffmpeg would block on a full pipe and never
        // exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not encode the tone: " + err);
        return File.ReadAllBytes(path);
    }

    [FfmpegTheory]
    [InlineData("ogg", "libvorbis")]
    [InlineData("mp3", "libmp3lame")]
    public void DecodesOggAndMp3(string extension, string codec)
    {
        var bytes = EncodedTone(extension, codec);
        var clip = AudioClip.Decode("tone", bytes);
        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 1.45f, 1.6f); // MP3 frames pad the end
        // The tone survives: about 440 rising zero crossings per second in each channel, at its level.
        var data = new float[clip.Samples * 2];
        Assert.True(clip.GetData(data, 0));
        int rising = 0;
        bool low = false;
        double sum = 0;
        // Stepping by 2 reads the first channel of the interleaved data. 440 Hz over 1.5 s is 660
        // rising crossings, and 660 / 1.5 is 440.
        for (int i = 0; i < data.Length; i += 2)
        {
            // With a margin, so the encoder's quiet start and end do not count as crossings.
            if (data[i] < -0.02f) low = true;
            else if (low && data[i] > 0.02f) { rising++; low = false; }
            sum += data[i] * data[i];
        }
        Assert.InRange(rising / 1.5f, 420, 460);
        Assert.InRange(System.Math.Sqrt(sum / (data.Length / 2)), 0.05, 0.5);

        // A cut file is an error or a shorter clip, never a hang or a crash.
        for (int cut = 4; cut < bytes.Length; cut += bytes.Length / 7)
        {
            try
            {
                // Only AudioDecodeException is swallowed below; another exception type fails the
                // test.
                Assert.True(AudioClip.Decode("cut", bytes[..cut]).Length <= clip.Length);
            }
            catch (AudioDecodeException) { }
        }
    }

    [Fact]
    public void MixerReadsTheSamplesPlayedThisFrame()
    {
        var clip = AudioClip.Create("dc", 8000, 2, 8000);
        var data = new float[16000];
        // A constant signal makes the result independent of resampling from 8,000 to 44,100 Hz:
        // 0.25 × volume 0.5 × master 1 = 0.125.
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
        // The 640 floats left last 0.04 s, two frames. With the stream marked ended, the source
        // stops once they are used up.
        stream.Ended = true;
        Frames(10);
        Assert.False(s.IsPlaying);
    }
}
