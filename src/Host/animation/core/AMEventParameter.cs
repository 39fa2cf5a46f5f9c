// One typed argument of an event key's method call: a value of one of fourteen kinds, or a list of such values for
// an array argument. At run time the event action turns it into a plain value (or an argument list).
using System.Globalization;
using Engine;

/// <summary>
/// Stores one argument as an integer tag, valueType, plus a field for each kind of storage; the tag
/// decides which field is read and the others are ignored. toObject, getParamType and
/// getStringValue each switch on that tag, so a new kind needs a case in all three, and in
/// BuildArray if arrays may hold it. setValueType changes only the tag and the other setters change
/// only their field, so a caller switching kinds has to do both. For an Array the values live in
/// child parameters in lsArray, which CreateClone and destroy handle recursively.
/// </summary>
public class AMEventParameter : DataAsset
{
    /// <summary>
    /// valueType holds these numbers as a plain int, so renumbering a member would make an existing
    /// parameter read a different field.
    /// </summary>
    public enum ValueType
    {
        Integer = 0,
        Long = 1,
        Float = 2,
        Double = 3,
        Vector2 = 4,
        Vector3 = 5,
        Vector4 = 6,
        Color = 7,
        Rect = 8,
        String = 9,
        Char = 10,
        Object = 11,
        Array = 12,
        Boolean = 13,
    }

    private const string TypeNotFound = "Animator: Type not found for Event Parameter.";
    private const string UndoLabel = "set evt param";

    public bool val_bool;
    /// <summary>
    /// Starts at 0, which is Integer. Nothing restricts it to the enum's range; an unknown number
    /// ends in the default branch of each switch.
    /// </summary>
    public int valueType;
    /// <summary>
    /// Serves both Integer and Long, so a Long argument is limited to the range of int.
    /// </summary>
    public int val_int;
    /// <summary>
    /// Serves both Float and Double, so a Double argument has only float precision.
    /// </summary>
    public float val_float;
    public Vector2 val_vect2;
    public Vector3 val_vect3;
    public Vector4 val_vect4;
    public Color val_color;
    public Rect val_rect;
    /// <summary>
    /// Serves String and Char; a Char uses just the first character.
    /// </summary>
    public string? val_string;
    public EngineObject? val_obj;
    /// <summary>
    /// Elements may be null, and the readers below allow for that.
    /// </summary>
    public List<AMEventParameter> lsArray = new();

    /// <summary>The value of the current kind, boxed; an array built from <see cref="lsArray"/> for an
    /// <see cref="ValueType.Array"/>. Null, with an error, for an unknown kind or an unusable array.</summary>
    public object? toObject()
    {
        // Long comes back as a boxed int and Double as a boxed float, matching getParamType.
        // Unboxing them directly as long or double would throw.
        switch ((ValueType)valueType)
        {
            case ValueType.Integer:
            case ValueType.Long: return val_int;
            case ValueType.Float:
            case ValueType.Double: return val_float;
            case ValueType.Vector2: return val_vect2;
            case ValueType.Vector3: return val_vect3;
            case ValueType.Vector4: return val_vect4;
            case ValueType.Color: return val_color;
            case ValueType.Rect: return val_rect;
            case ValueType.String: return val_string;
            case ValueType.Char: return FirstChar(val_string);
            case ValueType.Object: return val_obj;
            case ValueType.Array: return BuildArray();
            case ValueType.Boolean: return val_bool;
            default:
                EngineLog.Error(TypeNotFound);
                return null;
        }
    }

    /// <summary>The values of the <see cref="lsArray"/> elements, each by its own kind.</summary>
    public object?[] toArray()
    {
        // Ignores this parameter's own kind and allows mixed elements: an Integer 3 followed by a
        // String "a" gives { 3, "a" }. A null element stays null at its index, so positions match
        // lsArray.
        var values = new object?[lsArray.Count];
        for (int i = 0; i < values.Length; i++) values[i] = lsArray[i]?.toObject();
        return values;
    }

    /// <summary>True when <see cref="lsArray"/> has elements, whatever the kind.</summary>
    public bool isArray() => lsArray.Count > 0;

