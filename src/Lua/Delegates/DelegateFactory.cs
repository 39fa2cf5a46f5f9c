// Builds a delegate of a given type over a Lua function: bound directly to a typed call of the function when
// the shape allows it, otherwise through a compiled adapter that boxes the arguments and writes ref and out
// parameters from the extra results.
using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace Lua;

internal static class DelegateFactory
{
    // The typed calls by parameter count, 0 to 6.
    private static readonly MethodInfo[] s_actions = ByParameterCount(nameof(LuaFunction.CallAsAction));
    private static readonly MethodInfo[] s_funcs = ByParameterCount(nameof(LuaFunction.CallAsFunc));
    private static readonly MethodInfo s_call = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call), new[] { typeof(object[]), typeof(Type[]) })!;

    private static MethodInfo[] ByParameterCount(string name) =>
        typeof(LuaFunction).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(m => m.Name == name).OrderBy(m => m.GetParameters().Length).ToArray();

    public static Delegate Create(DelegateBridge bridge, Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var ps = invoke.GetParameters();
        var ret = invoke.ReturnType;
        bool simple = ps.Length <= 6 && ps.All(p => !p.ParameterType.IsByRef && Binding.InvokerBuilder.Usable(p.ParameterType))
                      && !ret.IsByRef && (ret == typeof(void) || Binding.InvokerBuilder.Usable(ret));
        if (simple)
        {
            var types = ps.Select(p => p.ParameterType).ToList();
            MethodInfo m;
            if (ret == typeof(void)) m = ps.Length == 0 ? s_actions[0] : s_actions[ps.Length].MakeGenericMethod(types.ToArray());
            else
            {
                types.Add(ret);
                m = s_funcs[ps.Length].MakeGenericMethod(types.ToArray());
            }
            return Delegate.CreateDelegate(delegateType, bridge, m);
        }
        return BuildAdapter(bridge, delegateType, invoke, ps, ret);
    }

    private static Delegate BuildAdapter(DelegateBridge bridge, Type delegateType, MethodInfo invoke, ParameterInfo[] ps, Type ret)
    {
        var parameters = ps.Select(p => Parameter(p.ParameterType, p.Name)).ToArray();
        var inputs = new List<Expression>();
        var resultTypes = new List<Type>();
        if (ret != typeof(void)) resultTypes.Add(ret);
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            if (p.ParameterType.IsByRef && !p.IsIn)
            {
                resultTypes.Add(p.ParameterType.GetElementType()!);
                if (p.IsOut) continue;
            }
            inputs.Add(Convert(parameters[i], typeof(object)));
        }
        var results = Variable(typeof(object[]), "results");
        var body = new List<Expression>
        {
            Assign(results, Call(Constant(bridge), s_call, NewArrayInit(typeof(object), inputs), Constant(resultTypes.ToArray()))),
        };
        int r = ret != typeof(void) ? 1 : 0;
        for (int i = 0; i < ps.Length; i++)
        {
            if (!ps[i].ParameterType.IsByRef || ps[i].IsIn) continue;
            var et = ps[i].ParameterType.GetElementType()!;
            body.Add(Assign(parameters[i], Convert(ArrayIndex(results, Constant(r++)), et)));
        }
        if (ret != typeof(void)) body.Add(Convert(ArrayIndex(results, Constant(0)), ret));
        else body.Add(Empty());
        return Lambda(delegateType, Block(ret, new[] { results }, body), parameters).Compile();
    }
}
