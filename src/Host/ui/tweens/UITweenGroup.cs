// Plays a set of interface tweens together, with staggered delays and optionally one common duration.
using Engine;

/// <summary>
/// Tween group: at start it gathers the tweens of <see cref="tweenerTransforms"/> (one delay step per node) and
/// staggers <see cref="tweeners"/> by <see cref="intervalTime"/>; <see cref="Play"/> plays <see cref="tweeners"/>
/// when it holds any member, else the gathered ones.
/// </summary>
[Lua.HotPatchable]
public class UITweenGroup : Behaviour
{
    public bool isAutoPlay;

    /// <summary>Delay step between members, seconds; 0 or less: no staggering and no common duration.</summary>
    public float intervalTime;

    /// <summary>Common duration of the members when 0 or more (only with staggering).</summary>
    public float tweerTime = -1f;

    public List<Node?> tweenerTransforms = new();
    public List<UITweener?> tweeners = new();
    private readonly List<UITweener> _tweeners = new();

    public void Play()
    {
        foreach (var tweener in Members())
            if (Alive(tweener)) tweener.PlayForward();
    }

    public void ResetToBegin()
    {
        foreach (var tweener in Members())
            if (Alive(tweener)) tweener.ResetToBegin();
    }

    protected override void OnEnable()
    {
    }

    protected override void Start()
    {
        bool stagger = intervalTime > 0f;
        float sum = 0f;
        var found = new List<UITweener>();
        foreach (var node in tweenerTransforms)
        {
            if (!Alive(node)) continue;
            found.Clear();
            node.SceneObject.GetComponents(found);
            foreach (var tweener in found)
            {
                if (stagger) Prepare(tweener, sum);
                _tweeners.Add(tweener);
            }
            if (stagger) sum += intervalTime;
        }

        if (stagger)
        {
            for (int i = 0; i < tweeners.Count; i++)
                if (tweeners[i] is var tweener && Alive(tweener)) Prepare(tweener, i * intervalTime);
        }

        foreach (var tweener in tweeners)
            if (Alive(tweener)) _tweeners.Add(tweener);

        if (isAutoPlay) Play();
    }

    protected override void Update()
    {
    }

    private IEnumerable<UITweener?> Members() => tweeners.Count > 0 ? tweeners.ToArray() : _tweeners.ToArray();

    private void Prepare(UITweener tweener, float memberDelay)
    {
        tweener.delay = memberDelay;
        if (tweerTime >= 0f) tweener.time = tweerTime;
    }
}
