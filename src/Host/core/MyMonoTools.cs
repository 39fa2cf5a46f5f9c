// The tool component on the manager root: get-or-add of components, video playback with a completion callback,
// the play length of an effect, the stop of its own routines, and a debug dump of a node tree.
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using QX.Extensions;

[Lua.HotPatchable]
public partial class MyMonoTools : Behaviour
{
    /// <summary>The component; set when it is created, replacing any earlier one.</summary>
    public static MyMonoTools? Instance;

    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>The <typeparamref name="T"/> component of <paramref name="target"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(SceneObject target) where T : Component =>
        target.GetComponent<T>() ?? target.AddComponent<T>();

    /// <summary>
    /// Plays <paramref name="url"/> on <paramref name="videoPlayer"/> with its sound through an audio source on the
    /// player's object; once the video is no longer playing, calls <paramref name="callback"/> and hides the player.
    /// A video that cannot be played (missing file, no decoder) counts as ended at once.
    /// </summary>
    public Routine? PlayVideo(string url, VideoPlayer videoPlayer, Action? callback) =>
        StartRoutine(PlayVideoRoutine(url, videoPlayer, callback));

    private IEnumerator PlayVideoRoutine(string url, VideoPlayer videoPlayer, Action? callback)
    {
        videoPlayer.PlayOnAwake = false;
        videoPlayer.WaitForFirstFrame = false;
        videoPlayer.Source = VideoSource.Url;
        if (videoPlayer.Url != url) videoPlayer.Url = url;
        videoPlayer.AudioOutputMode = VideoAudioOutputMode.AudioSource;
        var audioSource = GetOrAddComponent<AudioSource>(videoPlayer.SceneObject);
        audioSource.PlayOnAwake = false;
        videoPlayer.ControlledAudioTrackCount = 1;
        videoPlayer.EnableAudioTrack(0, true);
        videoPlayer.SetTargetAudioSource(0, audioSource);
        if (!videoPlayer.IsPrepared)
        {
            videoPlayer.Prepare();
            while (!videoPlayer.IsPrepared && videoPlayer.LastError is null) yield return null;
        }
        if (videoPlayer.LastError is { } error)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "Video {0} cannot be played ({1}); it counts as ended", url, error));
        }
        else
        {
            videoPlayer.Play();
            audioSource.Play();
            while (videoPlayer.IsPlaying) yield return null;
        }
        callback?.Invoke();
        videoPlayer.SceneObject.SetActive(false);
    }

    /// <summary>Stops every routine running on this component, without calling their callbacks.</summary>
    public void Reset() => StopAllRoutines();

    /// <summary>
    /// The play length in seconds of the effect object <paramref name="prefab"/>: the longest of its particle
    /// systems (start lifetime plus start delay), animators (default state), legacy clips and number tweens, inactive
    /// ones included. A looping part makes it endless (-1) unless <paramref name="ignoreLoop"/> skips such parts.
    /// The result is recorded on the effect's <see cref="ParticlePlayDurationRecord"/> unless it is -1.
    /// </summary>
    public static float CalculateEffectLifeTime(SceneObject prefab, bool ignoreLoop)
    {
        float length = 0f;

        var particles = ListPool<ParticleSystem>.Pop();
        prefab.GetComponentsInChildren(true, particles);
        foreach (var ps in particles)
        {
            if (ps.Main.Loop)
            {
                if (ignoreLoop) continue;
                ListPool<ParticleSystem>.Push(particles);
                return -1f;
            }
            length = MathF.Max(length, ps.Main.StartLifetimeMultiplier + ps.Main.StartDelayMultiplier);
        }
        ListPool<ParticleSystem>.Push(particles);

        var animators = ListPool<Animator>.Pop();
        prefab.GetComponentsInChildren(true, animators);
        foreach (var animator in animators)
        {
            if (animator.IsDefaultStateLoop())
            {
                if (ignoreLoop) continue;
                ListPool<Animator>.Push(animators);
                return -1f;
            }
            length = MathF.Max(length, animator.GetDefaultStateLength());
        }
        ListPool<Animator>.Push(animators);

        var animations = ListPool<ClipAnimation>.Pop();
        prefab.GetComponentsInChildren(true, animations);
        foreach (var animation in animations)
        {
            var clip = animation.Clip;
            if (clip is null) continue;
            if (clip.WrapMode == WrapMode.Loop)
            {
                if (ignoreLoop) continue;
                ListPool<ClipAnimation>.Push(animations);
                return -1f;
            }
            length = MathF.Max(length, clip.Length);
        }
        ListPool<ClipAnimation>.Push(animations);

        var tweens = ListPool<UITweenNumber>.Pop();
        prefab.GetComponentsInChildren(true, tweens);
        foreach (var tween in tweens) length = MathF.Max(length, tween.time);
        ListPool<UITweenNumber>.Push(tweens);

        GetOrAddComponent<ParticlePlayDurationRecord>(prefab).playDurationRecord = length;
        return length;
    }

    /// <summary>Writes the root and every "snake1" node below it, with its parent and active state, as one error-level line.</summary>
    public static void LogAllTransformInRoot(Node root)
    {
        var nodes = new List<Node> { root };
        GetAllNodes(root, nodes);
        var text = new StringBuilder("MyAnalysis Effect :\n");
        foreach (var node in nodes)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}-{1} \t:\t {2}\n",
                node.Parent?.Name ?? string.Empty, node.Name, node.SceneObject.ActiveInHierarchy ? "True" : "False"));
        }
        EngineLog.Error(text.ToString());
    }

    /// <summary>Appends every descendant whose name contains "snake1", depth first, each node before its subtree.</summary>
    public static void GetAllNodes(Node node, List<Node> allNodes)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.Name.Contains("snake1", StringComparison.Ordinal)) allNodes.Add(child);
            GetAllNodes(child, allNodes);
        }
    }
}
