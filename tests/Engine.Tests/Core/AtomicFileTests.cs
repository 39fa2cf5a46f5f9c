
/*
 * Checks that a file is replaced as a whole or not at all. The tests write through AtomicFile in a
 * temporary folder, make the last step fail in two ways, and then look at what is left on disk.
 * The last test checks the same promise for the video clip cache, which lies in the system's
 * temporary folder and so has to be cleaned up by hand.
 */
namespace Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AWriteMakesTheFolderAndReplacesTheFileWholeLeavingNoTemporaryFile()
    {
        string path = Path.Combine(_temp.Path, "a", "b", "file.json");
        AtomicFile.Write(path, "first"u8);
        // The check is given the destination path and still reads "first" there, so it runs before
        // the new content takes the old file's place.
        AtomicFile.Write(path, "second, longer"u8, ".part", p => Assert.Equal("first", File.ReadAllText(p)));
        Assert.Equal("second, longer", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// The text only labels the case in a failure message; the flag picks the setup.
    /// </summary>
    public static TheoryData<string, bool> Failures => new()
    {
        { "the destination is a folder", false },
        { "the check before the move throws", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedWriteKeepsTheOldFileAndRemovesItsTemporaryFile(string why, bool checkThrows)
    {
        string path = Path.Combine(_temp.Path, "file");
        if (checkThrows) File.WriteAllText(path, "old");
        else Directory.CreateDirectory(path);
        // When the check does not throw, the folder standing at the destination makes the write
        // fail instead.
        Action<string>? check = checkThrows ? _ => throw new IOException("refused") : null;

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, "new"u8, ".tmp", check));
        Assert.False(File.Exists(path + ".tmp"), why);
        if (checkThrows) Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void AVideoClipThatCannotBeWrittenForDecodingLeavesNoPartialFile()
    {
        // Random bytes give a cache name that no earlier run has used.
        var bytes = Guid.NewGuid().ToByteArray();
        var clip = new VideoClip("clip", "Assets/Video/clip.mp4", bytes);
        // The cache names a clip by the first 32 of the 64 hex digits of its SHA-256 hash, so this
        // line must follow any change to that naming.
        string name = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)).ToLowerInvariant()[..32] + ".mp4";
        string path = Path.Combine(Path.GetTempPath(), "qx-video-cache", name);
        Directory.CreateDirectory(path); // the clip's file name is taken by a folder
        try
        {
            Assert.Null(VideoClipFiles.PathOf(clip, out string? error));
            Assert.Contains("could not be written", error);
            // GetFiles does not list folders, so the blocking folder itself does not count.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, name + ".*"));
        }
        finally
        {
            Directory.Delete(path);
        }
    }
}
