// Reflection calls by class and member name, with the types and the made delegates cached for the process, and
// thin reflection wrappers. Failed look-ups are logged as errors and give null without invoking anything.
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;

namespace KW;

public static class RCall
{
    /// <summary>Instance members, public and non-public (52).</summary>
    public const BindingFlags InstFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Static members, public and non-public (56).</summary>
    public const BindingFlags StaticFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<string, Delegate> ms_deleDict = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ms_typeDict = new(StringComparer.Ordinal);

    /// <summary>The type of that full name in the loaded assemblies (the first found), or null, logged unless
    /// <paramref name="silent"/>.</summary>
    public static Type? GetTypeFromString(string? className, bool silent = false)
    {
        if (className is not null && ms_typeDict.TryGetValue(className, out var cached)) return cached;
        var type = TypeResolver.Find(className);
        if (type is null)
        {
            if (!silent) Dbg.LogErr("RCall.GetTypeFromString: failed to find class: {0}", className);
            return null;
        }
        ms_typeDict[className!] = type;
        return type;
    }

    // ---- method calls ----

    public static object? CallMtd(string className, string methodName, object? inst, params object?[] args)
    {
        string key = className + "|" + methodName;
        if (ms_deleDict.TryGetValue(key, out var dele)) return Invoke(dele, inst, args);
        var method = FindMethod("CallMtd", className, methodName, null);
        if (method is null) return null;
        dele = MakeDelegate(SignatureDelegateType(method), method, null);
        if (dele is null) return null;
        ms_deleDict[key] = dele;
        return Invoke(dele, inst, args);
    }

    /// <summary>As <see cref="CallMtd"/>, choosing the overload by its exact parameter types.</summary>
    public static object? CallMtd1(string className, string methodName, Type[] paramTypes, object? inst, params object?[] args)
    {
        string key = className + "|" + methodName;
        foreach (var t in paramTypes) key += "|" + t.Name;
        if (ms_deleDict.TryGetValue(key, out var dele)) return Invoke(dele, inst, args);
        var method = FindMethod("CallMtd", className, methodName, paramTypes);
        if (method is null) return null;
        dele = MakeDelegate(SignatureDelegateType(method), method, null);
        if (dele is null) return null;
        ms_deleDict[key] = dele;
        return Invoke(dele, inst, args);
    }

    /// <summary>As <see cref="CallMtd"/>, caching a delegate of <paramref name="deleType"/>.</summary>
    public static object? CallMtdDeleType(string className, string methodName, Type deleType, object? inst, params object?[] args)
    {
        string key = className + "|" + methodName;
        if (ms_deleDict.TryGetValue(key, out var dele)) return Invoke(dele, inst, args);
        var method = FindMethod("CallMtdDeleType", className, methodName, null);
        if (method is null) return null;
        dele = MakeDelegate(deleType, method, null);
        if (dele is null) return null;
        ms_deleDict[key] = dele;
        return Invoke(dele, inst, args);
    }

    /// <summary>Calls through a cached delegate when there is one, otherwise straight through reflection without
    /// caching anything.</summary>
    public static object? CallMtdNoDele(string className, string methodName, object? inst, params object?[] args)
    {
        if (ms_deleDict.TryGetValue(className + "|" + methodName, out var dele)) return Invoke(dele, inst, args);
        var method = FindMethod("CallMtdNoDele", className, methodName, null);
        if (method is null) return null;
        return InvokeMethod(method, method.IsStatic ? null : inst, args);
    }

