// The zip writer and reader: round trips at each level and under a password, agreement with the base library's
// zip, and every way an archive or entry is refused.
using System.IO.Compression;
using System.Text;
using Engine;

namespace Engine.Tests.Zip;

/// <summary>
/// Most tests build an archive in memory with Write, then open those bytes with a ZipReader and
/// pull entries out through ReadAll. The refusal tests alter the bytes, the password or the entry
/// in between, and check whether the error comes when the archive is opened or only when an entry
/// is read.
/// </summary>
public class ZipArchiveTests
{
    /// <summary>
    /// Each repeat is 18 bytes in UTF-8, so this is 5400 bytes: repetitive enough to compress well,
    /// with multi-byte characters in it.
    /// </summary>
    private static readonly byte[] Text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("技能 skill take\n", 300)));

    /// <summary>
    /// Null data skips the write altogether, which folder entries need because they refuse data. An
    /// empty array still calls Write, with no bytes.
    /// </summary>
    private static byte[] Write(string? password, int level, params (string Name, byte[]? Data)[] entries)
    {
        var ms = new MemoryStream();
        using (var w = new ZipWriter(ms, leaveOpen: true) { Level = level, Password = password })
        {
            foreach (var (name, data) in entries)
            {
                w.PutNextEntry(new ZipEntry(name) { DateTime = new DateTime(2024, 5, 6, 7, 8, 9) });
                if (data is not null) w.Write(data);
            }
            w.Finish();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads to the end of the entry, so an error raised on opening or at any point in the data
    /// comes out of this one call. The refusal tests rely on that.
    /// </summary>
    private static byte[] ReadAll(ZipReader r, ZipEntry e)
    {
        using var s = r.OpenEntry(e);
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(null, 6)]
    [InlineData(null, 0)]
    [InlineData(null, 9)]
    [InlineData("s3cret", 6)]
    [InlineData("s3cret", 0)]
    [InlineData("密码", 6)]
    public void RoundTripKeepsOrderNamesTimesAndData(string? password, int level)
    {
        // The names must come back exactly as given, including the leading slash and the non-ASCII
        // letters.
        var bytes = Write(password, level, ("a/", null), ("/a/x.txt", Text), ("a/empty", []), ("a/名字.bin", [1, 2, 3]));
        using var r = new ZipReader(new MemoryStream(bytes)) { Password = password };
        Assert.Equal(["a/", "/a/x.txt", "a/empty", "a/名字.bin"], r.Entries.Select(e => e.Name));
        Assert.True(r.Entries[0].IsDirectory);
        Assert.True(r.Entries[1].IsFile);
        Assert.Equal(password is not null, r.Entries[1].IsEncrypted);
        // A folder entry stays unencrypted even when the writer has a password.
        Assert.False(r.Entries[0].IsEncrypted);
        // Zip stores times in steps of two seconds, so the 9 seconds written come back as 8.
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 8), r.Entries[1].DateTime);
        Assert.Equal(Text.Length, r.Entries[1].Size);
        Assert.Equal(Text, ReadAll(r, r.Entries[1]));
        Assert.Empty(ReadAll(r, r.Entries[2]));
        Assert.Equal(new byte[] { 1, 2, 3 }, ReadAll(r, r.Entries[3]));
        // Level 0 stores the data as it is, so the bound of 5400 / 4 = 1350 bytes applies only to
        // the compressing levels.
        if (level > 0) Assert.True(r.Entries[1].CompressedSize < Text.Length / 4);
    }

    [Fact]
    public void BaseLibraryReadsOurArchivesAndWeReadItsArchives()
    {
        var ours = Write(null, 6, ("d/", null), ("d/x.txt", Text));
        using (var archive = new ZipArchive(new MemoryStream(ours), ZipArchiveMode.Read))
        {
            Assert.Equal(["d/", "d/x.txt"], archive.Entries.Select(e => e.FullName));
            using var s = archive.GetEntry("d/x.txt")!.Open();
            var ms = new MemoryStream();
            s.CopyTo(ms);
            Assert.Equal(Text, ms.ToArray());
        }

        var theirs = new MemoryStream();
        using (var archive = new ZipArchive(theirs, ZipArchiveMode.Create, leaveOpen: true))
        {
            archive.CreateEntry("f/");
            // The entry stream is declared inside the block, so it closes before the archive does.
            // Disposing the archive then writes the directory into the memory stream, which
            // leaveOpen keeps usable.
            using var s = archive.CreateEntry("f/y.txt", CompressionLevel.Optimal).Open();
            s.Write(Text);
        }
        // Through a stream that cannot seek: the reader copies it first.
        using var r = new ZipReader(new ForwardOnlyStream(theirs.ToArray()));
        Assert.Equal(["f/", "f/y.txt"], r.Entries.Select(e => e.Name));
        Assert.Equal(Text, ReadAll(r, r.Entries[1]));
    }

    [Theory]
    [InlineData("wrong")]
    [InlineData(null)]
    public void EncryptedEntryWithoutItsPasswordIsRefused(string? password)
    {
        var bytes = Write("right", 6, ("x", Text));
        using var r = new ZipReader(new MemoryStream(bytes)) { Password = password };
        // The archive itself opens without the right password; only reading the entry fails.
        Assert.Throws<InvalidDataException>(() => ReadAll(r, r.Entries[0]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(200)]
    public void BytesThatAreNotAnArchiveRaiseAtOpen(int length)
    {
        // Length 21 is one byte short of the smallest zip, a bare 22-byte end record. Length 200
        // is long enough, but each byte is 7 more than the last (modulo 256), so the end record's
        // signature 50 4B 05 06 cannot occur.
        var junk = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        Assert.Throws<InvalidDataException>(() => new ZipReader(new MemoryStream(junk)));
    }

    [Fact]
    public void TruncatedArchiveRaisesAtOpen()
    {
        var bytes = Write(null, 6, ("x", Text));
        // The end record takes up the last 22 bytes, so cutting 30 removes it and the tail of the
        // directory before it.
        Assert.Throws<InvalidDataException>(() => new ZipReader(new MemoryStream(bytes[..^30])));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("pw")]
    public void DamagedEntryDataRaisesWhenRead(string? password)
    {
        // Level 0 keeps the text uncompressed, so the changed byte spoils only content and the
        // checksum has to catch it.
        var bytes = Write(password, 0, ("x", Text));
        // Steps over the 30-byte local header, the one-byte name and a 12-byte encryption header,
        // then 100 bytes further. Without a password those 12 bytes are text too, so the index 143
        // falls inside the data in both cases.
        bytes[30 + 1 + 12 + 100] ^= 0x55;
        using var r = new ZipReader(new MemoryStream(bytes)) { Password = password };
        Assert.Throws<InvalidDataException>(() => ReadAll(r, r.Entries[0]));
    }

    [Fact]
    public void AnEntryOpensOnlyFromItsOwnArchive()
    {
        var bytes = Write(null, 6, ("x", Text));
        using var a = new ZipReader(new MemoryStream(bytes));
        using var b = new ZipReader(new MemoryStream(bytes));
        // Both readers hold the same bytes and the same entry name, so only the entry's owner can
        // tell them apart. An entry made by hand belongs to no reader and is refused too.
        Assert.Throws<ArgumentException>(() => b.OpenEntry(a.Entries[0]));
        Assert.Throws<ArgumentException>(() => b.OpenEntry(new ZipEntry("x")));
    }

    [Fact]
    public void SizeOrCrcGivenInAdvanceMustMatchTheData()
    {
        using var w = new ZipWriter(new MemoryStream());
        w.PutNextEntry(new ZipEntry("a") { Size = 4 });
        w.Write([1, 2, 3]);
        // The mismatch, 4 bytes promised and 3 written, is raised on closing the entry, not during
        // the write.
        Assert.Throws<IOException>(w.CloseEntry);
        // The writer must accept a further entry after a failed close.
        w.PutNextEntry(new ZipEntry("b") { Crc = 1 });
        w.Write([1, 2, 3]);
        Assert.Throws<IOException>(w.CloseEntry);
        var ok = new ZipEntry("c") { Size = 3, Crc = System.IO.Hashing.Crc32.HashToUInt32(new byte[] { 1, 2, 3 }) };
        w.PutNextEntry(ok);
        w.Write([1, 2, 3]);
        w.CloseEntry();
    }

    [Fact]
    public void FolderEntryTakesNoDataAndLevelIsBounded()
    {
        using var w = new ZipWriter(new MemoryStream());
        // The setter itself refuses the value, before any entry exists. The round trips above use
        // both 0 and 9.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Level = 10);
        w.PutNextEntry(new ZipEntry("d/"));
        // The trailing slash alone makes this a folder entry, and even one byte is refused.
        Assert.Throws<InvalidOperationException>(() => w.Write([1]));
    }

    /// <summary>
    /// Length, Position and Seek throw, so a reader that tries to seek instead of copying first
    /// fails the test at once. Reads pass to the inner stream and only move forward.
    /// </summary>
    private sealed class ForwardOnlyStream(byte[] data) : Stream
    {
        private readonly MemoryStream _inner = new(data);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
