// The secrets a build needs: the store password, "encrypt_key" and the signing private key. They come from the
// environment or a settings file; for the demo they are generated once into a git-ignored folder and reused.
// None of them is ever printed.
using Engine;
using Content;

namespace ContentTool;

public sealed class ContentKeys
{
    public const string PasswordVariable = "QX_STORE_PASSWORD";
    public const string EncryptKeyVariable = "QX_ENCRYPT_KEY";
    public const string SigningKeyVariable = "QX_SIGNING_KEY";
    public const string KeysFolder = "content-keys";
    public const string KeysFile = "keys.conf";

    public ContentKeys(string storePassword, string encryptKey, string signingPrivateKey)
    {
        if (!SealedEnvelope.IsValidPassword(storePassword)) throw new ArgumentException("the store password must be 12 ASCII letters");
        if (string.IsNullOrEmpty(encryptKey)) throw new ArgumentException("encrypt_key is empty");
        StorePassword = storePassword;
        EncryptKey = encryptKey;
        SigningPrivateKey = signingPrivateKey;
        SigningPublicKey = LuaFileCipher.PublicKeyOf(signingPrivateKey);
    }

    public string StorePassword { get; }
    public string EncryptKey { get; }
    public string SigningPrivateKey { get; }
    public string SigningPublicKey { get; }

    public static ContentKeys Generate() =>
        new(SealedEnvelope.GeneratePassword(), LuaFileCipher.GenerateKey(), LuaFileCipher.GenerateSigningKey().PrivateKey);

    public override string ToString() => "ContentKeys(hidden)";

    /// <summary>
    /// Keys from, in order: the environment (all three variables), a settings file (keys STORE_PASSWORD, ENCRYPT_KEY,
    /// SIGNING_KEY), and, when <paramref name="generateInto"/> is given, the keys file in that writable data folder,
    /// made on first use. Null when none is found and nothing may be generated.
    /// </summary>
    public static ContentKeys? Resolve(string? settingsFile, string? generateInto, Action<string> log)
    {
        var pw = Environment.GetEnvironmentVariable(PasswordVariable);
        var ek = Environment.GetEnvironmentVariable(EncryptKeyVariable);
        var sk = Environment.GetEnvironmentVariable(SigningKeyVariable);
        if (!string.IsNullOrEmpty(pw) && !string.IsNullOrEmpty(ek) && !string.IsNullOrEmpty(sk))
            return new ContentKeys(pw, ek, sk);
        if (settingsFile is not null)
        {
            var keys = ReadFile(settingsFile);
            if (keys is not null) return keys;
            throw new ContentFormatException($"keys: {settingsFile} lacks STORE_PASSWORD, ENCRYPT_KEY or SIGNING_KEY");
        }
        if (generateInto is null) return null;
        string folder = Path.Combine(generateInto, KeysFolder);
        string file = Path.Combine(folder, KeysFile);
        if (File.Exists(file))
        {
            return ReadFile(file) ?? throw new ContentFormatException($"keys: {file} is damaged; remove it to make new keys");
        }
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ".gitignore"), "*\n");
        string? settingsPassword = ReadSetting(Path.Combine(generateInto, Settings.FileName), StorePasswordKey);
        var made = Generate();
        if (SealedEnvelope.IsValidPassword(settingsPassword)) made = new ContentKeys(settingsPassword!, made.EncryptKey, made.SigningPrivateKey);
        var conf = new GameConf
        {
            ["STORE_PASSWORD"] = made.StorePassword,
            ["ENCRYPT_KEY"] = made.EncryptKey,
            ["SIGNING_KEY"] = made.SigningPrivateKey,
        };
        var tmp = file + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var bytes = System.Text.Encoding.UTF8.GetBytes("# Content build keys. Keep private; never commit.\n" + conf.ToText());
            fs.Write(bytes);
        }
        File.Move(tmp, file, overwrite: true);
        log($"generated new content keys in {folder}");
        return made;
    }

    /// <summary>The demo keys already in a writable data folder, or null; nothing is made.</summary>
    public static ContentKeys? ReadExisting(string dataFolder)
    {
        string file = Path.Combine(dataFolder, KeysFolder, KeysFile);
        return File.Exists(file) ? ReadFile(file) : null;
    }

    private static ContentKeys? ReadFile(string file)
    {
        var conf = GameConf.Parse(File.ReadAllText(file));
        var pw = conf["STORE_PASSWORD"];
        var ek = conf["ENCRYPT_KEY"];
        var sk = conf["SIGNING_KEY"];
        if (string.IsNullOrEmpty(pw) || string.IsNullOrEmpty(ek) || string.IsNullOrEmpty(sk)) return null;
        return new ContentKeys(pw.Trim(), ek.Trim(), sk.Trim());
    }

    /// <summary>The game's writable data folder, as the game finds it (the "DataPath" setting or its default).</summary>
    public static string DefaultDataFolder()
    {
        Settings.Initialize(Array.Empty<string>());
        return Application.PersistentDataPath;
    }

    /// <summary>
    /// Makes sure the game finds the store password of demo keys: "settings.conf" of the writable data folder gets a
    /// STORE_PASSWORD line when it has none (the file is created readable by its owner only).
    /// </summary>
    public static void ShareStorePassword(string dataFolder, ContentKeys keys, Action<string> log)
    {
        string file = Path.Combine(dataFolder, Settings.FileName);
        string? existing = ReadSetting(file, StorePasswordKey);
        if (existing is not null)
        {
            if (existing != keys.StorePassword) log($"warning: {StorePasswordKey} in {file} is not the password of the content keys");
            return;
        }
        bool created = !File.Exists(file);
        bool needsNewline = !created && LastByte(file) is not (0 or (byte)'\n');
        Directory.CreateDirectory(dataFolder);
        using (var fs = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            if (created && !OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var line = (needsNewline ? "\n" : "") + StorePasswordKey + "=" + keys.StorePassword + "\n";
            fs.Write(System.Text.Encoding.UTF8.GetBytes(line));
        }
        log($"the store password of the demo content is set in {file}");
    }

    public const string StorePasswordKey = "STORE_PASSWORD";

    private static byte LastByte(string file)
    {
        using var fs = File.OpenRead(file);
        if (fs.Length == 0) return 0;
        fs.Seek(-1, SeekOrigin.End);
        return (byte)fs.ReadByte();
    }

    private static string? ReadSetting(string file, string key)
    {
        if (!File.Exists(file)) return null;
        foreach (var raw in File.ReadAllLines(file))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq > 0 && string.Equals(line[..eq].Trim(), key, StringComparison.OrdinalIgnoreCase)) return line[(eq + 1)..].Trim();
        }
        return null;
    }
}
