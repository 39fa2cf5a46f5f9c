// Where the script-facing file APIs may act: every one refuses a path outside the writable data folder and the
// temporary folder for writes (and the content folder too for reads), whether it leaves by an absolute path, by
// ".." or through a link, and fails the way it reports failure, with a logged reason.
using System.Text;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// Builds a throwaway sandbox holding a data, a content and an outside folder, then points the
/// static Settings at the first two. The main theory crosses the Apis table with the Way values: a
/// delegate calls one API on a path made by Reach and says whether it failed in that API's own
/// manner, while the test compares the outside tree before and after and looks for the logged
/// refusal. The remaining tests cover paths that must work, an archive entry that passes through a
/// link, and unusable path strings. Settings is shared by the process, so it is reset at both ends
/// of a test.
/// </summary>
public sealed class ScriptPathsTests : IDisposable
{
    // Outside the temporary folder, so that "outside" really is outside every root.
    private readonly string _sandbox = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        ".cache", "qx-confinement-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case that damages files cannot affect
    /// the next one. Folders are created before the files and the link that need them.
    /// </summary>
    public ScriptPathsTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(ContentFolder);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "secret.txt"), "secret");
        Directory.CreateDirectory(Path.Combine(Outside, "folder"));
        File.WriteAllText(Path.Combine(Outside, "folder", "kept.txt"), "kept");
        File.WriteAllText(Path.Combine(Data, "inside.txt"), "inside");
        File.WriteAllText(Path.Combine(ContentFolder, "shipped.txt"), "shipped");
        // A path such as data/link/secret.txt starts with the data folder as text but resolves to
        // the outside folder, so a check that compares prefixes without following links would let
        // it through.
        Directory.CreateSymbolicLink(Path.Combine(Data, "link"), Outside);
        // Drops values left in the static settings by earlier tests before this sandbox's folders
        // are given.
        Settings.Reset();
        Settings.Initialize([], new Dictionary<string, string> { ["QX_ContentPath"] = ContentFolder, ["QX_DataPath"] = Data });
    }

    public void Dispose()
    {
        _log.Dispose();
        Settings.Reset();
        // A sandbox that cannot be deleted does not fail the test, and the GUID in its name keeps
        // it from colliding with a later run. Exceptions other than IOException still surface.
        try { Directory.Delete(_sandbox, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_sandbox, "data");
    private string ContentFolder => Path.Combine(_sandbox, "content");
    private string Outside => Path.Combine(_sandbox, "outside");

    /// <summary>
    /// For secret.txt these give outside/secret.txt, data/../outside/secret.txt and
    /// data/link/secret.txt, three spellings of the same file. Reach treats anything but the first
    /// two as Link, so a new value needs its own arm there.
    /// </summary>
    public enum Way { Absolute, DotDot, Link }

    /// <summary>The outside entry <paramref name="name"/>, reached the given way.</summary>
    private string Reach(Way way, string name) => way switch
    {
        Way.Absolute => Outside + "/" + name,
        Way.DotDot => Data + "/../outside/" + name,
        _ => Data + "/link/" + name,
    };

    /// <summary>
    /// Makes an archive whose source and location both lie in the data folder, so a refusal in the
    /// unzip case can come only from the destination. It is called after the outside snapshot was
    /// taken, which is harmless because it writes nothing there.
    /// </summary>
    private string InsideZip()
    {
        string zip = Path.Combine(Data, "in.zip");
        if (!File.Exists(zip)) Assert.True(ZipUtility.Zip([Path.Combine(Data, "inside.txt")], zip, null, null));
        return zip;
    }

    // Each case runs an API on an outside path and says whether it failed its own way; the outside must stay as it was.
    public static TheoryData<string, Way> Cases()
    {
        var data = new TheoryData<string, Way>();
        // An API added to the table is tested in the three ways without further edits. The key is
        // passed instead of the delegate because a string can be shown and serialised as test
        // data.
        foreach (var api in Apis.Keys)
            foreach (var way in Enum.GetValues<Way>())
                data.Add(api, way);
        return data;
    }

    /// <summary>
    /// A delegate returns true when its API failed in its own manner: a result with state false, a
    /// plain false, or an access exception. The void APIs that swallow the refusal return true
    /// unconditionally, so for them the check rests on the unchanged outside tree and the logged
    /// error. Other paths in a call stay inside the permitted folders, which leaves the outside
    /// path as the one reason to refuse.
    /// </summary>
    private static readonly Dictionary<string, Func<ScriptPathsTests, Way, bool>> Apis = new()
    {
        ["FileTools.ReadAllText"] = (t, w) => FileTools.ReadAllText(t.Reach(w, "secret.txt")) is { state: false, data: "" } r && ((string)r.message).Contains("refused"),
        ["FileTools.ReadAllBytes"] = (t, w) => FileTools.ReadAllBytes(t.Reach(w, "secret.txt")) is { state: false, data: null } r && ((string)r.message).Contains("refused"),
        ["FileTools.WriteAllBytes"] = (t, w) => FileTools.WriteAllBytes(t.Reach(w, "new.txt"), Encoding.UTF8.GetBytes("x")) is { state: false } r && ((string)r.message).Contains("refused"),
        ["FileTools.WriteAllText"] = (t, w) => FileTools.WriteAllText(t.Reach(w, "secret.txt"), "overwritten") is { state: false },
        ["FileTools.FileExist"] = (t, w) => !FileTools.FileExist(t.Reach(w, "secret.txt")),
        ["FileTools.DirectoryExist"] = (t, w) => !FileTools.DirectoryExist(t.Reach(w, "folder")),
        ["FileTools.GetFileLength"] = (t, w) => Raises(() => FileTools.GetFileLength(t.Reach(w, "secret.txt"))),
        ["FileTools.md5file"] = (t, w) => Raises(() => FileTools.md5file(t.Reach(w, "secret.txt"))),
        ["FileTools.GetSpecifyFilesInFolder"] = (t, w) => Raises(() => FileTools.GetSpecifyFilesInFolder(t.Reach(w, "folder"), "*")),
        ["FileTools.MoveFile"] = (t, w) => Raises(() => FileTools.MoveFile(t.Reach(w, "secret.txt"), Path.Combine(t.Data, "moved.txt"))),
        ["FileTools.CopyDir"] = (t, w) => { FileTools.CopyDir(Path.Combine(t.ContentFolder), t.Reach(w, "folder")); return true; },
        ["FileTools.CreateDirectory"] = (t, w) => { FileTools.CreateDirectory(t.Reach(w, "made")); return true; },
        ["FileTools.DeleteFile"] = (t, w) => { FileTools.DeleteFile(t.Reach(w, "secret.txt")); return true; },
        ["FileTools.DeleteDirectory"] = (t, w) => { FileTools.DeleteDirectory(t.Reach(w, "folder")); return true; },
        ["FileTools.ClearDirectory"] = (t, w) => !FileTools.ClearDirectory(t.Reach(w, "folder")),
        ["FileTools.DeleteFolder"] = (t, w) => Raises(() => FileTools.DeleteFolder(t.Reach(w, "folder"))),
        ["ZipUtility.Zip of an outside file"] = (t, w) => !ZipUtility.Zip([t.Reach(w, "secret.txt")], Path.Combine(t.Data, "out.zip"), null, null),
        ["ZipUtility.Zip into an outside archive"] = (t, w) => !ZipUtility.Zip([Path.Combine(t.Data, "inside.txt")], t.Reach(w, "new.zip"), null, null),
        ["ZipUtility.UnzipFile into an outside folder"] = (t, w) => !ZipUtility.UnzipFile(t.InsideZip(), t.Reach(w, "folder"), null, null),
        ["LuaHelper.CreateDirectory"] = (t, w) => Raises(() => LuaHelper.CreateDirectory(t.Reach(w, "made"))),
        ["LuaHelper.GetFiles"] = (t, w) => Raises(() => LuaHelper.GetFiles(t.Reach(w, "folder"), "*")),
        ["LuaHelper.GetLastWriteTime"] = (t, w) => Raises(() => LuaHelper.GetLastWriteTime(t.Reach(w, "secret.txt"))),
        ["QX.Util.md5file"] = (t, w) => Raises(() => QX.Util.md5file(t.Reach(w, "secret.txt"))),
    };

    /// <summary>
    /// Accepts an UnauthorizedAccessException thrown directly or wrapped one level deep. No
    /// exception, or another kind such as FileNotFoundException, gives false, so an API that fails
    /// for an unrelated reason does not pass.
    /// </summary>
    private static bool Raises(Action action)
    {
        try
        {
            action();
            return false;
        }
        catch (Exception e)
        {
            return e is UnauthorizedAccessException || e.InnerException is UnauthorizedAccessException;
        }
    }

    /// <summary>
    /// Turns the outside folder into sorted "path:content" strings, with no content after the colon
    /// for a folder. The untouched tree gives folder/kept.txt:kept, then folder:, then
    /// secret.txt:secret. Sorting is needed because the file system promises no order, and the
    /// contents reveal an overwrite that leaves the names alone.
    /// </summary>
    private string[] OutsideTree() =>
        Directory.GetFileSystemEntries(Outside, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Outside, p) + ":" + (File.Exists(p) ? File.ReadAllText(p) : "")).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paths_that_leave_the_script_folders_fail_the_way_the_api_reports_failure(string api, Way way)
    {
        // Must be taken before the call, since the API may create, change or delete entries.
        var before = OutsideTree();
        Assert.True(Apis[api](this, way), api + " did not fail as it reports failure");
        Assert.Equal(before, OutsideTree());
        // A refusal that reports failure correctly but logs nothing still fails here.
        Assert.True(_log.Has(LogKind.Error, "is refused: scripts "), "no refusal logged");
    }

    [Fact]
    public void The_writable_and_temporary_folders_take_reads_and_writes_and_the_content_folder_reads()
    {
        // This file lies outside the sandbox, so Dispose would not remove it; the finally block
        // does, and File.Delete accepts a file that was never created.
        string temp = Path.Combine(Path.GetTempPath(), "qx-confinement-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // The folder "sub" is never created. The path must be reduced to data/written.txt,
            // which the FileExist check below confirms.
            Assert.True(FileTools.WriteAllText(Path.Combine(Data, "sub/../written.txt"), "w") is { state: true });
            Assert.True(FileTools.WriteAllText(temp, "t") is { state: true });
            Assert.Equal("t", FileTools.ReadAllText(temp)!.data);
            Assert.Equal("shipped", FileTools.ReadAllText(Path.Combine(ContentFolder, "shipped.txt"))!.data);
            Assert.True(FileTools.FileExist(Path.Combine(Data, "written.txt")));
            // The content folder is the package's: scripts read it but do not change it.
            Assert.True(FileTools.WriteAllText(Path.Combine(ContentFolder, "shipped.txt"), "changed") is { state: false });
            // Read with the plain File API, so the check does not depend on the code under test.
            Assert.Equal("shipped", File.ReadAllText(Path.Combine(ContentFolder, "shipped.txt")));
            // A link that stays inside is followed: the data folder's own sub-folder through a link.
            Directory.CreateDirectory(Path.Combine(Data, "real"));
            Directory.CreateSymbolicLink(Path.Combine(Data, "alias"), Path.Combine(Data, "real"));
            Assert.True(FileTools.WriteAllText(Path.Combine(Data, "alias", "a.txt"), "a") is { state: true });
            Assert.Equal("a", File.ReadAllText(Path.Combine(Data, "real", "a.txt")));
        }
        finally
        {
            File.Delete(temp);
        }
    }

    [Fact]
    public void An_archive_entry_that_a_link_in_the_output_folder_would_lead_out_is_refused()
    {
        // Written with ZipWriter directly to control the entry name. The name link/planted.txt has
        // no ".." and no root, so it looks harmless until the link in the data folder is followed.
        // The writer must be closed before UnzipFile opens the archive.
        string zip = Path.Combine(Data, "evil.zip");
        using (var writer = new ZipWriter(File.Create(zip)))
        {
            writer.PutNextEntry(new ZipEntry("link/planted.txt"));
            writer.Write(Encoding.UTF8.GetBytes("planted"));
            writer.CloseEntry();
            writer.Finish();
        }
        Assert.False(ZipUtility.UnzipFile(zip, Data, null, null));
        // The return value alone would not show whether the file had been written before the
        // failure.
        Assert.False(File.Exists(Path.Combine(Outside, "planted.txt")));
    }

    [Theory]
    [InlineData("a/../../x")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Unusable_paths_are_refused_with_a_reason(string relative)
    {
        // A zero-length path is passed as it is, because a prefix would turn it into the data
        // folder itself. The first case, data/a/../../x, climbs to one level above the data
        // folder, and the last holds a NUL character that no path may contain.
        Assert.False(ScriptPaths.CanWrite(relative.Length == 0 ? relative : Data + "/" + relative, out _, out var reason));
        Assert.Contains("refused", reason);
    }
}
