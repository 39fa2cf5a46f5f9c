// Reads the values of named symbols from an ELF64 shared library's full symbol table (.symtab), which also lists
// the functions a library keeps to itself.
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Finds library functions that are not exported, as the mouse button hook needs for GLFW. Read
/// loads the whole file, walks its section headers, and for each symbol table follows the link to
/// the string table that holds the names. A file of another format gives an empty result and names
/// not found are left out, so a caller compares the count with what it asked for.
/// </summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;

    /// <summary>The values (addresses relative to the load base) of the names found; missing names are left out.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            return found; // only little-endian ELF64
        ulong shoff = U64(f, 0x28);
        int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
        // The section fields read below end at byte 64 (0x38 plus 8), so a smaller header size is
        // refused, as is a table running past the file.
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)shnum * (ulong)shentsize > (ulong)f.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            if (U32(f, sh + 4) != SymTab) continue;
            ulong symOff = U64(f, sh + 0x18), symSize = U64(f, sh + 0x20), entSize = U64(f, sh + 0x38);
            // A symbol table's link field is the index of the section holding its names.
            int link = (int)U32(f, sh + 0x28);
            if (entSize < 24 || link >= shnum || symOff + symSize > (ulong)f.Length) continue;
            int strSh = (int)shoff + link * shentsize;
            ulong strOff = U64(f, strSh + 0x18), strSize = U64(f, strSh + 0x20);
            if (strOff + strSize > (ulong)f.Length) continue;
            for (ulong s = symOff; s + entSize <= symOff + symSize; s += entSize)
            {
                uint nameOff = U32(f, (int)s);
                ulong value = U64(f, (int)s + 8);
                // A value of 0 gives no address to add to a load base, as with symbols the library
                // imports.
                if (nameOff >= strSize || value == 0) continue;
                int start = (int)(strOff + nameOff), end = start;
                while (end < (int)(strOff + strSize) && f[end] != 0) end++;
                string name = Encoding.ASCII.GetString(f, start, end - start);
                // Local symbols may share a name; TryAdd keeps the first value met.
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
