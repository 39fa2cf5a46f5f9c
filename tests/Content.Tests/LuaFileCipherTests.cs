// Lua file cipher and signature: round trips, the size-above-buffer rule and every way a file can be refused.
using System.Text;
using Content;
using Engine;

namespace Content.Tests;

/// <summary>
/// Exercises LuaFileCipher and LuaDecryptor together: what the first encrypts and signs, the second
/// must give back, and a damaged, forged or unsigned file must be refused with an error that tells
/// why. The tests share one key, one signing pair and one source text, made once for the class and
/// only read afterwards. A test that needs a file encrypts its own, so changing its bytes cannot
/// disturb another test.
/// </summary>
public class LuaFileCipherTests
{
    private static readonly string Key = LuaFileCipher.GenerateKey();
    private static readonly (string Private, string Public) Signing = LuaFileCipher.GenerateSigningKey();
    /// <summary>
    /// 200 copies of a 12-byte line, 2400 bytes in all: repetitive enough for compression to
    /// outweigh what the format adds, which the length check in RoundTrip depends on.
    /// </summary>
    private static readonly byte[] Plain = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local x = 1\n", 200)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoundTrip(bool compress)
    {
        var file = LuaFileCipher.Encrypt(Plain, Key, Signing.Private, compress);
        Assert.Equal(Plain.Length, LuaFileCipher.ReadPlainSize(file));
        using var d = new LuaDecryptor(Key, Signing.Public);
        Assert.Equal(Plain, d.Decrypt(file));
        if (compress) Assert.True(file.Length < Plain.Length);
    }

    [Fact]
    public void OutputTooSmallGivesSizeWithoutDeciphering()
    {
        var file = LuaFileCipher.Encrypt(Plain, Key, Signing.Private);
        using var d = new LuaDecryptor(Key, Signing.Public);
        var small = new byte[10];
        // The result here is the size needed, 2400, and not a count of bytes written, so a caller
        // must compare it with its buffer's length before using the contents.
        Assert.Equal(Plain.Length, d.Decrypt(file, small));
        Assert.All(small, b => Assert.Equal(0, b));
    }

    [Fact]
    public void SameSourceDecipheresIdenticallyThoughBytesDiffer()
    {
        var a = LuaFileCipher.Encrypt(Plain, Key, Signing.Private);
        var b = LuaFileCipher.Encrypt(Plain, Key, Signing.Private);
        // Equal source and keys still give different files, so comparing files cannot tell whether
        // a script changed.
        Assert.NotEqual(a, b);
        using var d = new LuaDecryptor(Key, Signing.Public);
        Assert.Equal(d.Decrypt(a), d.Decrypt(b));
    }

    /// <summary>
    /// The offsets follow the file's layout and must move with it: compression at byte 4, plain
    /// size from byte 8. Byte 11 is the top byte of that little-endian size, so 0x7f there claims
    /// at least 0x7F000000 bytes. Most cases edit the array in place, which is fine because the
    /// test encrypts a fresh file for each.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "truncated header", f => f[..20], "truncated header" },
        { "bad magic", f => { f[0] = (byte)'X'; return f; }, "bad magic" },
        { "flipped ciphertext", f => { f[^1] ^= 1; return f; }, "authentication failed" },
        { "flipped plain size", f => { f[8] ^= 1; return f; }, "" },
        { "hostile plain size", f => { f[11] = 0x7f; return f; }, "too large" },
        { "flipped signature", f => { f[50] ^= 1; return f; }, "bad signature" },
        { "unknown compression", f => { f[4] = 9; return f; }, "unknown compression" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFileIsRefused(string name, Func<byte[], byte[]> damage, string message)
    {
        // The name only labels the case in the test output; the discard counts as a use, since
        // xUnit's analyzer flags unused theory parameters.
        _ = name;
        var file = damage(LuaFileCipher.Encrypt(Plain, Key, Signing.Private));
        using var d = new LuaDecryptor(Key, Signing.Public);
        Assert.False(d.TryDecrypt(file, out var plain, out var error));
        // A refusal gives an empty array, not null.
        Assert.Empty(plain);
        Assert.Contains(message, error);
    }

    [Fact]
    public void WrongKeyOrOtherSignerIsRefused()
    {
        var file = LuaFileCipher.Encrypt(Plain, Key, Signing.Private);
        using (var d = new LuaDecryptor(LuaFileCipher.GenerateKey(), Signing.Public))
        {
            Assert.False(d.TryDecrypt(file, out _, out var error));
            Assert.Contains("authentication failed", error);
        }
        var other = LuaFileCipher.GenerateSigningKey();
        // The cipher key is right and only the signer differs, so the refusal must come from the
        // signature check.
        var forged = LuaFileCipher.Encrypt(Plain, Key, other.PrivateKey);
        using (var d = new LuaDecryptor(Key, Signing.Public))
        {
            Assert.False(d.TryDecrypt(forged, out _, out var error));
            Assert.Contains("bad signature", error);
        }
    }

    [Fact]
    public void UnsignedFileIsRefusedWhenAVerificationKeyIsSet()
    {
        var file = LuaFileCipher.Encrypt(Plain, Key, signingPrivateKey: null);
        using (var d = new LuaDecryptor(Key, Signing.Public))
        {
            Assert.False(d.TryDecrypt(file, out _, out var error));
            Assert.Contains("not signed", error);
        }
        using (var d = new LuaDecryptor(Key, ""))
        {
            Assert.Equal(Plain, d.Decrypt(file));
        }
    }

    [Fact]
    public void PublicKeyIsDerivedFromThePrivateKey()
    {
        Assert.Equal(Signing.Public, LuaFileCipher.PublicKeyOf(Signing.Private));
        // A malformed public key fails in the constructor, before any file is involved.
        Assert.Throws<ContentFormatException>(() => new LuaDecryptor(Key, "not-a-key"));
    }
}
