// A one-shot action kept in a component's key lists, and the pooled tables of such lists by key.
/// <summary>
/// An action that fires once when a running value reaches its key, until its owner re-arms it. Stored by value:
/// changing <see cref="isInvoked"/> means writing the record back into its list.
/// </summary>
public struct KeyEvent
{
    public Action? action;
    public bool isInvoked;

    public KeyEvent(Action? action)
    {
        this.action = action;
        isInvoked = false;
    }
}

/// <summary>
/// A component's key events by key value: the table and its lists come from the shared pools and go back when the
/// table is cleared; <c>order</c> keeps the keys in the order they were first added, the order they fire in.
/// </summary>
internal static class KeyEventTable
{
    public static void Add(ref Dictionary<float, List<KeyEvent>>? table, List<float> order, float key, Action? action)
    {
        table ??= DictionaryPool<float, List<KeyEvent>>.Pop();
        if (!table.TryGetValue(key, out var list))
        {
            list = ListPool<KeyEvent>.Pop();
            table.Add(key, list);
            order.Add(key);
        }
        list.Add(new KeyEvent(action));
    }

    public static void Clear(ref Dictionary<float, List<KeyEvent>>? table, List<float> order)
    {
        if (table is not null)
        {
            foreach (var list in table.Values) ListPool<KeyEvent>.Push(list);
            table.Clear();
            DictionaryPool<float, List<KeyEvent>>.Push(table);
        }
        table = null;
        order.Clear();
    }
}
