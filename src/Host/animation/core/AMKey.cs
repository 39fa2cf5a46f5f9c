// A key of a stored track: a frame with its easing. Families add their own key fields.
using Engine;

/// <summary>The base of every key family; stored with its track, read-only while the game runs.</summary>
public class AMKey : EngineObject
{
    /// <summary>The tween engine's linear ease, the default of keys and actions.</summary>
    internal const int LinearEase = 21;

    /// <summary>The ease type that marks a custom curve stored in <c>customEase</c>.</summary>
    internal const int CustomEaseType = 32;

    public int frame;
    public int easeType = LinearEase;
    public List<float> customEase = new();
    [NonSerialized] private AnimationCurve? _cachedEaseCurve;

    /// <summary>The custom curve built from <see cref="customEase"/>, cached until it has no keys.</summary>
    public AnimationCurve easeCurve
    {
        get
        {
            if (_cachedEaseCurve is null || _cachedEaseCurve.Length == 0) _cachedEaseCurve = BuildEaseCurve(customEase);
            return _cachedEaseCurve;
        }
    }

    // ---- virtual slots ----

    public virtual void destroy() => KW.AMUtil.destroyObjImm(this);

    /// <summary>A new key of the same family with this key's frame and easing; the family copies its own fields.</summary>
    public virtual AMKey CreateClone()
    {
        var clone = (AMKey)Activator.CreateInstance(GetType(), nonPublic: true)!;
        clone.frame = frame;
        clone.easeType = easeType;
        clone.customEase = new List<float>(customEase ?? new List<float>());
        CopyKeyParam(clone, this);
        return clone;
    }

    public virtual void CopyKeyParam(AMKey destination, AMKey source) =>
        EngineLog.Error("Animator: No override for CreateClone()");

    public virtual void rebind(KW.RebindOption option) { }

    public virtual void unbind(KW.RebindOption option) { }

    // ---- easing ----

    /// <summary>Sets the ease type; false when it is unchanged. Switching to a custom curve with none stored gives
    /// the straight curve from (0, 0) to (1, 1).</summary>
    public bool setEaseType(int easeType)
    {
        if (easeType == this.easeType) return false;
        KW.AMUtil.recordObject(this, "set ease type");
        this.easeType = easeType;
        if (easeType == CustomEaseType && (customEase is null || customEase.Count == 0))
            customEase = new List<float> { 0f, 0f, 1f, 1f, 1f, 1f, 1f, 1f };
        return true;
    }

    public void setCustomEase(AnimationCurve curve)
    {
        customEase = PackEaseCurve(curve);
        _cachedEaseCurve = null;
    }

    public bool hasCustomEase() => easeType == CustomEaseType;

    /// <summary>The curve of a stored list of four floats per key (time, value, in-tangent, out-tangent); a list of
    /// another length is reported and gives a curve without keys.</summary>
    internal static AnimationCurve BuildEaseCurve(List<float>? customEase)
    {
        if (customEase is null || customEase.Count == 0) return new AnimationCurve();
        if (customEase.Count % 4 != 0)
        {
            EngineLog.Error("Animator: Error retrieving custom ease.");
            return new AnimationCurve();
        }
        return AnimationCurve.FromPacked(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(customEase));
    }

    internal static List<float> PackEaseCurve(AnimationCurve? curve)
    {
        var packed = new List<float>();
        if (curve is null) return packed;
        for (int i = 0; i < curve.Length; i++)
        {
            var k = curve[i];
            packed.Add(k.time);
            packed.Add(k.value);
            packed.Add(k.inTangent);
            packed.Add(k.outTangent);
        }
        return packed;
    }
}
