// Round trips and damaged inputs for the store formats: the sealed envelope, reslib, game.conf, mapping.bytes and
// the build configuration.
using System.Text;
using Content;
using Engine;

namespace Content.Tests;

/// <summary>
/// Checks the content formats from both sides: what a writer produces must read back equal, and
/// damaged or hostile input must be refused with an error naming the cause. Most refusals go
/// through the Try methods, which return false and an error text, while Read and Parse throw
/// ContentFormatException. Sealed stores and configurations need both the password and the game
/// name they were written with. Damaged inputs are made by editing bytes at fixed offsets or by
/// building an index by hand, so these tests also pin the binary layouts.
/// </summary>
public class StoreFormatTests
{
    private const string Password = "abcdefGHIJKL";

    /// <summary>
    /// Builds a new array on each call, so the damage cases may edit it in place. It holds two
    /// packed files, whose bytes lie in the store, and one loose file, recorded with a path.
    /// </summary>
    private static byte[] SampleStore()
    {
        var b = new StoreArchive.Builder("QX", "Android", 3);
        b.AddPacked("main.lua", Encoding.UTF8.GetBytes("print('hi')"));
        b.AddPacked("framework/EventUpdate.lua", new byte[] { 1, 2, 3 });
        b.AddLoose("Android", "AssetBundles/Android/Android", new byte[] { 9, 9 });
        return b.ToSealedBytes(Password);
    }

    [Fact]
    public void StoreRoundTrip()
    {
        var store = StoreArchive.Read(SampleStore(), Password, "QX", allowPlain: false);
        Assert.Equal(("QX", "Android", 3), (store.Game, store.Platform, store.ContentVersion));
        // Entries come back in the order they were added.
        Assert.Equal(new[] { "main.lua", "framework/EventUpdate.lua", "Android" }, store.Entries.Select(e => e.Name));
        Assert.Equal("print('hi')", Encoding.UTF8.GetString(store.ReadPacked("main.lua")!.Value.Span));
        Assert.Equal(new byte[] { 1, 2, 3 }, store.ReadPacked("framework/EventUpdate.lua")!.Value.ToArray());
        var loose = store.Find("Android")!;
        Assert.False(loose.IsPacked);
        Assert.Equal("AssetBundles/Android/Android", loose.Path);
        // Null is the answer for a loose entry too, although Find knows the name, so a null from
        // ReadPacked does not mean that the entry is missing.
        Assert.Null(store.ReadPacked("Android"));
        Assert.Null(store.Find("missing.lua"));
    }

