// A clip decoded from 16-bit PCM keeps its samples as they were stored: every way of reading it (GetData, the
// mixer, SetData then GetData) gives what a clip of the same samples held as floats gives.
namespace Engine.Tests.Audio;

public class AudioClipSampleTests : EngineTestBase
{
    private const int Rate = 8000;

    // Every 16-bit value a stereo clip can hold, the extremes included, in a pattern the mixer steps through.
    private static short[] Pcm(int channels)
    {
        var s = new short[Rate * channels];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(i * 7919 % 65536 - 32768);
        s[0] = short.MinValue;
        s[1] = short.MaxValue;
        return s;
    }

    private static byte[] Wav(short[] samples, int channels)
    {
        var floats = samples.Select(v => v / 32768f).ToArray();
        var wav = AudioDecoder.EncodeWav16(floats, channels, Rate);
        // EncodeWav16 rounds to 32767 steps: write the exact values behind its header.
        for (int i = 0; i < samples.Length; i++) BitConverter.TryWriteBytes(wav.AsSpan(44 + i * 2), samples[i]);
        return wav;
    }

    // The same samples as floats, the way every clip held them before.
    private static AudioClip FloatTwin(short[] samples, int channels)
    {
        var clip = AudioClip.Create("floats", samples.Length / channels, channels, Rate);
        clip.SetData(samples.Select(v => v / 32768f).ToArray(), 0);
        return clip;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A16BitClipReadsAsTheFloatsOfItsSamples(int channels)
    {
        var pcm = Pcm(channels);
        var clip = AudioClip.Decode("pcm", Wav(pcm, channels));
        Assert.NotNull(clip.Pcm16);
        Assert.Null(clip.Floats);
        var twin = FloatTwin(pcm, channels);
        Assert.Equal((twin.Samples, twin.Channels, twin.Frequency, twin.Length), (clip.Samples, clip.Channels, clip.Frequency, clip.Length));
        foreach (int offset in new[] { 0, 1, 999, clip.Samples - 3, clip.Samples })
        {
            var a = new float[64];
            var b = new float[64];
            Assert.True(clip.GetData(a, offset));
            Assert.True(twin.GetData(b, offset));
            Assert.Equal(b, a);
        }
        Assert.False(clip.GetData(new float[4], clip.Samples + 1));
        Assert.Equal(twin.Floats, AudioDecoder.Decode(Wav(pcm, channels)).Samples);
    }

    [Theory]
    [InlineData(1, 0.0, 0.1)]
    [InlineData(2, 0.0, 0.1)]
    [InlineData(2, 0.93, 0.05)] // wraps past the end of a looping clip
    public void TheMixerMixesA16BitClipAsItsFloats(int channels, double from, double step)
    {
        var pcm = Pcm(channels);
        float[] Mixed(AudioClip clip)
        {
            var voice = new AudioVoice { Clip = clip, Volume = 0.7f, Loop = true };
            voice.Play();
            voice.Time = from;
            voice.Advance(step);
            var output = new float[2 * 441];
            AudioMixer.Mix(new[] { voice }, output, 441, 44100, 0.9f);
            return output;
        }
        var mixed = Mixed(AudioClip.Decode("pcm", Wav(pcm, channels)));
        Assert.Equal(Mixed(FloatTwin(pcm, channels)), mixed);
        Assert.Contains(mixed, v => v != 0);
    }

    [Fact]
    public void SetDataOnA16BitClipKeepsWhatWasWritten()
    {
        var clip = AudioClip.Decode("pcm", Wav(Pcm(1), 1));
        var written = new[] { 0.123456f, -0.000001f, 1f / 3 };
        Assert.True(clip.SetData(written, 10));
        var back = new float[5];
        Assert.True(clip.GetData(back, 9));
        Assert.Equal(Pcm(1)[9] / 32768f, back[0]);
        Assert.Equal(written, back[1..4]);
        Assert.Equal(Pcm(1)[13] / 32768f, back[4]);
        Assert.Null(clip.Pcm16);
    }
}
