// The scripting library beside the host, written in managed code over the content formats: the packed store,
// its configuration and settings, Lua decryption with signature checks, the log callback and the main-thread queue.
using System.Collections.Concurrent;
using System.Text;
using Engine;
using Content;

namespace Host.Platform;

/// <summary>
/// The desktop form of the library the host was built against. Log lines it writes start with "[pcdb] " and never
/// carry the store password or a key. Calls come from the main thread; work handed in from other threads
/// (<see cref="PostToMainThread"/>) runs at the next <see cref="NativePerformFunctionInMainThread"/>.
/// </summary>
public sealed class ManagedScriptingLibrary : INativeScriptingLibrary
{
    public const string LogPrefix = "[pcdb] ";
    public const string AppSettingsFileName = "appsettings.conf";

    private readonly ManagedStore _store;
    private readonly bool _allowPlainStore;
    private readonly Action? _exitGame;
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private readonly Dictionary<(string Key, string Sign), LuaDecryptor?> _decryptors = new();
    private Dictionary<string, string>? _appSettings;
    private readonly Dictionary<string, string> _appSettingChanges = new(StringComparer.Ordinal);
    private string? _password;
    private EngineLogCB? _logger;
    private LuaDecryptor? _decryptor;
    private bool _decryptorSet;
    private bool _inLogger;

    /// <param name="allowPlainStore">Reads an unsealed "reslib" or "game.conf" (development content only).</param>
    /// <param name="exitGame">What <see cref="NativeExitGame"/> does: ask the main loop to end.</param>
    public ManagedScriptingLibrary(bool allowPlainStore = false, Action? exitGame = null)
    {
        _allowPlainStore = allowPlainStore;
        _exitGame = exitGame;
        _store = new ManagedStore(Log);
    }

    /// <summary>The text last handed to <see cref="NativeSetCurrentMode"/>.</summary>
    public string? CurrentMode { get; private set; }

    /// <summary>Whether the AES set-up text was given (the text itself is kept private).</summary>
    public bool AesConfigured { get; private set; }

