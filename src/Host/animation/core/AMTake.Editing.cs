// The take editor's preview and housekeeping: scrubbing sound and animation, putting the scene back, morph and
// camera-switcher previews, the scene-view drawing (which this engine has no scene view for), repairing a stored
// take, rebuilding every cache, naming, copying, and the editing scenes.
using System.Reflection;
using Engine;

public partial class AMTake
{
    private const string EditSceneName = "skillEditScene";
    private const string EditSceneName1 = "skillEditScene1";

    // ---- preview ----

    /// <summary>The camera switcher's still image is an editor preview; the game has none.</summary>
    public void renderCameraSwitcherStill(float frame) { }

    /// <summary>Applies a collected morph by calling its method with the weights.</summary>
    public void previewMorph(Morph morph)
    {
        if (morph?.methodInfo is null || !EngineObject.Alive(morph.component)) return;
        morph.methodInfo.Invoke(morph.component, new object?[] { morph.morph });
    }

    public void addMorph(SceneObject obj, MethodInfo methodInfo, Component component, List<float> morph)
    {
        morphs ??= new List<Morph>();
        morphs.Add(new Morph { obj = obj, methodInfo = methodInfo, component = component, morph = morph });
    }

    /// <summary>Plays, on every audio track's source, the clip under the frame from where the frame lies in it.</summary>
    public void sampleAudio(float frame, float speed)
    {
        foreach (var track in LiveTracks())
            if (track is AMAudioTrack audio && audio.enabled) audio.sampleAudio(frame, speed, frameRate);
    }

    /// <summary>Plays, on every audio track's source, the clip keyed on the frame from its start.</summary>
    public void sampleAudioAtFrame(int frame, float speed)
    {
        foreach (var track in LiveTracks())
            if (track is AMAudioTrack audio && audio.enabled) audio.sampleAudioAtFrame(frame, speed);
    }

    public void stopAudio()
    {
        foreach (var track in LiveTracks())
            if (track is AMAudioTrack audio) audio.stopAudio();
    }

    /// <summary>Stops the legacy animations of the objects the animation tracks animate.</summary>
    public void stopAnimations()
    {
        foreach (var track in LiveTracks())
        {
            var node = track switch
            {
                AMAnimationTrack animation => animation.obj,
                AMAdvanceAnimationTrack advance => advance.Obj,
                _ => null,
            };
            if (EngineObject.Alive(node)) node.SceneObject.GetComponent<ClipAnimation>()?.Stop();
        }
    }

    /// <summary>Puts the scene back as the take has it on its first frame, with sound and animation stopped.</summary>
    public void resetScene()
    {
        stopAudio();
        stopAnimations();
        previewFrame(1f, false, false, true, false);
    }

    /// <summary>The editor's scene view draws the tracks' paths here; this engine has no scene view, so the tracks
    /// draw nothing.</summary>
    public void drawGizmos(float gizmo_size, bool inPlayMode)
    {
        foreach (var track in LiveTracks()) track.drawGizmos(gizmo_size);
    }

    /// <summary>The first translation track that moves a live node; null otherwise.</summary>
    public AMTranslationTrack? getTranslationTrackForTransform(Node? node)
    {
        if (!EngineObject.Alive(node)) return null;
        foreach (var track in trackValues)
            if (track is AMTranslationTrack translation && ReferenceEquals(translation.obj, node)) return translation;
        return null;
    }

    // ---- housekeeping ----

