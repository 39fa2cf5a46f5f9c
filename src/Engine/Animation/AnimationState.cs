// One clip's playback inside a clip animation component: time, speed, weight, wrap mode and whether it plays.
namespace Engine;

public sealed class AnimationState
{
    private readonly ClipAnimation _owner;
    private double _time;
    internal int[] Channels = [];
    internal int BoundVersion = -1;
    internal float TargetWeight;
    internal float FadeSpeed;
    internal bool StopWhenFaded;
    // Events exactly at the current time fire on the next update (playback has just started here).
    internal bool EventsFromCurrent = true;

    internal AnimationState(ClipAnimation owner, AnimationClip clip, string name)
    {
        _owner = owner;
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>True while the state plays (also while it fades out).</summary>
    public bool Enabled { get; set; }

    /// <summary>Playback speed; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Blend weight (0..1).</summary>
    public float Weight { get; set; }

    /// <summary>Default takes the component's wrap mode.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Playback time in seconds (it grows past the length while looping). Setting it restarts event
    /// tracking there, so events at that time fire again.</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            _time = value;
            EventsFromCurrent = true;
        }
    }

    internal double RawTime
    {
        get => _time;
        set => _time = value;
    }

    public float Length => Clip.Length;

    /// <summary>Time as a fraction of the length (above 1 after the first loop).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? (float)(_time / Length) : 0f;
        set => Time = value * Length;
    }

    public float NormalizedSpeed
    {
        get => Length > 0f ? Speed / Length : 0f;
        set => Speed = value * Length;
    }

    internal WrapMode EffectiveWrapMode => ClipTime.Effective(WrapMode, _owner.WrapMode);

    public override string ToString() => $"{Name} ({Clip.Name})";
}
