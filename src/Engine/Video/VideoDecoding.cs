// The seam between the video player and a decoder: what a decoded video is, where its sound goes, and the
// operations the player's main-thread step uses. The decoder works on threads of its own.
namespace Engine;

/// <summary>What a probe found out about a video.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio, int AudioTrackCount)
{
    /// <summary>Seconds one frame shows.</summary>
    public double FrameDuration => FrameRate > 0 ? 1.0 / FrameRate : 0;
}

/// <summary>Receives a video's sound as interleaved float samples.</summary>
public interface IPcmSink
{
    int Channels { get; }
    int Frequency { get; }

    /// <summary>Appends samples; returns how many were taken (the writer retries the rest later).</summary>
    int Write(ReadOnlySpan<float> samples);

    /// <summary>No more samples will come.</summary>
    void Complete();
}

/// <summary>
/// A video being decoded. Every member is safe to call from the main thread at any time, and only the two waits
/// block it (the player uses them under the manual clock, to keep decoding in step with the frames). Frames are
/// RGBA8, bottom row first, frame i showing from i / frame rate seconds on.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Set once the video has been probed.</summary>
    VideoInfo? Info { get; }

    /// <summary>Set when the video cannot be played (missing tool or file, unreadable data); the decoder stops.</summary>
    string? Error { get; }

    /// <summary>The first frame is ready.</summary>
    bool HasFirstFrame { get; }

    /// <summary>Every frame of the video has been decoded (those not yet taken wait in the queue).</summary>
    bool EndOfVideo { get; }

    /// <summary>Frames decoded so far.</summary>
    long FramesDecoded { get; }

    /// <summary>
    /// Copies the latest decoded frame that shows at <paramref name="time"/> into <paramref name="destination"/>
    /// (width × height × 4 bytes), dropping older ones; false when none is due yet.
    /// </summary>
    bool TakeFrame(double time, Span<byte> destination, out long index);

    /// <summary>
    /// Waits until the probe has given <see cref="Info"/> or an <see cref="Error"/>, for at most
    /// <paramref name="timeout"/> of real time; false when the time ran out first. A decoder that cannot be waited
    /// for returns true at once and is polled frame by frame, as with the window's clock.
    /// </summary>
    bool WaitForProbe(TimeSpan timeout) => true;

    /// <summary>
    /// Waits until the frame that shows at <paramref name="time"/> has been decoded, or no frame will come any more
    /// (the end, an error, disposal), for at most <paramref name="timeout"/> of real time; false when the time ran
    /// out first. Frames older than the one due are dropped meanwhile, so the decoder has room to go on.
    /// </summary>
    bool WaitForFrame(double time, TimeSpan timeout) => true;
}
