// Key editing shared by the tracks: keys added without a value of their own, and the setters that report a change.
internal static class AMKeyEditing
{
    /// <summary>Stores the value; false when it is unchanged.</summary>
    internal static bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }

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
