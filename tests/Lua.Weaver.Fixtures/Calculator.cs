// A plain hot-patchable class: instance and static methods, overloads, a property, constructors, private members.
using Lua.HotPatch;

namespace Lua.Weaver.Fixtures;

[HotPatchable]
public class Calculator
{
    public static int StaticCalls;

    private int _total;

    public Calculator()
    {
        Log.Add("ctor()");
    }

    public Calculator(int start)
        : this()
    {
        _total = start;
        Log.Add($"ctor({start})");
    }

    public List<string> Log { get; } = new();

    public int Total
    {
        get => _total;
        set => _total = value;
    }

    public int Add(int value)
    {
        _total += value;
        return _total;
    }

    public int Add(int a, int b) => a + b;

    public double Add(double a, double b) => a + b;

    public static string Describe(int value)
    {
        StaticCalls++;
        return $"value {value}";
    }

    /// <summary>Calls another member of the class, as host code does; a patch of <see cref="Add(int, int)"/> shows here.</summary>
    public int AddTwice(int a, int b) => Add(a, b) + Add(a, b);

    public string Secret() => Hidden("x");

    private string Hidden(string s) => s + "-hidden";

    public void Reset() => _total = 0;

    public Guid Identify(Guid id) => id;

    public int? Maybe(bool give) => give ? 7 : null;

    public void Fail() => throw new InvalidOperationException("own body");
}

/// <summary>The same class without the attribute: it must get no slots.</summary>
public class PlainCalculator
{
    public int Add(int a, int b) => a + b;
}
