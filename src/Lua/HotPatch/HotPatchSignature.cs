// What a patched member passes to its patch and expects back, derived once per member from reflection.
using System.Collections.Concurrent;
using System.Reflection;

namespace Lua.HotPatch;

/// <summary>
/// The calling convention of one patched member: the patch gets the instance first (null for static members)
/// and then every parameter but the out ones; it gives back the return value first (none for void members and
/// constructors) and then the ref and out values in parameter order. <c>in</c> parameters are passed, never
/// written back.
/// </summary>
public sealed class HotPatchSignature
{
    private static readonly ConcurrentDictionary<(nint Method, nint Type), HotPatchSignature> s_cache = new();

    private HotPatchSignature(MethodBase member)
    {
        Member = member;
        IsConstructor = member is ConstructorInfo;
        var passed = new List<ParameterInfo>();
        var written = new List<ParameterInfo>();
        foreach (ParameterInfo p in member.GetParameters())
        {
            if (!p.ParameterType.IsByRef)
            {
                passed.Add(p);
            }
            else if (p.IsOut && !p.IsIn)
            {
                written.Add(p);
            }
            else if (p.IsIn && !p.IsOut)
            {
                passed.Add(p);
            }
            else
            {
                passed.Add(p);
                written.Add(p);
            }
        }

        PassedParameters = passed.ToArray();
        WrittenParameters = written.ToArray();
        Type? returnType = member is MethodInfo mi && mi.ReturnType != typeof(void) ? mi.ReturnType : null;
        ReturnType = IsConstructor ? null : returnType;
        var results = new List<Type>();
        if (ReturnType is not null)
        {
            results.Add(ReturnType);
        }

        if (!IsConstructor)
        {
            results.AddRange(written.Select(p => p.ParameterType.GetElementType()!));
        }

        ResultTypes = results.ToArray();
    }

    /// <summary>The patched member, closed over its type arguments.</summary>
    public MethodBase Member { get; }

    public bool IsConstructor { get; }

    /// <summary>The parameters whose values follow the instance in the argument array.</summary>
    public IReadOnlyList<ParameterInfo> PassedParameters { get; }

    /// <summary>The ref and out parameters that take the results after the return value.</summary>
    public IReadOnlyList<ParameterInfo> WrittenParameters { get; }

    /// <summary>The member's return type; null for void members and constructors.</summary>
    public Type? ReturnType { get; }

    /// <summary>What the results must be, in order: the return type (when there is one), then the ref/out element types.</summary>
    public IReadOnlyList<Type> ResultTypes { get; }

    public static HotPatchSignature Of(RuntimeMethodHandle method, RuntimeTypeHandle declaringType) =>
        s_cache.GetOrAdd((method.Value, declaringType.Value), static (_, handles) =>
            new HotPatchSignature(MethodBase.GetMethodFromHandle(handles.method, handles.declaringType)
                ?? throw new HotPatchException("a patched member could not be resolved")), (method, declaringType));

    public static HotPatchSignature Of(MethodBase member) =>
        s_cache.GetOrAdd((member.MethodHandle.Value, member.DeclaringType!.TypeHandle.Value),
            static (_, m) => new HotPatchSignature(m), member);

    /// <summary>
    /// Lays the patch's results out as the woven code reads them: one per result type, a missing or null value
    /// becoming the type's default. A value of another type is refused, naming the member.
    /// </summary>
    public object?[] Complete(object?[] results)
    {
        if (ResultTypes.Count == 0)
        {
            return [];
        }

        var completed = new object?[ResultTypes.Count];
        for (int i = 0; i < completed.Length; i++)
        {
            Type type = ResultTypes[i];
            object? value = i < results.Length ? results[i] : null;
            if (value is null)
            {
                completed[i] = type.IsValueType && Nullable.GetUnderlyingType(type) is null
                    ? Activator.CreateInstance(type)
                    : null;
            }
            else if (type.IsInstanceOfType(value) || (Nullable.GetUnderlyingType(type) is { } u && u.IsInstanceOfType(value)))
            {
                completed[i] = value;
            }
            else
            {
                string what = i == 0 && ReturnType is not null
                    ? "its return value"
                    : $"parameter '{WrittenParameters[i - (ReturnType is null ? 0 : 1)].Name}'";
                throw new HotPatchException(
                    $"the patch of {Describe(Member)} gave a {value.GetType().FullName} for {what}, which is a {type.FullName}");
            }
        }

        return completed;
    }

    internal static string Describe(MethodBase member) =>
        $"{member.DeclaringType?.FullName}.{member.Name}({string.Join(", ", member.GetParameters().Select(p => p.ParameterType.Name))})";

    public override string ToString() => Describe(Member);
}
