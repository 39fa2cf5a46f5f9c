// Editing a track in the take editor: naming, deleting and moving keys, the key and action look-ups by frame, and
// copying the track into another take. A change to the keys rebuilds the family's action cache at once, so the
// cache never describes keys that are gone.
using System.Reflection;
using Engine;

public partial class AMTrack
{
    public void setName(int index) => name = "Track" + index;

    public void setName(string? text) => name = text;

    public bool hasKeyOnFrame(int frame)
    {
        foreach (var key in keys)
            if (key is not null && key.frame == frame) return true;
        return false;
    }

    /// <summary>Destroys the keys, the cache and the track itself.</summary>
    public virtual void destroy()
    {
        foreach (var key in keys) key?.destroy();
        keys.Clear();
        destroyCache();
        KW.AMUtil.destroyObjImm(this);
    }

    /// <summary>The same, recorded as an editor undo step.</summary>
    public void destroy(bool recordUndo)
    {
        if (recordUndo) KW.AMUtil.recordObject(this, "destroy track");
        destroy();
    }

    // ---- deleting keys ----

    /// <summary>Destroys every key on the frame; true when there was one.</summary>
    public bool deleteKeyOnFrame(int frame) => RemoveKeys(key => key.frame == frame, "delete key");

    /// <summary>Keeps the first key of each frame (in frame order) and destroys the others.</summary>
    public bool deleteDuplicateKeys()
    {
        sortKeys();
        var seen = new HashSet<int>();
        var duplicates = new HashSet<AMKey>(ReferenceEqualityComparer.Instance);
        foreach (var key in keys)
            if (key is { IsAlive: true } && !seen.Add(key.frame)) duplicates.Add(key);
        return RemoveKeys(duplicates.Contains, "delete duplicate keys");
    }

    public bool deleteAllKeys() => RemoveKeys(static _ => true, "delete all keys");

    /// <summary>The same, recorded as an editor undo step.</summary>
    public bool deleteAllKeys(bool recordUndo)
    {
        if (recordUndo) KW.AMUtil.recordObject(this, "delete all keys");
        return deleteAllKeys();
    }

    /// <summary>Destroys the keys past the frame (a take made shorter).</summary>
    public bool deleteKeysAfter(int frame) => RemoveKeys(key => key.frame > frame, "delete keys after");

    /// <summary>Removes and destroys the keys that match, and the keys that are gone already; then rebuilds the
    /// cache. True when a key went.</summary>
    internal bool RemoveKeys(Func<AMKey, bool> match, string undoLabel)
    {
        bool removed = false;
        for (int i = keys.Count - 1; i >= 0; i--)
        {
            var key = keys[i];
            bool gone = key is null || !key.IsAlive;
            if (!gone && !match(key!)) continue;
            if (!removed) KW.AMUtil.recordObject(this, undoLabel);
            keys.RemoveAt(i);
            if (!gone) key!.destroy();
            removed = true;
        }
        if (removed) updateCache();
        return removed;
    }

    /// <summary>Drops the keys whose object no longer exists; true when one was dropped.</summary>
    public bool ValidateKeys() => RemoveKeys(static _ => false, "validate keys");

    // ---- moving keys ----

    /// <summary>When keys lie before the first frame, moves every key by the same amount so that the earliest is on
    /// frame 1; true when the keys moved.</summary>
    public bool shiftOutOfBoundsKeys()
    {
        int first = int.MaxValue;
        foreach (var key in keys)
            if (key is not null && key.frame < first) first = key.frame;
        if (first == int.MaxValue || first >= 1) return false;
        KW.AMUtil.recordObject(this, "shift out of bounds keys");
        int amount = 1 - first;
        foreach (var key in keys)
            if (key is not null) key.frame += amount;
        updateCache();
        return true;
    }

    /// <summary>
    /// Moves every key on or after <paramref name="frame"/> by <paramref name="amount"/> frames. A move back stops
    /// one frame after the last key that stays and never passes frame 1, so no two keys end on one frame. True when
    /// the keys moved.
    /// </summary>
    public bool offsetKeysFromBy(int frame, int amount)
    {
        if (amount == 0) return false;
        int firstMoved = int.MaxValue;
        int lastKept = 0;
        foreach (var key in keys)
        {
            if (key is null) continue;
            if (key.frame >= frame) firstMoved = Math.Min(firstMoved, key.frame);
            else lastKept = Math.Max(lastKept, key.frame);
        }
        if (firstMoved == int.MaxValue) return false;
        if (amount < 0) amount = Math.Max(amount, lastKept + 1 - firstMoved);
        if (amount == 0) return false;
        KW.AMUtil.recordObject(this, "offset keys");
        foreach (var key in keys)
            if (key is not null && key.frame >= frame) key.frame += amount;
        updateCache();
        return true;
    }

    // ---- actions by frame ----

