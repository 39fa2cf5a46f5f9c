// Test videos made by ffmpeg itself, a fact attribute that skips when ffmpeg is absent, a recording sound sink
// and a scripted decoder for the clock tests.
using System.Diagnostics;

namespace Engine.Tests.Video;

/// <summary>A test that needs Debian's ffmpeg; skipped, saying why, only when it is not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!VideoFiles.HaveFfmpeg) Skip = "ffmpeg and ffprobe are not installed (Debian package \"ffmpeg\")";
    }
}

/// <summary>A table of cases that needs Debian's ffmpeg; skipped, saying why, only when it is not installed.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!VideoFiles.HaveFfmpeg) Skip = "ffmpeg and ffprobe are not installed (Debian package \"ffmpeg\")";
    }
}

public static class VideoFiles
{
    public static bool HaveFfmpeg => FfmpegTool.Find("ffmpeg") is not null && FfmpegTool.Find("ffprobe") is not null;

    /// <summary>A 64 x 36 test pattern at 25 fps with a 440 Hz tone, <paramref name="seconds"/> long.</summary>
    public static string Make(string folder, string fileName, double seconds = 1.0)
    {
        string path = Path.Combine(folder, fileName);
        string len = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "-nostdin", "-v", "error", "-y",
            "-f", "lavfi", "-i", $"testsrc=size=64x36:rate=25:duration={len}",
            "-f", "lavfi", "-i", $"sine=frequency=440:duration={len}",
            "-c:v", "mpeg4", "-q:v", "5", "-c:a", "aac", "-shortest", "file:" + path,
        }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the test video: " + err);
        return path;
    }
}

/// <summary>Takes every sample (never full) and counts them.</summary>
public sealed class RecordingSink : IPcmSink
{
    private long _samples;
    private double _sumSquares;
    public int Channels => 2;
    public int Frequency => 48000;
    public long Samples => Interlocked.Read(ref _samples);
    public volatile bool Completed;

    /// <summary>Root mean square of what arrived (a tone is well above 0).</summary>
    public double Rms
    {
        get { lock (this) return _samples == 0 ? 0 : System.Math.Sqrt(_sumSquares / _samples); }
    }

    public int Write(ReadOnlySpan<float> samples)
    {
        lock (this)
        {
            foreach (var s in samples) _sumSquares += s * (double)s;
        }
        Interlocked.Add(ref _samples, samples.Length);
        return samples.Length;
    }

    public void Complete() => Completed = true;
}

/// <summary>A decoder whose frames are all ready at once (or after a number of polls), each frame filled with its index.</summary>
public sealed class ScriptedDecoder : IVideoDecoder
{
    private readonly int _frames;
    private int _next;
    private int _pollsUntilReady;

    public ScriptedDecoder(int frames = 25, double fps = 25, int pollsUntilReady = 0)
    {
        _frames = frames;
        _pollsUntilReady = pollsUntilReady;
        Ready = new VideoInfo(4, 2, fps, frames / fps, false, 0);
    }

    public VideoInfo Ready { get; }
    public List<long> Taken { get; } = new();
    public bool Disposed { get; private set; }

    /// <summary>Each look at the info is one poll of the player's frame step.</summary>
    public VideoInfo? Info => Poll() ? Ready : null;
    public string? Error => null;
    public bool HasFirstFrame => _pollsUntilReady <= 0;
    public bool EndOfVideo => _pollsUntilReady <= 0;
    public long FramesDecoded => _pollsUntilReady > 0 ? 0 : _frames;

    private bool Poll()
    {
        if (_pollsUntilReady > 0) _pollsUntilReady--;
        return _pollsUntilReady <= 0;
    }

    public bool TakeFrame(double time, Span<byte> destination, out long index)
    {
        index = -1;
        if (_pollsUntilReady > 0) return false;
        long due = System.Math.Min(_frames - 1, (long)System.Math.Floor(time * Ready.FrameRate + 1e-9));
        if (due < _next) return false;
        index = due;
        _next = (int)due + 1;
        destination.Fill((byte)index);
        Taken.Add(index);
        return true;
    }

    public void Dispose() => Disposed = true;
}
