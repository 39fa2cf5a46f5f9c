// Base of the host's plain (non-component) singletons.
namespace Game;

/// <summary>
/// One instance of <typeparamref name="T"/> per process, made on first use through its non-public constructor
/// without parameters. Creation is safe from any thread; <see cref="Dispose"/> forgets the instance so the next
/// <see cref="Instance"/> makes a fresh one.
/// </summary>
public class Singleton<T> where T : class
{
    // Volatile so that a thread that sees the reference also sees the constructed object.
    private static volatile T? s_instance;
    private static readonly object s_objLock = new object();

    public static T Instance => singleton;

    /// <summary>Reading makes the instance when there is none; writing forgets it, whatever value is written.</summary>
    public static T singleton
    {
        get
        {
            var instance = s_instance;
            if (instance is not null) return instance;
            lock (s_objLock)
            {
                s_instance ??= Create();
                return s_instance;
            }
        }
        set => s_instance = null;
    }

    private static T Create()
    {
        try
        {
            return (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // The constructor's own failure reaches the caller, not the reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Forgets the instance; the object itself is left as it is. Overrides release their state, then call this.</summary>
    public virtual void Dispose()
    {
        s_instance = null;
    }
}
