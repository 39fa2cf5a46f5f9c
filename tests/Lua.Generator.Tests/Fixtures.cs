// Host types with a member of each shape the generated invokers cover (and some they leave to the expression
// builder): static and instance, on classes, interfaces, structs held by value and boxed structs, taking and giving
// every kind of value the binding moves.
using System.Globalization;

namespace Lua.Generator.Tests.Fixtures;

public enum Mode : byte { Off, On, Auto = 200 }

public enum Wide : ulong { Small = 1, Huge = 0xFFFF_FFFF_FFFF_FFF0 }

/// <summary>Unmanaged: Lua holds it by value in its userdata.</summary>
public struct Point
{
    public int X;
    public int Y;
    public readonly int Z;

    public Point(int x, int y) { X = x; Y = y; Z = x * y; }

    public int Sum() => X + Y;
    public void Shift(int d) { X += d; Y += d; }
    public int ShiftAndSum(int d) { Shift(d); return Sum(); }
    public int Length { readonly get => Math.Abs(X) + Math.Abs(Y); set { X = value; Y = 0; } }

    public static Point operator +(Point a, Point b) => new(a.X + b.X, a.Y + b.Y);
    public static Point operator -(Point a) => new(-a.X, -a.Y);
    public static bool operator ==(Point a, Point b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Point a, Point b) => !(a == b);
    public override readonly bool Equals(object? obj) => obj is Point p && p == this;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => $"({X}, {Y})";
}

/// <summary>Holds a reference: Lua keeps it boxed in the object table.</summary>
public struct Labelled
{
    public string Name;
    public int N;

    public Labelled(string name) { Name = name; N = name.Length; }

    public string Describe() => Name + "/" + N;
    public void Rename(string name) { Name = name; }
}

public interface IShape
{
    double Area { get; }
    string Describe();
}

public class Box : IShape
{
    public int Count;
    public readonly int Fixed = 7;
    public static int Made;
    public static string Greeting { get; set; } = "hi";

    public Box() { Made++; }
    public Box(int count) : this() { Count = count; }

    public string? Label { get; set; }
    public double Ratio { get; private set; } = 0.5;
    public Mode Mode { get; set; } = Mode.On;
    public Wide Wide { get; set; } = Wide.Huge;
    public int Secret { private get; set; }

    public virtual double Area => Count;
    public virtual string Describe() => "box " + Count;

    public int Add(int x) => Count += x;
    public void Clear() => Count = 0;
    public static int Twice(int x) => 2 * x;

    public string Mix(sbyte a, byte b, short c, ushort d, uint e, long f, ulong g, char h, float i, double j, decimal k, bool l) =>
        string.Join(",", a, b, c, d, e, f, g, (int)h, i.ToString(CultureInfo.InvariantCulture), j.ToString(CultureInfo.InvariantCulture),
            k.ToString(CultureInfo.InvariantCulture), l);

    public sbyte SByteOf(sbyte v) => v;
    public byte ByteOf(byte v) => v;
    public ushort UShortOf(ushort v) => v;
    public uint UIntOf(uint v) => v;
    public ulong ULongOf(ulong v) => v;
    public char CharOf(char v) => v;
    public decimal DecimalOf(decimal v) => v;
    public float FloatOf(float v) => v;
    public Mode ModeOf(Mode m) => m;
    public Wide WideOf(Wide w) => w;
    public Point Move(Point p, int d) => new(p.X + d, p.Y + d);
    public Box? Other(Box? b) => b;
    public object? Echo(object? o) => o;
    public int? Maybe(int? v) => v;
    public byte[]? Bytes(byte[]? b) => b;
    public string? Text(string? s) => s;
    public nint Pointer(nint p) => p;
    public string Opt(int a, string b = "x", Mode m = Mode.Auto, float f = 1.5f, Box? other = null) =>
        string.Join("|", a, b, m, f.ToString(CultureInfo.InvariantCulture), other == null);
    public void Fail() => throw new InvalidOperationException("boom");

    // Left to the expression builder.
    public int Split(int v, out int half) { half = v / 2; return v - half; }
    public int Sum(params int[] xs) => xs.Sum();
    public T Same<T>(T v) => v;
}

public sealed class Crate : Box
{
    public Crate(string label) { Label = label; }
    public override double Area => Count * 2;
    public override string Describe() => "crate " + Label;
    public new string Fixed => "hidden";
}

public static class BoxExtensions
{
    public static int Doubled(this Box b) => b.Count * 2;
}

/// <summary>An object the host can destroy: its own members still answer, the rest raise.</summary>
public class Destroyable
{
    public bool IsAlive { get; set; } = true;
    public string Name { get; set; } = "d";
}

public sealed class Gadget : Destroyable
{
    public int Power = 3;
    public int Boost(int by) => Power += by;
}

public class Holder<T>
{
    public T? Value;
    public T? Get() => Value;
    public void Set(T value) => Value = value;
}

/// <summary>Overloads that one type argument makes alike: left to the expression builder for that argument.</summary>
public class Twin<T>
{
    public string Pick(T v) => "T";
    public string Pick(string v) => "string";
}

/// <summary>Shows closed generic types in its members, which gets them generated invokers.</summary>
public class Shelf
{
    public Holder<int> Ints { get; } = new();
    public Twin<string> Strings { get; } = new();
    public Twin<int> Numbers { get; } = new();
    public List<Point> Points { get; } = new();
    public (int Low, int High) Range => (1, 2);
}
