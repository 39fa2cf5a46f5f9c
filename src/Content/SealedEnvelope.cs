// The sealed envelope around the store "reslib" and "game.conf": AES-256-GCM under a key derived from the store
// password and the game name, so that a wrong password or any altered byte is refused.
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Content;

/// <summary>What a sealed file holds; part of the authenticated header, so one kind cannot pass for another.</summary>
public enum SealedKind : byte
{
    Store = 1,
    GameConf = 2,
}

/// <summary>
/// Layout (little-endian): "QXS1", version 1, kdf 1 (PBKDF2-HMAC-SHA256), kind, reserved 0, iterations (u32),
/// salt (16), nonce (12), tag (16), ciphertext. The first 40 bytes are the associated data.
/// </summary>
public static class SealedEnvelope
{
    public const int HeaderSize = 56;
    public const byte Version = 1;
    public const int DefaultIterations = 50_000;
    private const int MaxIterations = 2_000_000;
    private static ReadOnlySpan<byte> Magic => "QXS1"u8;

    public static bool HasMagic(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual(Magic);

    /// <summary>The store password is 12 ASCII letters, the same the store was built with.</summary>
    public static bool IsValidPassword(string? password)
    {
        if (password is null || password.Length != 12) return false;
        foreach (char c in password)
        {
            if (!((c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z'))) return false;
        }
        return true;
    }

    /// <summary>A fresh random password of the required form.</summary>
    public static string GeneratePassword()
    {
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        return RandomNumberGenerator.GetString(letters, 12);
    }

    public static byte[] Seal(ReadOnlySpan<byte> plain, SealedKind kind, string password, string gameName,
        int iterations = DefaultIterations)
    {
        if (!IsValidPassword(password)) throw new ArgumentException("the store password must be 12 ASCII letters");
        if (iterations < 1000 || iterations > MaxIterations) throw new ArgumentOutOfRangeException(nameof(iterations));
        var output = new byte[HeaderSize + plain.Length];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        span[4] = Version;
        span[5] = 1;
        span[6] = (byte)kind;
        span[7] = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..12], (uint)iterations);
        RandomNumberGenerator.Fill(span[12..28]);
        RandomNumberGenerator.Fill(span[28..40]);
        var key = DeriveKey(password, span[12..28], gameName, iterations);
        using var aes = new AesGcm(key, 16);
        aes.Encrypt(span[28..40], plain, span[HeaderSize..], span[40..56], span[..40]);
        CryptographicOperations.ZeroMemory(key);
        return output;
    }

    /// <summary>Opens a sealed file; throws <see cref="ContentFormatException"/> on any damage or a wrong password.</summary>
    public static byte[] Open(ReadOnlySpan<byte> data, SealedKind kind, string password, string gameName)
    {
        if (data.Length < HeaderSize) throw new ContentFormatException("sealed file: truncated header");
        if (!HasMagic(data)) throw new ContentFormatException("sealed file: bad magic");
        if (data[4] != Version) throw new ContentFormatException($"sealed file: unsupported version {data[4]}");
        if (data[5] != 1) throw new ContentFormatException($"sealed file: unknown key derivation {data[5]}");
        if (data[6] != (byte)kind) throw new ContentFormatException($"sealed file: holds kind {data[6]}, expected {(byte)kind}");
        uint iterations = BinaryPrimitives.ReadUInt32LittleEndian(data[8..12]);
        if (iterations < 1000 || iterations > MaxIterations)
            throw new ContentFormatException($"sealed file: iteration count {iterations} out of range");
        if (!IsValidPassword(password)) throw new ContentFormatException("sealed file: no valid store password is set");
        var key = DeriveKey(password, data[12..28], gameName, (int)iterations);
        var plain = new byte[data.Length - HeaderSize];
        try
        {
            using var aes = new AesGcm(key, 16);
            aes.Decrypt(data[28..40], data[HeaderSize..], data[40..56], plain, data[..40]);
        }
        catch (AuthenticationTagMismatchException)
        {
            throw new ContentFormatException("sealed file: authentication failed (wrong password or damaged file)");
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
        return plain;
    }

    /// <summary>
    /// Starts deriving, on a pool thread, the key that opening <paramref name="data"/> will need, so that a later
    /// <see cref="Open"/> finds it ready or waits for it; files that are not sealed, or a password that cannot be one,
    /// are ignored.
    /// </summary>
    public static void PrepareKey(ReadOnlySpan<byte> data, string password, string gameName)
    {
        if (data.Length < HeaderSize || !HasMagic(data) || data[4] != Version || data[5] != 1 || !IsValidPassword(password)) return;
        uint iterations = BinaryPrimitives.ReadUInt32LittleEndian(data[8..12]);
        if (iterations < 1000 || iterations > MaxIterations) return;
        Derivation(password, data[12..28], gameName, (int)iterations, onPool: true);
    }

    // The keys derived in this process, newest last: start-up checks and then opens each sealed file, and the
    // derivation is made slow on purpose, so one file's key is derived once. Callers get copies (which they wipe);
    // the entries hold as much as the password they came from, which the process holds anyway.
    private static readonly object s_derivedLock = new();
    private static readonly List<(byte[] Password, byte[] Salt, int Iterations, Task<byte[]> Key)> s_derived = new();
    private const int DerivedKept = 8;

    private static byte[] DeriveKey(string password, ReadOnlySpan<byte> salt, string gameName, int iterations) =>
        (byte[])Derivation(password, salt, gameName, iterations, onPool: false).GetAwaiter().GetResult().Clone();

    /// <summary>The derivation of one key: found in the kept ones, or started here (on this thread or a pool thread).</summary>
    private static Task<byte[]> Derivation(string password, ReadOnlySpan<byte> salt, string gameName, int iterations, bool onPool)
    {
        var game = Encoding.UTF8.GetBytes(gameName ?? string.Empty);
        var fullSalt = new byte[salt.Length + game.Length];
        salt.CopyTo(fullSalt);
        game.CopyTo(fullSalt.AsSpan(salt.Length));
        var pw = Encoding.UTF8.GetBytes(password);
        TaskCompletionSource<byte[]> source;
        lock (s_derivedLock)
        {
            foreach (var (p, sa, it, key) in s_derived)
            {
                if (it == iterations && sa.AsSpan().SequenceEqual(fullSalt) && CryptographicOperations.FixedTimeEquals(p, pw))
                {
                    CryptographicOperations.ZeroMemory(pw);
                    return key;
                }
            }
            source = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (s_derived.Count == DerivedKept)
            {
                var (oldPassword, _, _, oldKey) = s_derived[0];
                CryptographicOperations.ZeroMemory(oldPassword);
                if (oldKey.IsCompletedSuccessfully) CryptographicOperations.ZeroMemory(oldKey.Result);
                s_derived.RemoveAt(0);
            }
            s_derived.Add(((byte[])pw.Clone(), fullSalt, iterations, source.Task));
        }
        void Run()
        {
            try { source.SetResult(Rfc2898DeriveBytes.Pbkdf2(pw, fullSalt, iterations, HashAlgorithmName.SHA256, 32)); }
            catch (Exception e) { source.SetException(e); }
            finally { CryptographicOperations.ZeroMemory(pw); }
        }
        if (onPool) Task.Run(Run);
        else Run();
        return source.Task;
    }
}
