// Animation clips: float curves bound to properties of a node tree (pose, active flag, component fields by name),
// a wrap mode, a length and the events that fire as playback passes their times.
namespace Engine;

/// <summary>
/// One curve of a clip and what it animates: <see cref="Path"/> is the node below the animated object ("" for the
/// object itself, "a/b" below it); <see cref="Type"/> and <see cref="Property"/> name the value:
/// <list type="bullet">
/// <item>type "" or "Engine.Node": "localPosition.x|y|z", "localRotation.x|y|z|w", "localEulerAngles.x|y|z",
/// "localScale.x|y|z";</item>
/// <item>type "Engine.SceneObject": "active" (on above 0.5);</item>
/// <item>any other component type (full or short name): a float, double, int or bool field or property of that
/// name on the first such component of the node's object.</item>
/// </list>
/// Keys are stored packed, four floats per key (time, value, in-tangent, out-tangent).
/// </summary>
[Serializable]
public sealed class AnimationCurveBinding
{
    [Stored] private string path = string.Empty;
    [Stored] private string type = string.Empty;
    [Stored] private string property = string.Empty;
    [Stored] private float[] keys = [];

    [NonSerialized] private AnimationCurve? _curve;

    public AnimationCurveBinding() { }

    public AnimationCurveBinding(string path, string type, string property, AnimationCurve curve)
    {
        this.path = path ?? string.Empty;
        this.type = type ?? string.Empty;
        this.property = property ?? string.Empty;
        Curve = curve;
    }

    public string Path => path;
    public string Type => type;
    public string Property => property;

    public AnimationCurve Curve
    {
        get
        {
            _curve ??= CurvePacking.Unpack(keys);
            return _curve;
        }
        set
        {
            _curve = value ?? new AnimationCurve();
            keys = CurvePacking.Pack(_curve);
        }
    }

    internal bool SameTarget(string p, string t, string prop) => path == p && type == t && property == prop;
}

/// <summary>
/// A clip of curves and events. Events belong to the clip asset itself: every player of the clip sees events added
/// at run time. The length is the declared one when set above 0, else the time of the last key of any curve.
/// </summary>
public sealed class AnimationClip : EngineObject, IStoredFieldCallbacks
{
    [Stored] private float length;
    [Stored] private float frameRate = 60f;
    [Stored] private WrapMode wrapMode = WrapMode.Default;
    [Stored] private List<AnimationCurveBinding> curves = new();
    [Stored] private List<AnimationEvent> events = new();

    private float _curveLength = -1f;

    public AnimationClip() { }

    public AnimationClip(string name) => Name = name;

    /// <summary>Changes whenever the curves change, so players rebind.</summary>
    internal int CurveVersion { get; private set; }

    /// <summary>Seconds.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            if (_curveLength < 0f)
            {
                float end = 0f;
                foreach (var c in curves)
                {
                    var curve = c.Curve;
                    if (curve.Length > 0) end = MathF.Max(end, curve[curve.Length - 1].time);
                }
                _curveLength = end;
            }
            return _curveLength;
        }
        set => length = value > 0f ? value : 0f;
    }

    public float FrameRate
    {
        get => frameRate;
        set => frameRate = value > 0f ? value : 60f;
    }

    /// <summary>How players of this clip wrap by default (Default: play once).</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    public bool IsLooping => wrapMode == WrapMode.Loop;

    /// <summary>True when the clip has no curves.</summary>
    public bool Empty => curves.Count == 0;

    internal List<AnimationCurveBinding> CurveList => curves;

    internal List<AnimationEvent> EventList => events;

    public IReadOnlyList<AnimationCurveBinding> Curves => curves;

    /// <summary>A copy of the events in time order; setting replaces them.</summary>
    public AnimationEvent[] Events
    {
        get => events.ToArray();
        set
        {
            events = new List<AnimationEvent>();
            if (value is null) return;
            foreach (var e in value)
                if (e is not null) AddEvent(e);
        }
    }

    /// <summary>Adds an event in time order (after events of the same time).</summary>
    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > evt.Time) i--;
        events.Insert(i, evt);
    }

    public AnimationEvent AddEvent(string functionName, float time, string? stringParameter = null)
    {
        var e = new AnimationEvent(functionName, time, stringParameter);
        AddEvent(e);
        return e;
    }

    /// <summary>
    /// Sets the curve of a property (see <see cref="AnimationCurveBinding"/>); <paramref name="type"/> is
    /// <see cref="Node"/> for the pose, <see cref="SceneObject"/> for the active flag, else a component type.
    /// A null curve removes it.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        SetCurve(relativePath, TypeKey(type), propertyName, curve);
    }

    /// <summary>As <see cref="SetCurve(string, Type, string, AnimationCurve?)"/> with the type by name.</summary>
    public void SetCurve(string relativePath, string typeName, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        relativePath ??= string.Empty;
        typeName ??= string.Empty;
        int index = curves.FindIndex(c => c.SameTarget(relativePath, typeName, propertyName));
        if (curve is null)
        {
            if (index >= 0) curves.RemoveAt(index);
        }
        else if (index >= 0) curves[index].Curve = curve;
        else curves.Add(new AnimationCurveBinding(relativePath, typeName, propertyName, curve));
        CurvesChanged();
    }

    public void ClearCurves()
    {
        curves.Clear();
        CurvesChanged();
    }

    /// <summary>Poses <paramref name="target"/> as this clip does at <paramref name="time"/> (no events).</summary>
    public void SampleAnimation(SceneObject target, float time)
    {
        if (target is null || !target.IsAlive || !IsAlive) return;
        AnimationSampler.Sample(this, target.Node, time);
    }

    internal static string TypeKey(Type type) =>
        type == typeof(Node) ? string.Empty : type.FullName ?? type.Name;

    private void CurvesChanged()
    {
        _curveLength = -1f;
        CurveVersion++;
    }

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        curves ??= new List<AnimationCurveBinding>();
        curves.RemoveAll(c => c is null);
        events ??= new List<AnimationEvent>();
        // Content may list events out of order; players rely on time order.
        var sorted = events.Where(e => e is not null).OrderBy(e => e.Time).ToList();
        events = sorted;
        if (!(frameRate > 0f)) frameRate = 60f;
        if (!(length >= 0f)) length = 0f;
        CurvesChanged();
    }
}
