// The test runner's files: below the writable folder unless absolute, UTF-8 without a byte-order mark, digests.
using System.Text;
using Host.Tests.Support;
using Yrn.AutoTest;

namespace Host.Tests.Diagnostics.AutoTest;

/// <summary>
/// Checks FileUtil against real files in folders that are set up anew for each test case, since
/// xUnit builds a new instance per case and disposes it afterwards. Most tests use FileUtil for one
/// half of the work and System.IO for the other, so a write or a read is judged by something other
/// than FileUtil itself.
/// </summary>
public sealed class FileUtilTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the isolated folders are in place before
    /// FileUtil is constructed.
    /// </summary>
    private readonly IsolatedFolders _folders = new();
    private readonly FileUtil _files = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Relative_paths_are_below_the_writable_folder_and_absolute_ones_as_given()
    {
        Assert.Equal(_folders.DataPath, _files.writablePath);
        _files.MakeDirs("a/b/c.txt", pathIsFile: true);
        Assert.True(Directory.Exists(Path.Combine(_folders.DataPath, "a", "b")));
        // With pathIsFile the last segment counts as a file name, so a/b is made but no folder
        // called c.txt.
        Assert.False(Directory.Exists(Path.Combine(_folders.DataPath, "a", "b", "c.txt")));
        string absolute = Path.Combine(_folders.Root, "elsewhere.txt");
        _files.AppendFileWithLine(absolute, "x");
        Assert.True(File.Exists(absolute));
        Assert.True(_files.FileExist(absolute));
    }

    [Fact]
    public void Appended_lines_are_utf8_without_a_byte_order_mark_and_read_back_whatever_their_line_ends()
    {
        _files.AppendFileWithLine("q.txt", "一");
        _files.AppendFileWithMultipleLine("q.txt", ["二", "三"]);
        var bytes = File.ReadAllBytes(Path.Combine(_folders.DataPath, "q.txt"));
        // 0xEF opens the UTF-8 byte-order mark, while the character written first starts with
        // 0xE4, so this byte tells the two apart.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(["一", "二", "三"], _files.ReadAllLine("q.txt"));
        // Four lines are expected, so \r\n must count as one break and the leading mark must not
        // stick to "a".
        File.WriteAllText(Path.Combine(_folders.DataPath, "mixed.txt"), "a\r\nb\rc\nd", new UTF8Encoding(true));
        Assert.Equal(["a", "b", "c", "d"], _files.ReadAllLine("mixed.txt"));
    }

    [Fact]
    public void Digests_are_lower_case_hex_and_a_missing_file_has_none()
    {
        string empty = Path.Combine(_folders.DataPath, "empty.bin");
        File.WriteAllBytes(empty, []);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", FileUtil.GetFileMd5(empty));
        Assert.True(_files.FileExistMD5("empty.bin", "d41d8cd98f00b204e9800998ecf8427e"));
        // The comparison is case-sensitive: the same digits in upper case do not match.
        Assert.False(_files.FileExistMD5("empty.bin", "D41D8CD98F00B204E9800998ECF8427E"));
        Assert.Null(FileUtil.GetFileMd5(Path.Combine(_folders.DataPath, "missing")));
        Assert.Null(FileUtil.GetFileMd5(""));
        Assert.False(_files.FileExistMD5("missing", "d41d8cd98f00b204e9800998ecf8427e"));
    }

    [Fact]
    public void Written_files_replace_the_old_ones_and_text_gets_single_line_feeds()
    {
        string path = Path.Combine(_folders.Root, "out", "text.txt");
        _files.WriteString(path, "one" + Environment.NewLine + "two");
        _files.WriteString(path, "three" + Environment.NewLine + "four");
        Assert.Equal("three\nfour", File.ReadAllText(path));
        _files.WriteFile(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        _files.DeleteFile(path);
        // Deleting a file that is already gone must not throw.
        _files.DeleteFile(path);
        Assert.False(File.Exists(path));
    }
}
