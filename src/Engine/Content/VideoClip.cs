// Video clip assets: the encoded bytes of a video file as it was built, for a video player to decode.
namespace Engine;

public sealed class VideoClip : EngineObject
{
    public VideoClip(string name, string originalPath, byte[] bytes)
    {
        Name = name;
        OriginalPath = originalPath;
        Bytes = bytes;
    }

    /// <summary>The path the clip had in the content sources ("Assets/.../logo.mp4").</summary>
    public string OriginalPath { get; }

    /// <summary>The encoded file; callers must not change it.</summary>
    public byte[] Bytes { get; }

    public long Length => Bytes.LongLength;
}
