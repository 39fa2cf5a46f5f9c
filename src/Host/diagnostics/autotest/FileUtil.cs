// Files of the automated tests: relative paths are taken below the writable folder (the data folder of this
// install), absolute ones as they are; text is UTF-8 without a byte-order mark, lines end with the platform's line end.
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Yrn.AutoTest;

public class FileUtil
{
    public static readonly Encoding UTF8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The writable folder: the install's data folder (the phone's persistent data folder).</summary>
    public string writablePath => Application.PersistentDataPath;

    private string Full(string path) => Path.Combine(writablePath, path);

    /// <summary>Creates the folder (or, for a file path, its folder) with its parents when it does not exist.</summary>
    public void MakeDirs(string path, bool pathIsFile)
    {
        string full = Full(path);
        string? folder = pathIsFile ? Path.GetDirectoryName(full) : full;
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    public bool FileExist(string filePath) => File.Exists(Full(filePath));

    public void DeleteFile(string filePath)
    {
        string full = Full(filePath);
        if (File.Exists(full)) File.Delete(full);
    }

    /// <summary>Every line of a text file, without its line end (line feeds, carriage returns or both); UTF-8 unless
    /// the file starts with another byte-order mark. A missing file fails: callers test <see cref="FileExist"/> first.</summary>
    public List<string> ReadAllLine(string filePath)
    {
        var lines = new List<string>();
        using var reader = new StreamReader(Full(filePath), UTF8, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    public void AppendFileWithLine(string filePath, string content)
    {
        using var writer = new StreamWriter(Full(filePath), append: true, UTF8);
        writer.Write(content);
        writer.Write(Environment.NewLine);
    }

    public void AppendFileWithMultipleLine(string filePath, List<string> content)
    {
        using var writer = new StreamWriter(Full(filePath), append: true, UTF8);
        foreach (var line in content)
        {
            writer.Write(line);
            writer.Write(Environment.NewLine);
        }
    }

    /// <summary>True when the file exists and <paramref name="md5"/> is its digest exactly (letter case included).</summary>
    public bool FileExistMD5(string filePath, string md5)
    {
        string full = Full(filePath);
        return File.Exists(full) && GetFileMd5(full) is { } digest && digest == md5;
    }

    /// <summary>The MD5 digest of the file as 32 lower-case hexadecimal digits; null (logged) for an empty path or a missing file.</summary>
    public static string? GetFileMd5(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
        {
            EngineLog.Error("文件路径为空或者文件不存在，不能添加md5, " + filePath);
            return null;
        }
        using var stream = File.OpenRead(filePath);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>Writes the bytes to the path as given (its folder made when missing), replacing the file.</summary>
    public void WriteFile(string resPath, byte[] data)
    {
        MakeFolderOf(resPath);
        File.WriteAllBytes(resPath, data);
    }

    /// <summary>Writes the text to the path as given, every platform line end made a single line feed.</summary>
    public void WriteString(string resPath, string fileContent)
    {
        MakeFolderOf(resPath);
        File.WriteAllText(resPath, (fileContent ?? string.Empty).Replace(Environment.NewLine, "\n"), UTF8);
    }

    /// <summary>Replaces a relative file's lines at once: a crash while writing leaves the old file or the new one.</summary>
    internal void ReplaceLines(string filePath, List<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append(Environment.NewLine);
        AtomicFile.Write(Full(filePath), UTF8.GetBytes(text.ToString()));
    }

    private static void MakeFolderOf(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }
}
