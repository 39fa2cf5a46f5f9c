// The demo game's content (content/demo) built once per test run by the content tool, in the device layout,
// for tests that start the host the way the game executable does.
using ContentTool;

namespace Host.Tests.Support;

public static class DemoContent
{
    private static readonly Lazy<(string Folder, ContentKeys Keys)> s_built = new(() => Build(ContentLayout.Device));
    private static readonly Lazy<(string Folder, ContentKeys Keys)> s_alternate = new(() => Build(ContentLayout.Alternate));

    /// <summary>The built read-only content folder (shared: tests never write into it).</summary>
    public static string Folder => s_built.Value.Folder;

    public static ContentKeys Keys => s_built.Value.Keys;

    /// <summary>The same content in the alternate package's layout (bundles through the substitution table).</summary>
    public static string AlternateFolder => s_alternate.Value.Folder;

    public static ContentKeys AlternateKeys => s_alternate.Value.Keys;

    /// <summary>The repository's content/demo folder.</summary>
    public static string SourceFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "QX.sln"))) return Path.Combine(dir.FullName, "content", "demo");
            }
            throw new InvalidOperationException("QX.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The start-up videos are generated, not committed: made with ffmpeg by the repository's script when missing.</summary>
    private static void MakeVideos()
    {
        var script = Path.Combine(SourceFolder, "..", "..", "scripts", "demo-videos.sh");
        if (File.Exists(Path.Combine(SourceFolder, "video", "video_kelvoroPublicity.mp4")) || !File.Exists(script)) return;
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("bash") { ArgumentList = { script } });
        process?.WaitForExit(60_000);
    }

    /// <summary>A copy of the built content that a test may change (remove a file, damage a bundle).</summary>
    public static string CopyTo(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return folder;
    }

    /// <summary>
    /// The demo content built from a copy of its sources changed by <paramref name="edit"/> (given the copy's folder),
    /// in the device layout and with the same keys as <see cref="Folder"/>, so the same store password opens it.
    /// </summary>
    public static string BuildVariant(Action<string> edit)
    {
        var source = Path.Combine(Path.GetTempPath(), "qx-demo-source-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(SourceFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, Path.GetRelativePath(SourceFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        edit(source);
        var output = Path.Combine(Path.GetTempPath(), "qx-demo-variant-" + Guid.NewGuid().ToString("N"));
        ContentBuilder.Build(source, output, new ContentBuildOptions { Layout = ContentLayout.Device, Keys = Keys, MappingSeed = 7 });
        try { Directory.Delete(source, recursive: true); } catch (IOException) { }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(output, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return output;
    }

    private static (string, ContentKeys) Build(ContentLayout layout)
    {
        MakeVideos();
        var keys = ContentKeys.Generate();
        var output = Path.Combine(Path.GetTempPath(), "qx-demo-content-" + Guid.NewGuid().ToString("N"));
        ContentBuilder.Build(SourceFolder, output, new ContentBuildOptions { Layout = layout, Keys = keys, MappingSeed = 7 });
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(output, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return (output, keys);
    }
}
