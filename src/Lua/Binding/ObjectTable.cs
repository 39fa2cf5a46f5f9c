// The per-state table of host objects handed to Lua: an index per userdata, a reverse map from object to index
// (reference types only), and tombstones for destroyed objects whose userdata Lua has not collected yet.
// An index is reused only after the userdata's __gc has freed it, so an old userdata never aliases a new object.
namespace Lua.Binding;

internal sealed class ObjectTable
{
    /// <summary>Stands in for an object dropped from the table while its userdata may still be alive.</summary>
    internal sealed class Tombstone
    {
        public static readonly Tombstone Instance = new();
        public override string ToString() => "destroyed host object";
    }

    private object?[] _items = new object?[256];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _count; // high-water mark: indices [0, _count) have been handed out
    private readonly Dictionary<object, int> _reverse = new(ReferenceEqualityComparer.Instance);

    public int Count => _count;
    public int LiveCount => _count - _freeCount;

    public bool TryGetIndex(object o, out int index) => _reverse.TryGetValue(o, out index);

    /// <summary>Adds an object; when <paramref name="identity"/> is set it becomes the object's index in the reverse map.</summary>
    public int Add(object o, bool identity)
    {
        int index;
        if (_freeCount > 0) index = _free[--_freeCount];
        else
        {
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            index = _count++;
        }
        _items[index] = o;
        if (identity) _reverse[o] = index;
        return index;
    }

    public object? Get(int index) => (uint)index < (uint)_count ? _items[index] : null;

    /// <summary>Called by the userdata's __gc: the index becomes free for reuse.</summary>
    public void Free(int index)
    {
        if ((uint)index >= (uint)_count) return;
        var o = _items[index];
        if (o is null) return; // already free
        _items[index] = null;
        if (o is not Tombstone && _reverse.TryGetValue(o, out var mapped) && mapped == index) _reverse.Remove(o);
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = index;
    }

    /// <summary>Drops the object held at an index but keeps the index reserved until its userdata is collected.</summary>
    public bool Bury(int index)
    {
        if ((uint)index >= (uint)_count) return false;
        var o = _items[index];
        if (o is null || o is Tombstone) return false;
        if (_reverse.TryGetValue(o, out var mapped) && mapped == index) _reverse.Remove(o);
        _items[index] = Tombstone.Instance;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _reverse.Clear();
        _count = 0;
        _freeCount = 0;
    }
}
