// Decodes WAV, OGG (NVorbis) and MP3 (NLayer) bytes into interleaved float PCM on the CPU, with no audio device.
using System.Buffers.Binary;
using NLayer;
using NVorbis;

namespace Engine;

/// <summary>
/// DecodeSamples wraps other failures in this type, keeping the cause as the inner exception, so a
/// caller such as AudioClip.TryDecode needs to catch only this one.
/// </summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Sniff picks the format from the leading bytes, and DecodeSamples sends the data to the WAV
/// parser here or to the OGG or MP3 library, both drained through ReadAll. Samples come out
/// interleaved and cut to whole frames. AudioClip takes the DecodeSamples result, which may still
/// be 16-bit, while the public Decode methods convert to floats.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Longest clip accepted (in sample frames), so a hostile header cannot ask for gigabytes.</summary>
    public const long MaxFrames = 48000L * 60 * 30;

    public readonly record struct Pcm(float[] Samples, int Channels, int Frequency)
    {
        public int Frames => Channels == 0 ? 0 : Samples.Length / Channels;
    }

    /// <summary>
    /// Looks only at the signature, so a match does not mean the data will decode; null means none
    /// fitted.
    /// </summary>
    public static string? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8)) return "WAV";
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return "OGG";
        if (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) return "MP3";
        // An MP3 without an ID3 tag starts at a frame header, whose first 11 bits are all set: FF
        // FB passes because FB & E0 is E0.
        if (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0) return "MP3";
        return null;
    }

    /// <summary>Decoded samples: 16-bit ones as they were stored, or floats (exactly one of the two).</summary>
    internal readonly record struct Decoded(float[]? Floats, short[]? Pcm16, int Channels, int Frequency)
    {
        /// <summary>
        /// Returns the held array itself when there are floats; only the 16-bit case allocates a
        /// new one.
        /// </summary>
        public float[] ToFloats() => Floats ?? Pcm16ToFloat(Pcm16!);
    }

    /// <summary>
    /// The cast selects the span overload; without it this method would call itself.
    /// </summary>
    public static Pcm Decode(byte[] bytes) => Decode((ReadOnlySpan<byte>)bytes);

    /// <summary>Decodes without a copy of WAV data (OGG and MP3 read from a copy).</summary>
    public static Pcm Decode(ReadOnlySpan<byte> bytes)
    {
        var d = DecodeSamples(bytes);
        return new Pcm(d.ToFloats(), d.Channels, d.Frequency);
    }

    /// <summary>Decodes, keeping 16-bit PCM as 16-bit samples; throws <see cref="AudioDecodeException"/>.</summary>
    internal static Decoded DecodeSamples(ReadOnlySpan<byte> bytes)
    {
        var kind = Sniff(bytes) ?? throw new AudioDecodeException("audio data is not WAV, OGG or MP3");
        try
        {
            return kind switch
            {
                "WAV" => DecodeWav(bytes),
                "OGG" => Floats(DecodeOgg(bytes.ToArray())),
                _ => Floats(DecodeMp3(bytes.ToArray())),
            };
        }
        catch (AudioDecodeException) { throw; }
        catch (Exception ex)
        {
            // Parser and library errors, such as a slice past the end of the data, leave here as
            // the one exception type callers expect.
            throw new AudioDecodeException($"{kind} data is corrupt: {ex.Message}", ex);
        }
    }

    private static Decoded Floats(Pcm p) => new(p.Samples, null, p.Channels, p.Frequency);

    private static Decoded DecodeWav(ReadOnlySpan<byte> b)
    {
        // Chunks start after the 12-byte RIFF/WAVE header, each with a 4-byte id and a 4-byte
        // little-endian size.
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // The clamp also keeps the later casts of size to int within range.
            if (size > b.Length - body) size = (uint)(b.Length - body); // truncated last chunk: take what is there
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new AudioDecodeException("WAV format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the actual format code is the first
                // two bytes of the sub-format field at offset 24, hence the 26 bytes needed.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The fields stay 0 until a format chunk is read, so data that comes first is
                // refused here. The first data chunk ends the walk.
                if (channels <= 0 || channels > 8 || rate <= 0 || rate > 384000) throw new AudioDecodeException("WAV data before a valid format chunk");
                return WavSamples(b.Slice(body, (int)size), format, bits, channels, rate);
            }
            // Chunk bodies are padded to an even length: a size of 5 moves on by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new AudioDecodeException("WAV has no data chunk");
    }

    private static Decoded WavSamples(ReadOnlySpan<byte> d, int format, int bits, int channels, int rate)
    {
        int bytesPer = bits / 8;
        // Fewer than 8 bits gives bytesPer 0, which must be refused before the division below. Odd
        // widths such as 12 pass here and are refused by the switch when a sample is read.
        if (bytesPer == 0 || (format != 1 && format != 3)) throw new AudioDecodeException($"WAV encoding {format} with {bits} bits is not supported");
        if (format == 3 && bits != 32) throw new AudioDecodeException($"WAV float data of {bits} bits is not supported");
        long n = d.Length / bytesPer;
        // Drops an incomplete last frame: 7 stereo samples become 6.
        n -= n % channels;
        // With at most 8 channels this caps n at 691,200,000, so the casts to int below cannot
        // overflow.
        if (n / channels > MaxFrames) throw new AudioDecodeException("WAV clip is too long");
        if (format == 1 && bits == 16)
        {
            // The array starts with arbitrary contents, so both branches below must fill every
            // element; stored is cut to exactly n * 2 bytes for that.
            var pcm = LargeArrays.Uninitialized<short>((int)n);
            var stored = d[..(int)(n * 2)];
            if (BitConverter.IsLittleEndian) stored.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm.AsSpan()));
            else
            {
                for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(stored.Slice(i * 2, 2));
            }
            return new Decoded(null, pcm, channels, rate);
        }
        var s = LargeArrays.Uninitialized<float>((int)n);
        for (int i = 0; i < n; i++)
        {
            var p = d.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 reads as -1. For 24 bits, shifting up
            // and back down by 8 extends the sign: FF FF FF becomes -1, not 16777215. The float
            // case must come before the 32-bit integer one, as both have 32 bits.
            s[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(p),
                (_, 8) => (p[0] - 128) / 128f,
                (_, 24) => ((p[0] | (p[1] << 8) | (p[2] << 16)) << 8 >> 8) / 8388608f,
                (_, 32) => BinaryPrimitives.ReadInt32LittleEndian(p) / 2147483648f,
                _ => throw new AudioDecodeException($"WAV sample size {bits} is not supported"),
            };
        }
        return new Decoded(s, null, channels, rate);
    }

    /// <summary>16-bit samples as floats (a new array).</summary>
    internal static float[] Pcm16ToFloat(short[] src)
    {
        var dst = GC.AllocateUninitializedArray<float>(src.Length);
        Pcm16ToFloat(src, dst);
        return dst;
    }

    /// <summary>16-bit samples as floats, many at a time: each is its value over 32768.</summary>
    internal static void Pcm16ToFloat(ReadOnlySpan<short> src, Span<float> dst)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var scale = new System.Numerics.Vector<float>(AudioClip.Pcm16Scale);
            // One vector of shorts widens to two of ints, so half is step / 2, and the upper half
            // is written that far along.
            int step = System.Numerics.Vector<short>.Count, half = System.Numerics.Vector<int>.Count;
            for (; i <= src.Length - step; i += step)
            {
                System.Numerics.Vector.Widen(new System.Numerics.Vector<short>(src.Slice(i, step)), out var lo, out var hi);
                (System.Numerics.Vector.ConvertToSingle(lo) * scale).CopyTo(dst[i..]);
                (System.Numerics.Vector.ConvertToSingle(hi) * scale).CopyTo(dst[(i + half)..]);
            }
        }
        // Finishes what does not fill a vector, or does everything without hardware support: with
        // a step of 16, 35 samples leave 3. dst must be at least as long as src.
        for (; i < src.Length; i++) dst[i] = src[i] * AudioClip.Pcm16Scale;
    }

    private static Pcm DecodeOgg(byte[] b)
    {
        using var reader = new VorbisReader(new MemoryStream(b, false), true);
        int ch = reader.Channels, rate = reader.SampleRate;
        if (ch <= 0 || rate <= 0) throw new AudioDecodeException("OGG stream has no audio");
        return new Pcm(ReadAll((buf, o, c) => reader.ReadSamples(buf, o, c), ch), ch, rate);
    }

    private static Pcm DecodeMp3(byte[] b)
    {
        using var file = new MpegFile(new MemoryStream(b, false));
        int ch = file.Channels, rate = file.SampleRate;
        if (ch <= 0 || rate <= 0) throw new AudioDecodeException("MP3 stream has no audio");
        var s = ReadAll((buf, o, c) => file.ReadSamples(buf, o, c), ch);
        // Sniff can accept two matching bytes as MP3, so data that yields no samples is refused
        // here.
        if (s.Length == 0) throw new AudioDecodeException("MP3 stream has no frames");
        return new Pcm(s, ch, rate);
    }

    /// <summary>
    /// Calls read until it returns 0 or less; read must return the number of floats written,
    /// counted over all channels.
    /// </summary>
    private static float[] ReadAll(Func<float[], int, int, int> read, int channels)
    {
        var chunk = new float[4096 * channels];
        var all = new List<float>(chunk.Length * 4);
        while (true)
        {
            int got = read(chunk, 0, chunk.Length);
            if (got <= 0) break;
            for (int i = 0; i < got; i++) all.Add(chunk[i]);
            // Checked after each chunk, so an overlong stream stops within 4096 frames of the
            // limit instead of being decoded whole.
            if (all.Count / channels > MaxFrames) throw new AudioDecodeException("clip is too long");
        }
        int n = all.Count - all.Count % channels;
        var s = LargeArrays.Uninitialized<float>(n);
        all.CopyTo(0, s, 0, n);
        return s;
    }

    /// <summary>16-bit PCM WAV bytes of interleaved samples (used by tests and captures).</summary>
    public static byte[] EncodeWav16(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var b = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8-byte id and size fields.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), frequency);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples.Length * 2);
        // 1.0 is stored as 32767 and 2.0 is clamped to the same value. Decoding divides by 32768,
        // so 1.0 reads back slightly lower.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767));
        return b;
    }
}
