// The host's only way into the packed store: its files, its game configuration "game.conf", the application
// settings and the small SQL database, all kept by the scripting library beside the host.
using System.Text;
using Engine;
using Host.Platform;
using Content;

/// <summary>
/// Static bridge over the scripting library. Text results and small files come back in one shared buffer, Lua
/// decryption in another: a result is valid only until the next call that uses the same buffer, so callers consume
/// or copy it at once. Main thread only.
/// </summary>
public static class PCDBManager
{
    public const int CacheSize = 1024 * 1024;

    /// <summary>Host setting holding the store password (12 letters, the one the store files were built with).</summary>
    public const string StorePasswordSetting = "STORE_PASSWORD";

    private static readonly byte[] byteCache = new byte[CacheSize];
    private static readonly byte[] decryptCache = new byte[CacheSize];
    // How much of each shared buffer the last call may have written: past that it is still zero, so clearing it for
    // the next call stops there (a lookup of a short name then clears a few bytes, not the whole MiB).
    private static int s_byteCacheUsed;
    private static int s_decryptCacheUsed;

    /// <summary>The packed store is in use: "game.conf" exists in the read-only content folder.</summary>
    public static bool UseReslib { get; private set; }

    /// <summary>The application setting "UseLocalLuaPath" is "true" in any letter case.</summary>
    public static bool UseLocalLuaPatch { get; private set; }

    /// <summary>This build is the alternate package: "IsMAJIA" is exactly "true".</summary>
    public static bool IsMajiaPackage { get; private set; }

    private static INativeScriptingLibrary Native => NativeScriptingLibrary.Current;

    public static void InitPCDBManager(string gameName, string writeablePath)
    {
        string password = StorePassword();
        Native.NativeInitPCDBManager(gameName, password, writeablePath);
        string readOnly = ReadOnlyFolder;
        Native.NativeSetStreamingAssetPath(readOnly);
        UseReslib = IsFileExists(Path.Combine(readOnly, "game.conf"));
        if (UseReslib && !SealedEnvelope.IsValidPassword(password))
            Game.StartupOutcome.Stop("the setting \"" + StorePasswordSetting + "\" (the store password) is " + (password.Length == 0 ? "missing" : "malformed"));
        UseLocalLuaPatch = GetAppSetting("UseLocalLuaPath").ToLowerInvariant() == "true";
        IsMajiaPackage = GetGameConfInfo("IsMAJIA") == "true";
        string path = GetReadonlyPath();
        EngineLog.Log("readOnlyPath = " + path);
        AddSearchPath(path);
    }

    public static string GetReadonlyPath()
    {
        ClearCache();
        Native.NativeGetReadonlyPath(byteCache, CacheSize);
        return CacheText();
    }

    public static string GetGameConfInfo(string name)
    {
        ClearCache();
        Native.NativeGetGameConfInfo(name, byteCache, CacheSize);
        return CacheText();
    }

    public static string GetAppSetting(string key)
    {
        ClearCache();
        Native.NativeGetAppSetting(key, byteCache, CacheSize);
        return CacheText();
    }

    public static void SetAppSetting(string key, string value) => Native.NativeSetAppSetting(key, value);

    public static string GetRealFileName(string name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        ClearCache();
        int n = Native.NativeGetRealFileName(name, byteCache, CacheSize);
        // A count the buffer cannot hold is not a name.
        if (n <= 0 || n > CacheSize) return string.Empty;
        s_byteCacheUsed = n;
        return Encoding.UTF8.GetString(byteCache, 0, n);
    }

    public static bool IsFileExists(string filepath)
    {
        if (filepath is null) return false;
        if (filepath.StartsWith("jar", StringComparison.Ordinal))
            return Native.NativeGetFileSize(CutPackagePrefix(filepath)) > 0;
        return File.Exists(filepath);
    }

    /// <summary>
    /// The file's bytes, or null when it is missing; <paramref name="fileSize"/> is its size. Files up to 1 MiB come
    /// back in the shared buffer, which is longer than the file: only the first <paramref name="fileSize"/> bytes count.
    /// </summary>
    public static byte[]? GetFileContent(string filePath, out int fileSize)
    {
        if (filePath.StartsWith("jar", StringComparison.Ordinal)) filePath = CutPackagePrefix(filePath);
        fileSize = Native.NativeGetFileSize(filePath);
        if (fileSize <= 0) return null;
        byte[] buffer;
        if (fileSize <= CacheSize)
        {
            ClearCache();
            buffer = byteCache;
        }
        else
        {
            buffer = new byte[fileSize];
        }
        Native.NativeGetFileContent(filePath, buffer, fileSize);
        if (buffer == byteCache) s_byteCacheUsed = fileSize;
        return buffer;
    }

