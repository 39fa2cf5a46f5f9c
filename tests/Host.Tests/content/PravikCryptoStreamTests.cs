// The byte-substitution stream: reads and writes through the table at any offset and count, every read path of
// the file stream, the table's loading through the store and the refusal of a table that is not a permutation.
using Engine;
using Content;

namespace Host.Tests.Content;

/// <summary>
/// Checks that a substitution table held in static state is applied to bytes going through the
/// stream and undone on the way back. Each test starts with no table; most then call ShipTable,
/// which publishes one through a store and loads it, before opening a stream. Expected disk bytes
/// come from encoding a copy of the plain data with MappingTable, so the stream is compared with a
/// separate encoder. Streams opened by one test must be closed before the written file is read.
/// </summary>
public sealed class PravikCryptoStreamTests : IDisposable
{
    private readonly HostTestEnvironment _env = new();
    /// <summary>
    /// The fixed seed gives the same table in each run, so a failing case can be repeated.
    /// </summary>
    private readonly MappingTable _table = MappingTable.Generate(seed: 7);
    /// <summary>
    /// The step of 31 is odd, so 256 consecutive entries run through all byte values once; 600
    /// entries therefore exercise each table slot at least twice.
    /// </summary>
    private readonly byte[] _plain = Enumerable.Range(0, 600).Select(i => (byte)(i * 31 + 5)).ToArray();

    public PravikCryptoStreamTests()
    {
        // The table is static and outlives a test instance, so it is cleared both here and in
        // Dispose; otherwise a table from one test would change the result of the next.
        PravikCryptoStream.ClearMap();
        VersionManager.Instance.m_devGameConfigBean = null;
    }

    public void Dispose()
    {
        PravikCryptoStream.ClearMap();
        VersionManager.Instance.Dispose();
        _env.Dispose();
    }

    private string Path(string name) => System.IO.Path.Combine(_env.Store.Writable, name);

    /// <summary>A store naming "mapping.bytes" beside it, as the alternate package ships it.</summary>
    private void ShipTable(byte[] table)
    {
        // The order matters: the store's files must exist before OpenStore reads them, and the
        // store must be open before LoadMapFromFile looks the name up in it.
        _env.Store.WriteConf(_env.Store.DefaultConf(majia: true));
        _env.Store.WriteStore(StoreFixture.NewStore().AddLoose("mapping.bytes", "mapping.bytes", table));
        _env.Store.WriteFile(_env.Store.ReadOnly, "mapping.bytes", table);
        _env.OpenStore();
        PravikCryptoStream.LoadMapFromFile("mapping.bytes");
    }

    private string OnDisk()
    {
        // Encode works in place, so a clone is encoded and _plain stays usable as the expected
        // result.
        var disk = (byte[])_plain.Clone();
        _table.Encode(disk);
        var path = Path("bundle.ab");
        File.WriteAllBytes(path, disk);
        return path;
    }

    [Fact]
    public void WithoutATableTheStreamIsAPlainFileStream()
    {
        var path = Path("plain.bin");
        File.WriteAllBytes(path, _plain);
        using var s = new PravikCryptoStream(path, FileMode.Open, FileAccess.Read);
        var buf = new byte[_plain.Length];
        Assert.Equal(_plain.Length, s.Read(buf, 0, buf.Length));
        Assert.Equal(_plain, buf);
        Assert.False(PravikCryptoStream.HasMapping);
    }