    /// <summary>The last cached action whose span (its start frame to its start plus its number of frames) holds the
    /// frame; a missing one is reported and a blank action (not added) comes back.</summary>
    public AMAction getActionContainingFrame(int frame)
    {
        if (cache is not null)
        {
            for (int i = cache.Count - 1; i >= 0; i--)
            {
                var action = cache[i];
                if (action is null || action.startFrame > frame) continue;
                if (frame <= action.startFrame + Math.Max(0, action.getNumberOfFrames())) return action;
            }
        }
        EngineLog.Error("Animator: No action found for frame " + frame);
        return new AMAction();
    }

    /// <summary>The cached action that starts on the frame; a missing one is reported and a blank action (not
    /// added) comes back.</summary>
    public AMAction getActionForFrame(int frame)
    {
        int index = getActionIndexForFrame(frame);
        if (index >= 0) return cache![index];
        EngineLog.Error("Animator: No action found for frame " + frame);
        return new AMAction();
    }

    /// <summary>The index in the cache of the action that starts on the frame; -1 when none does.</summary>
    public int getActionIndexForFrame(int frame)
    {
        if (cache is null) return -1;
        for (int i = 0; i < cache.Count; i++)
            if (cache[i] is { } action && action.startFrame == frame) return i;
        return -1;
    }

    public bool hasActionOnFrame(int frame) => getActionIndexForFrame(frame) >= 0;

    // ---- keys by frame ----

    /// <summary>The frame of the first key after the frame; without one, the first key's frame when
    /// <paramref name="wrap"/> is true, else -1 (-1 as well when the track has no keys).</summary>
    public int getKeyFrameAfterFrame(int frame, bool wrap = true)
    {
        int after = int.MaxValue, first = int.MaxValue;
        foreach (var key in keys)
        {
            if (key is null) continue;
            first = Math.Min(first, key.frame);
            if (key.frame > frame) after = Math.Min(after, key.frame);
        }
        if (after != int.MaxValue) return after;
        return wrap && first != int.MaxValue ? first : -1;
    }

    /// <summary>The frame of the last key before the frame; without one, the last key's frame when
    /// <paramref name="wrap"/> is true, else -1 (-1 as well when the track has no keys).</summary>
    public int getKeyFrameBeforeFrame(int frame, bool wrap = true)
    {
        int before = int.MinValue, last = int.MinValue;
        foreach (var key in keys)
        {
            if (key is null) continue;
            last = Math.Max(last, key.frame);
            if (key.frame < frame) before = Math.Max(before, key.frame);
        }
        if (before != int.MinValue) return before;
        return wrap && last != int.MinValue ? last : -1;
    }

    /// <summary>The frames of the keys strictly between the two frames, in order, each once.</summary>
    public int[] getKeyFramesInBetween(int startFrame, int endFrame)
    {
        var frames = new SortedSet<int>();
        foreach (var key in keys)
            if (key is not null && key.frame > startFrame && key.frame < endFrame) frames.Add(key.frame);
        return frames.ToArray();
    }

    /// <summary>Where each key strictly between the two frames lies, as a fraction of the way from the start frame
    /// to the end frame.</summary>
    public float[] getKeyFrameRatiosInBetween(int startFrame, int endFrame)
    {
        var frames = getKeyFramesInBetween(startFrame, endFrame);
        var ratios = new float[frames.Length];
        for (int i = 0; i < frames.Length; i++) ratios[i] = (frames[i] - startFrame) / (float)(endFrame - startFrame);
        return ratios;
    }

    // ---- copying ----

    /// <summary>A copy of the track for <paramref name="take"/>: its own fields, a clone of every key and a copy of
    /// every cached action attached to the copy.</summary>
    public AMTrack Clone(AMTake? take)
    {
        var copy = (AMTrack)Instantiate(this);
        KeepReferences(this, copy);
        copy.Name = Name;
        copy.parentTake = take;
        copy.animData = animData;
        copy.keys = new List<AMKey>(keys.Count);
        foreach (var key in keys)
            if (key is { IsAlive: true }) copy.keys.Add(key.CreateClone());
        if (cache is not null)
        {
            copy.cache = new List<AMAction>(cache.Count);
            foreach (var action in cache)
            {
                if (action is not { IsAlive: true }) continue;
                var copied = action.Clone(copy);
                KeepReferences(action, copied);
                copy.cache.Add(copied);
            }
        }
        return copy;
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_referenceFields = new();

    // A copy keeps only the stored half of a node or component reference (its path); the nodes and components the
    // editor set are carried over here, so a copied take still points at the same objects.
    private static void KeepReferences(object source, object copy)
    {
        var type = source.GetType();
        if (!s_referenceFields.TryGetValue(type, out var fields))
        {
            var found = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.FieldType == typeof(KW.RebindTr) || f.FieldType == typeof(KW.RebindCp)) found.Add(f);
            }
            s_referenceFields[type] = fields = found.ToArray();
        }
        foreach (var field in fields)
        {
            var from = field.GetValue(source);
            var to = field.GetValue(copy);
            if (from is null || to is null || ReferenceEquals(from, to)) continue;
            if (from is KW.RebindTr tr) ((KW.RebindTr)to).CopyNodesFrom(tr);
            else ((KW.RebindCp)to).CopyComponentsFrom((KW.RebindCp)from);
        }
    }
}
