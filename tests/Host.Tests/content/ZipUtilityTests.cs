// The zip utility: what Zip writes (names, order, folders as themselves, skipped files reported), what UnzipFile
// extracts and refuses (names outside the folder, wrong passwords, damaged data), the hooks, and CreateZip.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// Packs and unpacks small trees in an isolated folder and checks the return value, the hook calls,
/// the files on disk and the log together. Put creates the inputs, Names reads back the entry
/// names, and Archive builds archives with arbitrary names for the extraction tests. The two
/// recording callbacks keep what the hooks received and can skip one entry by name. Both Zip and
/// UnzipFile are expected to call OnFinished once per call, except where the input is not an
/// archive at all.
/// </summary>
public sealed class ZipUtilityTests : IDisposable
{
    private readonly IsolatedFolders _folders = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folders.Dispose();
    }

    /// <summary>
    /// Joins with a plain slash so that the spelling under test arrives unchanged. Path.Combine
    /// would drop the root if the relative part began with a slash.
    /// </summary>
    private string PathOf(string relative) => _folders.Root + "/" + relative;

    /// <summary>
    /// Creates missing parent folders and returns the full path, so the call can be used directly
    /// as an argument to Zip.
    /// </summary>
    private string Put(string relative, string text)
    {
        string path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Keeps archive order, which several tests assert. The archive must be closed by its writer
    /// before this is called.
    /// </summary>
    private static List<string> Names(string archive)
    {
        using var reader = new ZipReader(File.OpenRead(archive));
        return reader.Entries.Select(e => e.Name).ToList();
    }

    /// <summary>
    /// Null text writes an entry without data. There is no explicit CloseEntry or Finish, so ending
    /// an entry is left to the next PutNextEntry and ending the archive to the writer's disposal;
    /// that is why ToArray comes after the using block.
    /// </summary>
    private static byte[] Archive(params (string Name, string? Text)[] entries)
    {
        var ms = new MemoryStream();
        using (var w = new ZipWriter(ms, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                w.PutNextEntry(new ZipEntry(name));
                if (text is not null) w.Write(System.Text.Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Skip must match the full entry name, including the trailing slash of a folder; left null, it
    /// skips nothing. Finished is a list rather than a flag so that a missing or repeated call
    /// shows up.
    /// </summary>
    private sealed class RecordingZip : ZipUtility.ZipCallback
    {
        public readonly List<string> Post = new();
        public readonly List<bool> Finished = new();
        public string? Skip;
        public override bool OnPreZip(ZipEntry entry) => entry.Name != Skip;
        public override void OnPostZip(ZipEntry entry) => Post.Add(entry.Name);
        public override void OnFinished(bool result) => Finished.Add(result);
    }

    /// <summary>
    /// The extraction counterpart, with the same Skip rule.
    /// </summary>
    private sealed class RecordingUnzip : ZipUtility.UnzipCallback
    {
        public readonly List<string> Post = new();
        public readonly List<bool> Finished = new();
        public string? Skip;
        public override bool OnPreUnzip(ZipEntry entry) => entry.Name != Skip;
        public override void OnPostUnzip(ZipEntry entry) => Post.Add(entry.Name);
        public override void OnFinished(bool result) => Finished.Add(result);
    }

    [Fact]
    public void ZipWithoutPathsOrOutputFinishesFalseOnceAndCreatesNothing()
    {
        var cb = new RecordingZip();
        Assert.False(ZipUtility.Zip([Put("f.txt", "x")], "", null, cb));
        Assert.False(ZipUtility.Zip(null, PathOf("out.zip"), null, cb));
        // One false for each of the two calls, so an early exit also has to report its end.
        Assert.Equal([false, false], cb.Finished);
        Assert.False(File.Exists(PathOf("out.zip")));
    }

    [Fact]
    public void FolderEntriesComeFirstThenFilesThenSubFolders()
    {
        Put("src/a/x", "x");
        Put("src/a/s/y", "y");
        var cb = new RecordingZip();
        // The caller owns the writer here, and the using statement closes it before Names reads
        // the file. ZipDirectory does not call OnFinished; that belongs to Zip.
        using (var writer = new ZipWriter(File.Create(PathOf("dir.zip"))))
            Assert.True(ZipUtility.ZipDirectory(PathOf("src/a"), "", writer, cb));
        Assert.Equal(["a/", "a/x", "a/s/", "a/s/y"], Names(PathOf("dir.zip")));
        // The post hook of a folder runs after its contents, so the folders appear here from the
        // inside out, while the archive above lists each folder before what it holds.
        Assert.Equal(["a/x", "a/s/y", "a/s/", "a/"], cb.Post);
        Assert.Empty(cb.Finished);
    }

    [Theory]
    [InlineData("src/a")]
    [InlineData("src/a/")]
    [InlineData("src\\a")]
    public void AFolderIsZippedAsItselfWithoutItsSiblings(string spelling)
    {
        Put("src/a/x", "x");
        Put("src/sibling.txt", "not asked for");
        Assert.True(ZipUtility.Zip([PathOf(spelling)], PathOf("out.zip"), null, null));
        // The names start at the folder itself, a/, whichever way the path was spelled, and the
        // sibling file beside it stays out.
        Assert.Equal(["a/", "a/x"], Names(PathOf("out.zip")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("pässword")]
    public void ZipThenUnzipRoundTripsTopLevelFilesAndFolders(string? password)
    {
        Put("src/a/x", "x");
        Put("src/a/s/y", "技能");
        string top = Put("src/top.txt", "top");
        var cb = new RecordingZip();
        Assert.True(ZipUtility.Zip([PathOf("src/a"), top], PathOf("out.zip"), password, cb));
        Assert.Equal([true], cb.Finished);
        // A top-level file gets a leading slash and a folder does not. Extraction still has to
        // place /top.txt inside the destination, as the last assertion of this test shows.
        Assert.Equal(["a/", "a/x", "a/s/", "a/s/y", "/top.txt"], Names(PathOf("out.zip")));

        var ucb = new RecordingUnzip();
        Assert.True(ZipUtility.UnzipFile(PathOf("out.zip"), PathOf("dest"), password, ucb));
        Assert.Equal([true], ucb.Finished);
        // Folder entries are created but not passed to the post hook.
        Assert.Equal(["a/x", "a/s/y", "/top.txt"], ucb.Post);
        Assert.Equal("x", File.ReadAllText(PathOf("dest/a/x")));
        Assert.Equal("技能", File.ReadAllText(PathOf("dest/a/s/y")));
        Assert.Equal("top", File.ReadAllText(PathOf("dest/top.txt")));
    }

    [Fact]
    public void WrongPasswordFailsTheExtractionAndLeavesNoPartialFile()
    {
        string top = Put("src/top.txt", "top");
        Assert.True(ZipUtility.Zip([top], PathOf("out.zip"), "right", null));
        var ucb = new RecordingUnzip();
        Assert.False(ZipUtility.UnzipFile(PathOf("out.zip"), PathOf("dest"), "wrong", ucb));
        Assert.Equal([false], ucb.Finished);
        // Nothing may remain under the final name, not even an empty or truncated file.
        Assert.False(File.Exists(PathOf("dest/top.txt")));
        Assert.True(_log.Has(LogKind.Error, "[ZipUtility.UnzipFile]: "));
    }

    [Fact]
    public void AFileThatCannotBeReadInsideAFolderIsSkippedAndReportedAsFailure()
    {
        Put("src/a/good.txt", "good");
        // The link's target does not exist, so the folder listing shows the file but opening it
        // fails.
        File.CreateSymbolicLink(PathOf("src/a/broken.txt"), PathOf("src/nowhere"));
        Put("src/a/s/deeper.txt", "deeper");
        var cb = new RecordingZip();
        Assert.False(ZipUtility.Zip([PathOf("src/a")], PathOf("out.zip"), null, cb));
        Assert.Equal([false], cb.Finished);
        // One unreadable file does not stop the walk: the rest of the folder and its sub-folder
        // are packed, yet the overall result is false.
        Assert.Equal(["a/", "a/good.txt", "a/s/", "a/s/deeper.txt"], Names(PathOf("out.zip")));
        Assert.True(_log.Has(LogKind.Error, "[ZipUtility.ZipFile]: "));
    }

    [Fact]
    public void AMissingPathEndsZipWithFalse()
    {
        var cb = new RecordingZip();
        // The missing path comes first on purpose. Zip stops there, so f.txt is not added and a
        // valid but empty archive remains, unlike an unreadable file inside a folder, which is
        // passed over.
        Assert.False(ZipUtility.Zip([PathOf("none"), Put("f.txt", "f")], PathOf("out.zip"), null, cb));
        Assert.Equal([false], cb.Finished);
        Assert.Empty(Names(PathOf("out.zip")));
    }

    [Fact]
    public void HooksSkipEntries()
    {
        Put("src/a/x", "x");
        Put("src/a/s/y", "y");
        // Skipping a folder drops its whole subtree, so a/s/y is missing too. A skip by the hook
        // is not a failure and the result stays true.
        var cb = new RecordingZip { Skip = "a/s/" };
        Assert.True(ZipUtility.Zip([PathOf("src/a")], PathOf("out.zip"), null, cb));
        Assert.Equal(["a/", "a/x"], Names(PathOf("out.zip")));

        // The byte array overload is used here. Post stays empty because a/x is skipped and the
        // folder a/ does not reach the post hook.
        var ucb = new RecordingUnzip { Skip = "a/x" };
        Assert.True(ZipUtility.UnzipFile(File.ReadAllBytes(PathOf("out.zip")), PathOf("dest"), null, ucb));
        Assert.True(Directory.Exists(PathOf("dest/a")));
        Assert.False(File.Exists(PathOf("dest/a/x")));
        Assert.Empty(ucb.Post);
    }

    [Fact]
    public void TheDefaultZipCallbackLogsAtTheEndWhateverTheResult()
    {
        var cb = new ZipUtility.ZipCallback();
        Assert.True(ZipUtility.Zip([Put("f.txt", "f")], PathOf("out.zip"), null, cb));
        Assert.False(ZipUtility.Zip([], "", null, cb));
        // One line for each of the two calls, successful or not. The third call has no callback
        // and leaves the count at 2.
        Assert.Equal(2, _log.Count(LogKind.Error, "zip start"));
        Assert.False(ZipUtility.Zip([], "", null, null));
        Assert.Equal(2, _log.Count(LogKind.Error, "zip start"));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("/../evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("/c:evil.txt")]
    public void AnEntryOutsideTheOutputFolderIsRefused(string name)
    {
        // The good entry comes first to show that extraction is not undone: first.txt stays on
        // disk after the second entry is refused. The destination is two levels deep, so
        // ../evil.txt would land in out/, inside the test's own folder, where the checks below can
        // see it.
        var bytes = Archive(("first.txt", "first"), (name, "evil"));
        var ucb = new RecordingUnzip();
        Assert.False(ZipUtility.UnzipFile(bytes, PathOf("out/dest"), null, ucb));
        Assert.Equal([false], ucb.Finished);
        Assert.False(File.Exists(PathOf("out/evil.txt")));
        Assert.False(File.Exists(PathOf("evil.txt")));
        Assert.Equal(["first.txt"], Directory.GetFileSystemEntries(PathOf("out/dest")).Select(Path.GetFileName));
        Assert.True(_log.Has(LogKind.Error, "[ZipUtility.UnzipFile]: "));
    }

    [Theory]
    [InlineData("/x.txt", "x.txt")]
    [InlineData("//x.txt", "x.txt")]
    [InlineData("\\s\\x.txt", "s/x.txt")]
    [InlineData("s/../x.txt", "x.txt")]
    public void NamesThatStayInsideLandInside(string name, string landing)
    {
        // Leading slashes are dropped, backslashes count as separators and s/../x.txt reduces to
        // x.txt. The entry put in front, which has no name, must not make the extraction fail.
        Assert.True(ZipUtility.UnzipFile(Archive(("", null), (name, "in")), PathOf("dest"), null, null));
        Assert.Equal("in", File.ReadAllText(PathOf("dest/" + landing)));
    }

    [Fact]
    public void BytesThatAreNotAnArchiveRaise()
    {
        var ucb = new RecordingUnzip();
        // Here the exception reaches the caller and OnFinished is not called, whereas a wrong
        // password or damaged entry data gives false and one OnFinished(false).
        Assert.Throws<InvalidDataException>(() => ZipUtility.UnzipFile("not a zip archive at all"u8.ToArray(), PathOf("dest"), null, ucb));
        Assert.Empty(ucb.Finished);
    }

    [Fact]
    public void UnzipWithoutInputFinishesFalse()
    {
        var ucb = new RecordingUnzip();
        // The casts choose between the overloads, since a bare null would be ambiguous.
        Assert.False(ZipUtility.UnzipFile((byte[]?)null, PathOf("dest"), null, ucb));
        Assert.False(ZipUtility.UnzipFile(Archive(("x", "x")), "", null, ucb));
        Assert.False(ZipUtility.UnzipFile((Stream?)null, PathOf("dest"), null, ucb));
        Assert.False(ZipUtility.UnzipFile("", PathOf("dest"), null, ucb));
        Assert.False(ZipUtility.UnzipFile(PathOf("none.zip"), PathOf("dest"), null, ucb));
        Assert.Equal([false, false, false, false, false], ucb.Finished);
        Assert.True(_log.Has(LogKind.Error, "[ZipUtility.UnzipFile]: "));
    }

    [Fact]
    public void DamagedEntryDataFailsTheExtraction()
    {
        // Four thousand equal characters compress well, so the entry is stored with deflate,
        // method 8 in the zip format, as the next check confirms.
        var bytes = Archive(("x.txt", new string('a', 4000)));
        using (var reader = new ZipReader(new MemoryStream(bytes)))
            Assert.True(reader.Entries[0].CompressionMethod == 8);
        // A local zip header takes 30 bytes and the name x.txt 5, so without an extra field the
        // data starts at byte 35 and the flipped byte lies within it. The headers stay intact, so
        // the archive opens and the failure appears only during extraction.
        bytes[40] ^= 0xFF;
        var ucb = new RecordingUnzip();
        Assert.False(ZipUtility.UnzipFile(bytes, PathOf("dest"), null, ucb));
        Assert.Equal([false], ucb.Finished);
        Assert.False(File.Exists(PathOf("dest/x.txt")));
    }

    [Fact]
    public void CreateZipNamesFilesFromTheRootWithCrcAndRaises()
    {
        Put("cz/x", "x");
        Put("cz/s/y", "y");
        ZipUtility.CreateZip(PathOf("cz"), PathOf("c.zip"));
        using (var reader = new ZipReader(File.OpenRead(PathOf("c.zip"))))
        {
            // Sorted before comparing, because the order in which CreateZip walks the folder is
            // not part of what is tested.
            Assert.Equal(["/s/y", "/x"], reader.Entries.Select(e => e.Name).Order());
            // The entry name already begins with a slash, so "cz" + "/s/y" gives the source path.
            Assert.All(reader.Entries, e => Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(File.ReadAllBytes(PathOf("cz" + e.Name))), (uint)e.Crc));
        }
        Assert.True(ZipUtility.UnzipFile(PathOf("c.zip"), PathOf("dest"), null, null));
        Assert.Equal("y", File.ReadAllText(PathOf("dest/s/y")));
        // CreateZip has no result and no callback, so a missing folder has to surface as an
        // exception.
        Assert.Throws<DirectoryNotFoundException>(() => ZipUtility.CreateZip(PathOf("none"), PathOf("n.zip")));
    }
}
