// Where the video player's picture and sound go. The picture is the frame buffer; the sound goes to a test sink
// until the audio module's streamed source is available.
using Engine.Video;

namespace Engine;

public sealed partial class VideoPlayer
{
    /// <summary>Where the sound of track 0 goes (tests).</summary>
    internal Func<IPcmSink?>? AudioSinkFactory { get; set; }

    private partial IPcmSink? CreateAudioSink() =>
        audioOutputMode != VideoAudioOutputMode.None && controlledAudioTrackCount > 0 && _trackEnabled[0] ? AudioSinkFactory?.Invoke() : null;
}
