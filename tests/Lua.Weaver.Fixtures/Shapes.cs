// Bodies with exception handlers, early returns, iterators and inheritance, where injected code must not break the IL.
using System.Collections;
using Lua.HotPatch;

namespace Lua.Weaver.Fixtures;

[HotPatchable]
public class Shapes
{
    public Shapes(bool fail)
    {
        try
        {
            if (fail)
            {
                throw new InvalidOperationException("ctor failed");
            }

            Made = true;
        }
        catch (InvalidOperationException)
        {
            Made = false;
        }
    }

    public bool Made { get; }

    public int Loop(int n)
    {
        int sum = 0;
        while (n > 0)
        {
            sum += n--;
        }

        return sum;
    }

    public string Guarded(string? s)
    {
        try
        {
            return s!.ToUpperInvariant();
        }
        catch (NullReferenceException)
        {
            return "null";
        }
        finally
        {
            Count++;
        }
    }

    public int Count { get; private set; }

    public int EarlyReturn(int x)
    {
        if (x < 0)
        {
            return -1;
        }

        if (x == 0)
        {
            return 0;
        }

        return 1;
    }

    public IEnumerable<int> Range(int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return i;
        }
    }

    public async Task<int> LaterAsync(int x)
    {
        await Task.Yield();
        return x + 1;
    }

    public virtual string Name() => "shapes";

    public Action Capture(int x) => () => Count += x;

    public static Shapes operator +(Shapes a, Shapes b) => a;

    public event EventHandler? Changed;

    public void Raise() => Changed?.Invoke(this, EventArgs.Empty);

    public static int Unreachable()
    {
        throw new NotSupportedException();
    }
}

/// <summary>Not hot-patchable itself: an override in a class off the list has no slot.</summary>
public class Circle : Shapes
{
    public Circle()
        : base(false)
    {
    }

    public override string Name() => "circle";
}

[HotPatchable]
public abstract class Figure
{
    public abstract int Corners();

    public int Twice() => Corners() * 2;
}

public class Square : Figure
{
    public override int Corners() => 4;
}
