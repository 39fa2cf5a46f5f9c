// A throw-away content layout for the store tests: a read-only content folder and a writable data folder, with
// a sealed store holding enciphered and signed Lua, a sealed game.conf and loose files beside them.
using System.Text;
using Engine;
using Content;

namespace Host.Tests;

/// <summary>
/// Builds a temporary content tree with freshly generated keys and writes stores, configuration and
/// loose files into it. The same keys feed Encrypt and DefaultConf, so Lua and configuration must
/// come from one instance to match. Callers take a configuration or a store builder, change it for
/// their case, and only then write it out sealed. Disposal deletes the whole tree.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public const string Password = "qwertyASDFGH";
    public const string Game = "QX";

    public StoreFixture()
    {
        // A new GUID for each instance keeps fixtures from sharing files.
        Root = Path.Combine(Path.GetTempPath(), "qx-store-" + Guid.NewGuid().ToString("N"));
        ReadOnly = Path.Combine(Root, "content");
        Writable = Path.Combine(Root, "data");
        Directory.CreateDirectory(ReadOnly);
        Directory.CreateDirectory(Writable);
        EncryptKey = LuaFileCipher.GenerateKey();
        (SigningKey, EncryptSign) = LuaFileCipher.GenerateSigningKey();
        MajiaKey = LuaFileCipher.GenerateKey();
        (MajiaSigningKey, MajiaSign) = LuaFileCipher.GenerateSigningKey();
    }

    public string Root { get; }
    public string ReadOnly { get; }
    public string Writable { get; }
    public string EncryptKey { get; }
    /// <summary>
    /// The half of the signing pair that goes into the configuration; SigningKey, the other half,
    /// is used in Encrypt and is not written there.
    /// </summary>
    public string EncryptSign { get; }
    public string SigningKey { get; }
    public string MajiaKey { get; }
    public string MajiaSign { get; }
    public string MajiaSigningKey { get; }

    /// <summary>
    /// The majia flag switches the cipher key and signing key together; with sign false, null is
    /// passed in place of the signing key.
    /// </summary>
    public byte[] Encrypt(string source, bool majia = false, bool sign = true) =>
        LuaFileCipher.Encrypt(Encoding.UTF8.GetBytes(source), majia ? MajiaKey : EncryptKey,
            sign ? (majia ? MajiaSigningKey : SigningKey) : null);

    /// <summary>The game.conf keys of an enciphered build; callers change what a case needs.</summary>
    public GameConf DefaultConf(bool encrypt = true, bool majia = false)
    {
        // Both key sets are written whatever the flags, so a case can flip a flag without
        // supplying keys.
        var conf = new GameConf();
        conf["IsMAJIA"] = majia ? "true" : "false";
        conf["RESLIB_FILENAME"] = "gamedb.sqlite";
        conf["APP_PLATFORM"] = "linux-test";
        conf["encrypt_lua"] = encrypt ? "True" : "False";
        conf["encrypt_key"] = EncryptKey;
        conf["encrypt_sign"] = EncryptSign;
        conf["MAJIA_LUA_ENCRYPT_KEY"] = MajiaKey;
        conf["MAJIA_LUA_ENCRYPT_SIGN"] = MajiaSign;
        return conf;
    }

    public void WriteConf(GameConf conf, string? folder = null) =>
        File.WriteAllBytes(Path.Combine(folder ?? ReadOnly, "game.conf"), conf.ToSealedBytes(Password, Game));

    /// <summary>
    /// Only the password is needed here, as NewStore has already given the builder its game name.
    /// </summary>
    public void WriteStore(StoreArchive.Builder store, string? folder = null) =>
        File.WriteAllBytes(Path.Combine(folder ?? ReadOnly, "reslib"), store.ToSealedBytes(Password));

    public static StoreArchive.Builder NewStore(int contentVersion = 1) => new(Game, "Android", contentVersion);

    public string WriteFile(string folder, string relative, byte[] content)
    {
        // The relative path may name subfolders, which are created, but must not be rooted:
        // Path.Combine would then drop the folder.
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    public string WriteFile(string folder, string relative, string text) => WriteFile(folder, relative, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open leaves the tree behind rather than
        // failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
