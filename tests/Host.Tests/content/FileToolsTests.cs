// The file tools: guarded reads and writes and their records, the queries and conversions, and the folder changes
// with their raise, swallow or log rules, over a throw-away folder.
using System.Text;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// xUnit builds a new instance for each test, so files and captured log entries do not carry over
/// from one test to the next. A test prepares files below one folder with Put or System.IO, calls
/// the static tools, and then mostly checks the disk through System.IO, so a fault in one tool is
/// not hidden by another. How a tool fails is part of what is pinned here: a null result, a record
/// whose state is false, an exception, a log entry, or silence.
/// </summary>
public sealed class FileToolsTests : IDisposable
{
    private readonly IsolatedFolders _folders = new();
    /// <summary>
    /// Collects entries from construction on, so a test that expects exactly one entry first has to
    /// get through its quiet steps without logging.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folders.Dispose();
    }

    /// <summary>
    /// Joins with forward slashes and creates nothing. A test that writes straight to such a path
    /// has to create the parent folder first.
    /// </summary>
    private string PathOf(string relative) => _folders.Root + "/tree/" + relative;

    /// <summary>
    /// Creates the missing parent folders, overwrites an existing file and returns the path with
    /// forward slashes. Tests turn those slashes round to see whether a tool normalises its
    /// argument.
    /// </summary>
    private string Put(string relative, string text = "x")
    {
        string path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Lists files and folders at every depth. Relative paths with forward slashes in ordinal order
    /// make the result comparable with a literal list, whatever order the file system returns.
    /// </summary>
    private static string[] Tree(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A new record already claims success, so a tool that fails has to set state to false itself.
    /// </summary>
    [Fact]
    public void ResultRecordStartsAsSuccessWithNothing()
    {
        var record = new FileCatchData();
        Assert.True(record.state);
        Assert.Equal(string.Empty, record.message);
        Assert.Null(record.data);
    }

    [Fact]
    public void ReadAllTextNormalisesThePathAndHonoursTheByteOrderMark()
    {
        string path = PathOf("t.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The three leading bytes are the UTF-8 byte order mark. They must select the encoding and
        // then vanish: if the mark stayed in the text, it would be three characters long instead
        // of two.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("战斗")]);
        // On Linux a backslash is an ordinary file name character, so this read finds the file
        // only if the tool turns the slashes first.
        var read = FileTools.ReadAllText(path.Replace('/', '\\'))!;
        Assert.True(read.state);
        Assert.Equal("战斗", read.data);

        // A missing file is a failure without a message, which sets it apart from a read that
        // broke on an error. The data is an empty string here, not null.
        var missing = FileTools.ReadAllText(PathOf("none.txt"))!;
        Assert.False(missing.state);
        Assert.Equal(string.Empty, missing.data);
        Assert.Equal(string.Empty, missing.message);

    }

    /// <summary>
    /// Both readers turn the exception into a record, but they leave different data behind: an
    /// empty string from the text reader and null from the byte reader.
    /// </summary>
    [Fact]
    public void ReadsThatFailOnAnErrorCarryItsMessage()
    {
        // A file that exists but cannot be read (even by root): the process's own memory at address 0.
        const string unreadable = "/proc/self/mem";
        var text = FileTools.ReadAllText(unreadable)!;
        Assert.False(text.state);
        Assert.NotEmpty(text.message);
        Assert.Equal(string.Empty, text.data);
        var bytes = FileTools.ReadAllBytes(unreadable)!;
        Assert.False(bytes.state);
        Assert.NotEmpty(bytes.message);
        Assert.Null(bytes.data);
    }

    [Fact]
    public void ReadAllBytesUsesThePathUnchanged()
    {
        string path = Put("b.bin", "abc");
        var read = FileTools.ReadAllBytes(path)!;
        Assert.True(read.state);
        Assert.Equal("abc"u8.ToArray(), (byte[])read.data!);

        // Unlike ReadAllText, this reader does not turn the slashes, so the same file is not found
        // under its backslashed name.
        var backslashed = FileTools.ReadAllBytes(path.Replace('/', '\\'))!;
        Assert.False(backslashed.state);
        Assert.Null(backslashed.data);
    }

    /// <summary>
    /// Null and empty arguments give no record at all, so a caller has to test the result for null
    /// before it reads state.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyArgumentsGiveNoRecord(string? empty)
    {
        string path = PathOf("e.txt");
        Assert.Null(FileTools.ReadAllText(empty));
        Assert.Null(FileTools.ReadAllBytes(empty));
        Assert.Null(FileTools.WriteAllBytes(empty, "data"));
        Assert.Null(FileTools.WriteAllBytes(path, empty));
        Assert.Null(FileTools.WriteAllText(empty, "info"));
        Assert.Null(FileTools.WriteAllText(path, empty));
        Assert.Null(FileTools.WriteAllText(path, empty, Encoding.Unicode));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The byte array overload differs from the string overload: for missing bytes or an empty path
    /// it returns a record with state false instead of null.
    /// </summary>
    [Fact]
    public void WriteAllBytesWithNoBytesOrABadRangeLeavesTheFileAlone()
    {
        string path = Put("keep.bin", "keep");
        // The cast selects the byte array overload, since a bare null would fit the string
        // overload as well.
        var none = FileTools.WriteAllBytes(path, (byte[]?)null);
        Assert.False(none.state);
        Assert.Equal(string.Empty, none.message);
        Assert.False(FileTools.WriteAllBytes("", new byte[] { 1 }).state);

        // Offset 2 plus count 5 reaches 7 in an array of 3. The old content must survive, so the
        // range has to be refused before the file is truncated.
        var outside = FileTools.WriteAllBytes(path, new byte[] { 1, 2, 3 }, 2, 5);
        Assert.False(outside.state);
        Assert.NotEmpty(outside.message);
        Assert.Equal("keep", File.ReadAllText(path));
    }

    [Fact]
    public void WritesReplaceTheContent()
    {
        string path = Put("w.bin", "a much longer old content");
        // Offset 1 and count 2 pick 8 and 7 out of the four bytes. The old content is 25 bytes
        // long, so a write that did not truncate would leave a visible tail.
        Assert.True(FileTools.WriteAllBytes(path, new byte[] { 9, 8, 7, 6 }, 1, 2).state);
        Assert.Equal(new byte[] { 8, 7 }, File.ReadAllBytes(path));
        Assert.True(FileTools.WriteAllBytes(path, "技能")!.state);
        Assert.Equal("技能", File.ReadAllText(path));

        // Without an encoding argument the text is written as UTF-8 with no byte order mark, hence
        // exactly three bytes. The encoding passed in the next write asks for the mark and gets
        // six.
        Assert.True(FileTools.WriteAllText(path, "abc")!.state);
        Assert.Equal("abc"u8.ToArray(), File.ReadAllBytes(path));
        Assert.True(FileTools.WriteAllText(path, "abc", new UTF8Encoding(true))!.state);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, 0x61, 0x62, 0x63 }, File.ReadAllBytes(path));

        // The writer does not create a missing folder. The error ends up in the record and is not
        // raised.
        var noFolder = FileTools.WriteAllText(PathOf("missing/x.txt"), "abc")!;
        Assert.False(noFolder.state);
        Assert.NotEmpty(noFolder.message);
        // An explicit null encoding gives a failed record, whereas empty text gives no record.
        var noEncoding = FileTools.WriteAllText(path, "abc", null)!;
        Assert.False(noEncoding.state);
    }

    [Fact]
    public void QueriesAndDigests()
    {
        string path = Put("q.txt", "hello");
        Assert.True(FileTools.FileExist(path));
        Assert.False(FileTools.FileExist(""));
        // A folder does not count as a file, although something exists at that path.
        Assert.False(FileTools.FileExist(Path.GetDirectoryName(path)));
        Assert.True(FileTools.DirectoryExist(Path.GetDirectoryName(path)));
        Assert.False(FileTools.DirectoryExist(null));
        Assert.Equal(5L, FileTools.GetFileLength(path));
        // Zero is the answer for a null path as well as for an empty file, while a path that names
        // no file raises.
        Assert.Equal(0L, FileTools.GetFileLength(null));
        Assert.Throws<FileNotFoundException>(() => FileTools.GetFileLength(PathOf("none")));

        Assert.Equal(string.Empty, FileTools.GetStringMD5(""));
        // The text digest and the file digest agree because q.txt holds the same five bytes with
        // no byte order mark. The hex digits are in lower case.
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", FileTools.GetStringMD5("hello"));
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", FileTools.md5file(path));
        // Assert.Throws accepts the exact type only, so the FileNotFoundException of the failed
        // open must come out as a plain IOException with the tool's own prefix.
        var e = Assert.Throws<IOException>(() => FileTools.md5file(PathOf("none")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
        // Something has to follow the prefix, so that the cause is not lost in the wrapping.
        Assert.True(e.Message.Length > "md5file() fail, error:".Length);

        // Empty text gives null and not an empty array. The conversions below use UTF-8 in both
        // directions.
        Assert.Null(FileTools.GetBytesByString(""));
        Assert.Equal("技"u8.ToArray(), FileTools.GetBytesByString("技"));
        Assert.Null(FileTools.GetStringByBytes(null));
        Assert.Equal("技", FileTools.GetStringByBytes("技"u8.ToArray()));
    }

    /// <summary>
    /// The extension is lower-cased and looked for in the last path segment, while removal cuts at
    /// the last dot of the whole path: "a/b.c/readme" has no extension, yet is cut to "a/b".
    /// Removal keeps backslashes as they are, and FormatPath changes nothing but them.
    /// </summary>
    [Theory]
    [InlineData("a/b.c/C.PNG", ".png", "a/b.c/C", "a/b.c/C.PNG")]
    [InlineData("a/b.c/readme", "", "a/b", "a/b.c/readme")]
    [InlineData("plain", "", "plain", "plain")]
    [InlineData("x\\y\\z.Lua", ".lua", "x\\y\\z", "x/y/z.Lua")]
    public void PathTexts(string path, string extension, string withoutExtension, string formatted)
    {
        Assert.Equal(extension, FileTools.GetFileExtension(path));
        Assert.Equal(withoutExtension, FileTools.RemoveFileExtension(path));
        Assert.Equal(formatted, FileTools.FormatPath(path));
    }

    [Fact]
    public void AssetPathsAndNullTexts()
    {
        // The result starts at the "Assets" segment and has its slashes turned. The lower-case
        // "assets" in the next call does not match, so the comparison is case-sensitive.
        Assert.Equal("Assets/Work/x.png", FileTools.GetAssetPath("C:\\proj\\Assets\\Work\\x.png"));
        Assert.Null(FileTools.GetAssetPath("/no/assets/here"));
        Assert.Null(FileTools.GetAssetPath(""));
        Assert.Null(FileTools.GetFileExtension(null));
        Assert.Null(FileTools.RemoveFileExtension(null));
        Assert.Null(FileTools.FormatPath(null));
        // Here the prefix to replace is the application's data path, whatever that folder is
        // called.
        Assert.Equal("Assets/ui/x.png", FileTools.FullPathToAssetPath(Application.DataPath + "/ui/x.png"));
    }

    /// <summary>
    /// The size is divided by 1024 per unit. Plain bytes lose their fraction, so 1023.9 gives
    /// 1023B, and larger units show two decimals: 1536 / 1024 is 1.50KB, and 1049576 / 1048576,
    /// about 1.001, gives 1.00MB. PB is the last unit, so 2048 of them are not carried further.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1023.9, "1023B")]
    [InlineData(1024, "1.00KB")]
    [InlineData(1536, "1.50KB")]
    [InlineData(1048576, "1.00MB")]
    [InlineData(1049576, "1.00MB")]
    [InlineData(5.5 * 1024 * 1024 * 1024, "5.50GB")]
    [InlineData(1125899906842624.0 * 2048, "2048.00PB")]
    public void HumanReadableFilesize(double size, string text) => Assert.Equal(text, FileTools.HumanReadableFilesize(size));

    [Fact]
    public void ListingsRecurseAndRaise()
    {
        Put("l/a.lua");
        Put("l/s/b.lua");
        Put("l/s/t/c.txt");
        string root = PathOf("l");
        // The results are sorted before the comparison because the order of a directory listing is
        // not guaranteed.
        Assert.Equal(["a.lua", "s/b.lua"], FileTools.GetSpecifyFilesInFolder(root, "*.lua")!.Select(p => Path.GetRelativePath(root, p)).Order());
        Assert.Equal(["s", "s/t"], FileTools.GetAllDirsInFolder(root)!.Select(p => Path.GetRelativePath(root, p)).Order());
        Assert.Null(FileTools.GetSpecifyFilesInFolder("", "*"));
        Assert.Null(FileTools.GetAllDirsInFolder(null));
        // A null or empty folder name gives null, but a name that leads nowhere raises.
        Assert.Throws<DirectoryNotFoundException>(() => FileTools.GetAllDirsInFolder(PathOf("none")));
    }

    [Fact]
    public void MoveFileReplacesTheDestinationAndCreatesItsFolder()
    {
        string src = Put("m/src.txt", "new");
        string dest = Put("m/old.txt", "old");
        // The source is passed with backslashes, so the move has to normalise it. The destination
        // already exists and must be replaced, not reported as a conflict.
        FileTools.MoveFile(src.Replace('/', '\\'), dest);
        Assert.Equal("new", File.ReadAllText(dest));
        Assert.False(File.Exists(src));

        // Neither "deep" nor "er" exists yet, so the move has to create both levels.
        FileTools.MoveFile(dest, PathOf("m/deep/er/moved.txt"));
        Assert.Equal("new", File.ReadAllText(PathOf("m/deep/er/moved.txt")));
        Assert.Throws<FileNotFoundException>(() => FileTools.MoveFile(PathOf("m/none"), PathOf("m/x")));
    }

    [Fact]
    public void CopyDirCopiesIntoAnExistingFolderAndLogsTheFirstError()
    {
        Put("c/a.txt", "a");
        Put("c/s/b.txt", "b");
        Directory.CreateDirectory(PathOf("c/e"));
        Directory.CreateDirectory(PathOf("to"));
        Put("to/a.txt", "old");
        FileTools.CopyDir(PathOf("c"), PathOf("to"));
        // The empty folder "e" is copied too, and a.txt appears once because the copy overwrote
        // the old one.
        Assert.Equal(["a.txt", "e", "s", "s/b.txt"], Tree(PathOf("to")));
        Assert.Equal("a", File.ReadAllText(PathOf("to/a.txt")));

        // A missing source is passed over without a log entry, so the single entry expected
        // further down belongs to the copy that fails.
        FileTools.CopyDir(PathOf("none"), PathOf("to2"));
        Assert.Empty(_log.Entries);

        // The destination root is not created: copying a file into it fails and says what from where to where.
        Put("c2/a.txt", "a");
        Put("c2/b.txt", "b");
        FileTools.CopyDir(PathOf("c2"), PathOf("to3"));
        Assert.False(Directory.Exists(PathOf("to3")));
        // The source holds two files, yet there is one entry: the copy stops at its first error
        // instead of trying the next file.
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogKind.Error, line.Kind);
        Assert.Contains("DirectoryNotFoundException", line.Message);
        Assert.EndsWith("_f_" + PathOf("c2") + "_t_" + PathOf("to3"), line.Message);
    }

    [Fact]
    public void CreateAndDeleteSwallowTheirErrors()
    {
        FileTools.CreateDirectory(PathOf("n/o/p"));
        Assert.True(Directory.Exists(PathOf("n/o/p")));
        string file = Put("n/f.txt");
        // A folder cannot be created below a file. The error must stay inside the tool, and the
        // file must still be there for the deletion that follows.
        FileTools.CreateDirectory(file + "/below");
        FileTools.CreateDirectory("");
        FileTools.DeleteFile(file);
        Assert.False(File.Exists(file));
        FileTools.DeleteFile(PathOf("n/none"));
        FileTools.DeleteFile(null);

        string ro = Put("n/o/ro.txt");
        // Windows refuses to delete a read-only file until the attribute is cleared, so deleting a
        // whole tree has to cope with it.
        File.SetAttributes(ro, FileAttributes.ReadOnly);
        FileTools.DeleteDirectory(PathOf("n"));
        Assert.False(Directory.Exists(PathOf("n")));
        // The folder is already gone. This call and the null below pass simply by not raising.
        FileTools.DeleteDirectory(PathOf("n"));
        FileTools.DeleteDirectory(null);
    }

    /// <summary>
    /// Three deleting tools meet a link to a folder outside the tree. Each must remove the link and
    /// leave its target alone.
    /// </summary>
    [Fact]
    public void DeletingDoesNotFollowALinkedFolder()
    {
        string outside = Put("outside/keep.txt");
        Put("tree/f.txt");
        Directory.CreateSymbolicLink(PathOf("tree/link"), PathOf("outside"));
        FileTools.DeleteFolder1(PathOf("tree"));
        Assert.Empty(Directory.GetFileSystemEntries(PathOf("tree")));
        // The link has to be made again for each tool. That works only if the tool before removed
        // the old link and kept the folder around it, so these calls check that as well.
        Directory.CreateSymbolicLink(PathOf("tree/link"), PathOf("outside"));
        FileTools.DeleteFolder(PathOf("tree"));
        Directory.CreateSymbolicLink(PathOf("tree/link"), PathOf("outside"));
        FileTools.DeleteDirectory(PathOf("tree"));
        Assert.False(Directory.Exists(PathOf("tree")));
        // One check at the end covers the three deletions, since nothing puts the file back in
        // between.
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void ClearDirectoryLeavesAnEmptyFolderOrLogsWhyNot()
    {
        string ro = Put("cl/s/ro.txt");
        File.SetAttributes(ro, FileAttributes.ReadOnly);
        Put("cl/x.txt");
        Assert.True(FileTools.ClearDirectory(PathOf("cl")));
        Assert.Empty(Directory.GetFileSystemEntries(PathOf("cl")));
        // A folder that does not exist is created, so success leaves an empty folder in both
        // cases.
        Assert.True(FileTools.ClearDirectory(PathOf("fresh")));
        Assert.True(Directory.Exists(PathOf("fresh")));
        Assert.True(FileTools.ClearDirectory(""));
        Assert.Empty(_log.Entries);

        // The path names a file, so it cannot become an empty folder: the result is false and one
        // error is logged, not an exception.
        string file = Put("cl/afile");
        Assert.False(FileTools.ClearDirectory(file));
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogKind.Error, line.Kind);
        Assert.StartsWith("SafeClearDir failed! path = " + file + " with err = ", line.Message);
    }

    [Fact]
    public void DeleteFolderEmptiesOnlySubFoldersThatHoldFiles()
    {
        Put("df/a.txt");
        string ro = Put("df/s/b.txt");
        File.SetAttributes(ro, FileAttributes.ReadOnly);
        Directory.CreateDirectory(PathOf("df/empty"));
        Put("df/deep/inner/c.txt");
        // The file a.txt goes, "s" is emptied despite its read-only file and then removed, and
        // "empty" is removed too, as its absence from the expected list shows.
        FileTools.DeleteFolder(PathOf("df"));
        // "deep" holds no file directly, so it is neither emptied nor removed.
        Assert.Equal(["deep", "deep/inner", "deep/inner/c.txt"], Tree(PathOf("df")));
        Assert.Throws<DirectoryNotFoundException>(() => FileTools.DeleteFolder(PathOf("none")));
    }

    [Fact]
    public void DeleteFolder1RemovesSubFoldersAndRaises()
    {
        Put("d1/a.txt");
        Put("d1/s/b.txt");
        Put("d1/s/t/c.txt");
        // The folder "s" is emptied together with "t" below it and then removed. The folder passed
        // in stays, now empty.
        FileTools.DeleteFolder1(PathOf("d1"));
        Assert.Empty(Directory.GetFileSystemEntries(PathOf("d1")));

        // "b" holds no file directly, so DeleteFolder leaves it in "a", whose removal then raises.
        Put("d2/a/b/c/file.txt");
        Assert.Throws<IOException>(() => FileTools.DeleteFolder1(PathOf("d2")));
        Assert.Throws<DirectoryNotFoundException>(() => FileTools.DeleteFolder1(PathOf("none")));
    }

    [Fact]
    public void LuaWritesAndReadsThroughTheRecords()
    {
        string path = PathOf("lua/save.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var lua = new Lua.LuaState([typeof(FileTools).Assembly]);
        // Passing the path as a global avoids quoting it inside the script text.
        lua.SetGlobal("path", path);
        // The raw literal leaves the escapes for Lua to decode, which gives the bytes 255, 0 and
        // 1. Names assigned without "local" become globals, and that is how the results reach the
        // asserts below.
        lua.DoString("""
            local FileTools = host.FileTools
            -- Bytes that are not UTF-8 go through the overload only a byte array matches.
            local w = FileTools.WriteAllBytes(path, "\255\0\1", 0, 3)
            wrote = w.state
            local r = FileTools.ReadAllBytes(path)
            ok, size, same = r.state, #r.data, r.data == "\255\0\1"
            missing = FileTools.ReadAllText(path .. ".none")
            missingState, missingData = missing.state, missing.data
            noRecord = FileTools.ReadAllText("") == nil
            """);
        Assert.True(lua.GetGlobal<bool>("wrote"));
        Assert.True(lua.GetGlobal<bool>("ok"));
        Assert.Equal(3L, lua.GetGlobal<long>("size"));
        Assert.True(lua.GetGlobal<bool>("same"));
        // Reading the file from C# shows that the bytes were not changed by a text encoding on
        // their way out of Lua.
        Assert.Equal(new byte[] { 255, 0, 1 }, File.ReadAllBytes(path));
        Assert.False(lua.GetGlobal<bool>("missingState"));
        Assert.Equal(string.Empty, lua.GetGlobal<string>("missingData"));
        Assert.True(lua.GetGlobal<bool>("noRecord"));
    }

    /// <summary>
    /// Both calls return without touching the disk: the source stays and neither destination
    /// appears.
    /// </summary>
    [Fact]
    public void AssetFolderOperationsHaveNoEffect()
    {
        Put("as/a.txt");
        FileTools.CopyAssetDir(PathOf("as"), PathOf("as2"));
        FileTools.MoveAssetDir(PathOf("as"), PathOf("as3"));
        Assert.True(File.Exists(PathOf("as/a.txt")));
        Assert.False(Directory.Exists(PathOf("as2")) || Directory.Exists(PathOf("as3")));
    }
}
