// Pairs of stored values; the string pair is a path-prefix remap of a rebind option (prefix, replacement).
using Engine;

namespace KW;

[Serializable]
public class Pair<T1, T2>
{
    public T1 first = default!;
    public T2 second = default!;

    public Pair() { }

    public Pair(T1 first, T2 second)
    {
        this.first = first;
        this.second = second;
    }
}

/// <summary><see cref="Pair{T1, T2}.first"/> is the path prefix to replace, <see cref="Pair{T1, T2}.second"/> its replacement.</summary>
[Serializable]
public class StringPair : Pair<string, string>
{
    public StringPair() { }

    public StringPair(string first, string second) : base(first, second) { }
}
