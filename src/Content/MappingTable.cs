// "mapping.bytes": the byte-substitution table of the alternate package's bundle files.
using System.Security.Cryptography;
using Engine;

namespace Content;

/// <summary>
/// Exactly 256 bytes, a permutation of 0..255, no header. A byte b read from a file becomes <see cref="Forward"/>[b];
/// a file on disk therefore holds <see cref="Inverse"/>[plain]. A table that is not a permutation is refused,
/// since it could not be undone.
/// </summary>
public sealed class MappingTable
{
    public const int Size = 256;

    private MappingTable(byte[] forward)
    {
        Forward = forward;
        Inverse = new byte[Size];
        for (int i = 0; i < Size; i++) Inverse[forward[i]] = (byte)i;
    }

    /// <summary>Read direction: disk byte to plain byte.</summary>
    public byte[] Forward { get; }
    /// <summary>Write direction: plain byte to disk byte.</summary>
    public byte[] Inverse { get; }

    public bool IsIdentity
    {
        get
        {
            for (int i = 0; i < Size; i++) if (Forward[i] != i) return false;
            return true;
        }
    }

    public static MappingTable Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length != Size) throw new ContentFormatException($"mapping.bytes: {data.Length} bytes, expected {Size}");
        Span<bool> seen = stackalloc bool[Size];
        foreach (byte b in data)
        {
            if (seen[b]) throw new ContentFormatException($"mapping.bytes: value {b} occurs twice (not a permutation)");
            seen[b] = true;
        }
        return new MappingTable(data.ToArray());
    }

    public static bool TryParse(ReadOnlySpan<byte> data, out MappingTable? table, out string error)
    {
        try
        {
            table = Parse(data);
            error = string.Empty;
            return true;
        }
        catch (ContentFormatException e)
        {
            table = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>A random permutation that is not the identity; the same seed gives the same table.</summary>
    public static MappingTable Generate(int? seed = null)
    {
        var perm = new byte[Size];
        for (int i = 0; i < Size; i++) perm[i] = (byte)i;
        var rng = seed is int s ? new System.Random(s) : null;
        do
        {
            for (int i = Size - 1; i > 0; i--)
            {
                int j = rng is null ? RandomNumberGenerator.GetInt32(i + 1) : rng.Next(i + 1);
                (perm[i], perm[j]) = (perm[j], perm[i]);
            }
        } while (IsIdentityArray(perm));
        return new MappingTable(perm);
    }

    public static MappingTable Identity()
    {
        var perm = new byte[Size];
        for (int i = 0; i < Size; i++) perm[i] = (byte)i;
        return new MappingTable(perm);
    }

    public byte[] ToBytes() => (byte[])Forward.Clone();

    /// <summary>Plain bytes to what lies on disk, in place.</summary>
    public void Encode(Span<byte> data)
    {
        var inv = Inverse;
        for (int i = 0; i < data.Length; i++) data[i] = inv[data[i]];
    }

    /// <summary>Disk bytes to plain bytes, in place.</summary>
    public void Decode(Span<byte> data)
    {
        var fwd = Forward;
        for (int i = 0; i < data.Length; i++) data[i] = fwd[data[i]];
    }

    private static bool IsIdentityArray(byte[] perm)
    {
        for (int i = 0; i < Size; i++) if (perm[i] != i) return false;
        return true;
    }
}
