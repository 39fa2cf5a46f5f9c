// The bundle container: round trip, the 17-byte header, and a table of damaged and hostile bundles.
using System.IO.Compression;
using System.Text;
using Engine;

namespace Engine.Tests.Content;

/// <summary>
/// These tests work on byte arrays in memory and need no engine fixture. The two tables of damaged
/// input hold functions instead of finished arrays, so each case builds its own bytes when it runs
/// and can be patched in place without touching another case.
/// </summary>
public class BundleArchiveTests
{
    /// <summary>
    /// Covers both ways of storing an entry, compressed and plain. The 3,000 raw bytes count up and
    /// wrap after 255, and the scene shares its entry with the "hello" asset.
    /// </summary>
    internal static byte[] Sample(out BundleWriter writer)
    {
        writer = new BundleWriter("ui_main.ab");
        writer.AddEntry("assets/hello.txt", Encoding.UTF8.GetBytes("hello bundle"), compress: true);
        writer.AddEntry("assets/raw.bin", Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray(), compress: false);
        writer.AddAsset("hello", "Assets/ui/hello.txt", "Engine.TextAsset", "assets/hello.txt");
        writer.AddAsset("raw", "Assets/ui/raw.bytes", "Engine.TextAsset", "assets/raw.bin");
        writer.AddScene("scene_login", "Assets/Scenes/scene_login.scene", "assets/hello.txt");
        return writer.ToBytes();
    }

    [Fact]
    public void RoundTripAtOffsetZeroAndBehindTheHeader()
    {
        var data = Sample(out _);
        using (var a = BundleArchive.Open(new MemoryStream(data), leaveOpen: false))
        {
            Assert.Equal("ui_main.ab", a.Name);
            Assert.Equal(new[] { "hello", "raw" }, a.Assets.Select(x => x.Name));
            Assert.Equal("scene_login", Assert.Single(a.Scenes).Name);
            Assert.Equal("hello bundle", Encoding.UTF8.GetString(a.ReadEntry("assets/hello.txt")));
            Assert.Equal(3000, a.ReadEntry("assets/raw.bin").Length);
        }
        // The same archive must also open behind a file header. Zip offsets count from the start
        // of the archive, so OffsetStream hides the header and makes the first archive byte
        // position 0.
        var file = BundleFileHeader.Prepend(data);
        BundleFileHeader.Verify(file);
        using var fs = new MemoryStream(file);
        using var view = new OffsetStream(fs, BundleFileHeader.Size, leaveOpen: true);
        // The archive and the view leave their streams open because the using declarations here
        // own them and dispose them in reverse order.
        using var b = BundleArchive.Open(view, leaveOpen: true);
        Assert.Equal("hello bundle", Encoding.UTF8.GetString(b.ReadEntry("assets/hello.txt")));
    }

    [Fact]
    public void ABundleOfMoreEntriesThanAPlainZipDirectoryCountsOpens()
    {
        // Past 65,534 entries the zip's end record defers to its zip64 twin.
        const int count = 70_000;
        var w = new BundleWriter("many.ab");
        for (int i = 0; i < count; i++) w.AddEntry($"e/{i}.bin", new[] { (byte)i }, compress: false);
        w.AddAsset("last", "Assets/last.bytes", "Engine.TextAsset", $"e/{count - 1}.bin");
        var data = w.ToBytes();
        // These four bytes are the signature of the zip64 end record. Finding them proves that the
        // bundle really takes the zip64 path and that the test has not quietly become one of a
        // plain zip.
        Assert.True(data.AsSpan().IndexOf(new byte[] { 0x50, 0x4b, 6, 6 }) > 0);
        // Checking the contents of 70,000 entries on opening is turned off; the two reads below
        // test the lookup.
        using var a = BundleArchive.Open(new MemoryStream(data), leaveOpen: false, verifyEntries: false);
        // The contents are the low byte of the index: 69,999 gives 111 and 12,345 gives 57. The
        // conversion needs unchecked because the compiler rejects a constant that does not fit a
        // byte.
        Assert.Equal(new[] { unchecked((byte)(count - 1)) }, a.ReadEntry($"e/{count - 1}.bin"));
        Assert.Equal(new[] { unchecked((byte)12345) }, a.ReadEntry("e/12345.bin"));
    }

