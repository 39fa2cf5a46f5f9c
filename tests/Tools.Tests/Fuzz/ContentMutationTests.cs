// Fixed-seed mutation runs over every reader that content arrives through, fed with what the content tool builds
// (bundles with and without their header, the bundle table, manifest and lookup, object documents, the sealed and
// plain store and game.conf, the mapping table, signed Lua, zip archives, images and sounds). Each mutated input is
// either read or refused with the reader's documented error; anything else (another exception, a hang, a huge
// allocation) fails. QX_FUZZ_COUNT (mutations per reader) and QX_FUZZ_SEED make a longer run of the same loop.
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Content;
using ContentTool;
using Engine;
using Tools.Tests.ContentTool;

namespace Tools.Tests.Fuzz;

/// <summary>
/// Drives the content readers with reproducible damage. Built runs the content tool once per layout
/// for the whole class and hands out file bytes and zip entries; a test picks an input and passes
/// Run a name, a read delegate and the exception types that count as a refusal. Run reads the input
/// as it stands, then goes through Mutations, failing on any other exception and also when nothing
/// at all was refused. The name is part of the random seed, so renaming a case gives it different
/// mutations.
/// </summary>
public sealed class ContentMutationTests : IClassFixture<ContentMutationTests.Built>
{
    private static readonly int Count = Setting("QX_FUZZ_COUNT", 2000);
    private static readonly int Seed = Setting("QX_FUZZ_SEED", 20261229);
    private const string Game = "QX";
    private readonly Built _built;

    public ContentMutationTests(Built built) => _built = built;

    /// <summary>
    /// A variable that is missing, not a number, too large for an int, zero or negative gives the
    /// fallback without a message, so a mistyped setting runs the defaults.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>The fixture content in the device, editor and alternate layouts, built once.</summary>
    public sealed class Built : IDisposable
    {
        private readonly TempFolder _source = ContentFixture.Make();
        private readonly TempFolder _device = new();
        private readonly TempFolder _editor = new();
        private readonly TempFolder _alternate = new();

        public Built()
        {
            ContentBuilder.Build(_source.Path, _device.Path, new ContentBuildOptions { Keys = ContentFixture.Keys });
            // No keys are passed for this layout. Its bundles are plain zips from byte 0, which is
            // what lets Entries open them directly.
            ContentBuilder.Build(_source.Path, _editor.Path, new ContentBuildOptions { Layout = ContentLayout.Editor });
            // The fixed mapping seed keeps the substitution the same from run to run.
            ContentBuilder.Build(_source.Path, _alternate.Path, new ContentBuildOptions { Layout = ContentLayout.Alternate, Keys = ContentFixture.Keys, MappingSeed = 3 });
        }

        /// <summary>
        /// The file is read anew on each call, so every caller owns its array and can change it
        /// without affecting another test.
        /// </summary>
        public byte[] Device(string rel) => File.ReadAllBytes(Path.Combine(_device.Path, rel));
        public byte[] Editor(string rel) => File.ReadAllBytes(Path.Combine(_editor.Path, rel));
        public byte[] Alternate(string rel) => File.ReadAllBytes(Path.Combine(_alternate.Path, rel));

        /// <summary>The entries of an editor-layout bundle (its zip), by name.</summary>
        public Dictionary<string, byte[]> Entries(string bundle)
        {
            using var zip = new ZipArchive(new MemoryStream(Editor("Android/" + bundle)), ZipArchiveMode.Read);
            // Entry streams die with the archive, so the contents are copied out before it is
            // disposed.
            return zip.Entries.ToDictionary(e => e.FullName, e =>
            {
                using var s = e.Open();
                var ms = new MemoryStream();
                s.CopyTo(ms);
                return ms.ToArray();
            });
        }

        public void Dispose()
        {
            _source.Dispose();
            _device.Dispose();
            _editor.Dispose();
            _alternate.Dispose();
        }
    }

