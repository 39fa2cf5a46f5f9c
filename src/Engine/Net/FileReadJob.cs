// Reads one file on a worker thread in chunks, publishing progress; the main thread polls it.
namespace Engine;

internal sealed class FileReadJob
{
    private const int ChunkSize = 64 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _finished;
    private long _read;
    private long _length = -1;
    private byte[]? _bytes;
    private string? _error;

    private FileReadJob(string path) => Path = path;

    public string Path { get; }

    /// <summary>True once the worker has finished, failed or been cancelled.</summary>
    public bool Finished => _finished;

    /// <summary>0 to 1 while reading; 1 once finished.</summary>
    public float Progress
    {
        get
        {
            if (_finished) return 1f;
            long length = Interlocked.Read(ref _length);
            if (length <= 0) return 0f;
            return MathF.Min(0.99f, (float)Interlocked.Read(ref _read) / length);
        }
    }

    /// <summary>The bytes read, once finished without an error.</summary>
    public byte[]? Bytes => _finished ? _bytes : null;

    /// <summary>Why the read failed, once finished; null on success.</summary>
    public string? Error => _finished ? _error : null;

    public static FileReadJob Start(string path)
    {
        var job = new FileReadJob(path);
        ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), job, preferLocal: false);
        return job;
    }

    public void Cancel() => _cancel.Cancel();

    private void Run()
    {
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > Array.MaxLength) throw new IOException($"the file is too large ({length} bytes)");
            Interlocked.Exchange(ref _length, length);
            var buffer = new byte[length];
            int offset = 0;
            while (offset < buffer.Length)
            {
                _cancel.Token.ThrowIfCancellationRequested();
                int n = stream.Read(buffer, offset, Math.Min(ChunkSize, buffer.Length - offset));
                if (n == 0) break; // shrank while being read: keep what is there
                offset += n;
                Interlocked.Exchange(ref _read, offset);
            }
            _bytes = offset == buffer.Length ? buffer : buffer.AsSpan(0, offset).ToArray();
        }
        catch (OperationCanceledException)
        {
            _error = "Request aborted";
        }
        catch (FileNotFoundException)
        {
            _error = "File not found: " + Path;
        }
        catch (DirectoryNotFoundException)
        {
            _error = "File not found: " + Path;
        }
        catch (UnauthorizedAccessException)
        {
            _error = "Access denied: " + Path;
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ArgumentException)
        {
            _error = "Cannot read " + Path + ": " + ex.Message;
        }
        finally
        {
            _finished = true;
        }
    }
}
