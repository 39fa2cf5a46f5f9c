// Key editing shared by the tracks whose keys carry no value of their own when added.
internal static class AMKeyEditing
{
    /// <summary>Adds a linear key of the kind on the frame unless the track has a key there; either way the cache
    /// is rebuilt.</summary>
    internal static void AddLinearKey<K>(AMTrack track, int frame) where K : AMKey, new()
    {
        if (track.hasKeyOnFrame(frame))
        {
            KW.AMUtil.recordObject(track, "update key");
            track.updateCache();
            return;
        }
        KW.AMUtil.recordObject(track, "add key");
        track.keys.Add(new K { frame = frame, easeType = AMKey.LinearEase });
        track.updateCache();
    }
}
