// Whole-file writes that never leave a half-written file under the real name.
namespace Engine;

/// <summary>
/// The bytes go to a temporary file beside the destination, reach the disk, and only then take the destination's
/// name, so a write cut short (a full disk, a killed process) leaves the last good file, or none, behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> (its folder made when missing) through the file
    /// <paramref name="path"/> + <paramref name="tempSuffix"/>. <paramref name="beforeMove"/>, when given, runs with
    /// the destination once the bytes are on disk. A failure removes the temporary file and goes on to the caller.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string tempSuffix = ".tmp", Action<string>? beforeMove = null)
    {
        string temp = path + tempSuffix;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeMove?.Invoke(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Cannot remove the partial file " + temp + ": " + e.Message);
        }
    }
}
