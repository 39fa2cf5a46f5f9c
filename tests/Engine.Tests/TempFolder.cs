namespace Engine.Tests;

/// <summary>A fresh folder under the system temp folder, deleted with its contents on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Sub(string name)
    {
        string p = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(p);
        return p;
    }

    public string Write(string relative, string text)
    {
        string p = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Points the engine's settings at a temporary content folder and writable folder, with no environment
/// and no command line of the test process, and puts everything back afterwards.
/// </summary>
public sealed class IsolatedEngineFolders : IDisposable
{
    public IsolatedEngineFolders()
    {
        Temp = new TempFolder();
        ContentPath = Temp.Sub("content");
        DataPath = Temp.Sub("data");
        EngineLog.ResetForTests();
        EngineLog.SetOutput(Out, Err);
        Initialize();
    }

    public TempFolder Temp { get; }
    public string ContentPath { get; }
    public string DataPath { get; }
    public StringWriter Out { get; } = new();
    public StringWriter Err { get; } = new();

    /// <summary>Re-reads the settings layers (files included) with these arguments and extra environment.</summary>
    public void Initialize(string[]? args = null, Dictionary<string, string>? environment = null)
    {
        var env = new Dictionary<string, string>(environment ?? [])
        {
            ["QX_ContentPath"] = ContentPath,
            ["QX_DataPath"] = DataPath,
        };
        Settings.Reset();
        Settings.Initialize(args ?? [], env);
        Prefs.ResetForTests();
    }

    public void Dispose()
    {
        Settings.Reset();
        Prefs.ResetForTests();
        EngineLog.ResetForTests();
        Temp.Dispose();
    }
}