    /// <summary>Sets the kind that carries a value of <paramref name="type"/> (any other class: an object).</summary>
    public void setValueType(Type type)
    {
        // Matches exact types, so an enum, a short or a List<int> falls through to Object. Only
        // the tag is written: stored values stay, and no undo step is recorded.
        if (type == typeof(bool)) valueType = (int)ValueType.Boolean;
        else if (type == typeof(string)) valueType = (int)ValueType.String;
        else if (type == typeof(char)) valueType = (int)ValueType.Char;
        else if (type == typeof(int)) valueType = (int)ValueType.Integer;
        else if (type == typeof(long)) valueType = (int)ValueType.Long;
        else if (type == typeof(float)) valueType = (int)ValueType.Float;
        else if (type == typeof(double)) valueType = (int)ValueType.Double;
        else if (type == typeof(Vector2)) valueType = (int)ValueType.Vector2;
        else if (type == typeof(Vector3)) valueType = (int)ValueType.Vector3;
        else if (type == typeof(Vector4)) valueType = (int)ValueType.Vector4;
        else if (type == typeof(Color)) valueType = (int)ValueType.Color;
        else if (type == typeof(Rect)) valueType = (int)ValueType.Rect;
        else if (type.IsArray) valueType = (int)ValueType.Array;
        else valueType = (int)ValueType.Object;
    }

    /// <summary>The type of the current kind; for an array the type of its first element (an object array when
    /// it has none).</summary>
    public Type getParamType()
    {
        switch ((ValueType)valueType)
        {
            case ValueType.Integer:
            case ValueType.Long: return typeof(int);
            case ValueType.Float:
            case ValueType.Double: return typeof(float);
            case ValueType.Vector2: return typeof(Vector2);
            case ValueType.Vector3: return typeof(Vector3);
            case ValueType.Vector4: return typeof(Vector4);
            case ValueType.Color: return typeof(Color);
            case ValueType.Rect: return typeof(Rect);
            case ValueType.String: return typeof(string);
            case ValueType.Char: return typeof(char);
            case ValueType.Object: return typeof(EngineObject);
            // Gives the element type, not the array type: with a Float first element this is
            // float, while toObject returns a float[]. A first element that is itself an Array is
            // followed down recursively.
            case ValueType.Array: return lsArray.Count > 0 && lsArray[0] is { } first ? first.getParamType() : typeof(object[]);
            case ValueType.Boolean: return typeof(bool);
            default:
                EngineLog.Error(TypeNotFound);
                return typeof(object);
        }
    }

    /// <summary>The value as the editor shows it.</summary>
    public string getStringValue()
    {
        switch ((ValueType)valueType)
        {
            case ValueType.Integer:
            case ValueType.Long: return val_int.ToString(CultureInfo.InvariantCulture);
            case ValueType.Float:
            // The invariant culture keeps the point as decimal separator, so 1.5 shows as "1.5" on
            // a system that writes "1,5".
            case ValueType.Double: return val_float.ToString(CultureInfo.InvariantCulture);
            case ValueType.Vector2: return val_vect2.ToString();
            case ValueType.Vector3: return val_vect3.ToString();
            case ValueType.Vector4: return val_vect4.ToString();
            case ValueType.Color: return val_color.ToString();
            case ValueType.Rect: return val_rect.ToString();
            case ValueType.String: return "\"" + val_string + "\"";
            case ValueType.Char: return string.IsNullOrEmpty(val_string) ? "''" : "'" + val_string[0] + "'";
            // The liveness test comes before Name is read, so a reference to a destroyed object
            // shows as "None", like an unset one.
            case ValueType.Object: return EngineObject.Alive(val_obj) ? val_obj.Name : "None";
            case ValueType.Array: return "Array";
            case ValueType.Boolean: return val_bool ? "true" : "false";
            default:
                EngineLog.Error(TypeNotFound);
                return "object";
        }
    }

    // ---- setters: true when the value changed ----

    public bool setBool(bool value) => Set(ref val_bool, value);

    public bool setInt(int value) => Set(ref val_int, value);

    public bool setFloat(float value) => Set(ref val_float, value);

    public bool setVector2(Vector2 value) => Set(ref val_vect2, value);

    public bool setVector3(Vector3 value) => Set(ref val_vect3, value);

    public bool setVector4(Vector4 value) => Set(ref val_vect4, value);

    public bool setColor(Color value) => Set(ref val_color, value);

