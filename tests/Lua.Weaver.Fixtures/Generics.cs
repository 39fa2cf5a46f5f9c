// Generic classes, generic methods and a struct.
using Lua.HotPatch;

namespace Lua.Weaver.Fixtures;

[HotPatchable]
public class Box<T>
{
    public Box(T value)
    {
        Value = value;
    }

    public T Value { get; set; }

    public T Get() => Value;

    public TOut Map<TOut>(Func<T, TOut> map) => map(Value);
}

[HotPatchable]
public static class GenericTools
{
    public static T First<T>(IReadOnlyList<T> items) => items[0];

    public static bool Exchange<T>(ref T slot, T value)
    {
        slot = value;
        return true;
    }
}

[HotPatchable]
public struct Point
{
    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X;
    public int Y;

    public readonly int Sum() => X + Y;

    public void Move(int dx) => X += dx;
}
