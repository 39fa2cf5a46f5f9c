// Plays, replays, stops and pauses the effect below its node, by switching its child objects or by driving its
// particle systems, shrinks the effect's particle nodes on screens narrower than its design aspect, and raises an
// event each time it plays.
using System.Collections;
using Engine;

public class UIEffect : Behaviour
{
    public enum PlayModeType
    {
        /// <summary>Switches the node's direct children on and off.</summary>
        Objects = 0,
        /// <summary>Plays, stops and pauses the particle systems on and below the node.</summary>
        ParticleSystems = 1,
        /// <summary>Drives nothing; only the event is raised.</summary>
        None = 2,
    }

    [Serializable]
    public class ScaleData
    {
        public Node? transform;
        public Vector3 beginScale = Vector3.One;
    }

    public List<ScaleData>? scaleDatas;
    public UIEvent onEffectPlay = new();
    public float designWidth = 1280;
    public float designHeight = 720;
    public bool scalePartical;
    public PlayModeType playMode = PlayModeType.Objects;
    public bool playOnStart = true;
    public List<SceneObject> gameObjects = new();
    public List<ParticleSystem> particleSystems = new();
    public bool m_IsEffectPlaying;

    public RectNode? rectTransform => Node as RectNode;

    protected override void Awake()
    {
        if (!scalePartical) return;
        scaleDatas = new List<ScaleData>();
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
            scaleDatas.Add(new ScaleData { transform = ps.Node, beginScale = ps.Node.LocalScale });
    }

    protected override void Start()
    {
        Init();
        if (scalePartical) ScaleToScreen();
    }

    public void Init()
    {
        if (playMode == PlayModeType.ParticleSystems)
        {
            particleSystems.Clear();
            particleSystems.AddRange(GetComponentsInChildren<ParticleSystem>(true));
        }
        else
        {
            gameObjects.Clear();
            for (int i = 0; i < Node.ChildCount; i++)
            {
                var child = Node.GetChild(i).SceneObject;
                gameObjects.Add(child);
                child.SetActive(playOnStart);
            }
        }
        if (!playOnStart) return;
        m_IsEffectPlaying = true;
        Play(true);
    }

    public void Play(bool replay)
    {
        if (!SceneObject.ActiveSelf)
        {
            EngineLog.Error("[UI] Can't play effect active false!");
            return;
        }
        m_IsEffectPlaying = true;
        switch (playMode)
        {
            case PlayModeType.Objects:
                foreach (var go in gameObjects)
                {
                    if (!go.IsAlive) continue;
                    if (replay) go.SetActive(false);
                }
                if (SceneObject.ActiveInHierarchy) StartRoutine(SwitchOnNextFrame());
                break;
            case PlayModeType.ParticleSystems:
                foreach (var ps in particleSystems)
                {
                    if (!ps.IsAlive) continue;
                    if (replay) ps.Stop();
                    ps.Play();
                }
                break;
        }
        onEffectPlay?.Invoke();
    }

    // The children come back a frame later, unless the effect was stopped or paused meanwhile.
    private IEnumerator SwitchOnNextFrame()
    {
        yield return null;
        foreach (var go in gameObjects)
        {
            if (!go.IsAlive) continue;
            if (m_IsEffectPlaying) go.SetActiveRecursely(true);
            else go.SetActive(false);
        }
    }

    public void Stop() => Halt(ps => ps.Stop());

    public void Pause() => Halt(ps => ps.Pause());

    // Stopping and pausing both switch the children off; the particle systems stop or pause.
    private void Halt(Action<ParticleSystem> particles)
    {
        m_IsEffectPlaying = false;
        switch (playMode)
        {
            case PlayModeType.Objects:
                foreach (var go in gameObjects)
                    if (go.IsAlive) go.SetActive(false);
                break;
            case PlayModeType.ParticleSystems:
                foreach (var ps in particleSystems)
                    if (ps.IsAlive) particles(ps);
                break;
        }
    }

    public void Check()
    {
        if (playMode == PlayModeType.ParticleSystems ? particleSystems.Count == 0 : gameObjects.Count == 0) Init();
    }

    private void ScaleToScreen()
    {
        if (scaleDatas is null || designHeight <= 0 || Screen.Height <= 0) return;
        float design = designWidth / designHeight;
        float screen = (float)Screen.Width / Screen.Height;
        foreach (var data in scaleDatas)
        {
            if (data.transform is not { IsAlive: true } node) continue;
            node.LocalScale = screen < design ? data.beginScale * (screen / design) : data.beginScale;
        }
    }
}
