// A video decoded by Debian's ffmpeg tools in child processes: ffprobe reads the streams, one ffmpeg streams the
// first video stream as raw RGBA frames into a small queue, another streams the first audio stream as float PCM
// into the player's sound sink. The decoding waits on the decoder's own threads; the main thread waits only when it
// asks to (the player under the manual clock, for the probe and for the frame that is due).
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Runs one video from construction to disposal. The constructor starts a thread on Run, which
/// finds the tools, probes the file, creates the frame queue, starts RunAudio on a second thread if
/// there is sound to deliver, and then stays in RunVideo to fill the queue. The caller polls the
/// properties and pulls pictures with TakeFrame. Threads share state through volatile fields, the
/// queue's own lock and the process list under _processLock. Fail and Dispose both close the queue
/// and set _probed, so nobody stays blocked on a decoder that has stopped.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>Frames decoded ahead of the clock at most.</summary>
    public const int QueueCapacity = 4;

    /// <summary>The sound format asked of ffmpeg.</summary>
    public const int AudioChannels = 2;
    public const int AudioFrequency = 48000;

    /// <summary>
    /// Applied to the process's exit and then again to its output, so a probe can take up to 30
    /// seconds before it is given up.
    /// </summary>
    private const int ProbeTimeoutMs = 15_000;
    /// <summary>
    /// Keeps the frame size within an int: 8192 x 8192 x 4 is 268,435,456 bytes, and the queue
    /// allocates QueueCapacity buffers of that size.
    /// </summary>
    private const int MaxSide = 8192;

    /// <summary>
    /// Guards s_live and s_exitHooked. LiveProcessCount takes a decoder's _processLock while
    /// holding this one, so code holding _processLock must not take this lock; Dispose takes the
    /// two one after the other.
    /// </summary>
    private static readonly object s_liveLock = new();
    private static readonly HashSet<FfmpegVideoDecoder> s_live = new();
    private static bool s_exitHooked;

    private readonly string _path;
    private readonly IPcmSink? _audio;
    /// <summary>
    /// Guards _processes, and makes the _disposed check in Track one step with the adding, so
    /// Dispose cannot miss a child that is just starting.
    /// </summary>
    private readonly object _processLock = new();
    private readonly List<Process> _processes = new();
    private VideoFrameQueue? _queue;
    private volatile VideoInfo? _info;
    private volatile string? _error;
    private volatile bool _endOfVideo;
    private volatile bool _disposed;
    private long _framesDecoded;
    /// <summary>
    /// Set on success, failure and disposal alike; a waiter must look at Info and Error to learn
    /// which it was.
    /// </summary>
    private readonly ManualResetEventSlim _probed = new(false);

    /// <summary>Starts probing and decoding <paramref name="path"/> at once, off the calling thread.</summary>
    public FfmpegVideoDecoder(string path, IPcmSink? audio)
    {
        _path = path;
        _audio = audio;
        lock (s_liveLock)
        {
            s_live.Add(this);
            if (!s_exitHooked)
            {
                s_exitHooked = true;
                // Child processes must not outlive the game.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => DisposeAll();
            }
        }
        var thread = new Thread(Run) { IsBackground = true, Name = "video decode" };
        thread.Start();
    }

    public VideoInfo? Info => _info;
    public string? Error => _error;
    // Read from the queue, which has the frame by then: a flag set after the hand-over could be seen late.
    public bool HasFirstFrame => _queue?.HasPublished ?? false;
    public bool EndOfVideo => _endOfVideo;
    public long FramesDecoded => Interlocked.Read(ref _framesDecoded);

    /// <summary>Live child processes of every decoder (tests check that none is left behind).</summary>
    internal static int LiveProcessCount
    {
        get
        {
            int n = 0;
            lock (s_liveLock)
            {
                foreach (var d in s_live)
                    lock (d._processLock) n += d._processes.Count(p => !HasExited(p));
            }
            return n;
        }
    }

    public bool TakeFrame(double time, Span<byte> destination, out long index)
    {
        index = -1;
        var q = _queue;
        // False before the probe has created the queue as well as when no frame is due; index is
        // then -1.
        return q is not null && !_disposed && q.Take(time, destination, out index);
    }

    public bool WaitForProbe(TimeSpan timeout) => _disposed || _probed.Wait(timeout);

    public bool WaitForFrame(double time, TimeSpan timeout)
    {
        // Fixed before the probe wait so that both waits share one budget: with a 2 s timeout and
        // a probe taking 0.5 s, 1.5 s remain for the frame.
        var deadline = DateTime.UtcNow + timeout;
        if (!WaitForProbe(timeout)) return false;
        var q = _queue;
        // True here means that waiting longer is pointless, not that a frame exists; TakeFrame may
        // still return false.
        if (_disposed || _error is not null || q is null) return true;
        return q.WaitFor(time, deadline);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Must precede the kill loop: a Track that gets the lock later sees the flag and kills its
        // own process, while an earlier one has already put its process in the list.
        _disposed = true;
        _probed.Set();
        // Wakes a decode thread blocked in Rent and a caller blocked in WaitFor.
        _queue?.Close();
        lock (_processLock)
        {
            foreach (var p in _processes) FfmpegTool.Kill(p);
            _processes.Clear();
        }
        lock (s_liveLock) s_live.Remove(this);
    }

    private static void DisposeAll()
    {
        FfmpegVideoDecoder[] all;
        // Works on a copy because each Dispose removes its decoder from s_live, which would break
        // an enumeration of the set itself.
        lock (s_liveLock) all = s_live.ToArray();
        foreach (var d in all) d.Dispose();
    }

    private void Run()
    {
        try
        {
            string? ffmpeg = FfmpegTool.FindFfmpeg();
            string? ffprobe = FfmpegTool.FindFfprobe();
            if (ffmpeg is null || ffprobe is null)
            {
                Fail($"ffmpeg{(ffmpeg is null ? "" : "'s ffprobe")} was not found (install Debian's ffmpeg, or set {FfmpegTool.FfmpegKey})");
                return;
            }
            if (!File.Exists(_path))
            {
                Fail($"video file not found: {_path}");
                return;
            }
            var info = Probe(ffprobe, out string rate);
            // Null means that Probe has already reported the reason through Fail, or that the
            // decoder was disposed meanwhile.
            if (info is null || _disposed) return;
            // The order matters: the queue exists before Info is visible and before _probed wakes
            // waiters, so whoever sees the probe succeed also finds a queue. At 1920 x 1080 each
            // buffer is 8,294,400 bytes.
            _queue = new VideoFrameQueue(info.Width * info.Height * 4, QueueCapacity, info.FrameDuration);
            _info = info;
            _probed.Set();
            if (_audio is not null && info.HasAudio)
            {
                // Sound needs its own thread because RunAudio sleeps whenever the sink is full,
                // and RunVideo blocks whenever the queue is.
                var audio = new Thread(() => RunAudio(ffmpeg)) { IsBackground = true, Name = "video sound" };
                audio.Start();
            }
            else _audio?.Complete();
            RunVideo(ffmpeg, rate, info);
        }
        catch (Exception e)
        {
            // After disposal an exception is a result of the teardown, such as the one Track
            // throws, and is not reported as an error.
            if (!_disposed) Fail($"video decoding failed: {e.Message}");
        }
    }

    private VideoInfo? Probe(string ffprobe, out string rate)
    {
        rate = "25/1";
        var errors = new StringBuilder();
        Process p;
        try
        {
            p = Track(FfmpegTool.Start(ffprobe, FfmpegTool.ProbeArguments(_path), errors));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Fail($"ffprobe could not be started: {e.Message}");
            return null;
        }
        // Reading starts before the wait for exit: a child that fills its output pipe blocks until
        // someone reads it and would never exit.
        var read = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ProbeTimeoutMs) || !read.Wait(ProbeTimeoutMs))
        {
            Untrack(p);
            Fail($"reading the video took too long: {_path}");
            return null;
        }
        // Unlike the overload with a timeout, this one also waits until redirected output handlers
        // have finished, so that the error text is complete before LastLine reads it.
        p.WaitForExit();
        int code = p.ExitCode;
        Untrack(p);
        // Checked before the exit code, because a probe killed by Dispose would otherwise be
        // reported as an unreadable video.
        if (_disposed) return null;
        if (code != 0)
        {
            Fail($"not a readable video: {_path}: {LastLine(errors)}");
            return null;
        }
        try
        {
            return ParseProbe(read.Result, out rate);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Fail($"not a readable video: {_path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads ffprobe's JSON: the first video stream's size and rate, the duration, the audio streams.</summary>
    internal VideoInfo? ParseProbe(string json, out string rate)
    {
        rate = "25/1";
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        JsonElement? video = null;
        int audioTracks = 0;
        if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in streams.EnumerateArray())
            {
                string? type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                // Cover art is stored as a video stream, so it is passed over; of the real video
                // streams the first one wins.
                if (type == "video" && video is null && !IsAttachedPicture(s)) video = s;
                else if (type == "audio") audioTracks++;
            }
        }
        if (video is not { } v)
        {
            Fail($"no video stream in {_path}");
            return null;
        }
        int width = v.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
        int height = v.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
        // A missing width or height was read as 0 and is rejected here too.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            Fail($"video size {width} x {height} is not supported: {_path}");
            return null;
        }
        double fps = 0;
        // The average rate is preferred. "30000/1001" gives fps 29.97 and keeps the exact fraction
        // in rate for ffmpeg's arguments; "0/0" is refused by TryRational, so the next key is
        // tried.
        foreach (var key in new[] { "avg_frame_rate", "r_frame_rate" })
        {
            if (v.TryGetProperty(key, out var r) && TryRational(r.GetString(), out long num, out long den, out double value) && value is > 0 and <= 240)
            {
                fps = value;
                rate = num.ToString(CultureInfo.InvariantCulture) + "/" + den.ToString(CultureInfo.InvariantCulture);
                break;
            }
        }
        // Matches the "25/1" that rate still holds when neither key was usable; the two must
        // agree, since frame times are computed from fps.
        if (fps <= 0) fps = 25;
        double duration = 0;
        if (root.TryGetProperty("format", out var format) && format.TryGetProperty("duration", out var fd)) duration = ParseSeconds(fd);
        // The stream's own duration is used only when the container gives none; 0 remains when
        // both are unknown.
        if (duration <= 0 && v.TryGetProperty("duration", out var sd)) duration = ParseSeconds(sd);
        return new VideoInfo(width, height, fps, duration, audioTracks > 0, audioTracks);
    }

    private static bool IsAttachedPicture(JsonElement stream) =>
        stream.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) && a.ValueKind == JsonValueKind.Number && a.GetInt32() == 1;

    /// <summary>
    /// Accepts "12.48" as text or as a number, whatever the system's decimal separator; text such
    /// as "N/A" gives 0.
    /// </summary>
    private static double ParseSeconds(JsonElement e) =>
        e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d
        : e.ValueKind == JsonValueKind.Number ? e.GetDouble() : 0;

    private static bool TryRational(string? text, out long num, out long den, out double value)
    {
        num = den = 0;
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int slash = text.IndexOf('/');
        if (slash < 0) return false;
        // NumberStyles.None allows digits only, so signs and spaces are refused and neither part
        // can be negative.
        if (!long.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out num)) return false;
        if (!long.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out den) || den == 0) return false;
        value = (double)num / den;
        return true;
    }

    private void RunVideo(string ffmpeg, string rate, VideoInfo info)
    {
        var errors = new StringBuilder();
        var p = Track(FfmpegTool.Start(ffmpeg, FfmpegTool.VideoArguments(_path, rate), errors));
        var stdout = p.StandardOutput.BaseStream;
        var queue = _queue!;
        long index = 0;
        while (!_disposed)
        {
            // Blocks while all buffers hold frames not yet taken, which is what limits how far
            // decoding runs ahead; null means the queue was closed.
            var buffer = queue.Rent();
            if (buffer is null) break;
            // False at the end of the stream, where an incomplete last frame is discarded and its
            // buffer given back.
            if (!ReadFull(stdout, buffer))
            {
                queue.Return(buffer);
                break;
            }
            queue.Publish(buffer, index++);
            // index was already incremented, so it is now the count: 1 after frame 0.
            Interlocked.Exchange(ref _framesDecoded, index);
        }
        if (_disposed) return;
        p.WaitForExit();
        int code = p.ExitCode;
        Untrack(p);
        // A failure after at least one frame counts as the end of the video, and the frames
        // already decoded stay playable.
        if (code != 0 && index == 0) Fail($"ffmpeg could not decode {_path}: {LastLine(errors)}");
        // Set before Finish, so that a caller woken from WaitFor already sees EndOfVideo. Finish,
        // unlike Fail, leaves the queue open.
        _endOfVideo = true;
        queue.Finish();
    }

    private void RunAudio(string ffmpeg)
    {
        var sink = _audio!;
        try
        {
            var errors = new StringBuilder();
            var p = Track(FfmpegTool.Start(ffmpeg, FfmpegTool.AudioArguments(_path, sink.Channels, sink.Frequency), errors));
            var stdout = p.StandardOutput.BaseStream;
            var bytes = new byte[16384];
            int carry = 0;
            while (!_disposed)
            {
                int n = stdout.Read(bytes, carry, bytes.Length - carry);
                if (n <= 0) break;
                n += carry;
                // A read may end inside a 4-byte float: 4098 bytes give 4096 to convert and 2 to
                // carry, and the next read continues behind those 2.
                int whole = n - n % 4;
                var samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole));
                while (samples.Length > 0 && !_disposed)
                {
                    int taken = sink.Write(samples);
                    samples = samples[taken..];
                    // The player has not consumed enough yet: decoding waits with it.
                    if (taken == 0) Thread.Sleep(5);
                }
                carry = n - whole;
                // Only after the sink has taken everything, because samples is a view of this same
                // array and not a copy.
                if (carry > 0) Buffer.BlockCopy(bytes, whole, bytes, 0, carry);
            }
            if (!_disposed)
            {
                p.WaitForExit();
                Untrack(p);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // The sound ends early; the picture goes on.
        }
        finally
        {
            // Also reached after a caught failure, so the sink is not left expecting samples. Fail
            // may call Complete as well, so a sink can receive it twice.
            sink.Complete();
        }
    }

    private static bool ReadFull(Stream s, byte[] buffer)
    {
        int read = 0;
        // A pipe hands over whatever has arrived, often less than a frame, so reads are repeated
        // until the buffer is full.
        while (read < buffer.Length)
        {
            int n;
            try { n = s.Read(buffer, read, buffer.Length - read); }
            catch (IOException) { return false; }
            catch (ObjectDisposedException) { return false; }
            if (n <= 0) return false;
            read += n;
        }
        return true;
    }

    private Process Track(Process p)
    {
        lock (_processLock)
        {
            if (_disposed)
            {
                FfmpegTool.Kill(p);
                throw new OperationCanceledException("decoder disposed");
            }
            _processes.Add(p);
        }
        return p;
    }

    private void Untrack(Process p)
    {
        lock (_processLock)
        {
            // Remove is false when Dispose has already killed and cleared the list, so a process
            // is not killed a second time.
            if (_processes.Remove(p)) FfmpegTool.Kill(p);
        }
    }

    private static bool HasExited(Process p)
    {
        // Process throws when the object no longer refers to a process; that counts as exited.
        try { return p.HasExited; }
        catch (Exception) { return true; }
    }

    private void Fail(string message)
    {
        // The first reason is kept, and it is stored before the queue and _probed release any
        // waiter, who can then read it at once.
        _error ??= message;
        _endOfVideo = true;
        _queue?.Close();
        _probed.Set();
        _audio?.Complete();
    }

    private static string LastLine(StringBuilder errors)
    {
        string text;
        // Locked because the text is collected while the child runs, possibly on another thread.
        lock (errors) text = errors.ToString().Trim();
        int nl = text.LastIndexOf('\n');
        return nl >= 0 ? text[(nl + 1)..] : text.Length > 0 ? text : "unknown error";
    }
}
