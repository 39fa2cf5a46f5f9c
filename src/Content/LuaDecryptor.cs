// The key pair set for the next Lua decryptions ("encrypt_key" and "encrypt_sign"), with the keys derived once.
using System.IO.Compression;
using System.Security.Cryptography;
using Engine;

namespace Content;

/// <summary>
/// Deciphers and checks Lua files made by <see cref="LuaFileCipher.Encrypt"/>. When a verification key is set, a file
/// without a valid signature is refused; an empty "encrypt_sign" checks no signature.
/// </summary>
public sealed class LuaDecryptor : IDisposable
{
    private readonly byte[] _key;
    private readonly ECDsa? _verifier;

    /// <summary>Throws <see cref="ContentFormatException"/> when "encrypt_sign" is set but is not a public key.</summary>
    public LuaDecryptor(string encryptKey, string? encryptSign)
    {
        _key = LuaFileCipher.AesKey(encryptKey);
        if (!string.IsNullOrWhiteSpace(encryptSign))
        {
            var ecdsa = ECDsa.Create();
            try
            {
                ecdsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(encryptSign.Trim()), out _);
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
                ecdsa.Dispose();
                throw new ContentFormatException("Lua key: encrypt_sign is not a Base64 public key");
            }
            _verifier = ecdsa;
        }
    }

    public bool VerifiesSignatures => _verifier is not null;

    /// <summary>
    /// Deciphers <paramref name="input"/> into <paramref name="output"/>. Returns the plain size; when it is larger than
    /// the output, returns it without deciphering (the caller retries with a buffer of that size). Throws
    /// <see cref="ContentFormatException"/> on a damaged file, a wrong key or a bad signature.
    /// </summary>
    public int Decrypt(ReadOnlySpan<byte> input, Span<byte> output)
    {
        LuaFileCipher.ParseHeader(input, out int plainSize, out int sigLen, out bool compressed);
        if (plainSize > output.Length) return plainSize;
        if (_verifier is not null && sigLen == 0) throw new ContentFormatException("Lua file: not signed");
        var cipher = input[(LuaFileCipher.FixedHeaderSize + sigLen)..];
        var body = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(_key, 16);
            aes.Decrypt(input[12..24], cipher, input[24..40], body, input[..12]);
        }
        catch (AuthenticationTagMismatchException)
        {
            throw new ContentFormatException("Lua file: authentication failed (wrong key or damaged file)");
        }
        var plain = output[..plainSize];
        if (compressed) Inflate(body, plain);
        else body.CopyTo(plain);
        if (_verifier is not null)
        {
            var digest = LuaFileCipher.SignedDigest(input[..12], plain);
            if (!_verifier.VerifyHash(digest, input.Slice(LuaFileCipher.FixedHeaderSize, sigLen)))
                throw new ContentFormatException("Lua file: bad signature");
        }
        return plainSize;
    }

    /// <summary>Deciphers a whole file into a new array.</summary>
    public byte[] Decrypt(ReadOnlySpan<byte> input)
    {
        int size = LuaFileCipher.ReadPlainSize(input);
        var plain = new byte[size];
        Decrypt(input, plain);
        return plain;
    }

    public bool TryDecrypt(ReadOnlySpan<byte> input, out byte[] plain, out string error)
    {
        try
        {
            plain = Decrypt(input);
            error = string.Empty;
            return true;
        }
        catch (ContentFormatException e)
        {
            plain = Array.Empty<byte>();
            error = e.Message;
            return false;
        }
    }

    private static void Inflate(byte[] body, Span<byte> plain)
    {
        try
        {
            using var d = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
            int total = 0;
            while (total < plain.Length)
            {
                int n = d.Read(plain[total..]);
                if (n == 0) break;
                total += n;
            }
            if (total != plain.Length || d.ReadByte() >= 0)
                throw new ContentFormatException("Lua file: size does not match its header");
        }
        catch (InvalidDataException)
        {
            throw new ContentFormatException("Lua file: damaged compressed data");
        }
    }

    public void Dispose()
    {
        CryptographicOperations.ZeroMemory(_key);
        _verifier?.Dispose();
    }
}
