// Building a take in the take editor: a new track of each family made for a scene object, and the registry of
// tracks by id with the editor's track selection.
using Engine;

public partial class AMTake
{
    // ---- track creation ----

    public AMTranslationTrack addTranslationTrack(SceneObject? obj) =>
        NewTrack(new AMTranslationTrack(), t => t.obj = obj?.Node);

    public AMRotationTrack addRotationTrack(SceneObject? obj) =>
        NewTrack(new AMRotationTrack(), t => t.obj = obj?.Node);

    public AMOrientationTrack addOrientationTrack(SceneObject? obj) =>
        NewTrack(new AMOrientationTrack(), t => t.setObject(obj?.Node));

    public KW.AMScaleTrack addScaleTrack(SceneObject? obj) =>
        NewTrack(new KW.AMScaleTrack(), t => t._obj.tr = obj?.Node);

    public KW.AMAnimatorTrack addAnimatorTrack(SceneObject? obj) =>
        NewTrack(new KW.AMAnimatorTrack(), t => t._obj.tr = obj?.Node);

    /// <summary>An audio track that plays through the object's audio source (the object is also its own node, so
    /// the source stays when keys rebuild the cache).</summary>
    public AMAudioTrack addAudioTrack(SceneObject? obj) =>
        NewTrack(new AMAudioTrack(), t =>
        {
            t.customAudioSource = obj?.Node;
            t.setAudioSource(obj?.GetComponent<AudioSource>());
        });

    public AMEventTrack addEventTrack(SceneObject? obj) =>
        NewTrack(new AMEventTrack(), t => t.Obj.tr = obj?.Node);

    /// <summary>A camera switcher, which becomes the take's camera switcher.</summary>
    public AMCameraSwitcherTrack addCameraSwitcherTrack(SceneObject? obj) =>
        NewTrack(new AMCameraSwitcherTrack(), t => cameraSwitcher = t);

    public AMSkillEndTrack addSkillEndTrack(SceneObject? obj) => NewTrack(new AMSkillEndTrack(), static _ => { });

    /// <summary>A bind track whose effects bind to the object.</summary>
    public AMBindTrack addBindTrack(SceneObject? obj) =>
        NewTrack(new AMBindTrack(), t => t.bindTransform = obj?.Node);

    /// <summary>A material track over the renderers below the object.</summary>
    public AMMaterialTrack addMaterialTrack(SceneObject? obj) =>
        NewTrack(new AMMaterialTrack(), t => t.Root = obj?.Node);

    public AMMeleeHitTrack addMeleeHitTrack(SceneObject? obj) => NewTrack(new AMMeleeHitTrack(), t => t.obj = obj);

    public AMRangeTrack addRangeTrack(SceneObject? obj) => NewTrack(new AMRangeTrack(), static _ => { });

    /// <summary>Material keyword tracks are not made by this editor.</summary>
    public void addMaterialKeywordTrack(SceneObject? obj) { }

    /// <summary>Material texture tracks are not made by this editor.</summary>
    public void addMaterialTextureTrack(SceneObject? obj) { }

    // Named after its place in the list, with a new id, set up from the object, then registered.
    private T NewTrack<T>(T track, Action<T> setUp) where T : AMTrack
    {
        KW.AMUtil.regUndoSelectedTake("new track");
        track.setName(getTrackCount() + 1);
        track.id = getUniqueTrackID();
        track.parentTake = this;
        setUp(track);
        addTrack(track);
        return track;
    }

    // ---- the registry ----

    /// <summary>Registers the track under its id (a new one when it has none or another track holds it), in the
    /// selected group.</summary>
    public void addTrack(AMTrack track)
    {
        if (track.id <= 0 || trackKeys.Contains(track.id)) track.id = getUniqueTrackID();
        trackKeys.Add(track.id);
        trackValues.Add(track);
        int group = groupKeys.Contains(selectedGroup) ? selectedGroup : 0;
        getGroup(group).elements.Add(track.id);
        track.parentTake = this;
    }

