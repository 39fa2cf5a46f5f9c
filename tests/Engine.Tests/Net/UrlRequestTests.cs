/*
 * Checks how UrlRequest reads local files and reports failures. A test typically writes a file
 * under the temp folder, starts a request with UrlRequest.Get and runs frames until it is done,
 * through WaitDone or a fixed count. Several tests hold to one rule: a result shows only after a
 * frame has run, even if the worker has finished or the URL was bad from the start. Dispose is the
 * exception, as it ends a running request on the spot. Fetcher covers the same path from inside a
 * routine.
 */
using System.Collections;
using System.Text;

namespace Engine.Tests;

public sealed class UrlRequestTests : EngineTestBase
{
    private readonly TempFolder _temp = new();

    public override void Dispose()
    {
        base.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// A request that never finishes uses up the 5000 frames and gives false, so the caller's
    /// assert fails instead of the test hanging.
    /// </summary>
    private static bool WaitDone(HeadlessPlayer player, UrlRequest request) =>
        player.RunUntil(() =>
        {
            if (!request.IsDone) Thread.Sleep(1); // the read runs on a worker
            return request.IsDone;
        }, maxFrames: 5000);

    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public UrlRequest? Request;
        public int StartedFrame, ResumedFrame;
        /// <summary>
        /// Text stays null until the routine has resumed after its yield, so the test polls it as
        /// the sign that the fetch is over.
        /// </summary>
        public string? Text, Error;

        public IEnumerator Fetch()
        {
            StartedFrame = Time.FrameCount;
            Request = UrlRequest.Get(Url);
            yield return Request;
            ResumedFrame = Time.FrameCount;
            Text = Request.Text;
            Error = Request.Error;
        }
    }

    [Fact]
    public void ARoutineYieldsTheRequestAndResumesWithTheTextOnALaterFrame()
    {
        string path = Path.Combine(_temp.Path, "greeting.txt");
        // The file starts with the three-byte UTF-8 mark, which Text must drop and Bytes must
        // keep.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("héllo 中文\n")]);
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        fetcher.Url = "file://" + path;
        Frames(1);
        fetcher.StartRoutine(fetcher.Fetch());
        // StartRoutine runs Fetch up to its first yield before it returns, which is why Request is
        // already set here.
        Assert.False(fetcher.Request!.IsDone);

        Assert.True(Player.RunUntil(() =>
        {
            if (fetcher.Text is null) Thread.Sleep(1);
            return fetcher.Text is not null;
        }, maxFrames: 5000));
        Assert.Equal("héllo 中文\n", fetcher.Text);
        Assert.Null(fetcher.Error);
        Assert.True(fetcher.ResumedFrame > fetcher.StartedFrame);
        Assert.Equal(1f, fetcher.Request.Progress);
        // Bytes is the raw file: 3 bytes of mark and 14 of text make 17.
        Assert.Equal(3 + Encoding.UTF8.GetByteCount("héllo 中文\n"), fetcher.Request.Bytes!.Length);
    }

    [Fact]
    public void ResultsArriveOnlyOnALaterFrame()
    {
        string path = _temp.Write("a.bin", "abc");
        UrlRequest request = UrlRequest.Get(path);
        Thread.Sleep(50); // the worker is long finished
        Assert.False(request.IsDone);
        Assert.Null(request.Bytes);
        Assert.Null(request.Error);
        Assert.True(WaitDone(Player, request));
        Assert.Equal("abc", request.Text);
    }

    [Fact]
    public void UnderTheManualClockASlowReadStillCompletesInTheFrameAfterTheRequest()
    {
        string path = _temp.Write("slow.txt", "slow");
        // The hook delays the read by 300 ms. One frame must still be enough, so under the manual
        // clock the frame has to wait for the read instead of passing it by.
        FileReadJob.BeforeRead = () => Thread.Sleep(300);
        try
        {
            UrlRequest request = UrlRequest.Get(path);
            Frames(1);
            Assert.True(request.IsDone);
            Assert.Equal("slow", request.Text);
        }
        finally
        {
            // The hook is static; left in place, it would slow the reads of later tests.
            FileReadJob.BeforeRead = null;
        }
    }

    [Theory]
    [InlineData("file://{0}/with space/数据.txt")]
    [InlineData("file://{0}/with%20space/%E6%95%B0%E6%8D%AE.txt")]
    [InlineData("file://localhost{0}/with space/数据.txt")]
    [InlineData("{0}/with space/数据.txt")]
    public void UrlFormsOfTheSameFile(string form)
    {
        _temp.Write("with space/数据.txt", "ok");
        UrlRequest request = UrlRequest.Get(string.Format(form, _temp.Path));
        Assert.True(WaitDone(Player, request));
        Assert.Null(request.Error);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public void AMissingFileIsAnErrorWithNoContent()
    {
        int completed = 0;
        UrlRequest request = UrlRequest.Get(Application.StreamingAssetsUrl + "/no/such/file.bytes");
        // Subscribing after Get is early enough, because completion waits for a frame. The event
        // must fire once for a failure too.
        request.Completed += _ => completed++;
        Assert.True(WaitDone(Player, request));
        Assert.StartsWith("File not found: ", request.Error);
        Assert.EndsWith("no/such/file.bytes", request.Error);
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData("ftp://example.com/a.txt", "Unsupported URL")]
    [InlineData("jar:file:///app.apk!/assets/a.txt", "Unsupported URL")]
    [InlineData("file://otherhost/a.txt", "Only local absolute file URLs")]
    [InlineData("", "Empty URL")]
    public void UrlsThatCannotBeReadFailOnALaterFrame(string url, string error)
    {
        // Get does not throw on a bad URL; the error turns up in the request one frame later.
        UrlRequest request = UrlRequest.Get(url);
        Assert.False(request.IsDone);
        Frames(1);
        Assert.True(request.IsDone);
        Assert.StartsWith(error, request.Error);
    }

    [Fact]
    public void DisposeReleasesTheContentAndEndsARunningRequest()
    {
        UrlRequest done = UrlRequest.Get(_temp.Write("x.txt", "x"));
        Assert.True(WaitDone(Player, done));
        done.Dispose();
        Assert.Null(done.Bytes);
        Assert.Null(done.Text);
        // Disposing a finished request drops its content but does not mark it as aborted, unlike
        // the running one below.
        Assert.Null(done.Error);

        UrlRequest running = UrlRequest.Get(_temp.Write("y.txt", "y"));
        running.Dispose();
        Assert.True(running.IsDone);
        Assert.Equal("Request aborted", running.Error);
        // These frames give the abandoned read a chance to deliver; its bytes must not appear in
        // the disposed request.
        Frames(2);
        Assert.Null(running.Bytes);
    }

    [Fact]
    public void AFolderIsNotAFile()
    {
        UrlRequest request = UrlRequest.Get(_temp.Path);
        Assert.True(WaitDone(Player, request));
        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
    }
}
