// The rule every logical name in the store, the manifest and the lookup keeps, so that no name read from content
// can reach outside the folders it is joined onto.
namespace Engine;

public static class StoreNames
{
    /// <summary>
    /// A logical name is relative, "/"-separated and case-sensitive, with no empty, "." or ".." segment,
    /// no backslash, no NUL, no drive letter and no control character.
    /// </summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1024) return false;
        if (name[0] == '/') return false;
        if (name.Length >= 2 && name[1] == ':') return false;
        foreach (char c in name)
        {
            if (c == '\\' || c < ' ' || c == '\u007f') return false;
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }
        return true;
    }

    public static void Check(string? name, string what)
    {
        if (!IsValid(name)) throw new ContentFormatException($"{what}: invalid name \"{Printable(name)}\"");
    }

    /// <summary>
    /// Joins a checked logical name onto a folder and makes sure the result stays inside it.
    /// Returns null when the name is not valid or escapes the folder.
    /// </summary>
    public static string? Resolve(string folder, string name)
    {
        if (!IsValid(name)) return null;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A name made safe to print in a log line (control characters escaped, length capped).</summary>
    public static string Printable(string? name)
    {
        if (name is null) return "(none)";
        var sb = new System.Text.StringBuilder();
        foreach (char c in name.Length > 200 ? name[..200] : name)
        {
            if (c < ' ' || c == '\u007f') sb.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