    /// <summary>
    /// The rows cover a whole read, a single byte, a read ending exactly at the end (300 + 300 =
    /// 600), one cut short (599 with count 50 gives 1 byte) and one starting at the end, which
    /// gives 0.
    /// </summary>
    public static TheoryData<long, int, int> Reads => new()
    {
        // file position, offset in the caller's buffer, count
        { 0, 0, 600 },
        { 0, 10, 17 },
        { 123, 0, 1 },
        { 599, 3, 50 },
        { 300, 100, 300 },
        { 600, 0, 10 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void ReadsMapWhatTheyReadAndNothingElse(long position, int offset, int count)
    {
        ShipTable(_table.ToBytes());
        using var s = new PravikCryptoStream(OnDisk(), FileMode.Open, FileAccess.Read);
        s.Seek(position, SeekOrigin.Begin);
        // The 8 spare bytes and the 0xEE fill act as guards: mapping more than the n bytes read,
        // or starting before offset, would change a guard byte and fail the last assertion.
        var buf = new byte[offset + count + 8];
        Array.Fill(buf, (byte)0xEE);
        int n = s.Read(buf, offset, count);
        int expectedN = (int)Math.Min(count, _plain.Length - position);
        Assert.Equal(expectedN, n);
        Assert.Equal(_plain.AsSpan((int)position, n).ToArray(), buf.AsSpan(offset, n).ToArray());
        Assert.All(buf.Take(offset).Concat(buf.Skip(offset + n)), b => Assert.Equal(0xEE, b));
    }

    [Fact]
    public async Task EveryReadPathOfTheFileStreamIsMapped()
    {
        ShipTable(_table.ToBytes());
        var path = OnDisk();
        using var s = new PravikCryptoStream(path, FileMode.Open, FileAccess.Read);
        // The reads share one file position, so each expected slice starts where the last stopped:
        // byte 0, bytes 1 to 4, bytes 5 to 9, then the remaining 590 through CopyTo.
        Assert.Equal(_plain[0], s.ReadByte());
        var span = new byte[4];
        Assert.Equal(4, s.Read(span.AsSpan()));
        Assert.Equal(_plain.AsSpan(1, 4).ToArray(), span);
        var mem = new byte[5];
        Assert.Equal(5, await s.ReadAsync(mem.AsMemory()));
        Assert.Equal(_plain.AsSpan(5, 5).ToArray(), mem);
        var rest = new MemoryStream();
        s.CopyTo(rest);
        Assert.Equal(_plain.AsSpan(10).ToArray(), rest.ToArray());
        // The end-of-file value -1 must come through as it is and not be looked up in the table as
        // a byte.
        Assert.Equal(-1, s.ReadByte());
    }

    [Fact]
    public void WrittenBytesReadBackThroughAnotherStreamWhileTheDiskHoldsTheSubstitution()
    {
        ShipTable(_table.ToBytes());
        var path = Path("written.ab");
        var buffer = (byte[])_plain.Clone();
        // Three write overloads cover 300, 1 and 299 bytes in turn. The block closes the stream so
        // that all bytes are on disk before they are read below.
        using (var w = new PravikCryptoStream(path, FileMode.Create, FileAccess.Write))
        {
            w.Write(buffer, 0, 300);
            w.WriteByte(_plain[300]);
            w.Write(_plain.AsSpan(301));
        }
        // The array overload encodes the caller's buffer in place, so its first 300 bytes hold
        // encoded data afterwards. Callers that still need the plain bytes must pass a copy, as
        // this test does.
        var expectedCaller = _plain.Take(300).ToArray();
        _table.Encode(expectedCaller);
        Assert.Equal(expectedCaller, buffer.Take(300).ToArray());

        var disk = File.ReadAllBytes(path);
        var encoded = (byte[])_plain.Clone();
        _table.Encode(encoded);
        Assert.Equal(encoded, disk);

        using var r = new PravikCryptoStream(path, FileMode.Open, FileAccess.Read);
        var back = new byte[_plain.Length];
        Assert.Equal(back.Length, r.Read(back, 0, back.Length));
        Assert.Equal(_plain, back);
    }

    [Fact]
    public void TheIdentityTableChangesNothing()
    {
        // An identity table still counts as a loaded mapping, so HasMapping is true although the
        // bytes on disk equal the plain ones.
        ShipTable(MappingTable.Identity().ToBytes());
        Assert.True(PravikCryptoStream.HasMapping);
        var path = Path("id.bin");
        using (var w = new PravikCryptoStream(path, FileMode.Create, FileAccess.Write)) w.Write((byte[])_plain.Clone(), 0, _plain.Length);
        Assert.Equal(_plain, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(255)]
    [InlineData(257)]
    [InlineData(-1)]
    public void ATableThatIsNotAPermutationIsRefused(int kind)
    {
        // 255 and 257 give tables of the wrong length; -1 gives the right length with one value
        // repeated, so a length check alone would not refuse it.
        byte[] table = kind switch
        {
            -1 => Enumerable.Repeat((byte)1, 256).ToArray(),
            _ => new byte[kind],
        };
        ShipTable(table);
        Assert.False(PravikCryptoStream.HasMapping);
        Assert.Contains(_env.Messages(LogKind.Error), e => e.StartsWith("mapping table mapping.bytes refused"));
    }

    [Fact]
    public void ATableTheStoreDoesNotNameLeavesTheTablesAsTheyWere()
    {
        // The store is opened without ShipTable, so the name is unknown to it. That leaves the
        // cleared state in place and logs no error, unlike a table that is found and refused.
        _env.OpenStore();
        PravikCryptoStream.LoadMapFromFile("mapping.bytes");
        Assert.False(PravikCryptoStream.HasMapping);
        Assert.Empty(_env.Messages(LogKind.Error));
    }
}
