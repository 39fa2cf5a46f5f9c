// Static calls into Java by class name and method name, answered by the stand-ins of JavaRuntime.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A handle on a Java class by its fully qualified name. The class is looked up at every call, as the device
/// resolves it, so a handle made before its class exists (or after a test swapped it) calls what is registered
/// now, and a missing class fails the call rather than the handle.
/// <para>
/// A call picks the stand-in's public instance method of that name whose parameters match the arguments as Java
/// signatures do: the same count, each primitive argument of exactly the parameter's type (an <c>int</c> argument
/// finds an <c>int</c> parameter, not a <c>long</c>), a text or other reference argument assignable to its
/// parameter, null for any reference parameter; and a return type equal to the one asked for (none for
/// <see cref="CallStatic(string, object?[])"/>). Every failure is a <see cref="JavaException"/>: no such class,
/// no such method, or what the method threw.
/// </para>
/// </summary>
public sealed class JavaClass
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Calls a static method without result.</summary>
    public void CallStatic(string methodName, params object?[]? args) => Invoke(methodName, typeof(void), args);

    /// <summary>Calls a static method for a result of type <typeparamref name="T"/>.</summary>
    public T CallStatic<T>(string methodName, params object?[]? args)
    {
        object? result = Invoke(methodName, typeof(T), args);
        return result is null ? default! : (T)result;
    }

    private object? Invoke(string methodName, Type returnType, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        args ??= [];
        object standIn = JavaRuntime.Find(ClassName)
            ?? throw new JavaException("java.lang.ClassNotFoundException", ClassName);
        MethodInfo method = Pick(standIn.GetType(), methodName, returnType, args)
            ?? throw new JavaException("java.lang.NoSuchMethodError",
                $"no static method \"{methodName}{Signature(args, returnType)}\" in class {ClassName}");
        try
        {
            return method.Invoke(standIn, args.Length == 0 ? null : (object?[])args.Clone());
        }
        catch (TargetInvocationException ex) when (ex.InnerException is JavaException java)
        {
            throw new JavaException(java.JavaName, StripName(java), java);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw new JavaException("java.lang.RuntimeException",
                $"{ClassName}.{methodName}: {ex.InnerException.Message}", ex.InnerException);
        }
    }

    private static string StripName(JavaException java)
    {
        string prefix = java.JavaName + ": ";
        return java.Message.StartsWith(prefix, StringComparison.Ordinal) ? java.Message[prefix.Length..] : java.Message;
    }

    private static MethodInfo? Pick(Type type, string name, Type returnType, object?[] args)
    {
        var candidates = s_methods.GetOrAdd((type, name), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == key.Item2 && !m.ContainsGenericParameters)
                .ToArray());
        foreach (var m in candidates)
        {
            if (m.ReturnType != returnType) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++) fits = Fits(ps[i].ParameterType, args[i]);
            if (fits) return m;
        }
        return null;
    }

    private static bool Fits(Type parameter, object? arg)
    {
        if (parameter.IsByRef) return false;
        if (arg is null) return !parameter.IsValueType;
        var argType = arg.GetType();
        if (argType.IsPrimitive || parameter.IsPrimitive) return parameter == argType;
        return parameter.IsAssignableFrom(argType);
    }

    // The JNI form of the signature looked for, as a device names it in the error.
    private static string Signature(object?[] args, Type returnType)
    {
        var sb = new System.Text.StringBuilder("(");
        foreach (var a in args) sb.Append(Descriptor(a?.GetType()));
        sb.Append(')').Append(returnType == typeof(void) ? "V" : Descriptor(returnType));
        return sb.ToString();
    }

    private static string Descriptor(Type? t) => t is null ? "Ljava/lang/Object;"
        : t == typeof(int) ? "I"
        : t == typeof(long) ? "J"
        : t == typeof(bool) ? "Z"
        : t == typeof(double) ? "D"
        : t == typeof(float) ? "F"
        : t == typeof(short) ? "S"
        : t == typeof(byte) || t == typeof(sbyte) ? "B"
        : t == typeof(char) ? "C"
        : t == typeof(string) ? "Ljava/lang/String;"
        : "L" + t.FullName?.Replace('.', '/') + ";";
}