    /// <summary>Mutations of one input: bit flips, byte changes, cuts, copies of a slice, inserted and boundary values.</summary>
    private static IEnumerable<byte[]> Mutations(byte[] input, int salt, int count)
    {
        // Mixing in the salt gives each input its own sequence, while the same seed and salt
        // always repeat it.
        var rng = new System.Random(Seed ^ salt);
        for (int n = 0; n < count; n++)
        {
            var b = (byte[])input.Clone();
            int edits = 1 + rng.Next(4);
            // One to four edits pile up on the same buffer. The length is checked each time
            // because a cut can leave it empty, with no byte left to index.
            for (int k = 0; k < edits && b.Length > 0; k++)
            {
                int at = rng.Next(b.Length);
                switch (rng.Next(7))
                {
                    case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                    // This may draw the value already there, so a mutation can equal its input;
                    // that is one reason a successful read is not a failure.
                    case 1: b[at] = (byte)rng.Next(256); break;
                    // Keeps the bytes before the position; position 0 leaves an empty input.
                    case 2: b = b[..at]; break;
                    case 3:
                    {
                        // Both ends are kept in range: with 10 bytes and position 7, at most 3 are
                        // copied, to a start no later than 7. Array.Copy handles overlapping
                        // ranges, and the length stays the same.
                        int len = Math.Min(b.Length - at, 1 + rng.Next(16));
                        int to = rng.Next(b.Length - len + 1);
                        Array.Copy(b, at, b, to, len);
                        break;
                    }
                    // Two inserted bytes move everything after them, so offsets stored in the
                    // input no longer match.
                    case 4: b = [.. b[..at], .. new[] { (byte)rng.Next(256), (byte)rng.Next(256) }, .. b[at..]]; break;
                    case 5:
                    {
                        // Boundary numbers where a reader takes a length or an offset.
                        byte[] v = rng.Next(3) switch { 0 => [0xFF, 0xFF, 0xFF, 0xFF], 1 => [0xFF, 0xFF, 0xFF, 0x7F], _ => [0, 0, 0, 0x80] };
                        // Read as little-endian 32-bit numbers these are -1 (or the unsigned
                        // maximum), the largest int and the smallest int. Near the end they are
                        // clipped, so the input does not grow.
                        for (int i = 0; i < v.Length && at + i < b.Length; i++) b[at + i] = v[i];
                        break;
                    }
                    default:
                    {
                        // A digit of a JSON number turned into a much larger one.
                        int digit = Array.FindIndex(b, at, x => x is >= (byte)'0' and <= (byte)'9');
                        // The first digit at or after the position becomes twenty nines, more than
                        // a 64-bit integer holds. With no digit found the edit changes nothing.
                        if (digit >= 0) b = [.. b[..digit], .. "99999999999999999999"u8.ToArray(), .. b[(digit + 1)..]];
                        break;
                    }
                }
            }
            yield return b;
        }
    }

    /// <summary>Runs the reader over every mutation: each is read or refused with one of the documented errors.</summary>
    private static void Run(string what, byte[] input, Action<byte[]> read, params Type[] documented) =>
        Run(what, input, Count, read, documented);

