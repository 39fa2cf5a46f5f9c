// The property track: stored data only (the running game has no run-time for it, and its preview is not built
// here). It names a field, property or method of a component and keys its values.
using System.Reflection;
using Engine;

/// <summary>
/// Targets are stored as plain names plus a value type number, and the resolved reflection members
/// sit beside them as unsaved caches. The cache rebuild goes through the shared UpdateCache with
/// AMPropertyAction as the action type.
/// </summary>
public class AMPropertyTrack : AMTrack
{
    /// <summary>
    /// The track and its actions hold this choice as a plain int, so the explicit numbers are the
    /// stored form. Renumbering a member would change the meaning of tracks already saved; new
    /// kinds need unused numbers.
    /// </summary>
    public enum ValueType
    {
        Integer = 0,
        Long = 1,
        Float = 2,
        Double = 3,
        Vector2 = 4,
        Vector3 = 5,
        Color = 6,
        Rect = 7,
        MorphChannels = 8,
        String = 9,
    }

    public int valueType;
    public KW.RebindTr _obj = new();
    public KW.RebindCp _component = new();
    public string? propertyName;
    public string? fieldName;
    public string? methodName;
    public string[]? methodParameterTypes;
    /// <summary>
    /// NonSerialized keeps these reflection handles out of the stored data, so a freshly loaded
    /// track has only the names above to find its member by.
    /// </summary>
    [NonSerialized] public PropertyInfo? cachedPropertyInfo;
    [NonSerialized] public FieldInfo? cachedFieldInfo;
    [NonSerialized] public MethodInfo? cachedMethodInfo;
    [NonSerialized] public MethodInfo? cachedMethodInfoMorphNames;

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) { }

    public override void updateCache() => UpdateCache<AMPropertyAction>();

    /// <summary>The bound member's name, "Morph" for a morph-channel method, else "Not Set".</summary>
    public override string getTrackType()
    {
        // The order decides the label: with both names set, the field name wins over the property
        // name. A method name counts only for value type 8, so a method with value type 2 gives
        // "Not Set".
        if (!string.IsNullOrEmpty(fieldName)) return fieldName!;
        if (!string.IsNullOrEmpty(propertyName)) return propertyName!;
        if (valueType == (int)ValueType.MorphChannels && !string.IsNullOrEmpty(methodName)) return "Morph";
        return "Not Set";
    }

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }
}

public class AMPropertyKey : AMKey
{
    public double val;
    public Vector2 vect2;
    public Vector3 vect3;
    public Color color;
    public Rect rect;
    public string? str;
    public List<float> morph = new();

    /// <summary>
    /// Both lists are copied into new ones, so editing the clone's ease curve or morph weights
    /// leaves this key alone. A null list becomes an empty one in the clone.
    /// </summary>
    public override AMKey CreateClone() => new AMPropertyKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        val = val,
        vect2 = vect2,
        vect3 = vect3,
        color = color,
        rect = rect,
        str = str,
        morph = new List<float>(morph ?? new List<float>()),
    };
}

public class AMPropertyAction : AMAction
{
    public int valueType;
    public KW.RebindCp _component = new();
    [NonSerialized] public Component? cacheComponent;
    public int endFrame;
    public string? propertyName;
    public string? fieldName;
    public string? methodName;
    public string[]? methodParameterTypes;
    [NonSerialized] public PropertyInfo? cachedPropertyInfo;
    [NonSerialized] public FieldInfo? cachedFieldInfo;
    [NonSerialized] public MethodInfo? cachedMethodInfo;
    public double start_val;
    public Vector2 start_vect2;
    public Vector3 start_vect3;
    public Color start_color;
    public Rect start_rect;
    public double end_val;
    public Vector2 end_vect2;
    public Vector3 end_vect3;
    public Color end_color;
    public Rect end_rect;
    public List<float> start_morph = new();
    public List<float> end_morph = new();
    public string? start_str;
    public string? end_str;

    public override void execute(int frameRate, float delayModifier) { }

    /// <summary>
    /// Dropping the component here and in unbind keeps a reference from an earlier binding from
    /// outliving it.
    /// </summary>
    public override void rebind(KW.RebindOption option) => cacheComponent = null;

    public override void unbind(KW.RebindOption option) => cacheComponent = null;

    /// <summary>
    /// This is a difference, not an inclusive count: frames 10 to 25 give 15, and equal frames give
    /// 0.
    /// </summary>
    public override int getNumberOfFrames() => endFrame - startFrame;
}
