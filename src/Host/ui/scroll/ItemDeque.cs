// A double-ended queue of items over one growing array: the loop views move whole rows between its ends every
// scroll step, so it must not allocate once it has grown to the view's size.
namespace quelmgame;

internal sealed class ItemDeque<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _head;

    public int Count { get; private set; }

    /// <summary>The item at a place from the front (0 is the front).</summary>
    public T this[int index] => _items[(_head + index) % _items.Length]!;

    public void PushBack(T item)
    {
        Grow();
        _items[(_head + Count) % _items.Length] = item;
        Count++;
    }

    public void PushFront(T item)
    {
        Grow();
        _head = (_head - 1 + _items.Length) % _items.Length;
        _items[_head] = item;
        Count++;
    }

    public T PopFront()
    {
        if (Count == 0) throw new InvalidOperationException("the queue is empty");
        var item = _items[_head]!;
        _items[_head] = null;
        _head = (_head + 1) % _items.Length;
        Count--;
        return item;
    }

    public T PopBack()
    {
        if (Count == 0) throw new InvalidOperationException("the queue is empty");
        int at = (_head + Count - 1) % _items.Length;
        var item = _items[at]!;
        _items[at] = null;
        Count--;
        return item;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _head = 0;
        Count = 0;
    }

    private void Grow()
    {
        if (Count < _items.Length) return;
        var bigger = new T?[_items.Length * 2];
        for (int i = 0; i < Count; i++) bigger[i] = _items[(_head + i) % _items.Length];
        _items = bigger;
        _head = 0;
    }
}