    internal string? AesConfig { get; private set; }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void PostToMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _mainThreadQueue.Enqueue(action);
    }

    public void NativeInitPCDBManager(string gameName, string password, string writeablePath)
    {
        _password = password;
        _store.Init(gameName ?? string.Empty, writeablePath);
        _appSettings = null;
        if (!SealedEnvelope.IsValidPassword(password)) Log("store password is not set or not 12 letters; the store stays closed");
    }

    public void NativeSetStreamingAssetPath(string path) => _store.StreamingAssetPath = ManagedStore.NormaliseFolder(path);

    public void NativeAddSearchPath(string path) => _store.AddSearchPath(path);

    public void NativePCDBSetWriteablePath(string path) => _store.WritablePath = ManagedStore.NormaliseFolder(path);

    public void NativeSetCurrentMode(string mode) => CurrentMode = mode;

    public void NativeGetReadonlyPath(byte[] buffer, int size) => WriteText(_store.ReadOnlyRoot, buffer, size, "read-only path");

    public void NativeGetGameConfInfo(string key, byte[] buffer, int size)
    {
        Open();
        string? value = key is null ? null : _store.Conf?[key];
        WriteText(value, buffer, size, "game.conf value");
    }

    public void NativeGetAppSetting(string key, byte[] buffer, int size)
    {
        string? value = key is null ? null
            : _appSettingChanges.TryGetValue(key, out var changed) ? changed
            : AppSettings().TryGetValue(key, out var v) ? v : null;
        WriteText(value, buffer, size, "app setting");
    }

    /// <summary>
    /// Changes the setting for the running process only: the settings come from the package, so nothing a script
    /// or a file in the writable folder does can change what a later start reads (the local Lua switch among them).
    /// </summary>
    public void NativeSetAppSetting(string key, string value)
    {
        if (key is null) return;
        _appSettingChanges[key] = value ?? string.Empty;
    }

    public int NativeGetRealFileName(string name, byte[] buffer, int size)
    {
        Open();
        var real = name is null ? null : _store.RealFileName(name);
        if (real is null) return 0;
        int n = Encoding.UTF8.GetByteCount(real);
        if (n > Math.Min(size, buffer.Length))
        {
            // Never truncated: a cut path could name another file.
            Log($"real file name of {StoreNames.Printable(name)} does not fit the buffer");
            return 0;
        }
        return Encoding.UTF8.GetBytes(real, buffer);
    }

    public int NativeGetFileSize(string path)
    {
        Open();
        var f = _store.Locate(path);
        if (f.PackedName is not null) return PackedOrNull(f.PackedName)?.Length ?? 0;
        if (f.FilePath is null) return 0;
        try
        {
            var info = new FileInfo(f.FilePath);
            if (!info.Exists || (info.Attributes & FileAttributes.Directory) != 0) return 0;
            return info.Length > int.MaxValue ? -1 : (int)info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return 0;
        }
    }

    public void NativeGetFileContent(string path, byte[] buffer, int size)
    {
        Open();
        int want = Math.Min(Math.Max(size, 0), buffer.Length);
        var f = _store.Locate(path);
        if (f.PackedName is not null)
        {
            var packed = PackedOrNull(f.PackedName);
            if (packed is null) return;
            var span = packed.Value.Span;
            span[..Math.Min(want, span.Length)].CopyTo(buffer);
            return;
        }
        if (f.FilePath is null) return;
        try
        {
            using var fs = new FileStream(f.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            int total = 0;
            while (total < want)
            {
                int n = fs.Read(buffer, total, want - total);
                if (n == 0) break;
                total += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log($"cannot read {Path.GetFileName(f.FilePath)}: {e.Message}");
        }
    }

    public void NativeInitDecryptLua(string key, string sign)
    {
        key ??= string.Empty;
        sign ??= string.Empty;
        _decryptorSet = true;
        if (_decryptors.TryGetValue((key, sign), out var cached))
        {
            _decryptor = cached;
            return;
        }
        LuaDecryptor? d = null;
        try
        {
            d = new LuaDecryptor(key, sign);
        }
        catch (ContentFormatException e)
        {
            Log($"Lua key pair refused: {e.Message}");
        }
        _decryptors[(key, sign)] = d;
        _decryptor = d;
    }

    public int NativeDecryptLua(byte[] input, int inputSize, byte[] output, int outputSize, int compressType)
    {
        if (!_decryptorSet || _decryptor is null)
        {
            Log("Lua file refused: no valid key pair is set");
            return -1;
        }
        if (input is null || output is null || inputSize < 0 || inputSize > input.Length)
        {
            Log("Lua file refused: bad arguments");
            return -1;
        }
        try
        {
            int outSize = Math.Clamp(outputSize, 0, output.Length);
            return _decryptor.Decrypt(input.AsSpan(0, inputSize), output.AsSpan(0, outSize));
        }
        catch (ContentFormatException e)
        {
            Log($"Lua file refused: {e.Message}");
            return -1;
        }
    }

    /// <summary>
    /// Runs the query with SQLite against <paramref name="dbName"/> inside the writable folder and writes the result
    /// text; one that does not fit <paramref name="capacity"/> is answered as a failure, never cut.
    /// </summary>
    public void NativeExcuteSqlite3(string query, string dbName, StringBuilder buffer, int capacity)
    {
        buffer.Clear();
        string result = StoreDatabase.Execute(query, dbName, _store.WritablePath);
        if (result.Length > capacity)
            result = StoreDatabase.Answer([], -1, $"the result of {result.Length} characters does not fit the buffer of {capacity}");
        if (result.Length <= capacity) buffer.Append(result);
    }

    public void RegisteLoggerCB(EngineLogCB callback) => _logger = callback;

    public void NativePerformFunctionInMainThread()
    {
        // Only what was queued before this call runs now; work queued by a callback waits for the next pump.
        int count = _mainThreadQueue.Count;
        for (int i = 0; i < count && _mainThreadQueue.TryDequeue(out var action); i++) action();
    }

    public void NativeExitGame() => _exitGame?.Invoke();

    public void NativeInitAES(string config)
    {
        AesConfig = config;
        AesConfigured = !string.IsNullOrEmpty(config);
    }

    private void Open()
    {
        if (!_store.IsInitialised) return;
        _store.EnsureOpen(_password, _allowPlainStore);
        _password = null;
    }

    private ReadOnlyMemory<byte>? PackedOrNull(string name)
    {
        try
        {
            return _store.Archive?.ReadPacked(name);
        }
        catch (ContentFormatException e)
        {
            Log(e.Message);
            return null;
        }
    }

    /// <summary>
    /// The application settings: "appsettings.conf" of the read-only content folder (the content tool writes it from
    /// the package's sources); the changes made by <see cref="NativeSetAppSetting"/> lie over them.
    /// </summary>
    private Dictionary<string, string> AppSettings()
    {
        if (_appSettings is not null) return _appSettings;
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = _store.ReadOnlyRoot;
        if (folder is not null)
        {
            var file = Path.Combine(folder, AppSettingsFileName);
            try
            {
                if (File.Exists(file))
                {
                    var conf = GameConf.Parse(File.ReadAllText(file, Encoding.UTF8));
                    foreach (var skipped in conf.SkippedLines) Log($"{AppSettingsFileName} ({folder}): {skipped}; the line is skipped");
                    foreach (var k in conf.Keys) settings[k] = conf[k]!;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log($"{AppSettingsFileName}: {e.Message}");
            }
        }
        // Settings read before the store knows its folders are read again once it does.
        if (_store.IsInitialised && folder is not null) _appSettings = settings;
        return settings;
    }

    private void WriteText(string? value, byte[] buffer, int size, string what)
    {
        if (value is null) return;
        int room = Math.Min(size, buffer.Length);
        int n = Encoding.UTF8.GetByteCount(value);
        if (n >= room)
        {
            Log($"{what} does not fit the buffer");
            return;
        }
        Encoding.UTF8.GetBytes(value, buffer);
    }

    private void Log(string text)
    {
        var line = LogPrefix + text;
        var cb = _logger;
        if (cb is null || Environment.CurrentManagedThreadId != _mainThreadId)
        {
            PostToMainThread(() => Deliver(line));
            return;
        }
        Deliver(line);
    }

    private void Deliver(string line)
    {
        var cb = _logger;
        if (cb is null || _inLogger) return;
        _inLogger = true;
        try
        {
            cb(line);
        }
        catch (Exception)
        {
            // A failing log callback cannot be reported through itself.
        }
        finally
        {
            _inLogger = false;
        }
    }
}
