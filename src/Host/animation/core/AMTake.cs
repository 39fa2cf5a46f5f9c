// A stored take: one authored timeline of tracks, loaded from content and shared by every character that plays
// it. The game never plays it directly; it is copied into a run-time take for each play.
using System.Reflection;
using Engine;

public partial class AMTake : DataAsset
{
    /// <summary>An effect template and how many instances of it to prepare.</summary>
    public struct FXInstance
    {
        public SceneObject? obj;
        public int num;
    }

    /// <summary>A morph preview collected while the editor seeks.</summary>
    public class Morph
    {
        public SceneObject? obj;
        public MethodInfo? methodInfo;
        public Component? component;
        public List<float>? morph;
    }

    /// <summary>Templates queued for preparation by every take of the process, by template name.</summary>
    public static Dictionary<string, FXInstance> prepareFxList = new();

    public string? _name;
    public int frameRate = 30;
    public int numFrames = 120;
    public float startFrame = 1f;
    public float endFrame = 100f;
    public int playbackSpeedIndex = 2;
    public int selectedTrack = -1;
    public int selectedFrame = 1;
    public int selectedGroup;
    public List<int> trackKeys = new();
    public List<AMTrack> trackValues = new();
    public List<int> contextSelection = new();
    public List<int> ghostSelection = new();
    public List<int> contextSelectionTracks = new();
    public int track_count = 1;
    public int group_count;
    public AMGroup? rootGroup;
    public List<int> groupKeys = new();
    public List<AMGroup> groupValues = new();
    public AMCameraSwitcherTrack? cameraSwitcher;
    [NonSerialized] public int startFromFrame;
    [NonSerialized] public float mTakeLength;
    [NonSerialized] public List<Morph>? morphs;
    public int ghost_selection_total_offset;
    [NonSerialized] public List<Node>? mTargets;

    public AMTake() { }

    public AMTake(string? name) => this.name = name;

    public string? name
    {
        get => _name;
        set
        {
            _name = value;
            Name = value ?? string.Empty;
        }
    }

    public override void OnAfterLoad()
    {
        if (!string.IsNullOrEmpty(_name)) Name = _name;
        // The back-references of tracks and actions are implied by where they are stored.
        foreach (var track in trackValues)
        {
            if (track is null) continue;
            track.parentTake ??= this;
            if (track.cache is null) continue;
            foreach (var action in track.cache)
                if (action is not null) action.track ??= track;
        }
    }

    // ---- used by the take player ----

    /// <summary>Every bind track takes its effect instance.</summary>
    public void InitTakeBind()
    {
        foreach (var track in trackValues)
            if (track is AMBindTrack bind) bind.InitEffectInstance();
    }

    /// <summary>Binds every track and its cached actions to the player; a track that fails is reported and skipped.</summary>
    public void InitTakeAnimatorDataBind(AnimatorData? player)
    {
        foreach (var track in trackValues)
        {
            if (track is null || track.cache is null) continue;
            try
            {
                track.SetAnimatorDataBind(player);
                foreach (var action in track.cache) action?.SetAnimatorDataBind(player);
            }
            catch (Exception e)
            {
                EngineLog.Error("AMTake[" + name + "]的 track[" + track.name + "][" + track.getTrackType() + "]初始化失败");
                EngineLog.Error(e.ToString(), this);
            }
        }
    }

    public void CreatePooledFXInstance(int targetNum) => CreatePooledFX(true, targetNum);

    public void CreatePooledFXInstanceQueue(int targetNum) => CreatePooledFX(false, targetNum);

    // A null track is reported and skipped, as the name collection does, so the other tracks still prepare.
    private void CreatePooledFX(bool instant, int targetNum)
    {
        for (int i = 0; i < trackValues.Count; i++)
        {
            var track = trackValues[i];
            if (track is null)
            {
                EngineLog.Error("trackvalue is null track name [" + name + "] track index [" + i + "]");
                continue;
            }
            track.CreatePooledFXInstance(instant, targetNum);
        }
    }

    /// <summary>Queues <paramref name="count"/> instances of the template; counts of one template add up.</summary>
    public static void AddPrepareFX(SceneObject? template, int count)
    {
        if (template is null) return;
        string key = template.Name;
        if (prepareFxList.TryGetValue(key, out var entry))
        {
            entry.num += count;
            prepareFxList[key] = entry;
        }
        else
        {
            prepareFxList.Add(key, new FXInstance { obj = template, num = count });
        }
    }

    public static void ClearPrepareFX() => prepareFxList.Clear();

    public List<string> GetPooledFXInstanceNames()
    {
        var names = new List<string>();
        for (int i = 0; i < trackValues.Count; i++)
        {
            var track = trackValues[i];
            if (track is null)
            {
                EngineLog.Error("trackvalue is null track name [" + name + "] track index [" + i + "]");
                continue;
            }
            names.AddRange(track.GetPooledFXInstanceName());
        }
        return names;
    }

    public int getTrackIndex(int id) => trackKeys.IndexOf(id);

    /// <summary>The track of that id; a missing one is reported and a new track (not added) comes back.</summary>
    public AMTrack getTrack(int id)
    {
        int index = getTrackIndex(id);
        if (index >= 0 && index < trackValues.Count && trackValues[index] is { } track) return track;
        EngineLog.Error("Animator: Track id " + id + " not found.");
        return new AMTrack();
    }

    public int getTrackCount() => trackKeys.Count;

    /// <summary>Puts the scene into the take's state at a frame, straight from the stored tracks.</summary>
    public void previewFrame(float frame, bool orientationOnly = false, bool renderStill = true, bool skipCameraSwitcher = false, bool quickPreview = false)
    {
        if (renderStill && !skipCameraSwitcher) renderCameraSwitcherStill(frame);
        morphs = new List<Morph>();
        var orientations = new List<AMOrientationTrack>();
        var rotations = new List<AMRotationTrack>();
        foreach (var track in trackValues)
        {
            if (track is null || !track.enabled) continue;
            if (skipCameraSwitcher && track is AMCameraSwitcherTrack) continue;
            if (track is AMAudioTrack) continue;
            if (track is AMOrientationTrack orientation)
            {
                orientations.Add(orientation);
                continue;
            }
            if (orientationOnly) continue;
            if (track is AMRotationTrack rotation)
            {
                rotations.Add(rotation);
                continue;
            }
            track.previewFrame(frame, frameRate, null, false);
        }
        foreach (var orientation in orientations)
        {
            int at = (int)frame;
            orientation.cachedTranslationTrackStartTarget = getTranslationTrackForTransform(orientation.getStartTargetForFrame(at));
            orientation.cachedTranslationTrackEndTarget = getTranslationTrackForTransform(orientation.getEndTargetForFrame(at));
            orientation.previewFrame(frame, frameRate, null, false);
        }
        foreach (var rotation in rotations) rotation.previewFrame(frame, frameRate, null, false);
        foreach (var morph in morphs) previewMorph(morph);
    }

    public void previewFrameInvoker(float frame) => previewFrame(frame, false, true, false, false);

    /// <summary>Destroys every track (with its keys and actions), every group and the take itself, now.</summary>
    public void destroy()
    {
        foreach (var track in trackValues) track?.destroy();
        foreach (var group in groupValues) KW.AMUtil.destroyObjImm(group);
        KW.AMUtil.destroyObjImm(rootGroup);
        KW.AMUtil.destroyObjImm(this);
    }
}
