// The battle's sounds, synthesised here: the skills' swings, dashes, hits, charge, casts and explosions (clips the
// takes play), and the battle music and the victory fanfare that the audio manager plays.
using Engine;

namespace ArtGen;

public static class Sounds
{
    private const int Rate = 22050;

    private static byte[] Wav(float seconds, Func<float, float> sample)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(sample(i / (float)Rate), -1f, 1f);
        return AudioDecoder.EncodeWav16(s, 1, Rate);
    }

    /// <summary>Deterministic white noise in -1..1 (a hash of the sample index and a seed).</summary>
    private static float White(float t, int seed)
    {
        uint h = (uint)((int)(t * Rate) * 747796405 + seed * 2891336453);
        h = ((h >> (int)((h >> 28) + 4)) ^ h) * 277803737;
        h = (h >> 22) ^ h;
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off follows <paramref name="cutoff"/> over time.</summary>
    private static Func<float, float> Filtered(int seed, Func<float, float> cutoff)
    {
        float y = 0;
        return t =>
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff(t) / Rate);
            y += a * (White(t, seed) - y);
            return y;
        };
    }

    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    public static IEnumerable<(string File, byte[] Wav)> Effects()
    {
        var whoosh = Filtered(1, t => 300 + 5000 * MathF.Sin(MathF.PI * Math.Clamp(t / 0.28f, 0, 1)));
        yield return ("sfx_whoosh.wav", Wav(0.3f, t => whoosh(t) * 2.2f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.3f, 0, 1))));
        var dash = Filtered(2, t => 900 - 600 * t / 0.25f);
        yield return ("sfx_dash.wav", Wav(0.25f, t => dash(t) * 2.5f * Env(t, 0.01f, 0.08f)));
        var crack = Filtered(3, _ => 3500);
        yield return ("sfx_hit.wav", Wav(0.3f, t => 0.9f * MathF.Sin(2 * MathF.PI * (140 - 200 * t) * t) * Env(t, 0.002f, 0.07f) + crack(t) * 1.8f * Env(t, 0.001f, 0.03f)));
        var heavy = Filtered(4, _ => 2200);
        yield return ("sfx_hit_heavy.wav", Wav(0.55f, t => MathF.Sin(2 * MathF.PI * (90 - 90 * t) * t) * Env(t, 0.002f, 0.16f) + heavy(t) * 2f * Env(t, 0.001f, 0.06f)));
        // A rising hum with a shimmer on top.
        yield return ("sfx_charge.wav", Wav(1.6f, t =>
        {
            float f = 110 + 220 * t * t;
            float swell = Math.Clamp(t / 1.2f, 0, 1) * Math.Clamp((1.6f - t) / 0.3f, 0, 1);
            return swell * (0.35f * MathF.Sin(2 * MathF.PI * f * t) + 0.15f * MathF.Sin(2 * MathF.PI * 2.01f * f * t) + 0.08f * White(t, 5));
        }));
        var cast = Filtered(6, t => 600 + 6000 * t);
        yield return ("sfx_cast.wav", Wav(0.45f, t => cast(t) * 2f * Env(t, 0.03f, 0.15f) + 0.3f * MathF.Sin(2 * MathF.PI * (400 + 900 * t) * t) * Env(t, 0.01f, 0.12f)));
        var rumble = Filtered(7, t => 1400 * MathF.Exp(-t * 3) + 120);
        yield return ("sfx_explode.wav", Wav(0.9f, t => rumble(t) * 3f * Env(t, 0.003f, 0.3f) + 0.6f * MathF.Sin(2 * MathF.PI * 55 * t) * Env(t, 0.005f, 0.25f)));
        var boom = Filtered(8, t => 2500 * MathF.Exp(-t * 2.5f) + 90);
        yield return ("sfx_boom.wav", Wav(1.4f, t => boom(t) * 3.2f * Env(t, 0.002f, 0.45f) + 0.8f * MathF.Sin(2 * MathF.PI * (70 - 25 * t) * t) * Env(t, 0.004f, 0.5f)));
    }

    // ---- music ----

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// Eight bars at 120 beats a minute in A minor, made to loop: a bass on the beats, an arpeggio in eighths over
    /// Am, F, C, G, and a kick and hats.
    /// </summary>
    public static byte[] BattleTheme()
    {
        const float beat = 0.5f;
        int[][] chords = { new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 } };
        int[] roots = { -24, -28, -21, -26 };
        float length = 8 * 4 * beat;
        return Wav(length, t =>
        {
            int bar = (int)(t / (4 * beat)) % 4;
            float inBeat = t % beat, inEighth = t % (beat / 2);
            int eighth = (int)(t / (beat / 2)) % 8;
            float bass = 0.28f * MathF.Sin(2 * MathF.PI * Note(roots[bar]) * t) * Env(inBeat, 0.005f, 0.25f);
            int[] chord = chords[bar];
            int tone = chord[eighth % 3] + (eighth >= 6 ? 12 : 0);
            float f = Note(tone);
            float arp = 0.12f * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t)) * Env(inEighth, 0.004f, 0.12f);
            float kick = 0.5f * MathF.Sin(2 * MathF.PI * (60 + 120 * MathF.Exp(-inBeat * 30)) * inBeat) * Env(inBeat, 0.001f, 0.09f);
            float hat = (eighth % 2 == 1 ? 0.06f : 0f) * White(t, 9) * Env(inEighth, 0.001f, 0.02f);
            // Fade the very ends a little so the loop point does not click.
            float edge = Math.Clamp(t / 0.01f, 0, 1) * Math.Clamp((length - t) / 0.01f, 0, 1);
            return (bass + arp + kick + hat) * edge;
        });
    }

    /// <summary>A short rising fanfare: A, C#, E, then a held A an octave up.</summary>
    public static byte[] Victory() => Wav(1.8f, t =>
    {
        int[] notes = { 0, 4, 7, 12 };
        int i = Math.Min((int)(t / 0.16f), 3);
        float start = i * 0.16f;
        float f = Note(notes[i]);
        float env = i < 3 ? Env(t - start, 0.01f, 0.12f) : Env(t - start, 0.02f, 0.5f);
        return 0.35f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.4f * MathF.Sin(2 * MathF.PI * 2 * f * t) + 0.2f * MathF.Sin(2 * MathF.PI * 3 * f * t));
    });
}
