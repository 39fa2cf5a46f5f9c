// An asynchronous read of an "http://" or "https://" URL, a "file://" URL or a plain path. It reads on a worker
// thread and completes at the player's async stage of a later frame, so a routine can yield it and find the result
// when it resumes. Under the manual clock the frames do not run in real time, so the frame after a local read's
// request waits for it (up to LockStepWait): a headless run then goes the same way however fast its frames run.
using System.Text;

namespace Engine;

public sealed class UrlRequest : AsyncOperation, IDisposable
{
    private readonly ReadJob? _job;
    private readonly int _startFrame;
    private string? _error;
    private byte[]? _bytes;
    private string? _text;
    private bool _disposed;

    /// <summary>How long a frame under the manual clock waits for a local read before it goes on polling.</summary>
    public static TimeSpan LockStepWait { get; set; } = TimeSpan.FromSeconds(5);

    private UrlRequest(string url)
    {
        Url = url;
        _startFrame = Time.FrameCount;
        if (TryResolveWeb(url, out Uri? web)) _job = HttpGetJob.Start(web);
        else if (TryResolvePath(url, out string path, out string? error)) _job = FileReadJob.Start(path);
        else _error = error;
        Track();
    }

    /// <summary>
    /// Starts reading the URL: "http://" or "https://" (a GET; a status of 400 or more fails with "HTTP/1.1 404 Not
    /// Found" and the like), "file://" + absolute path, or a plain path.
    /// </summary>
    public static UrlRequest Get(string url) => new(url ?? string.Empty);

    public string Url { get; }

    /// <summary>Why the request failed, once done; null while running and on success.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The content, once done without an error; null otherwise and after <see cref="Dispose"/>.</summary>
    public byte[]? Bytes => IsDone && _error is null ? _bytes : null;

    /// <summary>The content as UTF-8 text (a byte-order mark is skipped); null when there are no bytes.</summary>
    public string? Text
    {
        get
        {
            byte[]? bytes = Bytes;
            if (bytes is null) return null;
            return _text ??= Decode(bytes);
        }
    }

    /// <summary>Stops a running read and releases the content. A request not yet done completes with an error.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _job?.Cancel();
        _bytes = null;
        _text = null;
        if (!IsDone)
        {
            _error = "Request aborted";
            SetDone();
        }
    }

    protected override void OnAsyncStep()
    {
        if (_job is not null) Progress = MathF.Min(_job.Progress, 0.99f);
        // Never within the frame that started it: callers may rely on the result arriving later.
        if (Time.FrameCount == _startFrame) return;
        if (_job is not null)
        {
            if (!_job.Finished && !(Time.IsManualClock && _job.WaitedForUnderManualClock && _job.Wait(LockStepWait))) return;
            _error = _job.Error;
            _bytes = _job.Bytes;
        }
        SetDone();
    }

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>An absolute "http" or "https" URL.</summary>
    internal static bool TryResolveWeb(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        return Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    /// <summary>The file a URL names: "file://" (or "file://localhost") plus an absolute, percent-escaped path, or a plain path.</summary>
    internal static bool TryResolvePath(string url, out string path, out string? error)
    {
        path = string.Empty;
        error = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "Empty URL";
            return false;
        }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            string rest = url[5..];
            if (rest.StartsWith("//", StringComparison.Ordinal))
            {
                rest = rest[2..];
                if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest[9..];
            }
            if (!rest.StartsWith('/'))
            {
                error = "Only local absolute file URLs can be read: " + url;
                return false;
            }
            path = Uri.UnescapeDataString(rest);
            return true;
        }
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0 || url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
        {
            error = "Unsupported URL: " + url;
            return false;
        }
        try
        {
            path = Path.GetFullPath(url);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = "Bad path " + url + ": " + ex.Message;
            return false;
        }
    }
}
