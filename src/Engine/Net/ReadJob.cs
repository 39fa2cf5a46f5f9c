// A fetch of one URL's content on a worker, publishing its progress; the main thread polls it.
namespace Engine;

internal abstract class ReadJob
{
    protected const int ChunkSize = 64 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private readonly ManualResetEventSlim _done = new(false);
    private volatile bool _finished;
    private long _read;
    private long _length = -1;
    private byte[]? _bytes;
    private string? _error;

    /// <summary>True once the worker has finished, failed or been cancelled.</summary>
    public bool Finished => _finished;

    /// <summary>0 to 1 while fetching (never 1 before the end); 1 once finished.</summary>
    public float Progress
    {
        get
        {
            if (_finished) return 1f;
            long read = Interlocked.Read(ref _read);
            long length = Interlocked.Read(ref _length);
            return MathF.Min(0.99f, length > 0 ? (float)read / length : ProgressWithoutLength(read));
        }
    }

    /// <summary>The content, once finished without an error.</summary>
    public byte[]? Bytes => _finished ? _bytes : null;

    /// <summary>Why the fetch failed, once finished; null on success.</summary>
    public string? Error => _finished ? _error : null;

    /// <summary>Stops the fetch; it finishes with the error "Request aborted".</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { } // already finished
    }

    /// <summary>Waits until the job has finished, at most <paramref name="timeout"/>; true when it has.</summary>
    public bool Wait(TimeSpan timeout) => _finished || _done.Wait(timeout);

    /// <summary>
    /// Whether a frame under the manual clock waits for this job: true for local reads, which end by themselves;
    /// false for network fetches, whose time-outs run on game time and so need the frames to go on.
    /// </summary>
    public virtual bool WaitedForUnderManualClock => false;

    protected CancellationToken Token => _cancel.Token;

    /// <summary>The progress shown while the total length is unknown.</summary>
    protected virtual float ProgressWithoutLength(long read) => 0f;

    protected void SetLength(long length) => Interlocked.Exchange(ref _length, length);

    protected void SetRead(long read) => Interlocked.Exchange(ref _read, read);

    /// <summary>Publishes the outcome (content or error) and marks the job finished.</summary>
    protected void Finish(byte[]? bytes, string? error)
    {
        _bytes = error is null ? bytes : null;
        _error = error;
        _finished = true;
        _done.Set();
        _cancel.Dispose();
    }
}
