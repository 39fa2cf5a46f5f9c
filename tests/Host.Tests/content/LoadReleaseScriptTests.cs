// The demo content built in the device layout, driven from Lua through LuaRun: the resource manager's start-up on
// the routine scheduler, a template loaded by name and instantiated, its bundle's count, and the release that
// unloads the bundle one frame later.
using ContentTool;
using Engine;
using LuaRun;

namespace Host.Tests.Content;

/// <summary>
/// Builds the demo content into a temporary folder, points the settings at it and runs a Lua script
/// for 20 frames, then compares the printed lines. The settings must be in place before the script
/// runner starts. Settings, bundle state and the native scripting library outlive the test
/// instance, so Dispose resets them before it deletes the folder.
/// </summary>
public sealed class LoadReleaseScriptTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so concurrent or interrupted runs do not share
    /// content.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qx-demo-lua-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _settings = new();

    public void Dispose()
    {
        BundleWorld.ResetStatics();
        foreach (var key in _settings) Settings.Set(key, null);
        Host.Platform.NativeScriptingLibrary.Reset();
        // A missing folder or a file still in use raises an IOException and does not fail the
        // test. Other exceptions still surface.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Remembers the key so that Dispose can set it back to null; a setting written directly would
    /// leak into later tests.
    /// </summary>
    private void Set(string key, string value)
    {
        Settings.Set(key, value);
        _settings.Add(key);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file. Parent is
        // null at the drive root, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "QX.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Lua_loads_a_template_by_name_counts_one_reference_and_sees_its_bundle_go_a_frame_after_the_release()
    {
        var keys = ContentKeys.Generate();
        string content = Path.Combine(_root, "content");
        ContentBuilder.Build(Path.Combine(RepositoryRoot(), "content", "demo"), content, new ContentBuildOptions { Layout = ContentLayout.Device, Keys = keys });
        Set(Application.ContentPathKey, content);
        Set(Application.DataPathKey, Path.Combine(_root, "data"));
        // The password comes from the same generated keys the content was built with, so the two
        // match.
        Set(PCDBManager.StorePasswordSetting, keys.StorePassword);
        BundleWorld.ResetStatics();

        var output = new StringWriter();
        var errors = new StringWriter();
        string script = Path.Combine(AppContext.BaseDirectory, "content", "fixtures", "load_release.lua");
        int code = ScriptRunner.Run(new[] { script, "--frames", "20" }, output, errors);

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        // Line ends are made uniform and empty entries dropped, so the platform's newline and the
        // final one do not affect the comparison.
        Assert.Equal(
            new[]
            {
                "ready\ttrue",
                "instantiated\tSkillItem(Clone)\ttrue",
                "reference count\t1",
                "listed this frame\ttrue",
                "listed next frame\tfalse",
            },
            output.ToString().Replace("\r\n", "\n").Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
