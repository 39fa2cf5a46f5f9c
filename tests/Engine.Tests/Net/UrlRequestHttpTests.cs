// URL requests over http against a loopback server: content, progress, error statuses, refused connections, abort.
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so a case gets its own listener and port. A test
/// sets _handler before it issues its request; ServeAsync then passes the accepted context to it on
/// a pool thread, while the test thread runs frames until the request is done.
/// </summary>
public sealed class UrlRequestHttpTests : EngineTestBase
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root;
    /// <summary>
    /// Read when a context has been accepted, so a test must assign it before it calls
    /// UrlRequest.Get. With the default, the response is closed with nothing written.
    /// </summary>
    private Func<HttpListenerContext, Task> _handler = _ => Task.CompletedTask;

    public UrlRequestHttpTests()
    {
        int port = FreePort();
        _root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_root);
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public override void Dispose()
    {
        base.Dispose();
        // Cancelling releases a handler that still waits on the token; closing the listener then
        // makes the pending GetContextAsync throw, which ends ServeAsync.
        _stop.Cancel();
        _listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe is stopped before returning, so
        // the caller can bind the port, or count on nobody listening there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a slow handler does not keep the loop from accepting the next
            // request.
            _ = Task.Run(async () =>
            {
                try { await _handler(context); }
                catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException) { }
                finally
                {
                    try { context.Response.Close(); }
                    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
                }
            });
        }
    }

    private static async Task Write(HttpListenerContext context, int status, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        // The length counts bytes, not characters: "héllo 中文" has 8 characters but 13 bytes in
        // UTF-8.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
    }

    private bool WaitDone(UrlRequest request) =>
        Player.RunUntil(() =>
        {
            // The transfer needs real time. Without the sleep the 10,000 frames could be used up
            // before the server has answered.
            if (!request.IsDone) Thread.Sleep(1);
            return request.IsDone;
        }, maxFrames: 10_000);

    [Fact]
    public void AGetDeliversTheBodyOnALaterFrame()
    {
        _handler = c => Write(c, 200, "héllo 中文");
        UrlRequest request = UrlRequest.Get(_root + "greeting");
        Assert.False(request.IsDone);
        Assert.True(WaitDone(request));
        Assert.Null(request.Error);
        Assert.Equal("héllo 中文", request.Text);
        Assert.Equal(1f, request.Progress);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void AnErrorStatusIsTheRequestsErrorWithNoContent(int status, string error)
    {
        // A body is sent on purpose: Bytes must stay null even though the server delivered
        // content.
        _handler = c => Write(c, status, "body of the error page");
        UrlRequest request = UrlRequest.Get(_root + "missing");
        Assert.True(WaitDone(request));
        Assert.Equal(error, request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void ARefusedConnectionIsAnError()
    {
        // FreePort has already let go of the port, so the connection finds no listener.
        UrlRequest request = UrlRequest.Get($"http://127.0.0.1:{FreePort()}/nobody");
        Assert.True(WaitDone(request));
        Assert.StartsWith("Cannot read http://127.0.0.1:", request.Error);
    }

    [Fact]
    public void ProgressFollowsTheBytesReceivedAndDisposeAbortsTheTransfer()
    {
        var sent = new SemaphoreSlim(0);
        _handler = async c =>
        {
            // Four bytes are announced and two are sent, so progress comes to rest at 2 / 4 = 0.5.
            c.Response.ContentLength64 = 4;
            c.Response.SendChunked = false;
            await c.Response.OutputStream.WriteAsync("ab"u8.ToArray());
            // Flushed before the semaphore is released, so the test starts polling only after the
            // two bytes were handed on.
            await c.Response.OutputStream.FlushAsync();
            sent.Release();
            // The rest never comes; the test's end ends the wait.
            try { await Task.Delay(TimeSpan.FromSeconds(30), _stop.Token); }
            catch (OperationCanceledException) { }
        };
        UrlRequest request = UrlRequest.Get(_root + "slow");
        Assert.True(sent.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(Player.RunUntil(() =>
        {
            if (request.Progress < 0.5f) Thread.Sleep(1);
            return request.Progress >= 0.5f;
        }, maxFrames: 10_000));
        Assert.Equal(0.5f, request.Progress);
        Assert.False(request.IsDone);

        request.Dispose();
        // No frame runs between Dispose and these checks: the abort takes effect within the call.
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
        Assert.Null(request.Bytes);
    }
}
