// Messages by method name to the behaviours of one object, and the queue of messages by object name that any
// thread may fill.
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>Delivers a message by method name to every behaviour of an object that has such a method.</summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    public static void Send(SceneObject obj, string methodName, object? value, bool requireReceiver)
    {
        if (!obj.IsAlive || string.IsNullOrEmpty(methodName)) return;
        bool received = false;
        if (obj.ActiveInHierarchy)
        {
            var components = obj.ComponentList.ToArray(); // receivers may add or remove components
            foreach (var c in components)
            {
                if (c is not Behaviour b || !b.IsAlive) continue;
                var candidates = Lookup(b.GetType(), methodName);
                if (candidates.Length == 0) continue;
                if (!TryPick(candidates, value, out var method, out var args)) continue;
                received = true;
                try { method.Invoke(b, args); }
                catch (TargetInvocationException ex) when (ex.InnerException is not null) { EngineLog.Exception(ex.InnerException); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        if (!received && requireReceiver)
            EngineLog.Error($"SendMessage {methodName} has no receiver on \"{obj.Name}\"");
    }

    /// <summary>Chooses the overload: with a value, one parameter that takes it, else none (the value is dropped);
    /// without a value, none, else one parameter that takes null.</summary>
    private static bool TryPick(MethodInfo[] candidates, object? value, out MethodInfo method, out object?[]? args)
    {
        MethodInfo? parameterless = null, nullTaking = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { parameterless ??= m; continue; }
            var type = ps[0].ParameterType;
            if (value is null)
            {
                if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) nullTaking ??= m;
                continue;
            }
            if (type.IsInstanceOfType(value))
            {
                method = m;
                args = new[] { value };
                return true;
            }
            if (type.IsPrimitive && value.GetType().IsPrimitive)
            {
                try
                {
                    args = new[] { Convert.ChangeType(value, type, CultureInfo.InvariantCulture) };
                    method = m;
                    return true;
                }
                catch (Exception) { /* not convertible: try the next overload */ }
            }
        }
        if (parameterless is not null)
        {
            method = parameterless;
            args = null;
            return true;
        }
        if (nullTaking is not null)
        {
            method = nullTaking;
            args = new object?[] { null };
            return true;
        }
        method = null!;
        args = null;
        return false;
    }

    /// <summary>Instance methods of that name with no or one parameter, most derived first.</summary>
    private static MethodInfo[] Lookup(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<MethodInfo>();
        var seen = new HashSet<string>();
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != key.Item2 || m.ContainsGenericParameters || m.GetParameters().Length > 1) continue;
                var signature = string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName));
                if (!seen.Add(signature)) continue; // an override already taken from a subclass
                found.Add(m);
            }
        }
        return found.ToArray();
    });
}

/// <summary>
/// Messages addressed by object name (object, method, one text), as the platform sends them. They may be posted
/// from any thread and are delivered on the main thread at the start of the next frame, to the first active object
/// with that name.
/// </summary>
public static class MessageQueue
{
    private static readonly ConcurrentQueue<(string Object, string Method, string? Argument)> s_queue = new();

    public static void Post(string objectName, string methodName, string? argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        s_queue.Enqueue((objectName, methodName, argument));
    }

    /// <summary>Messages waiting for the next frame.</summary>
    public static int Count => s_queue.Count;

    internal static void Deliver()
    {
        int count = s_queue.Count; // those posted while delivering wait for the next frame
        for (int i = 0; i < count && s_queue.TryDequeue(out var m); i++)
        {
            var target = SceneObject.Find(m.Object);
            if (target is null)
            {
                EngineLog.Warning($"SendMessage: no active object named \"{m.Object}\" for {m.Method}");
                continue;
            }
            target.SendMessage(m.Method, m.Argument, requireReceiver: true);
        }
    }

    internal static void Clear() => s_queue.Clear();
}
