// Lua files in the store: compressed, enciphered with "encrypt_key" and signed, so that the public key in
// "encrypt_sign" refuses any file not made by the content build.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Content;

/// <summary>
/// Layout (little-endian): "QXL1", compression (0 none, 1 raw deflate), flags (bit 0 signed), reserved (2),
/// plain size (u32), nonce (12), tag (16), signature length S (u16, 0 or 64), signature (ECDSA P-256 over
/// SHA-256 of bytes 0..11 followed by the plain text, r||s), ciphertext (AES-256-GCM of the compressed bytes;
/// associated data bytes 0..11). AES key = SHA-256 of the UTF-8 "encrypt_key"; "encrypt_sign" is the Base64
/// SubjectPublicKeyInfo of the verification key.
/// </summary>
public static class LuaFileCipher
{
    public const int FixedHeaderSize = 42;
    public const int SignatureSize = 64;
    /// <summary>Largest plain Lua file accepted; guards the allocation a hostile header would ask for.</summary>
    public const int MaxPlainSize = 64 * 1024 * 1024;
    private static ReadOnlySpan<byte> Magic => "QXL1"u8;

    public static bool HasMagic(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual(Magic);

    /// <summary>A fresh random "encrypt_key" value.</summary>
    public static string GenerateKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    /// <summary>A fresh signing key pair: (PKCS#8 private key, SubjectPublicKeyInfo public key), both Base64.</summary>
    public static (string PrivateKey, string PublicKey) GenerateSigningKey()
    {
        using var ecdsa = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (Convert.ToBase64String(ecdsa.ExportPkcs8PrivateKey()),
            Convert.ToBase64String(ecdsa.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>The public key (Base64 SubjectPublicKeyInfo) belonging to a private key (Base64 PKCS#8).</summary>
    public static string PublicKeyOf(string privateKey)
    {
        using var ecdsa = ImportPrivate(privateKey);
        return Convert.ToBase64String(ecdsa.ExportSubjectPublicKeyInfo());
    }

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string encryptKey, string? signingPrivateKey, bool compress = true)
    {
        if (plain.Length > MaxPlainSize) throw new ArgumentException("Lua file too large");
        byte[] body = compress ? Deflate(plain) : plain.ToArray();
        int sigLen = signingPrivateKey is null ? 0 : SignatureSize;
        var output = new byte[FixedHeaderSize + sigLen + body.Length];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        span[4] = (byte)(compress ? 1 : 0);
        span[5] = (byte)(sigLen > 0 ? 1 : 0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..12], (uint)plain.Length);
        RandomNumberGenerator.Fill(span[12..24]);
        BinaryPrimitives.WriteUInt16LittleEndian(span[40..42], (ushort)sigLen);
        if (signingPrivateKey is not null)
        {
            using var ecdsa = ImportPrivate(signingPrivateKey);
            var digest = SignedDigest(span[..12], plain);
            if (!ecdsa.TrySignHash(digest, span.Slice(FixedHeaderSize, sigLen), out int written) || written != sigLen)
                throw new CryptographicException("signing failed");
        }
        var key = AesKey(encryptKey);
        using (var aes = new AesGcm(key, 16))
        {
            aes.Encrypt(span[12..24], body, span[(FixedHeaderSize + sigLen)..], span[24..40], span[..12]);
        }
        CryptographicOperations.ZeroMemory(key);
        return output;
    }

    /// <summary>The plain size a file announces; throws on a damaged header.</summary>
    public static int ReadPlainSize(ReadOnlySpan<byte> data)
    {
        ParseHeader(data, out int plainSize, out _, out _);
        return plainSize;
    }

    internal static void ParseHeader(ReadOnlySpan<byte> data, out int plainSize, out int sigLen, out bool compressed)
    {
        if (data.Length < FixedHeaderSize) throw new ContentFormatException("Lua file: truncated header");
        if (!HasMagic(data)) throw new ContentFormatException("Lua file: bad magic");
        if (data[4] > 1) throw new ContentFormatException($"Lua file: unknown compression {data[4]}");
        if ((data[5] & ~1) != 0 || data[6] != 0 || data[7] != 0) throw new ContentFormatException("Lua file: unknown flags");
        compressed = data[4] == 1;
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[8..12]);
        if (size > MaxPlainSize) throw new ContentFormatException($"Lua file: plain size {size} too large");
        plainSize = (int)size;
        sigLen = BinaryPrimitives.ReadUInt16LittleEndian(data[40..42]);
        bool signed = (data[5] & 1) != 0;
        if (signed ? sigLen != SignatureSize : sigLen != 0) throw new ContentFormatException("Lua file: bad signature length");
        if (data.Length < FixedHeaderSize + sigLen) throw new ContentFormatException("Lua file: truncated signature");
        if (!compressed && data.Length - FixedHeaderSize - sigLen != plainSize)
            throw new ContentFormatException("Lua file: size does not match its header");
    }

    internal static byte[] AesKey(string encryptKey) => SHA256.HashData(Encoding.UTF8.GetBytes(encryptKey ?? string.Empty));

    internal static byte[] SignedDigest(ReadOnlySpan<byte> header12, ReadOnlySpan<byte> plain)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header12);
        hash.AppendData(plain);
        return hash.GetHashAndReset();
    }

    internal static byte[] Deflate(ReadOnlySpan<byte> plain)
    {
        using var ms = new MemoryStream();
        using (var d = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) d.Write(plain);
        return ms.ToArray();
    }

    private static ECDsa ImportPrivate(string privateKey)
    {
        var ecdsa = ECDsa.Create();
        try
        {
            ecdsa.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKey), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            ecdsa.Dispose();
            throw new ArgumentException("the signing private key is not a Base64 PKCS#8 EC key");
        }
        return ecdsa;
    }
}
