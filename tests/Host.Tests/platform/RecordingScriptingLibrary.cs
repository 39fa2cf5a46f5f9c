// A scripting library that answers from tables and records every call, for the store bridge's buffer contract.
using System.Text;
using Host.Platform;

namespace Host.Tests.Platform;

/// <summary>
/// Tests fill the tables before the code under test runs, then read Calls to check which functions
/// ran, in which order and with which arguments. A getter whose key is missing leaves the caller's
/// buffer as it was, which is how "no value" is signalled. Some members, such as the app settings
/// and the read-only path, answer without an entry in Calls.
/// </summary>
public sealed class RecordingScriptingLibrary : INativeScriptingLibrary
{
    /// <summary>
    /// Keys are compared ordinally here and in the other tables, so case matters.
    /// </summary>
    public Dictionary<string, string> Conf { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> AppSettings { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Forces the returned count for a name without writing to the buffer, so a test can return a
    /// count that does not fit the content.
    /// </summary>
    public Dictionary<string, int> RealNameCounts { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> RealNames { get; } = new(StringComparer.Ordinal);
    public List<string> Calls { get; } = new();
    public string ReadOnlyPath { get; set; } = "/ro";
    /// <summary>
    /// Left null, decryption reports -1.
    /// </summary>
    public Func<byte[], int, byte[], int, int>? Decrypt { get; set; }
    public string? Password { get; private set; }

    public void NativeInitPCDBManager(string gameName, string password, string writeablePath)
    {
        // Kept apart because the call entry leaves the password out.
        Password = password;
        Calls.Add($"init {gameName} {writeablePath}");
    }

    public void NativeSetStreamingAssetPath(string path) => Calls.Add("streaming " + path);
    public void NativeAddSearchPath(string path) => Calls.Add("search " + path);
    public void NativePCDBSetWriteablePath(string path) => Calls.Add("writable " + path);
    public void NativeSetCurrentMode(string mode) => Calls.Add("mode " + mode);
    public void NativeGetReadonlyPath(byte[] buffer, int size) => Write(ReadOnlyPath, buffer);
    public void NativeGetGameConfInfo(string key, byte[] buffer, int size)
    {
        Calls.Add("conf " + key);
        if (Conf.TryGetValue(key, out var v)) Write(v, buffer);
    }

    public void NativeGetAppSetting(string key, byte[] buffer, int size)
    {
        if (AppSettings.TryGetValue(key, out var v)) Write(v, buffer);
    }

    public void NativeSetAppSetting(string key, string value) => AppSettings[key] = value;

    public int NativeGetRealFileName(string name, byte[] buffer, int size)
    {
        Calls.Add("real " + name);
        // Checked first, so a forced count wins over an entry in RealNames.
        if (RealNameCounts.TryGetValue(name, out int n)) return n;
        if (!RealNames.TryGetValue(name, out var real)) return 0;
        // The result is the number of UTF-8 bytes, not characters: "é" counts as 2.
        return Encoding.UTF8.GetBytes(real, buffer);
    }

    public int NativeGetFileSize(string path)
    {
        Calls.Add("size " + path);
        // A missing file and an empty one both give 0.
        return Files.TryGetValue(path, out var f) ? f.Length : 0;
    }

    public void NativeGetFileContent(string path, byte[] buffer, int size)
    {
        Calls.Add("content " + path);
        // Copies the smaller of size and file length: a size of 4 on a 10-byte file gives the
        // first 4 bytes.
        if (Files.TryGetValue(path, out var f)) f.AsSpan(0, Math.Min(size, f.Length)).CopyTo(buffer);
    }

    public void NativeInitDecryptLua(string key, string sign) => Calls.Add($"keys {key} {sign}");

    public int NativeDecryptLua(byte[] input, int inputSize, byte[] output, int outputSize, int compressType)
    {
        Calls.Add($"decrypt {inputSize} {outputSize} {compressType}");
        // The compress type is only recorded; the delegate does not receive it.
        return Decrypt?.Invoke(input, inputSize, output, outputSize) ?? -1;
    }

    public void NativeExcuteSqlite3(string query, string dbName, StringBuilder buffer, int capacity)
    {
        Calls.Add($"sql {query} {dbName} {capacity}");
        // Every query gets the same row text, appended after anything already in the builder.
        buffer.Append("{\"rows\":1}");
    }

    /// <summary>
    /// The callback is not kept, so no log text ever comes back through it.
    /// </summary>
    public void RegisteLoggerCB(EngineLogCB callback) => Calls.Add("logger");
    public void NativePerformFunctionInMainThread() => Calls.Add("pump");
    public void NativeExitGame() => Calls.Add("exit");
    public void NativeInitAES(string config) => Calls.Add("aes");

    /// <summary>
    /// Writes from index 0 without a terminator; bytes after the text keep their old values, and
    /// GetBytes throws if the buffer is too small.
    /// </summary>
    private static void Write(string value, byte[] buffer) => Encoding.UTF8.GetBytes(value, buffer);
}
