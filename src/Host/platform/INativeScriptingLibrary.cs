// The plain functions of the scripting library that sits beside the host: the packed store, Lua decryption,
// settings, the SQL query, the log callback, the main-thread pump, exit and the AES set-up.
using System.Text;

namespace Host.Platform;

/// <summary>
/// The library's entry points as the host calls them, main thread only. Texts go in as strings; results come back in
/// caller buffers: a text is written as UTF-8 and the rest of the buffer stays zero. Every entry is bound when it is
/// first called: an implementation that does not provide one fails at that call with an error naming it, as a native
/// library without that export would.
/// </summary>
public interface INativeScriptingLibrary
{
    /// <summary>Opens the store of <paramref name="gameName"/> with its password; the writable folder holds copies and downloads.</summary>
    void NativeInitPCDBManager(string gameName, string password, string writeablePath) => throw Missing(nameof(NativeInitPCDBManager));

    void NativeSetStreamingAssetPath(string path) => throw Missing(nameof(NativeSetStreamingAssetPath));

    /// <summary>Adds a folder to the search path; accepted also before the store is open.</summary>
    void NativeAddSearchPath(string path) => throw Missing(nameof(NativeAddSearchPath));

    void NativePCDBSetWriteablePath(string path) => throw Missing(nameof(NativePCDBSetWriteablePath));

    void NativeSetCurrentMode(string mode) => throw Missing(nameof(NativeSetCurrentMode));

    /// <summary>Writes the read-only path into the buffer.</summary>
    void NativeGetReadonlyPath(byte[] buffer, int size) => throw Missing(nameof(NativeGetReadonlyPath));

    /// <summary>Writes the value of a game configuration key; nothing for an unknown key.</summary>
    void NativeGetGameConfInfo(string key, byte[] buffer, int size) => throw Missing(nameof(NativeGetGameConfInfo));

    /// <summary>Writes the value of an application setting; nothing for an unknown key.</summary>
    void NativeGetAppSetting(string key, byte[] buffer, int size) => throw Missing(nameof(NativeGetAppSetting));

    void NativeSetAppSetting(string key, string value) => throw Missing(nameof(NativeSetAppSetting));

    /// <summary>Writes the real path of a logical name; returns the bytes written, 0 for an unknown name.</summary>
    int NativeGetRealFileName(string name, byte[] buffer, int size) => throw Missing(nameof(NativeGetRealFileName));

    /// <summary>Size in bytes; 0 or less when the file is missing.</summary>
    int NativeGetFileSize(string path) => throw Missing(nameof(NativeGetFileSize));

    /// <summary>Writes the file's first <paramref name="size"/> bytes.</summary>
    void NativeGetFileContent(string path, byte[] buffer, int size) => throw Missing(nameof(NativeGetFileContent));

    /// <summary>Sets the key pair for the next decryptions.</summary>
    void NativeInitDecryptLua(string key, string sign) => throw Missing(nameof(NativeInitDecryptLua));

    /// <summary>
    /// Deciphers a Lua file. Returns the full plain size, also when it is above <paramref name="outputSize"/> (the
    /// output is then unused and the caller asks again with room enough); below 0 when the file is refused.
    /// </summary>
    int NativeDecryptLua(byte[] input, int inputSize, byte[] output, int outputSize, int compressType) =>
        throw Missing(nameof(NativeDecryptLua));

    /// <summary>Runs a query on the named database and writes the result text.</summary>
    void NativeExcuteSqlite3(string query, string dbName, StringBuilder buffer, int capacity) =>
        throw Missing(nameof(NativeExcuteSqlite3));

    /// <summary>Keeps the callback for the library's log text; the caller keeps the delegate alive.</summary>
    void RegisteLoggerCB(EngineLogCB callback) => throw Missing(nameof(RegisteLoggerCB));

    /// <summary>Runs, on the calling (main) thread, the callbacks the library has queued for it.</summary>
    void NativePerformFunctionInMainThread() => throw Missing(nameof(NativePerformFunctionInMainThread));

    void NativeExitGame() => throw Missing(nameof(NativeExitGame));

    void NativeInitAES(string config) => throw Missing(nameof(NativeInitAES));

    private static EntryPointNotFoundException Missing(string name) =>
        new($"Unable to find an entry point named '{name}' in the native scripting library.");
}