    [Fact]
    public void SameInputGivesSameBytes()
    {
        // Two separate builds are compared, so anything that varies between runs, such as the
        // current time in an entry's record, would break this.
        Assert.Equal(Sample(out _), Sample(out _));
    }

    /// <summary>
    /// Each case does one kind of damage and expects the message of the check that should catch it,
    /// which also pins the order of checks. Dropping the last byte must report the data length and
    /// a changed version byte the version, though a checksum over the data or header could fail
    /// too. Ten bytes are fewer than the 17 of the header.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedHeaders => new()
    {
        { "truncated", f => f[..10], "truncated" },
        { "magic", f => { f[0] ^= 1; return f; }, "bad magic" },
        { "crc", f => { f[6] ^= 1; return f; }, "CRC mismatch" },
        { "data", f => { f[^1] ^= 1; return f; }, "CRC mismatch" },
        { "length", f => f[..^1], "data length" },
        { "version", f => { f[4] = 2; return f; }, "unsupported version" },
    };

    [Theory]
    [MemberData(nameof(DamagedHeaders))]
    public void DamagedHeaderFailsVerify(string name, Func<byte[], byte[]> damage, string message)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        var file = damage(BundleFileHeader.Prepend(Sample(out _)));
        Assert.False(BundleFileHeader.TryVerify(file, out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Entries are written in the order given, which matters because bundle.json has to come first.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Data, CompressionLevel Level)[] entries)
    {
        using var ms = new MemoryStream();
        // The zip must be disposed before ToArray, since its central directory is written only
        // then. The true keeps the memory stream open past that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            foreach (var (name, data, level) in entries)
            {
                // Closed at the end of each pass: an archive in Create mode allows one open entry
                // at a time.
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    private static byte[] Json(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Builds a bundle.json that declares one entry, x.txt. The checksum is always that of the
    /// content, while size can be set to a wrong value: 4,000 characters with size 100 declare 100
    /// bytes. The default size counts characters, so the content must be ASCII.
    /// </summary>
    private static byte[] Table(string content, int? size = null) => Json(
        "{\"format\":1,\"name\":\"a.ab\",\"assets\":[{\"name\":\"x\",\"path\":\"p\",\"type\":\"T\",\"entry\":\"x.txt\"}]," +
        $"\"entries\":[{{\"entry\":\"x.txt\",\"size\":{size ?? content.Length},\"crc\":{System.IO.Hashing.Crc32.HashToUInt32(Json(content))}}}]}}");

    /// <summary>
    /// Declares x.txt as the single byte "x". Cases share this array, and Zip only reads it.
    /// </summary>
    private static readonly byte[] GoodTable = Table("x");

    // Patches a stored entry's recorded size (local header and central directory) to a smaller value.
    private static byte[] ShrinkDeclaredSize(byte[] zip, string entry, int newSize)
    {
        var name = Encoding.UTF8.GetBytes(entry);
        // Looks for record signatures at every byte instead of following the directory. 46 is the
        // fixed length of a central directory record, and a local header has 30 bytes before its
        // name.
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            bool local = zip[i] == 0x50 && zip[i + 1] == 0x4b && zip[i + 2] == 3 && zip[i + 3] == 4;
            bool central = zip[i] == 0x50 && zip[i + 1] == 0x4b && zip[i + 2] == 1 && zip[i + 3] == 2;
            // The uncompressed size is at offset 22 of a local header and 24 of a central record.
            // The compressed size and checksum stay as they were, so the size is the only thing
            // that disagrees.
            if (local && zip.AsSpan(i + 30, name.Length).SequenceEqual(name)) BitConverter.TryWriteBytes(zip.AsSpan(i + 22), newSize);
            if (central && zip.AsSpan(i + 46, name.Length).SequenceEqual(name)) BitConverter.TryWriteBytes(zip.AsSpan(i + 24), newSize);
        }
        return zip;
    }

    /// <summary>
    /// Each row is a label, a maker and a part of the expected message, so a case must pass the
    /// checks that come before the one it aims at. The table and the zip can disagree in two
    /// directions: 100 declared for 4,000 bytes is "larger than declared", while 4,000 declared
    /// with a zip record cut to 100 is "shorter than declared". The checksum case leaves its entry
    /// uncompressed so that its text can be found and one character flipped.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> DamagedBundles => new()
    {
        { "empty", () => Array.Empty<byte>(), "not a zip archive" },
        { "truncated", () => Sample(out _)[..200], "not a zip archive" },
        { "not a zip", () => Json("hello, this is not a zip at all............"), "not a zip archive" },
        { "no bundle.json", () => Zip(("x.txt", Json("x"), CompressionLevel.Optimal)), "missing bundle.json" },
        { "bundle.json not first", () => Zip(("x.txt", Json("x"), CompressionLevel.Optimal), ("bundle.json", GoodTable, CompressionLevel.Optimal)), "missing bundle.json" },
        { "bad JSON", () => Zip(("bundle.json", Json("{\"format\":1,"), CompressionLevel.Optimal)), "invalid JSON" },
        { "wrong format", () => Zip(("bundle.json", Json("{\"format\":7,\"name\":\"a.ab\",\"assets\":[]}"), CompressionLevel.Optimal)), "unsupported format 7" },
        { "no name", () => Zip(("bundle.json", Json("{\"format\":1,\"assets\":[]}"), CompressionLevel.Optimal)), "missing \"name\"" },
        { "assets not a list", () => Zip(("bundle.json", Json("{\"format\":1,\"name\":\"a.ab\",\"assets\":3}"), CompressionLevel.Optimal)), "not a list" },
        { "missing entry", () => Zip(("bundle.json", GoodTable, CompressionLevel.Optimal)), "names a missing entry" },
        { "no entries list", () => Zip(("bundle.json", Json("{\"format\":1,\"name\":\"a.ab\",\"assets\":[]}"), CompressionLevel.Optimal)), "missing \"entries\"" },
        { "dot-dot entry", () => Zip(("bundle.json", GoodTable, CompressionLevel.Optimal), ("x.txt", Json("x"), CompressionLevel.Optimal), ("../evil.txt", Json("x"), CompressionLevel.Optimal)), "unsafe entry name" },
        { "absolute entry", () => Zip(("bundle.json", GoodTable, CompressionLevel.Optimal), ("x.txt", Json("x"), CompressionLevel.Optimal), ("/etc/evil", Json("x"), CompressionLevel.Optimal)), "unsafe entry name" },
        { "backslash entry", () => Zip(("bundle.json", GoodTable, CompressionLevel.Optimal), ("x.txt", Json("x"), CompressionLevel.Optimal), ("a\\..\\..\\evil", Json("x"), CompressionLevel.Optimal)), "unsafe entry name" },
        { "bad entry CRC", () => { var z = Zip(("bundle.json", Table("0123456789abcdef"), CompressionLevel.Optimal), ("x.txt", Json("0123456789abcdef"), CompressionLevel.NoCompression)); int at = Encoding.ASCII.GetString(z).LastIndexOf("0123456789", StringComparison.Ordinal); z[at + 3] ^= 1; return z; }, "CRC-32" },
        { "entry larger than declared", () => Zip(("bundle.json", Table(new string('y', 4000), 100), CompressionLevel.Optimal), ("x.txt", Json(new string('y', 4000)), CompressionLevel.Optimal)), "larger than declared" },
        { "zip size record shrunk", () => ShrinkDeclaredSize(Zip(("bundle.json", Table(new string('y', 4000)), CompressionLevel.Optimal), ("x.txt", Json(new string('y', 4000)), CompressionLevel.Optimal)), "x.txt", 100), "shorter than declared" },
        { "unknown compression method", () => Patched(GoodZip(), central: 10, (ushort)12), "compression method 12" },
        { "encrypted entry", () => Patched(GoodZip(), central: 8, (ushort)1), "encrypted" },
        { "local header beyond the directory", () => Patched(GoodZip(), central: 42, 0x7FFFFFF0u), "lies outside the archive" },
        { "more records claimed than the directory holds", () => PatchedEnd(GoodZip(), at: 10, (ushort)200), "directory" },
        { "directory beyond the end record", () => PatchedEnd(GoodZip(), at: 16, 0x7FFFFFF0u), "lies outside the archive" },
        { "no local header where the directory points", () => Patched(GoodZip(), central: 42, 1u), "bad local header" },
        { "undeclared entry", () => Zip(("bundle.json", GoodTable, CompressionLevel.Optimal), ("x.txt", Json("x"), CompressionLevel.Optimal), ("smuggled.bin", Json("x"), CompressionLevel.Optimal)), "not declared" },
    };

    /// <summary>
    /// A zip that matches GoodTable, built anew on each call because the patches write into it.
    /// Patched relies on x.txt being the second entry.
    /// </summary>
    private static byte[] GoodZip() => Zip(("bundle.json", GoodTable, CompressionLevel.Optimal), ("x.txt", Json("x"), CompressionLevel.NoCompression));

    // Writes a value into the second directory record (x.txt's) at a field offset.
    private static byte[] Patched(byte[] zip, int central, object value)
    {
        // ASCII decoding turns each byte into one character, with "?" for those above 127, so a
        // string index is also a byte index. The comparison is ordinal because a culture-aware one
        // may ignore control characters.
        int first = Encoding.ASCII.GetString(zip).IndexOf("PK\u0001\u0002", StringComparison.Ordinal);
        // Starting 4 further on steps over the first signature, which would otherwise be found
        // again.
        int at = Encoding.ASCII.GetString(zip).IndexOf("PK\u0001\u0002", first + 4, StringComparison.Ordinal);
        return Write(zip, at + central, value);
    }

    // Writes a value into the end of central directory record at a field offset.
    private static byte[] PatchedEnd(byte[] zip, int at, object value) =>
        Write(zip, Encoding.ASCII.GetString(zip).LastIndexOf("PK\u0005\u0006", StringComparison.Ordinal) + at, value);

    /// <summary>
    /// The boxed type of the value sets the width of the field: (ushort)12 writes two bytes and
    /// 0x7FFFFFF0u writes four. A plain int literal throws, which is why callers cast or add the
    /// suffix.
    /// </summary>
    private static byte[] Write(byte[] zip, int at, object value)
    {
        _ = value switch
        {
            ushort u => BitConverter.TryWriteBytes(zip.AsSpan(at), u),
            uint u => BitConverter.TryWriteBytes(zip.AsSpan(at), u),
            _ => throw new ArgumentException("a field is 16 or 32 bits"),
        };
        return zip;
    }

    [Theory]
    [MemberData(nameof(DamagedBundles))]
    public void DamagedBundleIsRefused(string name, Func<byte[]> make, string message)
    {
        _ = name;
        // The refusal has to come from Open itself, before an entry is asked for. Assert.Throws
        // wants exactly this exception type, so an error leaking out of the zip or JSON code fails
        // the case.
        var e = Assert.Throws<ContentFormatException>(() => BundleArchive.Open(new MemoryStream(make()), leaveOpen: false));
        Assert.Contains(message, e.Message);
    }
}
