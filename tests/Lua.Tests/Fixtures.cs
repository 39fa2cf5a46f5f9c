// Host classes the tests expose to Lua: one small family per feature of the binding's surface. The binding is
// tested alone, so a small vector struct and a destroyable base class stand in for the engine's.
namespace Lua.Tests.Fixtures;

public static class Calc
{
    public static int Add(int a, int b) => a + b;
    public static int Counter;
    public static string Name { get; set; } = "calc";
    public const int Answer = 42;

    // Overloads by count and Lua type.
    public static string Pick(int x) => "int";
    /// <summary>
    /// Lua integers and floats are told apart by subtype: Pick(1) lands on the int overload,
    /// Pick(1.5) on this one.
    /// </summary>
    public static string Pick(double x) => "double";
    public static string Pick(string x) => "string";
    public static string Pick(bool x) => "bool";
    /// <summary>
    /// A DerivedProbe argument must land here too, since no overload names the derived class.
    /// </summary>
    public static string Pick(Probe x) => "probe";
    public static string Pick(int x, int y) => "int,int";
    public static string Pick(string x, int y) => "string,int";
    public static string Pick(LuaTable t) => "table";
    public static string Pick(Action a) => "action";

    /// <summary>
    /// With no parts the result is the empty string, not null.
    /// </summary>
    public static string Join(string sep, params string[] parts) => string.Join(sep, parts);
    /// <summary>
    /// LINQ's Sum adds in checked arithmetic, so a total beyond the int range throws
    /// OverflowException; no values give 0.
    /// </summary>
    public static int Sum(params int[] values) => values.Sum();
    public static string Optional(int a, int b = 10, string c = "c") => $"{a}:{b}:{c}";

    /// <summary>
    /// On unparsable text int.TryParse still assigns 0, so the out value is defined in both cases.
    /// </summary>
    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);
    /// <summary>
    /// The tuple reads both values before either is written, so no temporary is needed.
    /// </summary>
    public static void Swap(ref int a, ref int b) => (a, b) = (b, a);
    /// <summary>
    /// Mixes a return value, an out and a ref so that their order as Lua results can be checked: x
    /// = 5 and note = "note" give 6, 10 and "note!".
    /// </summary>
    public static int Twice(int x, out int twice, ref string note)
    {
        twice = x * 2;
        note += "!";
        return x + 1;
    }

    /// <summary>
    /// T occurs in no parameter, so it can't be inferred and the caller has to name it.
    /// </summary>
    public static string TypeName<T>() => typeof(T).Name;
    public static List<T> Repeat<T>(T value, int n) => Enumerable.Repeat(value, n).ToList();
    /// <summary>
    /// ToString yields the member's name when the value has one and the bare number otherwise, so a
    /// value of 3 prints as "3".
    /// </summary>
    public static string Kind(Hue c) => c.ToString();
    public static int KindValue(Hue c) => (int)c;
    public static Hue Favourite => Hue.Green;
    public static string Typed(Type t) => t.FullName!;
}

/// <summary>
/// The values are explicit and none is zero, so a test can't confuse a member's value with its
/// position.
/// </summary>
public enum Hue { Red = 1, Green = 2, Blue = 4 }

/// <summary>
/// The general-purpose reference type of the tests; the constructors differ in count so that
/// defaults stay visible: Probe("x") keeps Level 0, and Probe() keeps the name "probe".
/// </summary>
public class Probe
{
    public Probe() { }
    public Probe(string name) { Name = name; }
    public Probe(string name, int level) { Name = name; Level = level; }

    public string Name = "probe";
    public int Level { get; set; }
    public int ReadOnly => 7;
    /// <summary>
    /// A readonly field beside the get-only property above: the binding must refuse writes to both,
    /// by different routes of reflection metadata.
    /// </summary>
    public readonly int Fixed = 3;
    public string Describe() => $"{Name}#{Level}";
    public string Describe(string prefix) => prefix + Describe();
    /// <summary>
    /// Returns the same reference, which lets the identity tests compare it with the value Lua
    /// already holds.
    /// </summary>
    public Probe Self() => this;
    public Probe Child(string name) => new(name);

    public event Action<int>? Changed;
    /// <summary>
    /// The event is null while nobody has subscribed, so raising it then does nothing.
    /// </summary>
    public void Raise(int v) => Changed?.Invoke(v);
    /// <summary>
    /// Counts one entry per subscription, so the same handler added twice gives 2; once the last
    /// one leaves, the delegate is null and the count is 0.
    /// </summary>
    public int HandlerCount => Changed?.GetInvocationList().Length ?? 0;

    public override string ToString() => "Probe " + Name;
}

/// <summary>
/// Constructors are not inherited, so only the implicit parameterless one exists and Name keeps the
/// base default.
/// </summary>
public class DerivedProbe : Probe
{
    public string Extra() => "extra";
}

public static class ProbeExtensions
{
    /// <summary>
    /// Lua calls this with method syntax on a Probe: a probe named "ext" with the suffix "!" gives
    /// "EXT!".
    /// </summary>
    public static string Shout(this Probe p, string suffix) => p.Name.ToUpperInvariant() + suffix;
}

/// <summary>A struct with a reference inside: boxed in the object table, copied per push.</summary>
public struct Labelled
{
    public string Label;
    public int Count;
}

