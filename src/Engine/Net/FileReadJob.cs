// Reads one file on a worker thread in chunks, publishing progress; the main thread polls it.
namespace Engine;

/// <summary>
/// Start queues Run on the thread pool; Run fills one buffer sized to the length seen at opening,
/// then hands content or error to Finish, which makes them visible to the polling thread.
/// </summary>
internal sealed class FileReadJob : ReadJob
{
    private FileReadJob(string path) => Path = path;

    public string Path { get; }

    public override bool WaitedForUnderManualClock => true;

    /// <summary>Runs on the worker before the file is opened (tests slow the worker down with it).</summary>
    internal static Action? BeforeRead;

    public static FileReadJob Start(string path)
    {
        var job = new FileReadJob(path);
        ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), job, preferLocal: false);
        return job;
    }

    private void Run()
    {
        byte[]? bytes = null;
        string? error = null;
        try
        {
            BeforeRead?.Invoke();
            // Buffer size 1 turns off FileStream's own buffering, since the loop reads large
            // chunks straight into the result.
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > Array.MaxLength) throw new IOException($"the file is too large ({length} bytes)");
            SetLength(length);
            var buffer = new byte[length];
            int offset = 0;
            // With full reads, 150000 bytes arrive as 65536, 65536 and 18928; an empty file skips
            // the loop and yields an empty array, not an error.
            while (offset < buffer.Length)
            {
                // Cancellation is noticed only between chunks, so a Read under way returns first.
                Token.ThrowIfCancellationRequested();
                int n = stream.Read(buffer, offset, Math.Min(ChunkSize, buffer.Length - offset));
                if (n == 0) break; // shrank while being read: keep what is there
                offset += n;
                SetRead(offset);
            }
            bytes = offset == buffer.Length ? buffer : buffer.AsSpan(0, offset).ToArray();
        }
        catch (OperationCanceledException)
        {
            error = "Request aborted";
        }
        catch (FileNotFoundException)
        {
            // Caught before the general handler because this type derives from IOException and
            // would otherwise read "Cannot read".
            error = "File not found: " + Path;
        }
        catch (DirectoryNotFoundException)
        {
            error = "File not found: " + Path;
        }
        catch (UnauthorizedAccessException)
        {
            error = "Access denied: " + Path;
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ArgumentException)
        {
            error = "Cannot read " + Path + ": " + ex.Message;
        }
        finally
        {
            // Finish disposes the token source, so it must follow the last use of Token.
            Finish(bytes, error);
        }
    }
}