    /// <summary>
    /// A delegate of <paramref name="deleType"/> for the method: bound to <paramref name="inst"/> (instance members
    /// only), or static without one. A cached method gives a new delegate bound the same way; the cache keeps its
    /// entry.
    /// </summary>
    public static Delegate? CreateDelegate(string className, string methodName, Type deleType, object? inst)
    {
        string key = className + "|" + methodName;
        if (ms_deleDict.TryGetValue(key, out var cached))
            return MakeDelegate(deleType, cached.Method, inst);
        var type = FindClass("CreateDelegate", className);
        if (type is null) return null;
        var method = Lookup(type, methodName, inst is not null ? InstFlags : StaticFlags, null);
        if (method is null)
        {
            LogNoMethod("CreateDelegate", className, methodName);
            return null;
        }
        var dele = MakeDelegate(deleType, method, inst);
        if (dele is null) return null;
        ms_deleDict[key] = dele;
        return dele;
    }

    // ---- fields and properties ----

    public static object? GetField(string className, string fieldName, object? inst)
    {
        var field = FindField("GetField", className, fieldName);
        return field?.GetValue(field.IsStatic ? null : inst);
    }

    public static void SetField(string className, string fieldName, object? inst, object? value)
    {
        var field = FindField("SetField", className, fieldName);
        field?.SetValue(field.IsStatic ? null : inst, value);
    }

    public static object? GetProp(string className, string propName, object? inst)
    {
        string key = className + "|" + propName + "|get";
        if (!ms_deleDict.TryGetValue(key, out var dele))
        {
            var getter = FindProperty("GetProp", className, propName)?.GetGetMethod(true);
            if (getter is null)
            {
                if (FindClassSilently(className) is not null) LogNoProp("GetProp", className, propName);
                return null;
            }
            dele = MakeDelegate(SignatureDelegateType(getter), getter, null);
            if (dele is null) return null;
            ms_deleDict[key] = dele;
        }
        return Invoke(dele, inst, Array.Empty<object?>());
    }

    /// <summary>Sets the property through its setter, on every call (a cached setter is called as well).</summary>
    public static void SetProp(string className, string propName, object? inst, object? value)
    {
        string key = className + "|" + propName + "|set";
        if (!ms_deleDict.TryGetValue(key, out var dele))
        {
            var setter = FindProperty("SetProp", className, propName)?.GetSetMethod(true);
            if (setter is null)
            {
                if (FindClassSilently(className) is not null) LogNoProp("SetProp", className, propName);
                return;
            }
            dele = MakeDelegate(SignatureDelegateType(setter), setter, null);
            if (dele is null) return;
            ms_deleDict[key] = dele;
        }
        Invoke(dele, inst, new[] { value });
    }

    // ---- thin wrappers ----

    public static bool HasAttribute(Type type, Type attributeType) => type.IsDefined(attributeType, true);

    /// <summary>The public instance or static method of that name (null when there is none, or more than one).</summary>
    public static MethodInfo? GetMethodInfo(Type type, string name) => GetMethodInfo(type, name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);

    public static MethodInfo? GetMethodInfo(Type type, string name, BindingFlags flags)
    {
        try { return type.GetMethod(name, flags); }
        catch (AmbiguousMatchException)
        {
            LogNoMethod("GetMethodInfo", type.FullName, name);
            return null;
        }
    }

    public static MethodInfo? GetMethodInfo(Type type, string name, Type[] paramTypes) => type.GetMethod(name, paramTypes);

    public static PropertyInfo? GetPropertyInfo(Type type, string name) => GetPropertyInfo(type, name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);

    public static PropertyInfo? GetPropertyInfo(Type type, string name, BindingFlags flags)
    {
        try { return type.GetProperty(name, flags); }
        catch (AmbiguousMatchException)
        {
            LogNoProp("GetPropertyInfo", type.FullName, name);
            return null;
        }
    }

    public static FieldInfo? GetFieldInfo(Type type, string name) => type.GetField(name);

    public static Type? GetBaseType(Type type) => type.BaseType;

    /// <summary>True when a value of <paramref name="from"/> can be assigned to <paramref name="type"/>.</summary>
    public static bool IsAssignableFrom(Type type, Type from) => type.IsAssignableFrom(from);

    // ---- helpers ----

    private static Type? FindClassSilently(string className) => GetTypeFromString(className, true);

