// The HTTP client against loopback servers: the watched GET and its idle time-out, the blocking POST with its
// settings, status paths, encryption and TLS refusal, the texture cache, hostile cache names and the tear-down.
using System.Security.Cryptography;
using System.Text;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// Two clocks meet in these tests: the loopback server works in real time, while idle time-outs
/// count game time that moves only when a test steps frames. A POST blocks, so its outcome is
/// checked straight after the call; a GET or a texture request needs frames and is awaited with
/// Until. Callbacks add their text to _ok or _err, so the asserts can also show that nothing was
/// reported twice or to the wrong side.
/// </summary>
public sealed class HttperTests : HostWorld
{
    // Throw-away values for the tests only.
    private const string Key = "k3y-for-t3sts-01";
    /// <summary>
    /// Key and IV are 16 ASCII characters each, so their UTF-8 bytes make an AES-128 key and one
    /// 16-byte block.
    /// </summary>
    private const string Iv = "iv-for-tests-016";

    private readonly LoopbackHttpServer _server = new();
    private readonly List<string> _ok = new();
    private readonly List<string> _err = new();

    public HttperTests()
    {
        // The client takes its key and IV from these settings. One test initialises the folders
        // again without them to see encryption fail.
        Folders.Initialize(new() { ["HttpAesKey"] = Key, ["HttpAesIv"] = Iv });
    }

    public override void Dispose()
    {
        // One test closes the server itself to get a refused connection, so Dispose has to bear a
        // second call here.
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>Steps frames (no game time by default) while the network works on the wall clock.</summary>
    private bool Until(Func<bool> condition, float dt = 0f) =>
        Player.RunUntil(() =>
        {
            if (condition()) return true;
            // The pause gives the server and the network real time to work. With 5000 frames of at
            // least 2 ms, a condition that is not met ends the wait after ten seconds or somewhat
            // more, and the assert around it fails.
            Thread.Sleep(2);
            return false;
        }, maxFrames: 5000, deltaTime: dt);

    /// <summary>
    /// The request blocks until the exchange is over, so when this returns the outcome is already
    /// in _ok or _err.
    /// </summary>
    private void Post(string url, string body, bool encrypt = false, string? contentType = null,
        Httper.DownloadResultSucceed? ok = null) =>
        Httper.Create().RequestURLPOST1(url, body, encrypt, ok ?? _ok.Add, _err.Add, contentType);

    /// <summary>
    /// The tests choose different sizes, such as 3 by 1 or 4 by 2, so that the size of a delivered
    /// texture tells which image it was.
    /// </summary>
    private static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPNG();

    /// <summary>
    /// Texture requests need a live Main to run their routines, so the tests that make them call
    /// this first. The plain GET and POST tests do without it.
    /// </summary>
    private static Main MakeMainHost()
    {
        var main = new SceneObject("Main").AddComponent<Main>();
        main.Enabled = false; // a routine host only: the client's start-up is not wanted here
        return main;
    }

    private string CacheFile(string name) => Path.Combine(Folders.DataPath, "webFiles", name);

    // ---- Create and tear-down --------------------------------------------------------------------------------

    [Fact]
    public void Create_makes_one_persistent_component_and_a_new_one_after_unload()
    {
        Httper first = Httper.Create();
        Assert.Same(first, Httper.Create());
        Assert.Equal("Httper", first.SceneObject.Name);
        Assert.NotNull(first.SceneObject.GetComponent<DontDestroyOnLoad>());

        // The next Create has to make a new component at once, although the old one is still to be
        // destroyed. The frame stepped below lets that happen before the two are compared.
        first.UnloadFunction();
        Httper second = Httper.Create();
        Assert.NotSame(first, second);
        Frames(1);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Same(second, Httper.Instance);
    }

    [Fact]
    public void After_unload_no_time_out_is_reported_but_the_answer_still_arrives()
    {
        // Holds the server's answer back until the test releases it, so the order of tear-down and
        // answer does not depend on timing.
        var answer = new SemaphoreSlim(0);
        _server.Handler = async (_, s, stop) =>
        {
            await answer.WaitAsync(stop);
            await LoopbackHttpServer.Respond(s, 200, "OK", "late");
        };
        Httper httper = Httper.Create();
        httper.RequestURLGET(_server.Root + "slow", _ok.Add, _err.Add, 1f);
        Assert.True(Until(() => _server.Requests.Count == 1));

        // Clears the list of watched requests but does not stop the request itself, which is why
        // the answer can still arrive.
        httper.Dispose();
        Assert.Empty(httper.httpGetList);
        // Five frames of 2 s make 10 s of game time, ten times the limit of this request. With the
        // watch gone, no time-out may be reported.
        Frames(5, dt: 2f);
        Assert.Empty(_err);

        answer.Release();
        Assert.True(Until(() => _ok.Count == 1));
        Assert.Equal(["late"], _ok);
        Assert.Empty(_err);
    }

    // ---- GET -------------------------------------------------------------------------------------------------

    [Fact]
    public void A_get_that_succeeds_answers_once_and_leaves_the_list_silently()
    {
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "pong 中文");
        Httper httper = Httper.Create();
        httper.RequestURLGET(_server.Root + "ping", _ok.Add, _err.Add, 10f);
        // The request joins the list within the call, before a frame has run.
        Assert.Single(httper.httpGetList);

        Assert.True(Until(() => _ok.Count > 0));
        Frames(1);
        Assert.Empty(httper.httpGetList);
        // Another 25 s pass against a limit of 10 s, so a finished request that was still being
        // watched would show up as a time-out.
        Frames(5, dt: 5f);
        Assert.Equal(["pong 中文"], _ok);
        Assert.Empty(_err);
    }

