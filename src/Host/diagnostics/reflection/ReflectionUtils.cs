// Reaching program types and the hidden members of objects by name, for test code and tools. A member that is not
// there fails with MissingMemberException naming it; a failure inside a called member reaches the caller as it is.
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Yrn.BaseUtil;

public static class ReflectionUtils
{
    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;
    private const BindingFlags Open = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>The first type, over every loaded code module in order, whose full name is <paramref name="className"/>; null when none.</summary>
    public static Type? GetClassType(string className)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (Find(assembly, className) is { } type) return type;
        return null;
    }

    /// <summary>The same, searching only the code module whose full display name is <paramref name="assemblyName"/>.</summary>
    public static Type? GetClassType(string className, string assemblyName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.FullName == assemblyName) return Find(assembly, className);
        return null;
    }

    private static Type? Find(Assembly assembly, string className)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var type in types)
            if (type?.FullName == className) return type;
        return null;
    }

    public static void SetPrivateField(object instance, string fieldname, object? value) => Field(instance, fieldname).SetValue(instance, value);

    public static void SetPrivateFieldBool(object instance, string fieldname, bool value) => SetPrivateField(instance, fieldname, value);

    public static void SetPrivateFieldInt(object instance, string fieldname, int value) => SetPrivateField(instance, fieldname, value);

    public static void SetPrivateProperty(object instance, string propertyname, object? value) =>
        Unwrap(() => Property(instance, propertyname).SetValue(instance, value));

    public static T? CallMethod<T>(object instance, string name, params object?[]? param) => Call<T>(instance, name, Open, param);

    public static T? CallPrivateMethod<T>(object instance, string name, params object?[]? param) => Call<T>(instance, name, Hidden, param);

    public static T? GetPrivateField<T>(object instance, string fieldname) => As<T>(Field(instance, fieldname).GetValue(instance));

    public static T? GetPrivateProperty<T>(object instance, string propertyname) =>
        As<T>(Unwrap(() => Property(instance, propertyname).GetValue(instance)));

    private static FieldInfo Field(object instance, string name)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return instance.GetType().GetField(name, Hidden) ?? throw new MissingFieldException(instance.GetType().FullName, name);
    }

    private static PropertyInfo Property(object instance, string name)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var property = instance.GetType().GetProperties(Hidden).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0);
        return property ?? throw new MissingMemberException(instance.GetType().FullName, name);
    }

    private static T? Call<T>(object instance, string name, BindingFlags flags, object?[]? param)
    {
        ArgumentNullException.ThrowIfNull(instance);
        param ??= [];
        var type = instance.GetType();
        var candidates = type.GetMethods(flags).Where(m => m.Name == name && Fits(m, param)).ToList();
        if (candidates.Count == 0) throw new MissingMethodException(type.FullName, name);
        // Overloads of a name: the one whose parameter types take the arguments exactly, else the first that fits.
        var method = candidates.FirstOrDefault(m => m.GetParameters().Select(p => p.ParameterType)
            .SequenceEqual(param.Select((a, i) => a?.GetType() ?? m.GetParameters()[i].ParameterType))) ?? candidates[0];
        return As<T>(Unwrap(() => method.Invoke(instance, param)));
    }

    private static bool Fits(MethodInfo method, object?[] args)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            var p = parameters[i].ParameterType;
            if (args[i] is null ? p.IsValueType && Nullable.GetUnderlyingType(p) is null : !p.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    /// <summary>Null stays null; anything that is not a <typeparamref name="T"/> fails with a type-conversion error.</summary>
    private static T? As<T>(object? value) => value is null ? default : (T)value;

    private static object? Unwrap(Func<object?> call)
    {
        try { return call(); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    private static void Unwrap(Action call) => Unwrap(() => { call(); return null; });
}
