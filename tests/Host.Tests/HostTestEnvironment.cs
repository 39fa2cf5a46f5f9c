// Points the engine's folders and the host settings at a throw-away content layout, installs a scripting library,
// and captures the engine log; everything is put back on dispose.
using Engine;
using Host.Platform;

namespace Host.Tests;

public sealed class HostTestEnvironment : IDisposable
{
    private readonly List<string> _settings = new();
    private readonly LogCallback _capture;

    public HostTestEnvironment(INativeScriptingLibrary? library = null, bool setPassword = true)
    {
        Store = new StoreFixture();
        Set(Application.ContentPathKey, Store.ReadOnly);
        Set(Application.DataPathKey, Store.Writable);
        if (setPassword) Set(PCDBManager.StorePasswordSetting, StoreFixture.Password);
        Library = library ?? new ManagedScriptingLibrary();
        NativeScriptingLibrary.Current = Library;
        _capture = (message, _, kind) => Log.Add((kind, message));
        EngineLog.SetOutput(TextWriter.Null, TextWriter.Null);
        EngineLog.MessageReceived += _capture;
    }

    public StoreFixture Store { get; }
    public INativeScriptingLibrary Library { get; }
    public List<(LogKind Kind, string Message)> Log { get; } = new();

    public IEnumerable<string> Messages(LogKind kind) => Log.Where(l => l.Kind == kind).Select(l => l.Message);

    public void Set(string key, string? value)
    {
        Settings.Set(key, value);
        _settings.Add(key);
    }

    /// <summary>Opens the store as the boot does: the read-only folder on the search path, then the store.</summary>
    public void OpenStore()
    {
        PCDBManager.AddSearchPath(Application.StreamingAssetsPath);
        PCDBManager.InitPCDBManager(StoreFixture.Game, Application.PersistentDataPath + "/");
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= _capture;
        EngineLog.SetOutput(null, null);
        foreach (var key in _settings) Settings.Set(key, null);
        NativeScriptingLibrary.Reset();
        PCDBManager.ReadOnlyFolderOverride = null;
        Store.Dispose();
    }
}
