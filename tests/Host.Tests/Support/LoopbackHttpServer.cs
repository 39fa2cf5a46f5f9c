// A small HTTP/1.x server on 127.0.0.1 for network tests: it records each request as it came over the wire and
// answers through a handler, optionally behind TLS with a throw-away self-signed certificate.
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Host.Tests.Support;

/// <summary>
/// Listens on a loopback port picked by the system and answers each connection on a task of its
/// own: an optional TLS handshake, one request parsed by Read, that request recorded, then Handler
/// writing the reply. The constructor already starts listening, so Port and Root are valid as soon
/// as it returns. The request list is shared between the serving tasks and the test's thread, and
/// is touched only under its own lock. A connection carries one request and closes when the handler
/// returns. Dispose cancels the token that ends the accept loop and that handlers receive.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers running side by side don't collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Request> _requests = new();

    /// <summary>A request as received: request line parts, raw header lines, body.</summary>
    public sealed record Request(string Method, string Path, string Version, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
    {
        /// <summary>
        /// The first header of that name wins, compared without regard to case; null when there is
        /// none.
        /// </summary>
        public string? Header(string name) =>
            Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }

    public LoopbackHttpServer(bool tls = false)
    {
        // Must be set before the accept loop starts, because Serve chooses TLS by this field being
        // non-null.
        if (tls) _certificate = SelfSigned();
        _listener.Start();
        // The assigned port is known only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Root => (_certificate is null ? "http" : "https") + "://127.0.0.1:" + Port + "/";

    /// <summary>Answers a request by writing to the connection; by default 200 with "ok".</summary>
    public Func<Request, Stream, CancellationToken, Task> Handler { get; set; } = (_, s, _) => Respond(s, 200, "OK", "ok");

    /// <summary>Connections whose TLS handshake failed.</summary>
    public int FailedHandshakes;

    /// <summary>
    /// Returns a copy, so a test can walk it while connections still add to the list. A request is
    /// added before its handler runs, so a client that has its answer finds its request here.
    /// </summary>
    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (_requests) return _requests.ToArray();
        }
    }

    public static Task Respond(Stream stream, int status, string reason, string body, string contentType = "text/plain; charset=utf-8") =>
        Respond(stream, status, reason, Encoding.UTF8.GetBytes(body), contentType);

    public static async Task Respond(Stream stream, int status, string reason, byte[] body, string contentType)
    {
        // Content-Length counts encoded bytes, not characters: "é" is 2 in UTF-8. "Connection:
        // close" keeps the client from reusing a connection that serves a single request.
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    /// <summary>Waits (wall clock) for the test's end or the client's abort.</summary>
    public static async Task Hold(CancellationToken stop)
    {
        // Ends on cancellation or after 60 seconds, whichever comes first; the cancellation is
        // swallowed so the calling handler returns normally.
        try { await Task.Delay(TimeSpan.FromSeconds(60), stop); }
        catch (OperationCanceledException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _certificate?.Dispose();
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match the host they dialled against the subject alternative names, so the
        // address has to be listed here.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The PKCS#12 round trip carries certificate and private key into a new object, which
        // stays usable after "key" and "made" are disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a handler that holds its connection open doesn't keep the next
            // client waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    try { await tls.AuthenticateAsServerAsync(_certificate); }
                    catch (Exception ex) when (ex is IOException or System.Security.Authentication.AuthenticationException)
                    {
                        // Handshakes run on several tasks, hence the atomic increment. A client
                        // that refuses the self-signed certificate can end up here, with no
                        // request recorded.
                        Interlocked.Increment(ref FailedHandshakes);
                        return;
                    }
                    stream = tls;
                }
                Request? request = await Read(stream);
                if (request is null) return;
                lock (_requests) _requests.Add(request);
                await Handler(request, stream, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        }
    }

    private static async Task<Request?> Read(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte so that nothing past the blank line is consumed and the body read
        // below starts at the first body byte.
        while (!EndsWithBlankLine(head))
        {
            // Zero bytes means the peer closed before the head was complete.
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
            if (head.Count > 64 * 1024) return null;
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] first = lines[0].Split(' ');
        var headers = new List<(string, string)>();
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers.Add((line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        // Stays 0 without a Content-Length header, which gives an empty body; with repeated
        // headers the last one counts.
        int length = 0;
        foreach (var (name, value) in headers)
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(value);
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may deliver less than asked for, so it repeats until the announced length
            // is in or the peer closes.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new Request(first[0], first[1], first.Length > 2 ? first[2] : "", headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
