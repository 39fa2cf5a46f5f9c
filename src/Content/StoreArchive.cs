// "reslib": the packed store. An index of logical names, each either packed inside the store (Lua files) or a
// loose file beside it (bundles, tables, videos); sealed with the store password on disk.
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Content;

/// <summary>One logical name of the store.</summary>
public sealed class StoreEntry
{
    public StoreEntry(string name, string? path, long offset, int size, string? sha256)
    {
        Name = name;
        Path = path;
        Offset = offset;
        Size = size;
        Sha256 = sha256;
    }

    public string Name { get; }
    /// <summary>Relative path of a loose file (under the writable folder or a search path); null when packed.</summary>
    public string? Path { get; }
    public bool IsPacked => Path is null;
    /// <summary>Offset of a packed file within the blob area.</summary>
    public long Offset { get; }
    /// <summary>Size in bytes (packed: the packed bytes; loose: the file's size when built, -1 when unknown).</summary>
    public int Size { get; }
    /// <summary>Lower-case hex SHA-256 of the packed bytes or of the loose file when built; null when unknown.</summary>
    public string? Sha256 { get; }
}

/// <summary>
/// Plain layout (little-endian): "QXRL", version (u16) 1, flags (u16) 0, index length N (u32), the index as UTF-8
/// JSON {"game", "platform", "contentVersion", "files": [{"name", "path"?, "offset"?, "size", "sha256"?}]}, then
/// the blob area of packed files. On disk it is sealed (<see cref="SealedEnvelope"/>, kind Store).
/// </summary>
public sealed class StoreArchive
{
    public const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "QXRL"u8;
    private readonly Dictionary<string, StoreEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<StoreEntry> _order = new();
    private readonly byte[] _data;
    private readonly int _blobStart;
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);

    private StoreArchive(string game, string platform, int contentVersion, byte[] data, int blobStart)
    {
        Game = game;
        Platform = platform;
        ContentVersion = contentVersion;
        _data = data;
        _blobStart = blobStart;
    }

    public string Game { get; }
    public string Platform { get; }
    public int ContentVersion { get; }
    public IReadOnlyList<StoreEntry> Entries => _order;

    public StoreEntry? Find(string name) => name is not null && _entries.TryGetValue(name, out var e) ? e : null;

    /// <summary>The bytes of a packed file, checked against its SHA-256 on first read; null when not packed here.</summary>
    public ReadOnlyMemory<byte>? ReadPacked(string name)
    {
        var e = Find(name);
        if (e is null || !e.IsPacked) return null;
        var mem = new ReadOnlyMemory<byte>(_data, _blobStart + (int)e.Offset, e.Size);
        lock (_checked)
        {
            if (!_checked.Contains(name))
            {
                if (e.Sha256 is not null && Hex(SHA256.HashData(mem.Span)) != e.Sha256)
                    throw new ContentFormatException($"reslib: packed file {StoreNames.Printable(name)} is damaged");
                _checked.Add(name);
            }
        }
        return mem;
    }

    /// <summary>Reads a store file's bytes. A sealed file needs the password; a plain one is read only when allowed.</summary>
    public static StoreArchive Read(ReadOnlySpan<byte> file, string? password, string gameName, bool allowPlain)
    {
        byte[] plain;
        if (SealedEnvelope.HasMagic(file)) plain = SealedEnvelope.Open(file, SealedKind.Store, password ?? string.Empty, gameName);
        else if (allowPlain) plain = file.ToArray();
        else throw new ContentFormatException("reslib: not a sealed store");
        return Parse(plain);
    }

    public static bool TryRead(ReadOnlySpan<byte> file, string? password, string gameName, bool allowPlain,
        out StoreArchive? store, out string error)
    {
        try
        {
            store = Read(file, password, gameName, allowPlain);
            error = string.Empty;
            return true;
        }
        catch (ContentFormatException e)
        {
            store = null;
            error = e.Message;
            return false;
        }
    }

    public static StoreArchive Parse(byte[] data)
    {
        if (data.Length < 12) throw new ContentFormatException("reslib: truncated header");
        if (!data.AsSpan(0, 4).SequenceEqual(Magic)) throw new ContentFormatException("reslib: bad magic");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(4, 2));
        if (version != Version) throw new ContentFormatException($"reslib: unsupported version {version}");
        uint indexLength = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(8, 4));
        if (indexLength > data.Length - 12) throw new ContentFormatException("reslib: truncated index");
        int blobStart = 12 + (int)indexLength;
        long blobLength = data.Length - blobStart;
        try
        {
            using var doc = JsonRead.Parse(data.AsMemory(12, (int)indexLength), "reslib: index", 16);
            var root = doc.RootElement;
            var store = new StoreArchive(JsonRead.String(root, "game", "reslib"), JsonRead.String(root, "platform", "reslib"),
                JsonRead.Int(root, "contentVersion", "reslib"), data, blobStart);
            foreach (var f in JsonRead.Array(root, "files", "reslib"))
            {
                var name = JsonRead.String(f, "name", "reslib");
                StoreNames.Check(name, "reslib");
                string? path = JsonRead.OptString(f, "path");
                int size = JsonRead.Int(f, "size", "reslib");
                string? sha = JsonRead.OptString(f, "sha256");
                long offset = 0;
                if (path is not null)
                {
                    StoreNames.Check(path, "reslib");
                }
                else
                {
                    offset = JsonRead.Long(f, "offset", "reslib");
                    // Compared without adding the two, which a hostile offset would overflow.
                    if (size < 0 || offset < 0 || offset > blobLength - size)
                        throw new ContentFormatException($"reslib: packed file {StoreNames.Printable(name)} lies outside the store");
                }
                var entry = new StoreEntry(name, path, offset, size, sha);
                if (!store._entries.TryAdd(name, entry))
                    throw new ContentFormatException($"reslib: duplicate name {StoreNames.Printable(name)}");
                store._order.Add(entry);
            }
            return store;
        }
        catch (JsonException e)
        {
            throw new ContentFormatException("reslib: damaged index: " + e.Message);
        }
    }

    internal static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>Builds a store. Entries are written in the order added.</summary>
    public sealed class Builder
    {
        private readonly List<(string Name, string? Path, byte[]? Data, int Size, string? Sha)> _files = new();
        private readonly HashSet<string> _names = new(StringComparer.Ordinal);

        public Builder(string game, string platform, int contentVersion)
        {
            Game = game;
            Platform = platform;
            ContentVersion = contentVersion;
        }

        public string Game { get; }
        public string Platform { get; }
        public int ContentVersion { get; }

        public Builder AddPacked(string name, byte[] data)
        {
            Add(name);
            _files.Add((name, null, data, data.Length, Hex(SHA256.HashData(data))));
            return this;
        }

        public Builder AddLoose(string name, string path, ReadOnlySpan<byte> content)
        {
            StoreNames.Check(path, "reslib");
            Add(name);
            _files.Add((name, path, null, content.Length, Hex(SHA256.HashData(content))));
            return this;
        }

        private void Add(string name)
        {
            StoreNames.Check(name, "reslib");
            if (!_names.Add(name)) throw new ContentFormatException($"reslib: duplicate name {name}");
        }

        public byte[] ToPlainBytes()
        {
            using var blob = new MemoryStream();
            using var indexStream = new MemoryStream();
            using (var w = new Utf8JsonWriter(indexStream, new JsonWriterOptions { Indented = false }))
            {
                w.WriteStartObject();
                w.WriteString("game", Game);
                w.WriteString("platform", Platform);
                w.WriteNumber("contentVersion", ContentVersion);
                w.WriteStartArray("files");
                foreach (var f in _files)
                {
                    w.WriteStartObject();
                    w.WriteString("name", f.Name);
                    if (f.Path is not null) w.WriteString("path", f.Path);
                    else w.WriteNumber("offset", blob.Length);
                    w.WriteNumber("size", f.Size);
                    if (f.Sha is not null) w.WriteString("sha256", f.Sha);
                    w.WriteEndObject();
                    if (f.Data is not null) blob.Write(f.Data);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            var index = indexStream.ToArray();
            var output = new byte[12 + index.Length + blob.Length];
            Magic.CopyTo(output);
            BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(4), Version);
            BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(8), (uint)index.Length);
            index.CopyTo(output, 12);
            blob.ToArray().CopyTo(output, 12 + index.Length);
            return output;
        }

        public byte[] ToSealedBytes(string password) =>
            SealedEnvelope.Seal(ToPlainBytes(), SealedKind.Store, password, Game);
    }
}
