// The file stream of the alternate package's bundle files: every byte read passes through the substitution table
// "mapping.bytes", every byte written through its inverse.
using Engine;
using Content;

/// <summary>
/// A plain file stream while no table is loaded. The substitution depends on the byte value only, so seeking and
/// partial reads need nothing special. The tables are written at boot, before any stream opens, and only read after.
/// </summary>
public class PravikCryptoStream : FileStream
{
    private static byte[]? mapping;
    private static byte[]? rmapping;

    public PravikCryptoStream(string path, FileMode mode, FileAccess access)
        : base(Confined(path, mode, access), mode, access)
    {
    }

    // Scripts can open these streams too: reads stay where scripts read, anything that writes where they write.
    private static string Confined(string path, FileMode mode, FileAccess access) =>
        mode == FileMode.Open && access == FileAccess.Read
            ? ScriptPaths.RequireRead(path, "PravikCryptoStream")
            : ScriptPaths.RequireWrite(path, "PravikCryptoStream");

    /// <summary>True once a table is loaded.</summary>
    public static bool HasMapping => mapping is not null;

    /// <summary>Loads the table named <paramref name="filename"/>; a missing, unreadable or invalid table leaves the tables as they were.</summary>
    public static void LoadMapFromFile(string filename)
    {
        string path = VersionManager.Instance.GetRealPathByAssetName(filename);
        if (string.IsNullOrEmpty(path) || !PCDBManager.IsFileExists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("mapping table " + filename + " cannot be read: " + e.Message);
            return;
        }
        // A table that is not a permutation could not be undone and would index out of range.
        if (!MappingTable.TryParse(bytes, out var table, out var error))
        {
            EngineLog.Error("mapping table " + filename + " refused: " + error);
            return;
        }
        mapping = table!.Forward;
        rmapping = table.Inverse;
    }

    /// <summary>Forgets the tables (tests and tools).</summary>
    internal static void ClearMap()
    {
        mapping = null;
        rmapping = null;
    }

    public override int Read(byte[] array, int offset, int count)
    {
        int n = base.Read(array, offset, count);
        var map = mapping;
        if (map is not null && n > 0)
        {
            for (int i = offset, end = offset + n; i < end; i++) array[i] = map[array[i]];
        }
        return n;
    }

    /// <summary>Maps the caller's bytes in place (the array holds the substituted bytes afterwards), then writes them.</summary>
    public override void Write(byte[] array, int offset, int count)
    {
        var map = rmapping;
        if (map is not null && count > 0)
        {
            for (int i = offset, end = offset + count; i < end; i++) array[i] = map[array[i]];
        }
        base.Write(array, offset, count);
    }

    // The file stream reads and writes single bytes and copies without passing through the array overloads;
    // these three go through them so that no path sees unmapped bytes.
    public override int ReadByte()
    {
        var one = new byte[1];
        return Read(one, 0, 1) == 0 ? -1 : one[0];
    }

    public override void WriteByte(byte value) => Write(new[] { value }, 0, 1);

    public override void CopyTo(Stream destination, int bufferSize)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        var buffer = new byte[Math.Min(bufferSize, 81920)];
        int n;
        while ((n = Read(buffer, 0, buffer.Length)) > 0) destination.Write(buffer, 0, n);
    }

    public override void Close()
    {
        base.Close();
    }
}
