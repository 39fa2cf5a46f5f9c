// Members with ref, out and in parameters.
using Lua.HotPatch;

namespace Lua.Weaver.Fixtures;

[HotPatchable]
public static class RefOut
{
    public static bool TryParse(string text, out int value)
    {
        return int.TryParse(text, out value);
    }

    public static void Swap(ref string a, ref string b)
    {
        (a, b) = (b, a);
    }

    public static void Split(int whole, out int tens, ref int units, in int ignored)
    {
        tens = whole / 10;
        units = whole % 10 + ignored;
    }

    public static int Twice(in int value) => value * 2;
}
