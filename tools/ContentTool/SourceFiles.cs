// Listing and resolving source files so that nothing outside the source folder is read (no "..", no links out).
using Engine;

namespace ContentTool;

public static class SourceFiles
{
    /// <summary>A folder or file under the root by its relative name; refuses names that leave the root.</summary>
    public static string Resolve(string root, string relative)
    {
        var full = StoreNames.Resolve(root, relative) ?? throw new ContentFormatException($"source: \"{StoreNames.Printable(relative)}\" lies outside {root}");
        return full;
    }

    /// <summary>Every file below the folder, as "/"-separated relative names in ordinal order; links are refused.</summary>
    public static List<string> List(string dir)
    {
        if (!Directory.Exists(dir)) throw new ContentFormatException($"source: folder {dir} not found");
        var result = new List<string>();
        var root = new DirectoryInfo(dir);
        foreach (var f in root.EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            string rel = Path.GetRelativePath(dir, f.FullName).Replace('\\', '/');
            if (f.LinkTarget is not null) throw new ContentFormatException($"source: {rel} is a link; links are not followed");
            if (f is DirectoryInfo) continue;
            string fileName = Path.GetFileName(rel);
            if (fileName.StartsWith('.') || fileName.StartsWith("README", StringComparison.OrdinalIgnoreCase)) continue;
            if (!StoreNames.IsValid(rel)) throw new ContentFormatException($"source: invalid file name {StoreNames.Printable(rel)}");
            result.Add(rel);
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }
}