    public bool setRect(Rect value) => Set(ref val_rect, value);

    public bool setString(string? value) => Set(ref val_string, value);

    public bool setObject(EngineObject? value)
    {
        // Compares identity instead of going through Set, so any equality the object's type
        // defines plays no part.
        if (ReferenceEquals(val_obj, value)) return false;
        KW.AMUtil.recordObject(this, UndoLabel);
        val_obj = value;
        return true;
    }

    /// <summary>
    /// The default comparer accepts null strings and treats NaN as equal to NaN, so setting NaN
    /// twice reports a change only the first time; the == operator would report one each time.
    /// </summary>
    private bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        // Must come before the assignment, so that the object still holds its old value when it is
        // recorded.
        KW.AMUtil.recordObject(this, UndoLabel);
        field = value;
        return true;
    }

    // ---- copies ----

    /// <summary>A new parameter with the same values; the array elements are cloned in turn.</summary>
    public AMEventParameter CreateClone()
    {
        // val_obj is copied as a reference, so the clone points to the same engine object. lsArray
        // is left out here because its elements need clones of their own.
        var clone = new AMEventParameter
        {
            val_bool = val_bool,
            valueType = valueType,
            val_int = val_int,
            val_float = val_float,
            val_vect2 = val_vect2,
            val_vect3 = val_vect3,
            val_vect4 = val_vect4,
            val_color = val_color,
            val_rect = val_rect,
            val_string = val_string,
            val_obj = val_obj,
        };
        // Null elements are dropped, so later ones move up: { a, null, b } becomes a list of two.
        foreach (var element in lsArray)
            if (element is not null) clone.lsArray.Add(element.CreateClone());
        return clone;
    }

    /// <summary>Destroys the array elements, then this parameter.</summary>
    public void destroy()
    {
        // Children go first, each destroying its own children in turn. The object in val_obj is
        // only referenced and is left alone.
        foreach (var element in lsArray) element?.destroy();
        KW.AMUtil.destroyObjImm(this);
    }

    // ---- helpers ----

    private static char FirstChar(string? text) => string.IsNullOrEmpty(text) ? '\0' : text[0];

    // Every element is read through the field of the first element's kind.
    private object? BuildArray()
    {
        // Without a first element there is no element type to choose; toArray, by contrast,
        // returns an empty array here.
        if (lsArray.Count == 0)
        {
            EngineLog.Error(TypeNotFound);
            return null;
        }
        int n = lsArray.Count;
        // A null first element becomes -1, which matches no kind. With a first element of kind
        // Integer holding 5 and a second of kind Float holding 2.5 whose val_int is 0, the result
        // is int[] { 5, 0 }.
        switch ((ValueType)(lsArray[0]?.valueType ?? -1))
        {
            case ValueType.Integer:
            case ValueType.Long: return Fill(new int[n], static p => p.val_int);
            case ValueType.Float:
            case ValueType.Double: return Fill(new float[n], static p => p.val_float);
            case ValueType.Vector2: return Fill(new Vector2[n], static p => p.val_vect2);
            case ValueType.Vector3: return Fill(new Vector3[n], static p => p.val_vect3);
            case ValueType.Vector4: return Fill(new Vector4[n], static p => p.val_vect4);
            case ValueType.Color: return Fill(new Color[n], static p => p.val_color);
            case ValueType.Rect: return Fill(new Rect[n], static p => p.val_rect);
            case ValueType.String: return Fill(new string?[n], static p => p.val_string);
            case ValueType.Char: return Fill(new char[n], static p => FirstChar(p.val_string));
            case ValueType.Object: return Fill(new EngineObject?[n], static p => p.val_obj);
            case ValueType.Boolean: return Fill(new bool[n], static p => p.val_bool);
            // Also reached when the first element is itself an Array, since nested arrays have no
            // case above.
            default:
                EngineLog.Error(TypeNotFound);
                return null;
        }
    }

    /// <summary>
    /// Expects an array as long as lsArray, because one index runs over both. A null element leaves
    /// the default of T in its slot, such as 0 or false.
    /// </summary>
    private T[] Fill<T>(T[] array, Func<AMEventParameter, T> read)
    {
        for (int i = 0; i < array.Length; i++)
            if (lsArray[i] is { } element) array[i] = read(element);
        return array;
    }
}
