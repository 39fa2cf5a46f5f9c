// Key editing shared by the tracks: keys added without a value of their own, the setters that report a change, and
// the rebuild of a cache of one action per key.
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

    /// <summary>Clears the cache and, with the keys in frame order, makes one action per key. Every key must be of
    /// the kind.</summary>
    internal static void RebuildCache<K>(AMTrack track, Func<K, AMAction> action) where K : AMKey
    {
        track.destroyCache();
        track._clearCache();
        track.sortKeys();
        AddActionPerKey(track, action);
    }

    /// <summary>The same rebuild recorded as one cache update, with the cache emptied in place.</summary>
    internal static void RecordAndRebuildCache<K>(AMTrack track, Func<K, AMAction> action) where K : AMKey
    {
        KW.AMUtil.recordObject(track, "update cache");
        track.destroyCache();
        track.cache = new List<AMAction>();
        track.sortKeys();
        AddActionPerKey(track, action);
    }

    private static void AddActionPerKey<K>(AMTrack track, Func<K, AMAction> action) where K : AMKey
    {
        foreach (var stored in track.keys) track.cache!.Add(action((K)stored));
    }
}
