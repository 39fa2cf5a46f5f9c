// The take editor's frame selection and the key editing over it. The context selection is a list of frame ranges
// stored as pairs (first, last), kept in order and merged; the ghost selection is the same while a selection is
// dragged, with the drag's total offset. Moving a selection moves the keys of the selected tracks on it.
using Engine;

public partial class AMTake
{
    // ---- frame selection ----

    /// <summary>
    /// Selects a frame of a track. Alone the frame becomes the whole frame selection; with shift the frames from the
    /// previously selected one to this one join it; with control the frame joins or leaves it.
    /// </summary>
    public void selectFrame(int track, int frame, bool isShiftDown = false, bool isControlDown = false)
    {
        int previous = selectedFrame;
        selectedFrame = frame;
        selectTrack(track, isShiftDown, isControlDown);
        if (isShiftDown) contextSelectFrameRange(previous, frame);
        else if (isControlDown) contextSelectFrame(frame, true);
        else
        {
            contextSelection.Clear();
            contextSelectFrame(frame, false);
        }
    }

    /// <summary>Adds the frame to the selection; with <paramref name="toggle"/> a selected frame leaves it instead.</summary>
    public void contextSelectFrame(int frame, bool toggle)
    {
        if (toggle && isFrameInContextSelection(frame)) RemoveFrame(contextSelection, frame);
        else AddRange(contextSelection, frame, frame);
    }

    /// <summary>Adds the frames from one to the other (either order) to the selection.</summary>
    public void contextSelectFrameRange(int startFrame, int endFrame) => AddRange(contextSelection, startFrame, endFrame);

    public void contextSelectAllFrames()
    {
        contextSelection.Clear();
        AddRange(contextSelection, 1, Math.Max(1, numFrames));
    }

    public bool isFrameInContextSelection(int frame) => InRanges(contextSelection, frame);

    public bool isFrameInGhostSelection(int frame) => InRanges(ghostSelection, frame);

    /// <summary>The selected frame, or a frame of the selection.</summary>
    public bool isFrameSelected(int frame) => frame == selectedFrame || isFrameInContextSelection(frame);

    public bool hasContextSelection() => contextSelection.Count > 0;

    public bool hasContextSelectionTracks() => contextSelectionTracks.Count > 0;

    /// <summary>True when a selected track has a key on a selected frame.</summary>
    public bool contextSelectionHasKeys()
    {
        foreach (var id in contextSelectionTracks)
        {
            var track = TrackOrNull(id);
            if (track is not null && getContextSelectionKeysForTrack(track).Count > 0) return true;
        }
        return false;
    }

    /// <summary>The track's keys on selected frames, in frame order.</summary>
    public List<AMKey> getContextSelectionKeysForTrack(AMTrack track)
    {
        var selected = new List<AMKey>();
        foreach (var key in track.keys)
            if (key is { IsAlive: true } && isFrameInContextSelection(key.frame)) selected.Add(key);
        selected.Sort(static (a, b) => a.frame.CompareTo(b.frame));
        return selected;
    }

    /// <summary>
    /// Moves the selected frames and the selected tracks' keys on them by <paramref name="offset"/> frames (never
    /// before frame 1). A key that stays and lies where a moved key lands is replaced by it. True when keys or frames
    /// moved.
    /// </summary>
    public bool offsetContextSelectionFramesBy(int offset)
    {
        if (contextSelection.Count == 0) return false;
        offset = Math.Max(offset, 1 - contextSelection[0]);
        if (offset == 0) return false;
        KW.AMUtil.regUndoSelectedTake("move keys");
        foreach (var id in contextSelectionTracks)
        {
            var track = TrackOrNull(id);
            if (track is null) continue;
            var moved = getContextSelectionKeysForTrack(track);
            if (moved.Count == 0) continue;
            var landing = new HashSet<int>(moved.Select(k => k.frame + offset));
            var movedSet = new HashSet<AMKey>(moved, ReferenceEqualityComparer.Instance);
            for (int i = track.keys.Count - 1; i >= 0; i--)
            {
                var key = track.keys[i];
                if (key is null || movedSet.Contains(key) || !landing.Contains(key.frame)) continue;
                track.keys.RemoveAt(i);
                key.destroy();
            }
            foreach (var key in moved) key.frame += offset;
            track.updateCache();
        }
        for (int i = 0; i < contextSelection.Count; i++) contextSelection[i] += offset;
        return true;
    }

    public bool hasGhostSelection() => ghostSelection.Count > 0;

    /// <summary>Starts a drag: the ghost is the selection as it stands, not moved yet.</summary>
    public void setGhostSelection()
    {
        ghostSelection.Clear();
        ghostSelection.AddRange(contextSelection);
        ghost_selection_total_offset = 0;
    }

