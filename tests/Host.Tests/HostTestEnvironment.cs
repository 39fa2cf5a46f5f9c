// Points the engine's folders and the host settings at a throw-away content layout, installs a scripting library,
// and captures the engine log; everything is put back on dispose.
using Engine;
using Host.Platform;

namespace Host.Tests;

public sealed class HostTestEnvironment : IDisposable
{
    private readonly List<string> _settings = new();

    public HostTestEnvironment(INativeScriptingLibrary? library = null, bool setPassword = true)
    {
        Store = new StoreFixture();
        Set(Application.ContentPathKey, Store.ReadOnly);
        Set(Application.DataPathKey, Store.Writable);
        if (setPassword) Set(PCDBManager.StorePasswordSetting, StoreFixture.Password);
        Library = library ?? new ManagedScriptingLibrary();
        NativeScriptingLibrary.Current = Library;
        EngineLog.SetOutput(TextWriter.Null, TextWriter.Null);
        EngineLog.Handler = new CapturingHandler(Log);
        EngineLog.BindMainThread();
    }

    public StoreFixture Store { get; }
    public INativeScriptingLibrary Library { get; }
    /// <summary>Every message given to the engine log (what log subscribers log included); <see cref="Support.LogCapture"/> records the message stream.</summary>
    public List<(LogKind Kind, string Message)> Log { get; } = new();

    public IEnumerable<string> Messages(LogKind kind) => Log.Where(l => l.Kind == kind).Select(l => l.Message);

    public void Set(string key, string? value)
    {
        Settings.Set(key, value);
        _settings.Add(key);
    }

    /// <summary>Records every message, also those logged by log subscribers, and passes it on.</summary>
    private sealed class CapturingHandler : ILogHandler
    {
        private readonly List<(LogKind, string)> _log;

        public CapturingHandler(List<(LogKind, string)> log) => _log = log;

        public void LogFormat(LogKind kind, EngineObject? context, string format, params object?[] args)
        {
            _log.Add((kind, args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)));
            EngineLog.DefaultHandler.LogFormat(kind, context, format, args);
        }

        public void LogException(Exception exception, EngineObject? context)
        {
            _log.Add((LogKind.Exception, exception.GetType().Name + ": " + exception.Message));
            EngineLog.DefaultHandler.LogException(exception, context);
        }
    }

    /// <summary>Opens the store as the boot does: the read-only folder on the search path, then the store.</summary>
    public void OpenStore()
    {
        PCDBManager.AddSearchPath(Application.StreamingAssetsPath);
        PraVik_Framework.InitPCDBManager();
    }

    public void Dispose()
    {
        EngineLog.Handler = null!;
        EngineLog.SetOutput(null, null);
        foreach (var key in _settings) Settings.Set(key, null);
        NativeScriptingLibrary.Reset();
        PCDBManager.ReadOnlyFolderOverride = null;
        Store.Dispose();
    }
}
