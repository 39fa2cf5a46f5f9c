// Typed object pool with optional callbacks on creation, hand-out and give-back.
using Engine;

namespace Brask;

/// <summary>
/// Recycles objects of <typeparamref name="T"/>, last given back first handed out. Idle objects are dropped only by
/// <see cref="ReleasePool"/>. Main thread only.
/// </summary>
public class ObjectPool<T> : ObjectPoolBase where T : class, new()
{
    internal const string DoubleReleaseMessage = "Internal error. Trying to destroy object that is already released to pool.";

    private readonly Stack<T> m_Stack = new Stack<T>();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;
    private readonly Action<T>? m_ActionOnNew;

    public ObjectPool(Action<T>? actionOnNew, Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnNew = actionOnNew;
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    public T Get()
    {
        if (!m_Stack.TryPop(out var element))
        {
            element = new T();
            countAll++;
            m_ActionOnNew?.Invoke(element);
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>
    /// Gives the element back. Giving back the object that is already on top of the idle stack is refused with an
    /// error; an idle object deeper in the stack is not detected, so give each object back once per Get.
    /// </summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            EngineLog.Error(DoubleReleaseMessage);
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }

    /// <summary>Drops every idle object without callbacks; objects handed out stay counted.</summary>
    public override void ReleasePool()
    {
        while (m_Stack.TryPop(out _))
            countAll--;
    }

    public override object GetPoolObject() => Get();

    public override void PutPoolOject(object obj) => Release((T)obj);

    public override bool IsPoolNotUsed() => countInactive == countAll;
}