    private static Type? FindClass(string op, string className)
    {
        var type = GetTypeFromString(className, true);
        if (type is null) Dbg.LogErr("RCall." + op + ": failed to find className: {0}", className);
        return type;
    }

    // By the instance flags, then by the static flags; with parameter types when given.
    private static MethodInfo? FindMethod(string op, string className, string methodName, Type[]? paramTypes)
    {
        var type = FindClass(op, className);
        if (type is null) return null;
        var method = Lookup(type, methodName, InstFlags, paramTypes) ?? Lookup(type, methodName, StaticFlags, paramTypes);
        if (method is null) LogNoMethod(op, className, methodName);
        return method;
    }

    private static MethodInfo? Lookup(Type type, string name, BindingFlags flags, Type[]? paramTypes)
    {
        try
        {
            return paramTypes is null
                ? type.GetMethod(name, flags)
                : type.GetMethod(name, flags, null, paramTypes, null);
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
    }

    private static FieldInfo? FindField(string op, string className, string fieldName)
    {
        var type = FindClass(op, className);
        if (type is null) return null;
        var field = type.GetField(fieldName, InstFlags) ?? type.GetField(fieldName, StaticFlags);
        if (field is null) Dbg.LogErr("RCall." + op + ": failed to get \"" + className + "." + fieldName + "\"");
        return field;
    }

    private static PropertyInfo? FindProperty(string op, string className, string propName)
    {
        var type = FindClass(op, className);
        if (type is null) return null;
        try
        {
            return type.GetProperty(propName, InstFlags) ?? type.GetProperty(propName, StaticFlags);
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
    }

    private static void LogNoMethod(string op, string? className, string methodName) =>
        Dbg.LogErr("RCall." + op + ": failed to GetMethod \"" + methodName + "\" for class \"" + className + "\"");

    private static void LogNoProp(string op, string? className, string propName) =>
        Dbg.LogErr("RCall." + op + ": failed to get prop \"" + className + "." + propName + "\"");

    // Action or Func over the method's parameters, with the declaring class first for an instance method.
    private static Type SignatureDelegateType(MethodInfo method)
    {
        var parameters = method.GetParameters();
        var types = new List<Type>(parameters.Length + 2);
        if (!method.IsStatic) types.Add(method.DeclaringType!);
        foreach (var p in parameters) types.Add(p.ParameterType);
        types.Add(method.ReturnType);
        return Expression.GetDelegateType(types.ToArray());
    }

    // Open (declaring class first) for an instance method without a target; null, with a failed assertion, when
    // the delegate type does not fit the method.
    private static Delegate? MakeDelegate(Type deleType, MethodInfo method, object? target)
    {
        Delegate? dele = null;
        try
        {
            dele = Delegate.CreateDelegate(deleType, method.IsStatic ? null : target, method, throwOnBindFailure: false);
        }
        catch (ArgumentException)
        {
            // Not a delegate type, or a method that no delegate can hold (an open generic method).
        }
        Dbg.Assert(dele is not null, "RCall.CreateDelegate: failed to create delegate");
        return dele;
    }

    private static object? Invoke(Delegate dele, object? inst, object?[] args)
    {
        var method = dele.Method;
        if (method.IsStatic) return Unwrap(() => dele.DynamicInvoke(args));
        if (dele.Target is null)
        {
            var all = new object?[args.Length + 1];
            all[0] = inst;
            Array.Copy(args, 0, all, 1, args.Length);
            return Unwrap(() => dele.DynamicInvoke(all));
        }
        // A delegate bound by CreateDelegate: another instance calls the same method on that instance.
        if (inst is null || ReferenceEquals(inst, dele.Target)) return Unwrap(() => dele.DynamicInvoke(args));
        return InvokeMethod(method, inst, args);
    }

    private static object? InvokeMethod(MethodInfo method, object? inst, object?[] args) => Unwrap(() => method.Invoke(inst, args));

    // The called method's own exception goes to the caller as it was thrown.
    private static object? Unwrap(Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