    public static void InitDecryptLua(string encryptKey, string encryptSign) => Native.NativeInitDecryptLua(encryptKey, encryptSign);

    /// <summary>
    /// Deciphers a Lua file of the store: <paramref name="decryptedSize"/> plain bytes, in the shared buffer unless the
    /// file is larger. A file the library refuses (damaged, wrong key, bad signature) gives null and a size below 0.
    /// </summary>
    public static byte[]? DecryptLua(byte[] content, int contentSize, out int decryptedSize)
    {
        decryptCache.AsSpan(0, s_decryptCacheUsed).Clear();
        s_decryptCacheUsed = CacheSize;
        decryptedSize = Native.NativeDecryptLua(content, contentSize, decryptCache, CacheSize, 1);
        if (decryptedSize < 0) return null;
        if (decryptedSize <= CacheSize)
        {
            s_decryptCacheUsed = decryptedSize;
            return decryptCache;
        }
        var own = new byte[decryptedSize];
        decryptedSize = Native.NativeDecryptLua(content, contentSize, own, own.Length, 1);
        if (decryptedSize < 0 || decryptedSize > own.Length) return null;
        return own;
    }

    public static void SetCurrentMode(string version) => Native.NativeSetCurrentMode(version);

    public static void AddSearchPath(string path) => Native.NativeAddSearchPath(path);

    public static string ExcuteSql(string sql)
    {
        string db = GetGameConfInfo("RESLIB_FILENAME");
        var sb = new StringBuilder(CacheSize);
        Native.NativeExcuteSqlite3(sql, db, sb, CacheSize);
        return sb.ToString();
    }

    public static void SetNativePCDBSetWriteablePath(string path) => Native.NativePCDBSetWriteablePath(path);

    /// <summary>Inside the application package: the path relative to the read-only content folder.</summary>
    private static string CutPackagePrefix(string path)
    {
        int cut = ReadOnlyFolder.Length + 1;
        return cut >= path.Length ? string.Empty : path[cut..];
    }

    /// <summary>The read-only content folder, with "/" separators.</summary>
    private static string ReadOnlyFolder => ReadOnlyFolderOverride ?? Application.StreamingAssetsPath.Replace('\\', '/');

    /// <summary>Stands in for the read-only folder, for tests of paths inside an application package.</summary>
    internal static string? ReadOnlyFolderOverride { get; set; }

    /// <summary>The store password the settings hold, unchecked and unlogged (the boot's copy checks use it).</summary>
    internal static string ConfiguredStorePassword
    {
        get
        {
            Settings.MarkSecret(StorePasswordSetting);
            return Settings.Get(StorePasswordSetting, string.Empty) ?? string.Empty;
        }
    }

    private static string StorePassword()
    {
        Settings.MarkSecret(StorePasswordSetting);
        string password = Settings.Get(StorePasswordSetting, string.Empty) ?? string.Empty;
        if (!SealedEnvelope.IsValidPassword(password))
            EngineLog.Error("Setting \"" + StorePasswordSetting + "\" is " + (password.Length == 0 ? "missing" : "malformed") +
                "; expected 12 ASCII letters");
        return password;
    }

    /// <summary>Zeroes what the last call may have written; until told otherwise, the next call may write it all.</summary>
    private static void ClearCache()
    {
        byteCache.AsSpan(0, s_byteCacheUsed).Clear();
        s_byteCacheUsed = CacheSize;
    }

    /// <summary>The buffer as text: NULs become blanks and the ends are trimmed. Only the written part is decoded.</summary>
    private static string CacheText()
    {
        int end = byteCache.AsSpan().LastIndexOfAnyExcept((byte)0) + 1;
        s_byteCacheUsed = end;
        if (end == 0) return string.Empty;
        return Encoding.UTF8.GetString(byteCache, 0, end).Replace('\0', ' ').Trim();
    }
}