    /// <summary>Removes the track of that id from the take (and from its group when asked) and destroys it.</summary>
    public void deleteTrack(int trackid, bool deleteFromGroup = true)
    {
        int index = getTrackIndex(trackid);
        if (index < 0)
        {
            EngineLog.Error("Animator: Track id " + trackid + " not found.");
            return;
        }
        var track = index < trackValues.Count ? trackValues[index] : null;
        KW.AMUtil.regUndoSelectedTake("delete track");
        if (deleteFromGroup) deleteTrackFromGroups(trackid);
        trackKeys.RemoveAt(index);
        if (index < trackValues.Count) trackValues.RemoveAt(index);
        contextSelectionTracks.RemoveAll(id => id == trackid);
        if (selectedTrack == trackid) selectedTrack = -1;
        if (track is not null && ReferenceEquals(cameraSwitcher, track)) cameraSwitcher = null;
        track?.destroy();
    }

    /// <summary>Takes the id out of every group's elements.</summary>
    public void deleteTrackFromGroups(int id)
    {
        rootGroup?.elements.RemoveAll(e => e == id);
        foreach (var group in groupValues) group?.elements.RemoveAll(e => e == id);
    }

    /// <summary>Puts <paramref name="dest_id"/> in place of <paramref name="source_id"/> wherever a group lists it.</summary>
    public void replaceElement(int source_id, int dest_id)
    {
        ReplaceIn(rootGroup, source_id, dest_id);
        foreach (var group in groupValues) ReplaceIn(group, source_id, dest_id);
    }

    private static void ReplaceIn(AMGroup? group, int source, int dest)
    {
        if (group is null) return;
        for (int i = 0; i < group.elements.Count; i++)
            if (group.elements[i] == source) group.elements[i] = dest;
    }

    /// <summary>The selected track; null when none is selected or it is gone.</summary>
    public AMTrack? getSelectedTrack()
    {
        int index = selectedTrack < 0 ? -1 : getTrackIndex(selectedTrack);
        return index >= 0 && index < trackValues.Count ? trackValues[index] : null;
    }

    /// <summary>
    /// Selects a track. Alone it becomes the whole track selection; with shift every track shown from the
    /// previously selected one to this one joins it; with control it joins or leaves it. New tracks then go into the
    /// track's group.
    /// </summary>
    public void selectTrack(int trackID, bool isShiftDown = false, bool isControlDown = false)
    {
        int previous = selectedTrack;
        selectedTrack = trackID;
        selectedGroup = getElementGroup(trackID);
        if (isShiftDown && previous >= 0 && getTrackIndex(previous) >= 0)
        {
            foreach (var id in getTrackIDsForRange(previous, trackID))
                if (!contextSelectionTracks.Contains(id)) contextSelectionTracks.Add(id);
        }
        else if (isControlDown)
        {
            if (!contextSelectionTracks.Remove(trackID)) contextSelectionTracks.Add(trackID);
        }
        else
        {
            contextSelectionTracks.Clear();
            contextSelectionTracks.Add(trackID);
        }
    }

    /// <summary>The track ids shown from one track to the other, both included, in display order.</summary>
    public List<int> getTrackIDsForRange(int start_id, int end_id)
    {
        var shown = getTrackIDsForGroup(0);
        int a = shown.IndexOf(start_id), b = shown.IndexOf(end_id);
        if (a < 0 || b < 0) return new List<int>();
        if (a > b) (a, b) = (b, a);
        return shown.GetRange(a, b - a + 1);
    }

    /// <summary>A new track id: one above the last handed out and above every id in use.</summary>
    public int getUniqueTrackID()
    {
        int next = track_count + 1;
        foreach (var id in trackKeys)
            if (id >= next) next = id + 1;
        track_count = next;
        return next;
    }
}