    [Fact]
    public void A_get_with_an_error_status_gives_the_request_error()
    {
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, 404, "Not Found", "no");
        Httper.Create().RequestURLGET(_server.Root + "missing", _ok.Add, _err.Add, 10f);
        Assert.True(Until(() => _err.Count > 0));
        // The error is the status line and not the body the server sent with it.
        Assert.Equal(["HTTP/1.1 404 Not Found"], _err);
        Assert.Empty(_ok);
    }

    [Fact]
    public void A_get_from_a_server_whose_certificate_does_not_validate_fails()
    {
        using var tls = new LoopbackHttpServer(tls: true);
        Httper.Create().RequestURLGET(tls.Root + "a", _ok.Add, _err.Add, 10f);
        Assert.True(Until(() => _err.Count > 0));
        Assert.StartsWith("Cannot read https://127.0.0.1:", _err[0]);
        Assert.Contains("certificate", _err[0]);
        Assert.Empty(_ok);
        // The connection breaks off in the TLS handshake, so the server gets no HTTP request to
        // record.
        Assert.Empty(tls.Requests);
    }

    [Fact]
    public void Two_idle_gets_time_out_in_one_frame_and_are_aborted_while_a_third_stays()
    {
        _server.Handler = (_, _, stop) => LoopbackHttpServer.Hold(stop);
        Httper httper = Httper.Create();
        // Separate lists show which request reported what; a shared one would hide a message sent
        // to the wrong callback.
        var errors = new List<string>[] { new(), new(), new() };
        httper.RequestURLGET(_server.Root + "a", _ok.Add, errors[0].Add, 5f);
        httper.RequestURLGET(_server.Root + "b", _ok.Add, errors[1].Add, 5f);
        httper.RequestURLGET(_server.Root + "c", _ok.Add, errors[2].Add, 30f);
        // A copy is needed because the client takes tasks off its own list when they time out, and
        // they are inspected afterwards.
        HttpGetTask[] tasks = httper.httpGetList.ToArray();
        Assert.True(Until(() => _server.Requests.Count == 3));

        // The total is 4 s, still below the limit of 5 s, so nobody may be told yet.
        Frames(2, dt: 2f);
        Assert.All(errors, e => Assert.Empty(e));
        Frames(1, dt: 2f); // 6 s without progress
        Assert.Equal(["Http request timeout..."], errors[0]);
        Assert.Equal(["Http request timeout..."], errors[1]);
        Assert.Empty(errors[2]);
        // Two tasks leave the list in the same frame, which covers removing several at once
        // without skipping a neighbour. The helper list must be empty again afterwards.
        Assert.Equal([tasks[2]], httper.httpGetList);
        Assert.Empty(httper.prepareRemove);

        // The requests behind the time-outs are stopped, not left running unwatched.
        Assert.Equal("Request aborted", tasks[0].request.Error);
        Assert.Equal("Request aborted", tasks[1].request.Error);
        Assert.False(tasks[2].request.IsDone);
        Assert.Null(FreeCoroutine.FindCoroutine(tasks[0].coroutineID));
        // Six more seconds bring the third request to 12 s of its 30, and the two that ended must
        // not report again.
        Frames(3, dt: 2f);
        Assert.Single(errors[0]);
        Assert.Empty(_ok);
    }

    [Fact]
    public void A_download_that_keeps_progressing_is_never_timed_out()
    {
        // Each release lets the server send one byte, so the test decides when progress happens.
        var next = new SemaphoreSlim(0);
        _server.Handler = async (_, s, stop) =>
        {
            // The head announces three bytes up front, so the progress can be worked out while the
            // body is still arriving.
            await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 3\r\nConnection: close\r\n\r\n"u8.ToArray(), stop);
            await s.FlushAsync(stop);
            foreach (byte b in "abc"u8.ToArray())
            {
                await next.WaitAsync(stop);
                await s.WriteAsync(new[] { b }, stop);
                await s.FlushAsync(stop);
            }
        };
        Httper httper = Httper.Create();
        httper.RequestURLGET(_server.Root + "trickle", _ok.Add, _err.Add, 10f);
        HttpGetTask task = httper.httpGetList[0];

        for (int i = 0; i < 3; i++)
        {
            // Each step of 9 s stays just below the idle limit of 10 s. The wait for the next byte
            // runs at zero game time and adds nothing to it.
            Frames(1, dt: 9f);
            float before = task.request.Progress;
            next.Release();
            Assert.True(Until(() => task.request.IsDone || task.request.Progress > before));
            Frames(1, dt: 0f); // the watchdog sees the change
        }
        Assert.True(Until(() => _ok.Count > 0));
        // Three steps of 9 s make 27 s, well past the limit, so the time-out must count from the
        // last progress and not from the start.
        Assert.True(Time.GameTime > 25f);
        Assert.Equal(["abc"], _ok);
        Assert.Empty(_err);
    }

    // ---- POST ------------------------------------------------------------------------------------------------

    [Fact]
    public void A_post_sends_utf8_json_with_an_explicit_length_no_expect_and_connection_close()
    {
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "收到");
        Post(_server.Root + "api", "{\"名\":1}");

        Assert.Equal(["收到"], _ok);
        Assert.Empty(_err);
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/api", "HTTP/1.1"), (request.Method, request.Path, request.Version));
        Assert.Equal("application/json;charset=utf-8", request.Header("Content-Type"));
        Assert.Equal(Encoding.UTF8.GetBytes("{\"名\":1}"), request.Body);
        // The body has 7 characters but 9 bytes, as the Chinese character takes three in UTF-8. A
        // length counted in characters would cut the body short.
        Assert.Equal(request.Body.Length.ToString(), request.Header("Content-Length"));
        Assert.Equal("close", request.Header("Connection"));
        // The body goes out at once, without waiting for the server's consent, and with a stated
        // length instead of in chunks.
        Assert.Null(request.Header("Expect"));
        Assert.Null(request.Header("Transfer-Encoding"));
    }

    [Fact]
    public void An_encrypted_post_round_trips_and_the_answer_keeps_its_padding()
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        byte[] iv = Encoding.UTF8.GetBytes(Iv);
        string? received = null;
        _server.Handler = (r, s, _) =>
        {
            // The request body is the raw cipher text, while the reply travels as Base64. The two
            // directions are not symmetric.
            received = Encoding.UTF8.GetString(aes.DecryptCbc(r.Body, iv, PaddingMode.PKCS7));
            byte[] reply = aes.EncryptCbc(Encoding.UTF8.GetBytes("答复 ok"), iv, PaddingMode.PKCS7);
            return LoopbackHttpServer.Respond(s, 200, "OK", Convert.ToBase64String(reply));
        };
        Post(_server.Root + "secure", "{\"user\":\"小明\"}", encrypt: true, contentType: "text/plain");

        Assert.Equal("{\"user\":\"小明\"}", received);
        Assert.Equal("text/plain", _server.Requests[0].Header("Content-Type"));
        // The reply is 9 bytes long, so PKCS7 adds 16 - 9 = 7 bytes of value 7. The client does
        // not strip them, and a script sees seven extra control characters at the end of the text.
        int padding = 16 - Encoding.UTF8.GetByteCount("答复 ok") % 16;
        Assert.Equal(["答复 ok" + new string((char)padding, padding)], _ok);
        // Neither secret may turn up in a log entry.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal) || e.Message.Contains(Iv, StringComparison.Ordinal));
    }

    /// <summary>
    /// A success status other than 200 hands the server's reason phrase to the callback and logs
    /// the status name with it. For 404 and 500 the callback gets a general network error and the
    /// number goes to the log. The made-up reason "Made It" proves that the text comes from the
    /// server and not from the status code.
    /// </summary>
    [Theory]
    [InlineData(201, "Made It", "Made It", "Exception ---> HttpStatusCode : Created\nMade It")]
    [InlineData(204, "No Content", "No Content", "Exception ---> HttpStatusCode : NoContent\nNo Content")]
    [InlineData(404, "Not Found", "网络异常", "404")]
    [InlineData(500, "Internal Server Error", "网络异常", "500")]
    public void A_status_other_than_200_takes_one_of_two_error_paths(int status, string reason, string error, string logged)
    {
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, status, reason, status == 204 ? "" : "body");
        Post(_server.Root + "api", "{}");

        Assert.Equal([error], _err);
        Assert.Empty(_ok);
        Assert.True(Log.Has(LogKind.Error, logged));
    }

    public static TheoryData<string> Failures => new() { "refused", "bad base64", "callback throws", "not a url", "header injection", "no keys" };

    /// <summary>
    /// Whatever goes wrong, the outcome is the same: exactly one network error for the callback, no
    /// success, and at least one error in the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Any_failure_of_the_exchange_is_logged_and_reported_as_a_network_error(string failure)
    {
        // For a plain request this is an ordinary answer. It turns into a failure only where the
        // client tries to decode it as an encrypted one.
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "%%% not base64 %%%");
        string url = _server.Root + "api";
        int called = 0;
        switch (failure)
        {
            case "refused":
                // The port is read before the server closes, so the request goes to an address
                // where nobody listens any more.
                int port = _server.Port;
                _server.Dispose();
                Post("http://127.0.0.1:" + port + "/api", "{}");
                break;
            case "bad base64":
                Post(url, "{}", encrypt: true);
                break;
            case "callback throws":
                // The exchange itself succeeds and the success callback runs once. Its exception
                // is then caught and reported through the error callback, so a caller can get both
                // for one request.
                Post(url, "{}", ok: _ => { called++; throw new InvalidOperationException("script error"); });
                Assert.Equal(1, called);
                break;
            case "not a url":
                Post("not a url", "{}");
                break;
            case "header injection":
                // The line break in the content type would start a second header if it reached the
                // wire. No recorded request may carry that header.
                Post(url, "{}", contentType: "text/plain\r\nX-Injected: 1");
                Assert.DoesNotContain(_server.Requests, r => r.Header("X-Injected") is not null);
                break;
            case "no keys":
                Folders.Initialize();
                Post(url, "{}", encrypt: true);
                // Encryption fails before the connection is used, so the text is not sent
                // unencrypted instead.
                Assert.Empty(_server.Requests);
                break;
        }
        Assert.Equal(["网络异常"], _err);
        Assert.Empty(_ok);
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_post_to_a_server_whose_certificate_does_not_validate_is_a_network_error()
    {
        using var tls = new LoopbackHttpServer(tls: true);
        Post(tls.Root + "api", "{}");

        Assert.Equal(["网络异常"], _err);
        Assert.Empty(_ok);
        // The failure is logged once under this prefix, and the cause from the TLS layer has to be
        // readable in the log too.
        Assert.Equal(1, Log.Count(LogKind.Error, "HTTPS sending task"));
        Assert.True(Log.Has(LogKind.Error, "remote certificate is invalid"));
        Assert.Empty(tls.Requests);
    }

    [Fact]
    public void A_post_that_gets_no_answer_ends_after_its_time_limit()
    {
        // The server takes the request and stays silent. No frames are stepped, so the limit that
        // ends the call runs in real time and the test lasts as long as that limit.
        _server.Handler = (_, _, stop) => LoopbackHttpServer.Hold(stop);
        Post(_server.Root + "api", "{}");
        Assert.Equal(["网络异常"], _err);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void Missing_callbacks_are_skipped()
    {
        // The 201 takes the status path and the bad address below takes the exception path. With
        // null callbacks each must still log one error, which makes two.
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, 201, "Created", "");
        Httper.Create().RequestURLPOST1(_server.Root + "api", "{}", false, null, null, null);
        Httper.Create().RequestURLPOST1("not a url", "{}", false, null, null, null);
        Assert.Equal(2, Log.Entries.Count(e => e.Kind == LogKind.Error));
    }

    [Fact]
    public void Scripts_post_and_get_with_lua_functions_as_callbacks()
    {
        _server.Handler = (r, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", r.Method == "POST" ? "posted" : "got");
        using var lua = new Lua.LuaState([typeof(Httper).Assembly]);
        // With two dollar signs only doubled braces are filled in, so the "{}" of the request body
        // stays as written.
        lua.DoString($$"""
            local httper = host.Httper.Create()
            httper:RequestURLPOST1("{{_server.Root}}p", "{}", false, function(text) posted = text end, function(e) failed = e end, nil)
            httper:RequestURLGET("{{_server.Root}}g", function(text) got = text end, function(e) failed = e end, 10)
            """);
        // The POST blocks, so its callback has already run inside the script. The GET below needs
        // frames before its global is set.
        Assert.Equal("posted", lua.DoString("return posted")[0]);
        Assert.True(Until(() => lua.DoString("return got")[0] is not null));
        Assert.Equal("got", lua.DoString("return got")[0]);
        Assert.Null(lua.DoString("return failed")[0]);
        // Unloads the client while the Lua state behind its callbacks is still open, as the state
        // is disposed on leaving the method.
        Httper.Instance!.UnloadFunction();
    }

    // ---- Textures --------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("png", "png")]
    [InlineData("PNG", "png")]
    [InlineData("jpg", "jpg")]
    [InlineData("JPG", "jpg")]
    [InlineData("Png", null)]
    [InlineData("bmp", null)]
    public void A_downloaded_texture_is_delivered_then_cached_by_its_extension(string extension, string? cachedAs)
    {
        MakeMainHost();
        byte[] png = Png(2, 2);
        // The server sends PNG data for each extension, so a cached JPEG proves that the picture
        // was encoded anew and not just stored as received.
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", png, "image/png");
        string cache = CacheFile("pic." + extension);
        Texture? got = null;
        // Starts as true, so the assert below fails unless the callback ran and found no file. The
        // picture is delivered before the cache is written.
        bool cachedBeforeCallback = true;
        Httper.Create().RequestTextureWebOrLocal(_server.Root + "pic", "pic", extension, t =>
        {
            cachedBeforeCallback = File.Exists(cache);
            got = t;
        }, _err.Add);

        Assert.True(Until(() => got is not null || _err.Count > 0));
        Assert.Empty(_err);
        Assert.Equal((2, 2), (got!.Width, got.Height));
        Assert.False(cachedBeforeCallback);
        // Lower-case and upper-case extensions are cached. A mixed-case "Png" or an unknown "bmp"
        // is still delivered but leaves no file.
        if (cachedAs is null)
        {
            Assert.Empty(Directory.GetFiles(Path.Combine(Folders.DataPath, "webFiles")));
            return;
        }
        byte[] written = File.ReadAllBytes(cache);
        // The first bytes tell the formats apart: the PNG signature starts with 0x89 and "PNG", a
        // JPEG with FF D8 FF.
        byte[] magic = cachedAs == "png" ? [0x89, (byte)'P', (byte)'N', (byte)'G'] : [0xFF, 0xD8, 0xFF];
        Assert.Equal(magic, written.Take(magic.Length));
    }

    [Fact]
    public void A_cached_texture_is_read_from_the_cache_url_without_a_download_or_a_rewrite()
    {
        MakeMainHost();
        string cache = CacheFile("hit.png");
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        byte[] stored = Png(3, 1);
        File.WriteAllBytes(cache, stored);
        // An old time stamp exposes a rewrite even if the bytes written were the same.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(cache, stamp);
        Texture? got = null;

        Httper.Create().RequestTextureWebOrLocal(_server.Root + "hit", "hit", "png", t => got = t, _err.Add);

        Assert.True(Until(() => got is not null || _err.Count > 0));
        Assert.Empty(_err);
        Assert.Equal((3, 1), (got!.Width, got.Height));
        // The cache hit must not reach the server at all, not even to ask whether the file is
        // still current.
        Assert.Empty(_server.Requests);
        Assert.Equal(stored, File.ReadAllBytes(cache));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(cache));
    }

    /// <summary>
    /// A 404 passes on the status line. A 200 whose bytes are no picture gives the resource error
    /// instead, and neither may leave a file that later requests would take for a cached picture.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(200, "读取资源失败")]
    public void A_failed_download_or_bytes_that_are_no_image_give_an_error_and_cache_nothing(int status, string error)
    {
        MakeMainHost();
        _server.Handler = (_, s, _) => LoopbackHttpServer.Respond(s, status, status == 200 ? "OK" : "Not Found", "not an image");
        int delivered = 0;
        Httper.Create().RequestTextureWebOrLocal(_server.Root + "x", "x", "png", _ => delivered++, _err.Add);

        Assert.True(Until(() => _err.Count > 0));
        Assert.Equal([error], _err);
        Assert.Equal(0, delivered);
        Assert.False(File.Exists(CacheFile("x.png")));
    }

    [Theory]
    [InlineData("../escape", "png")]
    [InlineData("..", "png")]
    [InlineData("a/b", "png")]
    [InlineData("a\\b", "png")]
    [InlineData("/etc/passwd", "png")]
    [InlineData("nul\0name", "png")]
    [InlineData("", "png")]
    [InlineData("ok", "p/ng")]
    [InlineData("ok", "png/../../x")]
    [InlineData("ok", "")]
    public void Hostile_cache_names_are_refused_before_any_request_or_write(string fileName, string extension)
    {
        MakeMainHost();
        int delivered = 0;
        Httper httper = Httper.Create();
        // The cached and the packaged request both build a path from these names, so both must
        // refuse them, each with one error.
        httper.RequestTextureWebOrLocal(_server.Root + "x", fileName, extension, _ => delivered++, _err.Add);
        httper.RequestTextureFromStreamingAsset(fileName, extension, _ => delivered++, _err.Add);
        // A few frames give a routine started by mistake the chance to send or write something
        // before the checks.
        Frames(3);

        Assert.Equal(["读取资源失败", "读取资源失败"], _err);
        Assert.Equal(0, delivered);
        Assert.Empty(_server.Requests);
        // The root still holds its two folders and nothing else, so no file was created beside
        // them.
        Assert.Equal(["Content", "Data"], Directory.GetFileSystemEntries(Folders.Root).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_packaged_texture_comes_from_the_contents_web_files_and_a_missing_one_is_an_error()
    {
        MakeMainHost();
        Directory.CreateDirectory(Path.Combine(Folders.ContentPath, "webFiles"));
        File.WriteAllBytes(Path.Combine(Folders.ContentPath, "webFiles", "logo.png"), Png(4, 2));
        Texture? got = null;
        Httper httper = Httper.Create();
        // The second request shares the texture callback but asks for a file that does not exist,
        // so it has to end in the error callback without touching the texture.
        httper.RequestTextureFromStreamingAsset("logo", "png", t => got = t, _err.Add);
        httper.RequestTextureFromStreamingAsset("absent", "png", t => got = t, _err.Add);

        Assert.True(Until(() => got is not null && _err.Count > 0));
        Assert.Equal((4, 2), (got!.Width, got.Height));
        Assert.Equal(["读取资源失败"], _err);
        Assert.Equal(1, Log.Count(LogKind.Error, "读取资源失败"));
    }

    [Fact]
    public void Writing_a_cache_file_replaces_the_old_one_and_an_unknown_encoding_writes_nothing()
    {
        // Creates the cache folder, which the direct write below needs.
        Httper.CheckDirectory();
        string path = CacheFile("w.png");
        File.WriteAllText(path, "old");
        Httper.TextureWriteToLocal(new Texture2D(1, 1), Httper.TextureEncodeType.PNG, path);
        // 0x89 is the first byte of a PNG, so the old text has been replaced and not added to.
        Assert.Equal(0x89, File.ReadAllBytes(path)[0]);

        string other = CacheFile("w.bin");
        // The cast makes a value that selects no encoder. Without bytes there is nothing to write,
        // so an error is logged and no empty file is left behind.
        Httper.TextureWriteToLocal(new Texture2D(1, 1), (Httper.TextureEncodeType)7, other);
        Assert.False(File.Exists(other));
        Assert.Equal(1, Log.Count(LogKind.Error, "写入图片的字节码为null"));
    }

    [Fact]
    public void The_root_paths_name_the_cache_and_packaged_folders()
    {
        string data = QX.Util.DataPathRoot;
        // The paths end in a slash, so a file name can be added directly. The variant without the
        // scheme is a plain path for file access, while the other two are URLs for a request.
        Assert.Equal("file:///" + data + "/webFiles/", Httper.getLocalRootPath());
        Assert.Equal(data + "/webFiles/", Httper.getLocalRootPathNoFile());
        Assert.Equal("file://" + Folders.ContentPath + "/webFiles/", Httper.getStreamingAssetPath());
    }
}
