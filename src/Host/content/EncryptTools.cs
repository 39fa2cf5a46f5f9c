// AES helpers for the encrypted server calls, and the hand-over of an AES configuration to the scripting library.
using System.Security.Cryptography;
using System.Text;
using Host.Platform;

/// <summary>
/// AES (FIPS-197) in ECB and CBC mode. Keys and initialisation vectors are texts whose UTF-8 bytes are used as they
/// are: a key of 16, 24 or 32 bytes picks AES-128, -192 or -256; a vector is 16 bytes. Every failure is raised to the
/// caller; neither the key nor the vector ever appears in an error text.
/// </summary>
[Lua.HotPatchable]
public static class EncryptTools
{
    private const string NativeAesEntry = "NativeInitAES";

    /// <summary>AES-ECB with PKCS#7 padding of the UTF-8 bytes of the text, as standard Base64.</summary>
    public static string Encrypt(string encryptStr, string key)
    {
        using Aes aes = CreateAes(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(encryptStr), PaddingMode.PKCS7));
    }

    /// <summary>
    /// Base64 in, AES-CBC out, UTF-8 text of every decrypted byte. No padding is removed: what the sender padded with
    /// stays at the end of the text, and the caller strips it.
    /// </summary>
    public static string Decrypt(string decryptStr, string key, string iv)
    {
        byte[] cipher = Convert.FromBase64String(decryptStr);
        if (cipher.Length % 16 != 0)
            throw new CryptographicException($"AES cipher text must be a whole number of 16-byte blocks; got {cipher.Length} bytes");
        byte[] vector = IvBytes(iv);
        using Aes aes = CreateAes(key);
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, vector, PaddingMode.None));
    }

    /// <summary>AES-CBC with PKCS#7 padding of the UTF-8 bytes of the text; the raw cipher bytes.</summary>
    public static byte[] EncryptReturnBytes(string encryptStr, string key, string iv)
    {
        byte[] vector = IvBytes(iv);
        using Aes aes = CreateAes(key);
        return aes.EncryptCbc(Encoding.UTF8.GetBytes(encryptStr), vector, PaddingMode.PKCS7);
    }

    /// <summary>Hands the AES configuration text to the scripting library.</summary>
    public static void CSNativeInitAES(string singleKey) => NativeInitAES(singleKey);

    // The library's own entry; scripts reach it only through CSNativeInitAES.
    private static void NativeInitAES(string cfg)
    {
        try
        {
            NativeScriptingLibrary.Current.NativeInitAES(cfg);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            throw new NotSupportedException($"The scripting library has no entry \"{NativeAesEntry}\"", ex);
        }
    }

    private static Aes CreateAes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length is not (16 or 24 or 32))
            throw new ArgumentException($"An AES key must be 16, 24 or 32 bytes of UTF-8; this one is {bytes.Length} bytes", nameof(key));
        var aes = Aes.Create();
        aes.Key = bytes;
        return aes;
    }

    private static byte[] IvBytes(string iv)
    {
        ArgumentNullException.ThrowIfNull(iv);
        byte[] bytes = Encoding.UTF8.GetBytes(iv);
        if (bytes.Length != 16)
            throw new ArgumentException($"An AES initialisation vector must be 16 bytes of UTF-8; this one is {bytes.Length} bytes", nameof(iv));
        return bytes;
    }
}
