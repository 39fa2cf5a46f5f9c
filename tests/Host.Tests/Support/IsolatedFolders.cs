// A throw-away read-only content folder and writable data folder, with the settings pointed at them.
using Engine;

namespace Host.Tests.Support;

public sealed class IsolatedFolders : IDisposable
{
    public IsolatedFolders(Dictionary<string, string>? settings = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "qx-host-" + Guid.NewGuid().ToString("N"));
        ContentPath = Path.Combine(Root, "Content");
        DataPath = Path.Combine(Root, "Data");
        Directory.CreateDirectory(ContentPath);
        Directory.CreateDirectory(DataPath);
        Initialize(settings);
    }

    public string Root { get; }
    public string ContentPath { get; }
    public string DataPath { get; }

    /// <summary>Re-reads the settings with these values on top of the two folders; no process environment.</summary>
    public void Initialize(Dictionary<string, string>? settings = null)
    {
        var env = new Dictionary<string, string>
        {
            ["QX_ContentPath"] = ContentPath,
            ["QX_DataPath"] = DataPath,
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
            env["QX_" + key] = value;
        Settings.Reset();
        Settings.Initialize([], env);
    }

    public void Dispose()
    {
        Settings.Reset();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
