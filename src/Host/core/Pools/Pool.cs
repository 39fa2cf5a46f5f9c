// Instance-based pool interface whose implementation keeps nothing: every Get is a new object.
using System.Collections.Generic;

/// <summary>
/// A pool that hands out a new <typeparamref name="T"/> on every <see cref="Get"/> and drops what is put back.
/// Callers written against it keep working if it ever starts recycling.
/// </summary>
public class Pool<T> where T : new()
{
    private readonly Stack<T> freeList;

    public Pool()
    {
        freeList = new Stack<T>();
    }

    public T Get() => new T();

    public void Put(T free)
    {
    }

    public void UnloadUnused() => freeList.Clear();
}
