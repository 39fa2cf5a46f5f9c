// Reading bundle entries where they lie: stored textures read straight into their pixels or decompressed, entries
// damaged on the way, deflate size claims, and many assets of several bundles loaded side by side.
using Engine;
using Content;

namespace Engine.Tests.Content;

/// <summary>
/// Writes small bundles to a temporary folder, loads them back and compares the result with the
/// bytes that went in. Texture and TextureBundle build the input and Open writes and opens it,
/// either as a file or as a stream. Loading reports trouble through null results and the log, so
/// the damage tests look at what still loads and at the messages from LoggedOf.
/// </summary>
public sealed class BundleReadTests : EngineTestBase
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Streams handed to Bundle.LoadFromStream. Entries are read when an asset is loaded, not when
    /// the bundle opens, so a stream has to stay open until the test ends.
    /// </summary>
    private readonly List<Stream> _streams = new();

    public override void Dispose()
    {
        // Bundles go first because they may still read from the streams and files released after
        // them. The folder is deleted only once nothing holds a file in it open.
        Bundle.UnloadAllBundles(true);
        foreach (var s in _streams) s.Dispose();
        _dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Puts a header in front of the archive and opens the bundle behind it: the file route skips
    /// it by an offset, the stream route through OffsetStream. Both routes therefore see the same
    /// archive bytes. The result is null when the bundle is refused.
    /// </summary>
    private Bundle? Open(string name, byte[] data, bool fromStream)
    {
        string path = Path.Combine(_dir.Path, name);
        File.WriteAllBytes(path, BundleFileHeader.Prepend(data));
        if (!fromStream) return Bundle.LoadFromFile(path, BundleFileHeader.Size);
        var s = new OffsetStream(File.OpenRead(path), BundleFileHeader.Size, leaveOpen: false);
        _streams.Add(s);
        return Bundle.LoadFromStream(s);
    }

    // Noise does not compress (stored raw); a flat image does (LZ4). Two levels store a mip chain behind the first.
    private static (byte[] Pixels, byte[] Blob) Texture(int size, bool noise, int levels)
    {
        // The seed comes from the arguments, so each run makes the same bytes, while textures of
        // equal size with different level counts differ: 32 * 7 + 1 = 225 against 32 * 7 + 2 =
        // 226.
        var rng = new System.Random(size * 7 + levels);
        var chain = new byte[TextureBlob.ChainBytes(size, size, levels)];
        // The flat image repeats the four bytes 40, 40, 40, 255 for each pixel.
        for (int i = 0; i < chain.Length; i++) chain[i] = noise ? (byte)rng.Next(256) : (byte)(i % 4 == 3 ? 255 : 40);
        // Only the first level is returned as Pixels, because that is what the loaded texture's
        // Pixels are compared with. For size 32 it is the first 32 * 32 * 4 = 4096 bytes of the
        // chain.
        return (chain[..(size * size * 4)], TextureBlob.Encode(chain, size, size, levels, repeat: false));
    }

    private static byte[] TextureBundle(params (string Name, byte[] Blob)[] textures)
    {
        var w = new BundleWriter("tex.ab");
        foreach (var (name, blob) in textures)
        {
            // Without zip compression the blob lies in the archive byte for byte, which lets a
            // test find it there and damage a chosen byte.
            w.AddEntry(name + ".tex", blob, compress: false);
            w.AddAsset(name, "Assets/" + name + ".png", "Engine.Texture2D", name + ".tex");
        }
        // A compressed text behind the textures shows whether loading carries on after a texture
        // has failed.
        w.AddEntry("note.txt", BundleFixtures.Utf8("note"), compress: true);
        w.AddAsset("note", "Assets/note.txt", "Engine.TextAsset", "note.txt");
        return w.ToBytes();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void StoredTexturesLoadWithTheirPixelsOneByOneAndAllAtOnce(bool fromStream, bool allAtOnce)
    {
        var raw = Texture(64, noise: true, levels: 1);
        var rawMips = Texture(32, noise: true, levels: 2);
        var packed = Texture(64, noise: false, levels: 1);
        var bundle = Open("tex.ab", TextureBundle(("raw", raw.Blob), ("rawMips", rawMips.Blob), ("packed", packed.Blob)), fromStream)!;
        // LoadAllAssets also returns the note, so OfType drops it before the textures are keyed by
        // name.
        var loaded = allAtOnce
            ? bundle.LoadAllAssets().OfType<Texture2D>().ToDictionary(t => t.Name)
            : new[] { "raw", "rawMips", "packed" }.ToDictionary(n => n, n => bundle.LoadAsset<Texture2D>(n)!);
        Assert.Equal(raw.Pixels, loaded["raw"].Pixels);
        Assert.Equal(rawMips.Pixels, loaded["rawMips"].Pixels);
        // The second level shows only in this flag, as Pixels holds the first level alone.
        Assert.True(loaded["rawMips"].MipChain);
        Assert.Equal(packed.Pixels, loaded["packed"].Pixels);
        Assert.Empty(LoggedOf(LogKind.Error));
    }

    [Theory]
    [InlineData(false, 30)]       // a pixel of the first level, read straight into the texture
    [InlineData(true, 30)]
    [InlineData(false, -10)]      // a byte of the mip level behind it, only checked
    [InlineData(true, -10)]
    public void ATextureDamagedInTheFileIsRefusedAndTheRestLoads(bool allAtOnce, int fromPixels)
    {
        var good = Texture(32, noise: true, levels: 1);
        var bad = Texture(32, noise: true, levels: 2);
        var data = TextureBundle(("good", good.Blob), ("bad", bad.Blob));
        // The bad texture's blob lies in the file as it is: flip one of its bytes there.
        int at = IndexOf(data, bad.Blob) + (fromPixels > 0 ? TextureBlob.HeaderSize + fromPixels : bad.Blob.Length + fromPixels);
        // With 30 the byte hit is the third of pixel 7 (30 = 7 * 4 + 2), counted from behind the
        // blob's header. With -10 it is the tenth byte from the blob's end. XOR with a nonzero
        // value always changes the byte, and CRC-32 detects any change confined to one byte.
        data[at] ^= 0x5A;
        var bundle = Open("tex.ab", data, fromStream: false)!;
        var names = allAtOnce
            ? bundle.LoadAllAssets().Select(a => a.Name).ToArray()
            : new[] { "good", "bad", "note" }.Where(n => bundle.LoadAsset(n) is not null).ToArray();
        // Both ways of loading must leave out just the damaged texture and keep the others in the
        // order they were added.
        Assert.Equal(new[] { "good", "note" }, names);
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("\"bad\"") && l.Message.Contains("CRC-32"));
        // Loading again after the failure shows that the bundle stays usable.
        Assert.Equal(good.Pixels, bundle.LoadAsset<Texture2D>("good")!.Pixels);
    }

    /// <summary>
    /// Searches for the first 64 bytes only, so the part must be at least that long. The first
    /// match counts, and a missing part fails the test here instead of leading to a wrong index
    /// later.
    /// </summary>
    private static int IndexOf(byte[] data, byte[] part)
    {
        int at = data.AsSpan().IndexOf(part.AsSpan(0, 64));
        Assert.True(at >= 0);
        return at;
    }

    [Fact]
    public void ADeflatedEntryThatClaimsMoreThanItHoldsIsRefusedWithoutTakingWhatItClaims()
    {
        // 300 KB of noise deflates to about as much, so a claim of 300 MB passes the ratio check at open.
        var noise = new byte[300_000];
        new System.Random(5).NextBytes(noise);
        var w = new BundleWriter("claim.ab");
        w.AddEntry("big.bytes", noise, compress: true);
        w.AddAsset("big", "Assets/big.bytes", "Engine.TextAsset", "big.bytes");
        // The size in the bundle table is raised by replacing text, which relies on the writer
        // putting exactly one space after the colon. PatchSize then raises the zip's own sizes, so
        // that the table and the archive make the same claim.
        var data = w.ToBytes(BundleFixtures.Utf8(System.Text.Encoding.UTF8.GetString(w.TableBytes()).Replace("\"size\": 300000", "\"size\": 300000000")));
        PatchSize(data, "big.bytes", 300_000_000);
        var bundle = Open("claim.ab", data, fromStream: false)!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset<TextAsset>("big"));
        // The limit is 16 * 1,048,576 = 16,777,216 bytes: ample for the 300,000 bytes that are
        // there, far below the 300,000,000 claimed. The counter covers the current thread only, so
        // it measures what the load allocates on the calling thread.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16L << 20);
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("shorter than declared"));
    }

    // Sets an entry's uncompressed size in its local header and its directory record.
    private static void PatchSize(byte[] zip, string entry, int size)
    {
        var name = BundleFixtures.Utf8(entry);
        // The fixed part of a directory record takes 46 bytes, so the scan stops while one still
        // fits behind i.
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            // A zip local header starts with the bytes "PK" 3 4, a directory record with "PK" 1 2.
            bool local = zip[i] == 0x50 && zip[i + 1] == 0x4b && zip[i + 2] == 3 && zip[i + 3] == 4;
            bool central = zip[i] == 0x50 && zip[i + 1] == 0x4b && zip[i + 2] == 1 && zip[i + 3] == 2;
            // In a local header the uncompressed size stands at byte 22 and the name starts at 30.
            // In a directory record they are at 24 and 46.
            if (local && zip.AsSpan(i + 30, name.Length).SequenceEqual(name)) BitConverter.TryWriteBytes(zip.AsSpan(i + 22), size);
            if (central && zip.AsSpan(i + 46, name.Length).SequenceEqual(name)) BitConverter.TryWriteBytes(zip.AsSpan(i + 24), size);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AssetsOfSeveralBundlesLoadedTogetherAreTheObjectsTheirReferencesName(bool dependencyFirst)
    {
        // The template refers to an asset of the other bundle, which workers may or may not have reached by then.
        var ui = Open("ui.ab", BundleFixtures.Ui(), fromStream: false)!;
        var baseBundle = Open("base.ab", BundleFixtures.Base(), fromStream: false)!;
        var order = dependencyFirst ? new[] { baseBundle, ui } : new[] { ui, baseBundle };
        var all = Bundle.LoadAllAssets(order);
        // Results come in the order of the bundles passed in, so all[i] belongs to order[i] and
        // the index has to follow dependencyFirst.
        var fromBase = all[dependencyFirst ? 0 : 1];
        var fromUi = all[dependencyFirst ? 1 : 0];
        var readme = Assert.Single(fromBase, a => a.Name == "readme");
        var template = Assert.Single(fromUi.OfType<SceneObject>());
        // Assert.Same demands the very object and not an equal copy: a reference resolved during
        // the joint load and a later single load must both give the asset in the result.
        Assert.Same(readme, template.GetComponent<FieldProbe>()!.note);
        Assert.Same(readme, baseBundle.LoadAsset<TextAsset>("readme"));
        Assert.Same(fromUi.OfType<TextAsset>().Single(), template.GetComponent<FieldProbe>()!.other!.note);
        Assert.Equal(new[] { "readme", "other" }, fromBase.Select(a => a.Name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void MutatedBundlesLoadedAllAtOnceGiveLoggedErrorsNeverExceptions(int seed)
    {
        // Each entry takes another path through loading: a raw texture, a packed one, a sound and
        // an object document. Random damage can thus reach all four.
        var w = new BundleWriter("mut.ab");
        w.AddEntry("raw.tex", Texture(32, noise: true, levels: 2).Blob, compress: false);
        w.AddAsset("raw", "Assets/raw.png", "Engine.Texture2D", "raw.tex");
        w.AddEntry("packed.tex", Texture(32, noise: false, levels: 1).Blob, compress: false);
        w.AddAsset("packed", "Assets/packed.png", "Engine.Texture2D", "packed.tex");
        w.AddEntry("tone.wav", AudioDecoder.EncodeWav16(Enumerable.Range(0, 4000).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 1, 8000), compress: true);
        w.AddAsset("tone", "Assets/tone.wav", "Engine.AudioClip", "tone.wav");
        w.AddEntry("DlgMain.prefab.json", BundleFixtures.Utf8(BundleFixtures.Template), compress: true);
        w.AddAsset("DlgMain", "Assets/DlgMain.prefab", "Engine.SceneObject", "DlgMain.prefab.json");
        var good = w.ToBytes();
        var rng = new System.Random(seed);
        for (int m = 0; m < 150; m++)
        {
            var bad = (byte[])good.Clone();
            // Every tenth round cuts the file at a random length, which may be zero. The others
            // change one to four bytes, as Next(1, 5) excludes 5, and the XOR value is never zero.
            if (m % 10 == 9) bad = bad[..rng.Next(bad.Length)];
            else
            {
                for (int f = rng.Next(1, 5); f > 0; f--) bad[rng.Next(bad.Length)] ^= (byte)rng.Next(1, 256);
            }
            var bundle = Open($"mut{m}.ab", bad, fromStream: m % 2 == 1);
            // Refusing to open is a valid outcome. Only an exception, or a returned asset that is
            // not alive, fails the test.
            if (bundle is null) continue;
            var all = bundle.LoadAllAssets();
            Assert.All(all, a => Assert.True(a.IsAlive));
            // Keeps open bundles and their objects from piling up over the 150 rounds.
            bundle.Unload(true);
        }
    }
}