    /// <summary>Moves the ghost by <paramref name="offset"/> frames (never before frame 1); false when it did not move.</summary>
    public bool offsetGhostSelectionBy(int offset)
    {
        if (ghostSelection.Count == 0) return false;
        offset = Math.Max(offset, 1 - ghostSelection[0]);
        if (offset == 0) return false;
        for (int i = 0; i < ghostSelection.Count; i++) ghostSelection[i] += offset;
        ghost_selection_total_offset += offset;
        return true;
    }

    /// <summary>Where the track's selected keys would lie after the drag so far, those between the two frames.</summary>
    public List<int> getKeyFramesInGhostSelection(int startFrame, int endFrame, int track_id)
    {
        var frames = new List<int>();
        var track = TrackOrNull(track_id);
        if (track is null) return frames;
        foreach (var key in getContextSelectionKeysForTrack(track))
        {
            int frame = key.frame + ghost_selection_total_offset;
            if (frame >= startFrame && frame <= endFrame) frames.Add(frame);
        }
        return frames;
    }

    // ---- key editing over the take ----

    /// <summary>Deletes every track's keys after the frame.</summary>
    public bool deleteKeysAfter(int frame)
    {
        bool any = false;
        foreach (var track in LiveTracks()) any |= track.deleteKeysAfter(frame);
        return any;
    }

    /// <summary>Deletes every track's keys before the frame.</summary>
    public bool deleteKeysBefore(int frame)
    {
        bool any = false;
        foreach (var track in LiveTracks()) any |= track.RemoveKeys(key => key.frame < frame, "delete keys before");
        return any;
    }

    public bool shiftOutOfBoundsKeysOnSelectedTrack() => getSelectedTrack()?.shiftOutOfBoundsKeys() ?? false;

    public bool shiftOutOfBoundsKeysOnTrack(AMTrack? track) => track?.shiftOutOfBoundsKeys() ?? false;

    /// <summary>Deletes the track's keys on the selected frames.</summary>
    public bool deleteSelectedKeysFromTrack(int track_id)
    {
        var track = TrackOrNull(track_id);
        return track is not null && track.RemoveKeys(key => isFrameInContextSelection(key.frame), "delete selected keys");
    }

    /// <summary>True when a track has a key after the frame.</summary>
    public bool hasKeyAfter(int frame)
    {
        foreach (var track in LiveTracks())
            foreach (var key in track.keys)
                if (key is not null && key.frame > frame) return true;
        return false;
    }

    /// <summary>Keys the translation and rotation tracks of a moved object on the frame; true when a key was added.</summary>
    public bool autoKey(Node? obj, int frame)
    {
        if (obj is null) return false;
        bool keyed = false;
        foreach (var track in LiveTracks())
        {
            if (track is AMTranslationTrack translation) keyed |= translation.autoKey(obj, frame);
            else if (track is AMRotationTrack rotation) keyed |= rotation.autoKey(obj, frame);
        }
        return keyed;
    }

    // ---- helpers ----

    private AMTrack? TrackOrNull(int id)
    {
        int index = getTrackIndex(id);
        return index >= 0 && index < trackValues.Count && trackValues[index] is { IsAlive: true } track ? track : null;
    }

    private IEnumerable<AMTrack> LiveTracks()
    {
        foreach (var track in trackValues.ToArray())
            if (track is { IsAlive: true }) yield return track;
    }

    private static bool InRanges(List<int> ranges, int frame)
    {
        for (int i = 0; i + 1 < ranges.Count; i += 2)
            if (frame >= ranges[i] && frame <= ranges[i + 1]) return true;
        return false;
    }

    // Inserts the range and merges it with the ranges it overlaps or touches, keeping the list in order.
    private static void AddRange(List<int> ranges, int first, int last)
    {
        if (first > last) (first, last) = (last, first);
        var merged = new List<int>(ranges.Count + 2);
        bool placed = false;
        for (int i = 0; i + 1 < ranges.Count; i += 2)
        {
            int a = ranges[i], b = ranges[i + 1];
            if (b + 1 < first)
            {
                merged.Add(a);
                merged.Add(b);
            }
            else if (a > last + 1)
            {
                if (!placed)
                {
                    merged.Add(first);
                    merged.Add(last);
                    placed = true;
                }
                merged.Add(a);
                merged.Add(b);
            }
            else
            {
                first = Math.Min(first, a);
                last = Math.Max(last, b);
            }
        }
        if (!placed)
        {
            merged.Add(first);
            merged.Add(last);
        }
        ranges.Clear();
        ranges.AddRange(merged);
    }

    private static void RemoveFrame(List<int> ranges, int frame)
    {
        for (int i = 0; i + 1 < ranges.Count; i += 2)
        {
            int a = ranges[i], b = ranges[i + 1];
            if (frame < a || frame > b) continue;
            ranges.RemoveRange(i, 2);
            var pieces = new List<int>();
            if (a < frame) pieces.AddRange(new[] { a, frame - 1 });
            if (frame < b) pieces.AddRange(new[] { frame + 1, b });
            ranges.InsertRange(i, pieces);
            return;
        }
    }
}
