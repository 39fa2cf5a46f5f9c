// Fetches one http(s) URL on a worker, publishing progress; the main thread polls it.
using System.Net;

namespace Engine;

internal sealed class HttpGetJob : ReadJob
{
    // Redirects are followed; certificates are checked by the platform's standard rules and trust store. No request
    // time-out of its own: the caller decides when to give up and cancels.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        UseCookies = false,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private HttpGetJob(Uri uri) => Uri = uri;

    public Uri Uri { get; }

    public static HttpGetJob Start(Uri uri)
    {
        var job = new HttpGetJob(uri);
        _ = Task.Run(job.RunAsync);
        return job;
    }

    // Without a length the share keeps rising with every chunk, so the progress still shows movement.
    protected override float ProgressWithoutLength(long read) => read / (read + (float)ChunkSize);

    private async Task RunAsync()
    {
        byte[]? bytes = null;
        string? error = null;
        CancellationToken token = Token;
        try
        {
            using var response = await s_client.GetAsync(Uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code >= 400)
            {
                error = "HTTP/" + response.Version.ToString(2) + " " + code + " " + response.ReasonPhrase;
                return;
            }
            long? length = response.Content.Headers.ContentLength;
            if (length > Array.MaxLength) throw new IOException($"the response is too large ({length} bytes)");
            if (length is not null) SetLength(length.Value);

            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var content = new MemoryStream(length is > 0 ? (int)length.Value : ChunkSize);
            var chunk = new byte[ChunkSize];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                if (content.Length + n > Array.MaxLength) throw new IOException("the response is too large");
                content.Write(chunk, 0, n);
                SetRead(content.Length);
            }
            bytes = content.ToArray();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            error = "Request aborted";
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or WebException)
        {
            error = "Cannot read " + Uri + ": " + Innermost(ex).Message;
        }
        finally
        {
            Finish(bytes, error);
        }
    }

    // The socket or TLS reason, not only "An error occurred while sending the request".
    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException is not null) ex = ex.InnerException;
        return ex;
    }
}