    /// <summary>
    /// A null message stands for "authentication failed", filled in by the test. The offsets belong
    /// to the sealed header: the kind at byte 6 and the iteration count's top byte at 11, where
    /// 0x7f asks for over two billion rounds and must be refused by its size. The last case ignores
    /// its input and returns a valid plain store, refused only because allowPlain is false.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string?> DamagedStores => new()
    {
        { "truncated", d => d[..40], "truncated" },
        { "wrong password", d => d, null },
        { "flipped ciphertext byte", d => { d[^3] ^= 1; return d; }, "authentication failed" },
        { "flipped header byte", d => { d[20] ^= 1; return d; }, "authentication failed" },
        { "hostile iteration count", d => { d[11] = 0x7f; return d; }, "iteration" },
        { "game.conf kind", d => { d[6] = 2; return d; }, "kind" },
        { "plain where sealed is required", _ => new StoreArchive.Builder("QX", "A", 1).ToPlainBytes(), "not a sealed store" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void DamagedStoreIsRefused(string name, Func<byte[], byte[]> damage, string? message)
    {
        var data = damage(SampleStore());
        // Here the name is more than a label: it selects a password that differs in its last
        // letter only. Renaming that case would open an undamaged store and fail the test.
        string password = name == "wrong password" ? "abcdefGHIJKM" : Password;
        Assert.False(StoreArchive.TryRead(data, password, "QX", allowPlain: false, out var store, out var error));
        Assert.Null(store);
        Assert.Contains(message ?? "authentication failed", error);
    }

    /// <summary>
    /// With the right password but another game name, the error is the same as for a wrong
    /// password, so it does not tell which of the two was wrong.
    /// </summary>
    [Fact]
    public void OtherGameNameCannotOpenTheStore()
    {
        Assert.False(StoreArchive.TryRead(SampleStore(), Password, "QY", false, out _, out var error));
        Assert.Contains("authentication failed", error);
    }

    /// <summary>
    /// Each index has one fault. The duplicate files have size 0, so their ranges are valid and
    /// only the repeated name is wrong; the offset 9223372036854775807 with size 1 would wrap to a
    /// negative end if the two were simply added. U+00FF encodes as C3 BF, and the filter below
    /// drops the C3 and turns BF into FF, so a new case must not use other characters with those
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData("{\"game\":\"QX\",\"platform\":\"A\",\"contentVersion\":1,\"files\":[{\"name\":\"../x\",\"path\":\"x\",\"size\":1}]}", "invalid name")]
    [InlineData("{\"game\":\"QX\",\"platform\":\"A\",\"contentVersion\":1,\"files\":[{\"name\":\"x\",\"path\":\"/etc/passwd\",\"size\":1}]}", "invalid name")]
    [InlineData("{\"game\":\"QX\",\"platform\":\"A\",\"contentVersion\":1,\"files\":[{\"name\":\"x\",\"offset\":0,\"size\":99}]}", "outside")]
    [InlineData("{\"game\":\"QX\",\"platform\":\"A\",\"contentVersion\":1,\"files\":[{\"name\":\"x\",\"offset\":0,\"size\":0},{\"name\":\"x\",\"offset\":0,\"size\":0}]}", "duplicate")]
    [InlineData("{\"game\":\"QX\",\"platform\":\"A\",\"files\":[]}", "contentVersion")]
    [InlineData("{\"game\":\"QX\",", "invalid JSON")]
    [InlineData("{\"game\":\"QX\",\"platform\":\"A\",\"contentVersion\":1,\"files\":[{\"name\":\"x\",\"offset\":9223372036854775807,\"size\":1}]}", "outside")]
    [InlineData("{\"game\":\"QX\",\"game\":\"QY\",\"platform\":\"A\",\"contentVersion\":1,\"files\":[]}", "Duplicate")]
    [InlineData("{\"game\":\"Q\u00ff\",\"platform\":\"A\",\"contentVersion\":1,\"files\":[]}", "not UTF-8")]
    public void HostileIndexIsRefused(string index, string message)
    {
        // U+00FF stands for a byte that is no UTF-8 at all.
        var json = Encoding.UTF8.GetBytes(index).SelectMany(b => b == 0xC3 ? Array.Empty<byte>() : b == 0xBF ? new byte[] { 0xFF } : new[] { b }).ToArray();
        // A plain store made by hand: a 12-byte header, then the JSON, with its length at bytes 8
        // to 11. No file data follows, which is why a packed entry of size 99 at offset 0 lies
        // outside.
        var data = new byte[12 + json.Length];
        "QXRL"u8.CopyTo(data);
        data[4] = 1;
        BitConverter.TryWriteBytes(data.AsSpan(8), json.Length);
        json.CopyTo(data, 12);
        Assert.False(StoreArchive.TryRead(data, null, "QX", allowPlain: true, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void PackedFileWithBadHashIsRefusedOnRead()
    {
        var plain = new StoreArchive.Builder("QX", "A", 1).AddPacked("a.lua", new byte[] { 1, 2, 3, 4 }).ToPlainBytes();
        // The last byte belongs to the only packed file's contents, so 4 becomes 0xFB while the
        // header and index stay intact. Read therefore succeeds, and the hash mismatch shows only
        // when the file is fetched.
        plain[^1] ^= 0xff;
        var store = StoreArchive.Read(plain, null, "QX", allowPlain: true);
        var e = Assert.Throws<ContentFormatException>(() => store.ReadPacked("a.lua"));
        Assert.Contains("damaged", e.Message);
    }

    /// <summary>
    /// Names are relative, with forward slashes between non-empty parts, and no part may be "." or
    /// "..". Backslashes and drive prefixes are refused even where the file system would allow
    /// them.
    /// </summary>
    [Theory]
    [InlineData("a/b.lua", true)]
    [InlineData("Android", true)]
    [InlineData("", false)]
    [InlineData("/abs", false)]
    [InlineData("a/../b", false)]
    [InlineData("./a", false)]
    [InlineData("a//b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\0b", false)]
    public void NameRule(string name, bool valid) => Assert.Equal(valid, StoreNames.IsValid(name));

    [Fact]
    public void ResolveStaysInsideItsFolder()
    {
        var root = Path.Combine(Path.GetTempPath(), "qx-names");
        Assert.Equal(Path.Combine(root, "a", "b"), StoreNames.Resolve(root, "a/b"));
        // An escaping name gives null, not an exception, so callers must test the result before
        // using it as a path.
        Assert.Null(StoreNames.Resolve(root, "../b"));
    }

    [Fact]
    public void GameConfRoundTripSealedAndPlain()
    {
        var conf = new GameConf();
        // The spaces must survive, since values are not trimmed, and in "abc=def==" only the first
        // equals sign of the line separates key from value.
        conf["IsMAJIA"] = " true ";
        conf["encrypt_lua"] = "True";
        conf["encrypt_sign"] = "abc=def==";
        var sealedBytes = conf.ToSealedBytes(Password, "QX");
        Assert.DoesNotContain("encrypt_sign", Encoding.UTF8.GetString(sealedBytes));
        var back = GameConf.Read(sealedBytes, Password, "QX");
        Assert.Equal(" true ", back["IsMAJIA"]);
        Assert.Equal("abc=def==", back["encrypt_sign"]);
        Assert.Equal(conf.Keys, back.Keys);
        // Covers the lenient reading of plain text: comments and blank lines are skipped, CRLF and
        // LF may be mixed, and the later of two equal keys wins, so A is 2.
        var plain = GameConf.Read(Encoding.UTF8.GetBytes("# comment\r\n\r\nIsMAJIA=true\nA=1\nA=2\n"), null, "QX");
        Assert.Equal("2", plain["A"]);
        Assert.Null(plain["missing"]);
    }

    /// <summary>
    /// The good line B=2 after each bad one shows that reading goes on. Lines are counted from 1,
    /// and a carriage return is an error only inside a line, not as part of its ending.
    /// </summary>
    [Theory]
    [InlineData("novalue\nB=2\n", "line 1 is not key=value")]
    [InlineData("=x\nB=2\n", "line 1 is not key=value")]
    [InlineData("a b=1\nB=2\n", "line 1 has an invalid key")]
    [InlineData("A=x\ry\nB=2\n", "line 1 holds a carriage return")]
    [InlineData("A=x\0y\nB=2\n", "line 1 holds a NUL")]
    public void BadGameConfLinesAreSkippedAndNamed(string text, string message)
    {
        Assert.True(GameConf.TryRead(Encoding.UTF8.GetBytes(text), null, "QX", out var conf, out var error), error);
        Assert.Equal(new[] { "B" }, conf!.Keys);
        Assert.Equal(new[] { message }, conf.SkippedLines);
        // The content tool writes what the game reads: there a bad line is an error.
        var e = Assert.Throws<ContentFormatException>(() => GameConf.Parse(text, strict: true));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Strict parsing rejects what the lenient reader settles by taking the last value.
    /// </summary>
    [Fact]
    public void StrictGameConfRefusesDuplicates()
    {
        var e = Assert.Throws<ContentFormatException>(() => GameConf.Parse("A=1\nA=2\n", strict: true));
        Assert.Contains("duplicate", e.Message);
    }

    [Fact]
    public void SealedGameConfNeedsItsPassword()
    {
        var conf = new GameConf { ["A"] = "1" };
        Assert.False(GameConf.TryRead(conf.ToSealedBytes(Password, "QX"), "zzzzzzzzzzzz", "QX", out _, out var error));
        Assert.Contains("authentication failed", error);
        // A missing password has its own error, distinct from that of a wrong one.
        Assert.False(GameConf.TryRead(conf.ToSealedBytes(Password, "QX"), null, "QX", out _, out error));
        Assert.Contains("password", error);
    }

    [Fact]
    public void MappingTableRoundTripAndInverse()
    {
        var table = MappingTable.Generate(7);
        Assert.False(table.IsIdentity);
        // The same seed must give the same table each time.
        Assert.Equal(table.Forward, MappingTable.Generate(7).Forward);
        var parsed = MappingTable.Parse(table.ToBytes());
        // 31 is odd, so i * 31 modulo 256 takes all 256 byte values in the first 256 steps, and
        // 1000 steps use every table entry at least three times. Encode and Decode work in place,
        // hence the clone.
        var data = Enumerable.Range(0, 1000).Select(i => (byte)(i * 31)).ToArray();
        var copy = (byte[])data.Clone();
        parsed.Encode(copy);
        Assert.NotEqual(data, copy);
        parsed.Decode(copy);
        Assert.Equal(data, copy);
        for (int i = 0; i < 256; i++) Assert.Equal(i, table.Inverse[table.Forward[i]]);
    }

    [Theory]
    [InlineData(255, "255 bytes")]
    [InlineData(257, "257 bytes")]
    [InlineData(-1, "not a permutation")]
    public void BadMappingTableIsRefused(int length, string message)
    {
        byte[] data = length < 0 ? MappingTable.Identity().ToBytes() : new byte[length];
        // The length -1 marks the case with the right size but bad contents: in the identity table
        // byte 5 becomes 4, so 4 occurs twice and 5 never.
        if (length < 0) data[5] = 4;
        Assert.False(MappingTable.TryParse(data, out var t, out var error));
        Assert.Null(t);
        Assert.Contains(message, error);
    }

    [Fact]
    public void DevGameConfigRoundTripAndDefaults()
    {
        var data = new DevGameConfigData(true, 3, 42);
        Assert.Equal(data, DevGameConfigFile.Parse(DevGameConfigFile.Write(data)));
        // Missing fields fall back to false and 0, and an unknown field is skipped even when its
        // value is an array.
        Assert.Equal(new DevGameConfigData(false, 0, 7),
            DevGameConfigFile.Parse("{\"m_buildNumber\":7,\"other\":[1]}"u8));
    }

    /// <summary>
    /// 1e20 is a valid JSON number but does not fit an int, so it gets the same error as a string.
    /// The version is checked only when present: the defaults test above parses without one. Text
    /// after a complete object also makes the file invalid.
    /// </summary>
    [Theory]
    [InlineData("{", "invalid JSON")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"m_IsEditorBuild\":1}", "not a bool")]
    [InlineData("{\"m_branchCode\":\"x\"}", "not a 32-bit integer")]
    [InlineData("{\"m_buildNumber\":1e20}", "not a 32-bit integer")]
    [InlineData("{\"version\":99}", "unsupported version")]
    [InlineData("{} trailing", "invalid JSON")]
    public void BadDevGameConfig(string text, string message)
    {
        Assert.False(DevGameConfigFile.TryParse(Encoding.UTF8.GetBytes(text), out _, out var error));
        Assert.Contains(message, error);
    }
}