    /// <summary>
    /// Repairs a stored take: tracks that are gone leave the registry, every track knows its take and its id, every
    /// group lists only tracks and groups that exist, each once, anything not listed goes to the root group, the
    /// selections forget what is gone, and the id counters lie beyond every id in use.
    /// </summary>
    public void maintainTake()
    {
        int count = Math.Min(trackKeys.Count, trackValues.Count);
        var ids = new List<int>(count);
        var tracks = new List<AMTrack>(count);
        for (int i = 0; i < count; i++)
        {
            var track = trackValues[i];
            int id = trackKeys[i];
            if (track is not { IsAlive: true }) continue;
            if (id <= 0 || ids.Contains(id)) id = 0;
            ids.Add(id);
            tracks.Add(track);
        }
        trackKeys = ids;
        trackValues = tracks;
        for (int i = 0; i < trackKeys.Count; i++)
        {
            if (trackKeys[i] == 0) trackKeys[i] = getUniqueTrackID();
            trackValues[i].id = trackKeys[i];
            trackValues[i].parentTake = this;
        }

        int groups = Math.Min(groupKeys.Count, groupValues.Count);
        var groupIds = new List<int>(groups);
        var groupObjects = new List<AMGroup>(groups);
        for (int i = 0; i < groups; i++)
        {
            if (groupValues[i] is not { IsAlive: true } group || groupKeys[i] >= 0 || groupIds.Contains(groupKeys[i])) continue;
            group.group_id = groupKeys[i];
            groupIds.Add(groupKeys[i]);
            groupObjects.Add(group);
        }
        groupKeys = groupIds;
        groupValues = groupObjects;
        if (rootGroup is not { IsAlive: true }) initGroups();

        // Each element stays where it is first met, walking from the root.
        var listed = new HashSet<int>();
        var reached = new HashSet<int>();
        PruneGroup(rootGroup!, listed, reached);
        foreach (var group in groupValues)
        {
            if (reached.Contains(group.group_id)) continue;
            rootGroup!.elements.Add(group.group_id);
            listed.Add(group.group_id);
            PruneGroup(group, listed, reached);
        }
        foreach (var id in trackKeys)
            if (listed.Add(id)) rootGroup!.elements.Add(id);

        if (selectedTrack >= 0 && !trackKeys.Contains(selectedTrack)) selectedTrack = -1;
        if (selectedGroup != 0 && !groupKeys.Contains(selectedGroup)) selectedGroup = 0;
        contextSelectionTracks.RemoveAll(id => !trackKeys.Contains(id));
        if (cameraSwitcher is not null && (!cameraSwitcher.IsAlive || !trackValues.Contains(cameraSwitcher))) cameraSwitcher = null;
        cameraSwitcher ??= trackValues.OfType<AMCameraSwitcherTrack>().FirstOrDefault();
        foreach (var id in trackKeys) track_count = Math.Max(track_count, id);
        foreach (var id in groupKeys) group_count = Math.Min(group_count, id);
    }

    private void PruneGroup(AMGroup group, HashSet<int> listed, HashSet<int> reached)
    {
        reached.Add(group.group_id);
        var kept = new List<int>(group.elements.Count);
        foreach (var id in group.elements)
        {
            bool exists = id > 0 ? trackKeys.Contains(id) : id < 0 && groupKeys.Contains(id);
            if (!exists || reached.Contains(id) || !listed.Add(id)) continue;
            kept.Add(id);
        }
        group.elements = kept;
        foreach (var id in kept)
            if (id < 0) PruneGroup(groupValues[groupKeys.IndexOf(id)], listed, reached);
    }

    /// <summary>Rebuilds every track's action cache from its keys; orientation tracks last, since they read where the
    /// translation tracks move their targets.</summary>
    public void maintainCaches()
    {
        var tracks = LiveTracks().ToList();
        foreach (var track in tracks)
            if (track is not AMOrientationTrack) track.updateCache();
        foreach (var track in tracks)
            if (track is AMOrientationTrack) track.updateCache();
    }

    public void setNameByProjPath(string? path) => name = Path.GetFileNameWithoutExtension(path);

    /// <summary>A copy of the take, with a copy of every track, group and selection; references between its tracks
    /// point into the copy.</summary>
    public AMTake Clone()
    {
        var copy = (AMTake)Instantiate(this);
        copy.name = name;
        var map = new Dictionary<AMTrack, AMTrack>(ReferenceEqualityComparer.Instance);
        copy.trackValues = new List<AMTrack>(trackValues.Count);
        foreach (var track in trackValues)
        {
            if (track is null)
            {
                copy.trackValues.Add(null!);
                continue;
            }
            var cloned = track.Clone(copy);
            map[track] = cloned;
            copy.trackValues.Add(cloned);
        }
        foreach (var cloned in copy.trackValues)
        {
            if (cloned is not AMOrientationTrack orientation) continue;
            orientation.cachedTranslationTrackStartTarget = Mapped(map, orientation.cachedTranslationTrackStartTarget);
            orientation.cachedTranslationTrackEndTarget = Mapped(map, orientation.cachedTranslationTrackEndTarget);
        }
        copy.cameraSwitcher = Mapped(map, cameraSwitcher);
        copy.rootGroup = CloneGroup(rootGroup);
        copy.groupValues = groupValues.Select(g => CloneGroup(g)!).ToList();
        copy.morphs = null;
        copy.mTargets = mTargets is null ? null : new List<Node>(mTargets);
        return copy;
    }

    private static T? Mapped<T>(Dictionary<AMTrack, AMTrack> map, T? track) where T : AMTrack =>
        track is not null && map.TryGetValue(track, out var cloned) ? (T)cloned : track;

    private static AMGroup? CloneGroup(AMGroup? group)
    {
        if (group is null) return null;
        var copy = new AMGroup { foldout = group.foldout };
        copy.init(group.group_id, group.group_name);
        copy.elements.AddRange(group.elements);
        return copy;
    }

    public static bool InSkillEditScene()
    {
        var scene = SceneManager.GetActiveScene().Name;
        return scene == EditSceneName || scene == EditSceneName1;
    }
}
