// The AES helpers: known answers (computed with OpenSSL), the kept padding of Decrypt, the length errors and the
// hand-over to the scripting library. Keys and vectors here are throw-away test values.
using System.Security.Cryptography;
using Host.Platform;

namespace Host.Tests.Content;

/// <summary>
/// Checks the AES helpers against fixed answers, so a change of mode, padding or text encoding
/// shows up as a different Base64 text. Encrypt takes only a key, while EncryptReturnBytes and
/// Decrypt form a pair that also needs a vector; their round trip does not give back the bare text,
/// because the padding stays on. The remaining tests cover refused input, the hand-over to the
/// static scripting library and what Lua scripts can reach.
/// </summary>
public sealed class EncryptToolsTests : IDisposable
{
    private const string Key = "0123456789abcdef";
    private const string Iv = "fedcba9876543210";

    /// <summary>
    /// The current library is static and one test replaces it, so it is reset after each test to
    /// keep that from leaking into others.
    /// </summary>
    public void Dispose() => NativeScriptingLibrary.Reset();

    /// <summary>
    /// Keys of 16, 24 and 32 bytes select AES-128, AES-192 and AES-256. "hello 世界" is 6 + 2 * 3 =
    /// 12 bytes in UTF-8, so it fits one 16-byte block, which is 24 characters of Base64.
    /// </summary>
    [Theory]
    [InlineData("", Key, "N3Ii4GGpJMWRzZwn6hY+1A==")]
    [InlineData("hello 世界", Key, "OkfUWPjtVNZKznyyEC+03g==")]
    [InlineData("hello 世界", "0123456789abcdef01234567", "oNnLULrJvbS7Rj4YdqaQAD==")]
    [InlineData("hello 世界", "0123456789abcdef0123456789abcdef", "5XmOaaj7kkgjXCGl6pobFJ==")]
    public void Encrypt_is_ecb_with_pkcs7_as_base64_and_the_key_length_picks_the_aes_size(string plain, string key, string expected)
    {
        Assert.Equal(expected, EncryptTools.Encrypt(plain, key));
        Assert.Equal(expected, EncryptTools.Encrypt(plain, key)); // no vector: the same text always gives the same answer
    }

    [Fact]
    public void EncryptReturnBytes_is_cbc_with_pkcs7_and_decrypt_keeps_the_padding()
    {
        byte[] cipher = EncryptTools.EncryptReturnBytes("abc", Key, Iv);
        Assert.Equal("iKctK7bMB4Zy2AO4/A3fUg==", Convert.ToBase64String(cipher));

        string back = EncryptTools.Decrypt(Convert.ToBase64String(cipher), Key, Iv);
        // "abc" is 3 bytes, so PKCS7 adds 13 bytes of value 13 (0x0d), and Decrypt returns them as
        // characters. A caller that wants the bare text has to strip them.
        Assert.Equal("abc" + new string('\u000d', 13), back);

        // A text that already fills its block gets a whole block of padding, sixteen bytes of
        // 0x10, hence 32 bytes.
        byte[] full = EncryptTools.EncryptReturnBytes("0123456789abcdef", Key, Iv);
        Assert.Equal(32, full.Length);
        Assert.Equal("0123456789abcdef" + new string('\u0010', 16), EncryptTools.Decrypt(Convert.ToBase64String(full), Key, Iv));
    }

    [Theory]
    [InlineData("0123456789abcde")]   // 15 bytes
    [InlineData("0123456789abcdeé")]  // 16 characters, 17 bytes of UTF-8
    [InlineData("")]
    public void A_key_of_a_wrong_byte_length_is_refused_without_showing_it(string key)
    {
        var ex = Assert.Throws<ArgumentException>(() => EncryptTools.Encrypt("x", key));
        // The length test is needed because every message contains the empty string.
        if (key.Length > 0) Assert.DoesNotContain(key, ex.Message);
        Assert.Throws<ArgumentException>(() => EncryptTools.EncryptReturnBytes("x", key, Iv));
        // The cipher text is valid Base64 for one 16-byte block, so only the key can cause the
        // refusal.
        Assert.Throws<ArgumentException>(() => EncryptTools.Decrypt("AAAAAAAAAAAAAAAAAAAAAA==", key, Iv));
    }

    /// <summary>
    /// The vector must be exactly one AES block whatever the key size; these are one byte short and
    /// one byte long.
    /// </summary>
    [Theory]
    [InlineData("fedcba987654321")]
    [InlineData("fedcba98765432100")]
    public void A_vector_that_is_not_16_bytes_is_refused(string iv)
    {
        Assert.Throws<ArgumentException>(() => EncryptTools.EncryptReturnBytes("x", Key, iv));
        Assert.Throws<ArgumentException>(() => EncryptTools.Decrypt("AAAAAAAAAAAAAAAAAAAAAA==", Key, iv));
    }

    [Fact]
    public void Decrypt_refuses_text_that_is_not_base64_or_not_whole_blocks()
    {
        Assert.Throws<FormatException>(() => EncryptTools.Decrypt("not base64!", Key, Iv));
        // Fifteen bytes decode well as Base64 but are no multiple of 16, so this failure comes
        // from the cipher and not from the decoding.
        Assert.Throws<CryptographicException>(() => EncryptTools.Decrypt(Convert.ToBase64String(new byte[15]), Key, Iv));
    }

    [Fact]
    public void CSNativeInitAES_hands_the_text_to_the_library_and_a_missing_entry_is_not_supported()
    {
        var library = new ManagedScriptingLibrary();
        NativeScriptingLibrary.Current = library;
        EncryptTools.CSNativeInitAES("aes-config");
        Assert.True(library.AesConfigured);
        Assert.Equal("aes-config", library.AesConfig);

        NativeScriptingLibrary.Current = new LibraryWithoutEntries();
        var ex = Assert.Throws<NotSupportedException>(() => EncryptTools.CSNativeInitAES("aes-config"));
        Assert.Contains("NativeInitAES", ex.Message);
    }

    [Fact]
    public void Scripts_reach_the_cipher_and_not_the_library_entry()
    {
        // The answer equals the first known answer above, so scripts use the same cipher as C#
        // callers; the library entry reads as nil, which arrives here as null.
        using var lua = new Lua.LuaState([typeof(Httper).Assembly]);
        object?[] results = lua.DoString($"""
            local tools = host.EncryptTools
            return tools.Encrypt("", "{Key}"), tools.NativeInitAES
            """);
        Assert.Equal("N3Ii4GGpJMWRzZwn6hY+1A==", results[0]);
        Assert.Null(results[1]);
    }

    /// <summary>
    /// Implements no member, so each call falls to the interface's default body; this stands for a
    /// library that lacks the entries.
    /// </summary>
    private sealed class LibraryWithoutEntries : INativeScriptingLibrary
    {
    }
}
