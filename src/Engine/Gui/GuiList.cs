// A growable array of structs handed out by reference: the GUI's per-pass nodes and commands are rebuilt every frame
// into the same storage, so a steady frame allocates nothing for them.
namespace Engine;

internal sealed class GuiList<T> where T : struct
{
    private T[] _items;

    public GuiList(int capacity = 64) => _items = new T[capacity];

    public int Count { get; private set; }

    public ref T this[int index] => ref _items[index];

    /// <summary>Appends a default item and returns its index.</summary>
    public int Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = default;
        return Count++;
    }

    public int Add(in T item)
    {
        int i = Add();
        _items[i] = item;
        return i;
    }

    /// <summary>Empties the list, dropping the references its items held.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
