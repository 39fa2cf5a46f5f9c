// Host API for Lua: audio clips and sources.
using Engine;

public static partial class LuaHelper
{
    /// <summary>The object when it is an audio clip, else none.</summary>
    public static AudioClip? GetAudioClip(EngineObject obj) => obj as AudioClip;

    public static AudioSource AddAudioSource(SceneObject obj, bool loop)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Loop = loop;
        return source;
    }
}
