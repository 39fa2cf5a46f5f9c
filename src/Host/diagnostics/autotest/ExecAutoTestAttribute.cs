// Finds and runs the auto-test start hooks: public static functions of the program's own code tagged with the
// auto-test label, in the order of code module, type and declaration, given the test and custom parameter texts.
using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;

namespace Yrn.AutoTest;

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class ExecAutoTestAttribute : Attribute
{
    public const string TooManyParameters = "参数不能超过2个";

    /// <summary>The start hooks of the program's code: this host and the assemblies built on it.</summary>
    public static List<MethodInfo> GetCollectAttribute() => Collect(OwnAssemblies());

    internal static List<MethodInfo> Collect(IEnumerable<Assembly> assemblies)
    {
        var hooks = new List<MethodInfo>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            // Metadata order is declaration order, which reflection does not promise to keep.
            foreach (var type in types.OrderBy(t => t.MetadataToken))
            {
                var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                    .Where(m => m.IsDefined(typeof(AutoTestLabelAttribute), false))
                    .OrderBy(m => m.MetadataToken);
                hooks.AddRange(methods);
            }
        }
        return hooks;
    }

    /// <summary>
    /// Calls every hook: with no argument, the test parameter text, or both texts, as it takes; a hook with more than
    /// two parameters is skipped with an error. A failure inside a hook ends the run and reaches the caller.
    /// </summary>
    public static void Exec(string? standParam, string? customParam) => Run(GetCollectAttribute(), standParam, customParam);

    internal static void Run(IEnumerable<MethodInfo> hooks, string? standParam, string? customParam)
    {
        foreach (var hook in hooks)
        {
            int count = hook.GetParameters().Length;
            object?[] args = count switch
            {
                0 => [],
                1 => [standParam],
                2 => [standParam, customParam],
                _ => null!,
            };
            if (args is null)
            {
                EngineLog.Error(TooManyParameters);
                continue;
            }
            try { hook.Invoke(null, args); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
    }

    private static IEnumerable<Assembly> OwnAssemblies()
    {
        var host = typeof(ExecAutoTestAttribute).Assembly;
        var hostName = host.GetName().Name;
        yield return host;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == host || assembly.IsDynamic) continue;
            if (assembly.GetReferencedAssemblies().Any(r => r.Name == hostName)) yield return assembly;
        }
    }
}
