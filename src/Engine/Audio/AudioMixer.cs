// Mixes the voices' samples between their previous and current positions into a stereo buffer.
namespace Engine;

/// <summary>
/// Adds clips and PCM streams together into one block of interleaved stereo floats. Mix resamples a
/// clip over the stretch its voice covered in the last advance, so voices must be advanced first; a
/// stream instead gives up its next queued samples. No state is kept here between calls, but mixing
/// a stream consumes it.
/// </summary>
public static class AudioMixer
{
    /// <summary>Adds <paramref name="frames"/> stereo frames of every audible voice into <paramref name="output"/>.</summary>
    public static void Mix(IReadOnlyList<AudioVoice> voices, Span<float> output, int frames, int outputRate, float masterVolume)
    {
        output[..(frames * 2)].Clear();
        for (int v = 0; v < voices.Count; v++)
        {
            var voice = voices[v];
            if (voice.Mute || voice.Volume <= 0) continue;
            float gain = Math.Clamp(voice.Volume, 0f, 1f) * masterVolume;
            if (voice.Stream is { } stream)
            {
                MixStream(stream, output, frames, outputRate, gain);
                continue;
            }
            var clip = voice.Clip;
            if (clip is null || !clip.IsAlive || clip.Samples == 0) continue;
            double t0 = voice.PreviousTime, t1 = voice.Time;
            if (t1 < t0) t1 += clip.Length; // wrapped this frame
            // Equal times mean the voice did not move (paused, stopped or zero pitch), so it adds
            // nothing.
            if (t1 <= t0) continue;
            // Pitch is already in the two times. For 0.02 s of a 48000 Hz clip over 882 frames,
            // the step is 960 / 882, about 1.088 source frames.
            double srcStart = t0 * clip.Frequency, srcStep = (t1 - t0) * clip.Frequency / frames;
            int ch = clip.Channels, total = clip.Samples;
            if (clip.Pcm16 is { } pcm) MixClip(pcm, AudioClip.Pcm16Scale, ch, total, srcStart, srcStep, output, frames, gain);
            else MixClip(clip.Floats!, 1f, ch, total, srcStart, srcStep, output, frames, gain);
        }
        // Clamped only after the whole sum, since several voices together can exceed full scale.
        for (int i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    // One loop per sample type, so a 16-bit clip is converted as it is mixed without a branch per sample.
    private static void MixClip<T>(T[] data, float scale, int ch, int total, double srcStart, double srcStep,
        Span<float> output, int frames, float gain) where T : unmanaged, System.Numerics.INumberBase<T>
    {
        for (int i = 0; i < frames; i++)
        {
            // Takes the nearest earlier frame without interpolation; the modulo keeps a stretch
            // that runs past the end inside the clip.
            int s = (int)(srcStart + i * srcStep) % total;
            float l = float.CreateTruncating(data[s * ch]) * scale;
            float r = ch > 1 ? float.CreateTruncating(data[s * ch + 1]) * scale : l;
            output[i * 2] += l * gain;
            output[i * 2 + 1] += r * gain;
        }
    }

    private static void MixStream(AudioPcmStream stream, Span<float> output, int frames, int outputRate, float gain)
    {
        int ch = stream.Channels;
        // 882 frames at 44100 Hz need 960 from a 48000 Hz stream; long keeps the product from
        // overflowing.
        int srcFrames = (int)((long)frames * stream.Frequency / outputRate);
        if (srcFrames <= 0) return;
        Span<float> buf = srcFrames * ch <= 16384 ? stackalloc float[srcFrames * ch] : new float[srcFrames * ch];
        int got = stream.Read(buf) / ch;
        if (got == 0) return;
        for (int i = 0; i < frames; i++)
        {
            int s = (int)((long)i * srcFrames / frames);
            // The stream ran short, so the remaining frames keep what other voices added.
            if (s >= got) break;
            float l = buf[s * ch];
            float r = ch > 1 ? buf[s * ch + 1] : l;
            output[i * 2] += l * gain;
            output[i * 2 + 1] += r * gain;
        }
    }
}