    private static void Run(string what, byte[] input, int count, Action<byte[]> read, params Type[] documented)
    {
        read(input); // the unmutated input reads
        // The salt is computed from the characters because string.GetHashCode differs between
        // processes in .NET, which would make a failure impossible to repeat.
        int salt = what.Aggregate(17, (h, c) => h * 31 + c);
        int refused = 0;
        foreach (var m in Mutations(input, salt, count))
        {
            try
            {
                read(m);
            }
            catch (Exception e) when (documented.Any(t => t.IsInstanceOfType(e)))
            {
                // Types derived from a documented one count as a refusal too.
                refused++;
            }
            catch (Exception e)
            {
                // At most the first 64 bytes are shown; to get a longer input back, rerun with the
                // same seed, case name and at least the same count.
                Assert.Fail($"{what}: mutation {Convert.ToHexString(m.Length > 64 ? m[..64] : m)}... threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        Assert.True(refused > 0, what + ": no mutation was refused (is the reader checking anything?)");
    }

    private static readonly Type[] ContentError = [typeof(ContentFormatException)];

    [Fact]
    public void Bundles_behind_their_header_and_from_byte_0()
    {
        Run("bundle with header", _built.Device("AssetBundles/Android/a.ab"), bytes =>
        {
            // Verify has to come before the slice: an input cut shorter than the header would make
            // AsSpan throw an argument exception, which is not a documented refusal.
            BundleFileHeader.Verify(bytes);
            ReadBundle(bytes.AsSpan(BundleFileHeader.Size).ToArray());
        }, ContentError);
        Run("bundle from byte 0", _built.Editor("Android/b.ab"), ReadBundle, ContentError);
        var table = MappingTable.Parse(_built.Alternate("mapping.bytes"));
        Run("substituted bundle", _built.Alternate("AssetBundles/Android/a.ab"), bytes =>
        {
            table.Decode(bytes);
            ReadBundle(bytes);
        }, ContentError);
    }

    /// <summary>
    /// Opening checks only part of a bundle, so each asset's entry is read as well and JSON ones
    /// are parsed as object documents. Text assets are left out of the parsing, since their JSON is
    /// free content and need not be an object document.
    /// </summary>
    private static void ReadBundle(byte[] data)
    {
        using var archive = BundleArchive.Open(new MemoryStream(data), leaveOpen: false);
        foreach (var a in archive.Assets)
        {
            var bytes = archive.ReadEntry(a.Entry);
            if (a.Entry.EndsWith(".json", StringComparison.Ordinal) && a.Type != AssetTypeNames.TextAsset) ObjectDocument.Parse(bytes);
        }
    }

    [Fact]
    public void The_bundle_table()
    {
        var entries = _built.Entries("b.ab");
        Run("bundle.json", entries[BundleArchive.TableEntry], table =>
        {
            // The table is mutated inside a sound zip, so the reader's own checks of it are what is tried.
            using var ms = new MemoryStream();
            // The inner archive must be disposed before ms.ToArray, because the zip directory is
            // written on dispose; leaveOpen keeps the memory stream usable afterwards.
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            {
                // The table sorts first and the other entries keep their order, as OrderBy is
                // stable.
                foreach (var (name, bytes) in entries.OrderBy(e => e.Key == BundleArchive.TableEntry ? 0 : 1))
                {
                    // A zip being created allows one open entry at a time, so each stream is
                    // closed before the next entry starts.
                    using var s = zip.CreateEntry(name).Open();
                    s.Write(name == BundleArchive.TableEntry ? table : bytes);
                }
            }
            ReadBundle(ms.ToArray());
        }, ContentError);
    }

    [Fact]
    public void The_manifest_the_lookup_and_object_documents()
    {
        var manifest = _built.Entries("Android").First(e => e.Key != BundleArchive.TableEntry).Value;
        Run("manifest", manifest, m => BundleManifest.Parse(m), ContentError);
        var lookup = _built.Entries(ContentBuilder.LookupBundle).First(e => e.Key.EndsWith(".json", StringComparison.Ordinal) && e.Key != BundleArchive.TableEntry).Value;
        Run("lookup", lookup, l => ObjectDocument.Parse(l), ContentError);
        // Each document gets its own run and its entry name as the case name, so each sees
        // different mutations at the full count.
        foreach (var (name, doc) in _built.Entries("b.ab").Where(e => e.Key.EndsWith(".json", StringComparison.Ordinal) && e.Key != BundleArchive.TableEntry))
            Run(name, doc, d => ObjectDocument.Parse(d), ContentError);
    }

    [Fact]
    public void The_store_and_game_conf_sealed_and_plain()
    {
        string pw = ContentFixture.Keys.StorePassword;
        // Opening a sealed file derives its key (tens of milliseconds by design): fewer mutations reach it, and
        // the plain forms below take the full count.
        int sealedCount = Math.Max(50, Count / 40);
        // With the default count, 2000 / 40 is 50, the same as the floor; a count of 20000 gives
        // 500.
        Run("sealed reslib", _built.Device("reslib"), sealedCount, s => ReadStore(StoreArchive.Read(s, pw, Game, allowPlain: false)), ContentError);
        // Taking the envelope off first lets the mutations land on the store format itself; the
        // plain form is then read with no password and allowPlain set.
        var plain = SealedEnvelope.Open(_built.Device("reslib"), SealedKind.Store, pw, Game);
        Run("plain reslib", plain, s => ReadStore(StoreArchive.Read(s, null, Game, allowPlain: true)), ContentError);
        Run("sealed game.conf", _built.Device("game.conf"), sealedCount, c => GameConf.Read(c, pw, Game), ContentError);
        var conf = SealedEnvelope.Open(_built.Device("game.conf"), SealedKind.GameConf, pw, Game);
        Run("plain game.conf", conf, c => GameConf.Read(c, null, Game), ContentError);
    }

    /// <summary>
    /// Unpacks each packed entry too, so damage in the packed data is tried along with damage to
    /// the entry list.
    /// </summary>
    private static void ReadStore(StoreArchive store)
    {
        foreach (var e in store.Entries.Where(e => e.IsPacked)) store.ReadPacked(e.Name);
    }

    [Fact]
    public void The_mapping_table_and_signed_Lua()
    {
        Run("mapping.bytes", _built.Alternate("mapping.bytes"), m => MappingTable.Parse(m), ContentError);
        // The store is read undamaged to get the script in its signed form; the mutations then go
        // to the decryptor alone.
        var store = StoreArchive.Read(_built.Device("reslib"), ContentFixture.Keys.StorePassword, Game, allowPlain: false);
        var lua = store.ReadPacked("main.lua")!.Value.ToArray();
        using var decryptor = new LuaDecryptor(ContentFixture.Keys.EncryptKey, ContentFixture.Keys.SigningPublicKey);
        Run("signed Lua", lua, l => decryptor.Decrypt(l), ContentError);
    }

    [Fact]
    public void Zip_archives_images_and_sounds()
    {
        // Every entry is read to its end, since broken compressed data shows up only while it is
        // unpacked. This reader refuses with framework exceptions, not with
        // ContentFormatException.
        Run("zip archive", _built.Editor("Android/a.ab"), z =>
        {
            using var reader = new ZipReader(new MemoryStream(z));
            foreach (var entry in reader.Entries)
            {
                using var data = reader.OpenEntry(entry);
                data.CopyTo(Stream.Null);
            }
        }, typeof(InvalidDataException), typeof(NotSupportedException));
        // The texture and sound are taken as the tool stored them in a.ab. First throws if the
        // fixture stops providing either, so the case cannot pass without an input.
        var entries = _built.Entries("a.ab");
        Run("stored texture", entries.First(e => e.Key.EndsWith(".tex", StringComparison.Ordinal)).Value, t => TextureBlob.Decode(t, "t"), typeof(ImageDecodeException));
        Run("image", ContentFixture.TinyPng(), i => ImageCodec.Decode(i), typeof(ImageDecodeException));
        Run("sound", entries.First(e => e.Key.EndsWith(".wav", StringComparison.Ordinal)).Value, s => AudioDecoder.Decode(s), typeof(AudioDecodeException));
    }
}