/// <summary>
/// The attribute is what host.private asks for; Probe lacks it and serves as the refused case.
/// </summary>
[HotPatchable]
public class Patchable
{
    private int _secret = 5;
    /// <summary>
    /// The inner parentheses make this an integer addition before the text is joined: with _secret
    /// at 9, Hidden(1) gives "hidden10".
    /// </summary>
    private string Hidden(int x) => "hidden" + (x + _secret);
    private static string StaticHidden() => "static hidden";
    public int Visible => _secret;
}

/// <summary>
/// HostCollections compares against these exact starting contents, so a change here changes its
/// expected string.
/// </summary>
public class Collections
{
    public int[] Numbers = { 10, 20, 30 };
    public List<string> Names = new() { "a", "b" };
    public Dictionary<string, int> Scores = new() { ["x"] = 1, ["y"] = 2 };
    /// <summary>
    /// The key 7 is no valid position in a one-entry collection, so a lookup by position could not
    /// pass for a lookup by key.
    /// </summary>
    public Dictionary<int, string> ById = new() { [7] = "seven" };
    public HashSet<int> Set = new() { 5 };
}

public static class Bytes
{
    public static byte[] Echo(byte[] b) => b;
    public static int Length(byte[] b) => b.Length;
    /// <summary>
    /// The zero bytes would cut the data short if it were passed as a zero-terminated string, and
    /// 255 never occurs in valid UTF-8.
    /// </summary>
    public static byte[] Make() => new byte[] { 0, 1, 0, 255 };
}

/// <summary>Every marshalled type, both ways.</summary>
public static class Echo
{
    public static bool Bool(bool v) => v;
    public static sbyte SByte(sbyte v) => v;
    public static byte Byte(byte v) => v;
    public static short Int16(short v) => v;
    public static ushort UInt16(ushort v) => v;
    public static int Int32(int v) => v;
    public static uint UInt32(uint v) => v;
    public static long Int64(long v) => v;
    public static ulong UInt64(ulong v) => v;
    public static float Single(float v) => v;
    public static double Double(double v) => v;
    public static decimal Decimal(decimal v) => v;
    public static char Char(char v) => v;
    public static string? String(string? v) => v;
    public static Hue Enum(Hue v) => v;
    public static int? Nullable(int? v) => v;
    public static object? Object(object? v) => v;
    public static Vector3 Vector(Vector3 v) => v;
}

/// <summary>Callbacks of several shapes that Lua functions become.</summary>
public delegate void OnCallBackSS(string a, string b);
public delegate char Validate(string text, int index, char added);
public delegate bool TryGet(int key, out string value);

public class Callbacks
{
    public Action? Update;
    public Action<bool>? Pause;
    public Action<int>? Level;
    public Func<double, double, double>? Combine;
    public OnCallBackSS? Pair;
    public Validate? Validator;
    public TryGet? Lookup;
    public Func<int, int>? Map;
    public Func<Probe, Probe>? Transform;

    /// <summary>
    /// The inner call runs first and its result feeds the outer one: a doubling Map turns 3 into 6
    /// and then 12. Map must be set beforehand, or the call throws.
    /// </summary>
    public int CallMapTwice(int x) => Map!(Map!(x));
    public static string Run(Func<string> f) => "got " + f();
}

/// <summary>Holds Lua functions like the host's callback holders do.</summary>
public class Holder
{
    public Action? Callback;
    public LuaFunction? Function;
}

public static class Routines
{
    /// <summary>
    /// As an iterator, nothing runs until the first MoveNext, which logs "host 1" and stops at the
    /// yield; the second logs "host 2" and returns false.
    /// </summary>
    public static IEnumerator<object?> HostRoutine(List<string> log)
    {
        log.Add("host 1");
        yield return null;
        log.Add("host 2");
    }
    public static System.Collections.IEnumerator Through(System.Collections.IEnumerator e) => e;
}

/// <summary>The base of the host objects that can be destroyed: the tests install its liveness (see TestHooks).</summary>
public abstract class Destroyable
{
    public string Name { get; set; } = string.Empty;
    /// <summary>
    /// Goes from true to false once: the setter is private and nothing here sets it back.
    /// </summary>
    public bool IsAlive { get; private set; } = true;
    public void Destroy() => IsAlive = false;
}

public class Marker : Destroyable
{
    public Marker(string name) { Name = name; }
    public int Value = 1;
}

/// <summary>An unmanaged struct with fields, operators, a mutating method and an indexer.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x, y, z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3 Zero => new(0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        // Changes the instance it is called on, so a caller holding a copy must store that copy
        // back for the write to last.
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    /// <summary>
    /// Replaces the whole value in place. (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8); a zero
    /// vector is left as it is, which avoids dividing by zero.
    /// </summary>
    public void Normalize()
    {
        float m = MathF.Sqrt(x * x + y * y + z * z);
        if (m > 0f) this = new Vector3(x / m, y / m, z / m);
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static bool operator ==(Vector3 a, Vector3 b) => a.Equals(b);
    public static bool operator !=(Vector3 a, Vector3 b) => !a.Equals(b);

    /// <summary>
    /// Compares exactly, without a tolerance, so a NaN component makes a vector unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}

/// <summary>A second struct with an equality operator of its own.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static bool operator ==(Vector2 a, Vector2 b) => a.Equals(b);
    public static bool operator !=(Vector2 a, Vector2 b) => !a.Equals(b);

    public readonly bool Equals(Vector2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
}

public delegate int Measure(in Vector3 v, ref int count);
