// Untyped base of the typed object pools, so pools of different element types fit in one table.
using System.Diagnostics.CodeAnalysis;

namespace Brask;

public abstract class ObjectPoolBase
{
    /// <summary>Objects this pool created and has not dropped yet, idle or handed out.</summary>
    public int countAll { get; protected set; }

    public abstract void ReleasePool();

    public abstract object GetPoolObject();

    public abstract void PutPoolOject(object obj);

    public abstract bool IsPoolNotUsed();

    /// <summary>
    /// A pool without callbacks for an element type known only at run time; null when no pool can be made
    /// for it (no public constructor without parameters, abstract, open generic, value type, ...).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The host is not trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The host is not trimmed.")]
    public static ObjectPoolBase? CreatePool(Type objectType)
    {
        if (objectType is null || objectType.IsValueType || objectType.IsAbstract || objectType.ContainsGenericParameters)
            return null;
        if (objectType.GetConstructor(Type.EmptyTypes) is null)
            return null;
        try
        {
            var poolType = typeof(ObjectPool<>).MakeGenericType(objectType);
            return (ObjectPoolBase?)Activator.CreateInstance(poolType, null, null, null);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or MissingMethodException
                                       or System.Reflection.TargetInvocationException or TypeLoadException)
        {
            return null;
        }
    }
}
