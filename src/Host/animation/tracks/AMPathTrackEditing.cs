// Editing the keyed path families' tracks alike: seek reset points, positions while authoring, key interpolation
// and position changes, charged lengths, and adding or updating a key at a frame.
using Engine;

internal static class AMPathTrackEditing
{
    /// <summary>The reset point of a seek before the first action: the path start, the cached initial position, or
    /// where the target stands.</summary>
    internal static Vector3 ResetStartPoint(AMTrack track, EStartPointResetType type, Vector3 cachedInitial, Vector3 current)
    {
        switch (type)
        {
            case EStartPointResetType.PathStartAbs:
                return track.cache is { Count: > 0 } cache && cache[0] is IAMPathAction { Points.Length: > 0 } first ? first.Points[0] : current;
            case EStartPointResetType.CachedInitialPosition:
                return cachedInitial;
            case EStartPointResetType.None:
                return current;
            default:
                AMPathMotion.LogUnhandledReset(type);
                return current;
        }
    }

    /// <summary>The stored track's position at a frame; false when no action covers it.</summary>
    internal static bool TryPositionAtFrame(AMTrack track, float frame, Func<Vector3> reset, out Vector3 position)
    {
        var cache = track.cache!;
        if (frame <= cache[0].startFrame)
        {
            position = reset();
            return true;
        }
        return AMPathMotion.TryPositionAtFrame(cache, frame, out position);
    }

    /// <summary>A path key's interpolation, recorded for undo; false when it is unchanged.</summary>
    internal static bool SetInterpolation(AMKey key, ref Interpolation field, Interpolation value)
    {
        if (value == field) return false;
        KW.AMUtil.recordObject(key, "change interpolation");
        field = value;
        return true;
    }

    /// <summary>A path key's position, recorded for undo; false when it is the same point.</summary>
    internal static bool SetPosition(AMKey key, ref Vector3 field, Vector3 value)
    {
        if (value == field) return false;
        KW.AMUtil.recordObject(key, "change position");
        field = value;
        return true;
    }

    /// <summary>The stored length, or once the first segment has been charged at least up to that segment's end.</summary>
    internal static float ChargedTrackLength<A>(AMTrack track, float length, bool charged) where A : AMAction, IAMPathAction
    {
        if (!charged || track.cache is not { Count: > 0 } || track.cache[0] is not A first) return length;
        return Math.Max(length, first.EndFrame / (float)(track.parentTake?.frameRate ?? 30));
    }

    /// <summary>The key on the start frame of the action covering the frame; a blank key when none does.</summary>
    internal static AMKey ActionStartKeyFor(AMTrack track, int frame)
    {
        if (track.cache is not null)
        {
            foreach (var action in track.cache)
            {
                if (action is not IAMPathAction segment || action.startFrame > frame || segment.EndFrame <= frame) continue;
                foreach (var key in track.keys)
                    if (key is not null && key.frame == action.startFrame) return key;
            }
        }
        EngineLog.Error("Animator: Action for frame " + frame + " does not exist in cache.");
        return new AMKey();
    }

    /// <summary>Adds a key on the frame or updates the one there, then rebuilds the cache.</summary>
    internal static void AddOrUpdateKey<K>(AMTrack track, int frame, Action<K> set) where K : AMKey, new()
    {
        foreach (var existing in track.keys)
        {
            if (existing is not K key || key.frame != frame) continue;
            KW.AMUtil.recordObject(track, "update key");
            set(key);
            track.updateCache();
            return;
        }
        var created = new K { frame = frame };
        set(created);
        KW.AMUtil.recordObject(track, "add key");
        track.keys.Add(created);
        track.updateCache();
    }

    /// <summary>Moves the segment's end to the charge target and sets its length from the speed (editing).</summary>
    internal static int ChargedEndFrame(AMAction action, Vector3[] path, Vector3 position, float speed)
    {
        path[^1] = position;
        int frameRate = action.track?.parentTake?.frameRate ?? 30;
        return action.startFrame + (int)(frameRate * Vector3.Distance(path[0], position) / speed);
    }
}
