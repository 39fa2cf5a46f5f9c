// Timed calls of a behaviour's methods by name, in scaled time.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls methods by name after a delay of scaled game time, once or repeating. Due calls run once per frame at
/// the routine resume point (a call is never due in the frame it was scheduled in). They run while the object
/// is inactive or the behaviour disabled, and end with the behaviour.
/// </summary>
internal static class InvokeScheduler
{
    private static readonly List<Entry> s_entries = new();
    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name is searched for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    internal sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required Action Call;
        /// <summary>
        /// Absolute scaled time in seconds, compared with Time.FrameTime; a repeating entry moves
        /// it forward by Rate.
        /// </summary>
        public double Due;
        public double Rate; // <= 0: once
        public long Frame;
        public bool Cancelled;
    }

    public static void Reset() => s_entries.Clear();

    public static bool Schedule(Behaviour target, string name, float delay, float rate)
    {
        var method = FindMethod(target.GetType(), name);
        if (method is null)
        {
            EngineLog.Error($"Trying to invoke method {target.GetType().Name}.{name} which has no parameterless instance method of that name");
            return false;
        }
        // Only a void method binds directly to an Action. Others go through reflection, which
        // wraps what they throw in TargetInvocationException; Run unwraps it before logging.
        Action call = method.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), target, method)
            : () => method.Invoke(target, null);
        s_entries.Add(new Entry
        {
            Target = target,
            Name = name,
            Call = call,
            Due = Time.FrameTime + Math.Max(0f, delay),
            Rate = rate,
            Frame = Time.FrameCount,
        });
        return true;
    }

    public static void Run()
    {
        // Calls may schedule more entries, which land past this count and wait for a later frame.
        // Indexing also tolerates that growth, where a foreach would throw.
        int count = s_entries.Count;
        if (count == 0) return;
        long frame = Time.FrameCount;
        double now = Time.FrameTime + Time.Tolerance;
        bool anyCancelled = false;
        for (int i = 0; i < count; i++)
        {
            var e = s_entries[i];
            if (e.Cancelled) { anyCancelled = true; continue; }
            if (e.Frame >= frame || now < e.Due) continue;
            if (!e.Target.IsAlive) { e.Cancelled = true; anyCancelled = true; continue; }
            // Settled before the call, so a method that cancels itself stays cancelled and a
            // one-time call no longer counts as pending while it runs. Stepping from the old due
            // time avoids drift: due 1.0 at rate 0.5, run at 1.2, is next due at 1.5. A late entry
            // catches up by one call per frame.
            if (e.Rate > 0) e.Due += e.Rate;
            else { e.Cancelled = true; anyCancelled = true; }
            try { e.Call(); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null) { EngineLog.Exception(ex.InnerException); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        if (anyCancelled) s_entries.RemoveAll(static e => e.Cancelled);
    }

    public static void Cancel(Behaviour target, string? name)
    {
        foreach (var e in s_entries)
        {
            // Only marked, since Run may be partway through the list and removal would shift its
            // indexes.
            if (ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) e.Cancelled = true;
        }
    }

    public static bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in s_entries)
        {
            // Cancelled entries can linger until a later Run removes them.
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) return true;
        }
        return false;
    }

    private static MethodInfo? FindMethod(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Searching each type's own methods, most derived first, also finds private methods of
        // base classes, which a lookup on the derived type alone would miss.
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, flags, Type.EmptyTypes);
            if (m is not null && !m.ContainsGenericParameters) return m;
        }
        return null;
    });
}
