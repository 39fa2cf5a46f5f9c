// A method group: the overloads of one name (or a type's constructors), and the resolution that picks one by
// argument count and Lua value types. Generic methods take their type arguments first, as type objects;
// params arrays collect the remaining arguments; optional parameters take their defaults when omitted;
// out parameters are not passed, and out and ref values come back as extra results after the return value.
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>Calls one overload with its arguments at <paramref name="first"/>..first+argc-1 and pushes its results; returns their count.</summary>
public delegate int Invoker(LuaState s, IntPtr L, int first, int argc);

internal sealed class Overload
{
    private static readonly ConditionalWeakTable<MethodBase, Tiered<Invoker>> s_invokers = new();

    public readonly MethodBase? Method; // null: the implicit parameterless constructor of a struct
    public readonly Type? DefaultStruct;
    public readonly ParameterInfo[] Parameters;
    public readonly Type[] Visible;        // the parameter types Lua passes, in order
    public readonly string[] VisibleNames;
    public readonly int Required;
    public readonly int Max;               // int.MaxValue with a params array
    public readonly bool IsExtension;
    public readonly int GenericArity;
    public readonly int Results;
    private Tiered<Invoker>? _invoker;
    private Dictionary<string, Overload>? _closed;

    public Overload(MethodBase method, bool isExtension)
    {
        Method = method;
        IsExtension = isExtension;
        Parameters = method.GetParameters();
        GenericArity = method.IsGenericMethodDefinition ? method.GetGenericArguments().Length : 0;
        var visible = new List<Type>();
        var names = new List<string>();
        int required = 0;
        bool hasParams = false;
        for (int j = isExtension ? 1 : 0; j < Parameters.Length; j++)
        {
            var p = Parameters[j];
            if (p.IsOut && p.ParameterType.IsByRef) continue;
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            bool isParams = j == Parameters.Length - 1 && t.IsArray && p.IsDefined(typeof(ParamArrayAttribute), false);
            visible.Add(isParams ? t.GetElementType()! : t);
            names.Add(p.Name ?? "arg" + j);
            if (isParams) hasParams = true;
            else if (!p.IsOptional && !p.HasDefaultValue) required = visible.Count;
        }
        Visible = visible.ToArray();
        VisibleNames = names.ToArray();
        Required = required;
        Max = hasParams ? int.MaxValue : Visible.Length;
        int results = method is MethodInfo mi && mi.ReturnType != typeof(void) ? 1 : 0;
        if (method is ConstructorInfo) results = 1;
        foreach (var p in Parameters) if (p.ParameterType.IsByRef) results++;
        Results = results;
    }

    public Overload(Type structType)
    {
        DefaultStruct = structType;
        Parameters = Array.Empty<ParameterInfo>();
        Visible = Type.EmptyTypes;
        VisibleNames = Array.Empty<string>();
        Results = 1;
    }

    public bool HasParams => Max == int.MaxValue;

    public static bool IsUsable(MethodBase m)
    {
        // A generic definition is checked again once closed; here only what closing cannot fix.
        bool generic = m.IsGenericMethodDefinition;
        bool Ok(Type t) => generic ? !t.IsPointer && !t.IsByRefLike && !t.IsFunctionPointer : InvokerBuilder.Usable(t);
        if (m is MethodInfo mi && (mi.ReturnType.IsByRef || !Ok(mi.ReturnType) && mi.ReturnType != typeof(void))) return false;
        foreach (var p in m.GetParameters())
        {
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (!Ok(t)) return false;
        }
        return true;
    }

    public Invoker Invoker
    {
        get
        {
            var tiered = _invoker ??= Method == null
                ? InvokerBuilder.BuildDefaultStruct(DefaultStruct!)
                : s_invokers.GetValue(Method, _ => InvokerBuilder.Build(this));
            return tiered.Current;
        }
    }

    /// <summary>Drops the invokers built so far, so members are built again (after the generated ones are switched).</summary>
    internal static void ForgetInvokers() => s_invokers.Clear();

    /// <summary>The closed form of a generic method definition for the given type arguments.</summary>
    public Overload Close(Type[] args)
    {
        var key = string.Join(",", args.Select(a => a.AssemblyQualifiedName));
        _closed ??= new();
        lock (_closed)
        {
            if (_closed.TryGetValue(key, out var o)) return o;
            var closed = ((MethodInfo)Method!).MakeGenericMethod(args);
            o = new Overload(closed, IsExtension);
            _closed[key] = o;
            return o;
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(Method?.Name == ".ctor" ? Method.DeclaringType!.Name : Method?.Name ?? DefaultStruct!.Name);
        sb.Append('(');
        if (GenericArity > 0) sb.Append(string.Join(", ", Enumerable.Repeat("type", GenericArity))).Append(Visible.Length > 0 ? ", " : "");
        for (int i = 0; i < Visible.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            if (HasParams && i == Visible.Length - 1) sb.Append("...");
            sb.Append(Visible[i].Name);
        }
        return sb.Append(')').ToString();
    }
}

internal sealed class MethodGroup : ResolvedMember
{
    public readonly string Name;
    public readonly Overload[] Overloads;
    /// <summary>Lua passes the object as argument 1 (instance and extension methods).</summary>
    public readonly bool HasSelf;
    /// <summary>At most one result: the Lua wrapper can skip the variadic path.</summary>
    public readonly bool SingleResult;
    /// <summary>Unary operators: Lua passes the operand twice.</summary>
    public int ArgLimit = int.MaxValue;
    /// <summary>An equality operator: operands no overload takes are simply not equal.</summary>
    public bool FalseWhenNoOverload;

    public MethodGroup(string name, IEnumerable<Overload> overloads, bool hasSelf)
    {
        Name = name;
        Overloads = overloads.ToArray();
        HasSelf = hasSelf;
        SingleResult = Overloads.All(o => o.Results <= 1);
        // When a single overload takes a given argument count, calls with that count skip the scoring.
        if (Overloads.Length > 1 && Overloads.All(o => o.GenericArity == 0))
        {
            _byCount = new Overload?[9];
            for (int n = 0; n < _byCount.Length; n++)
            {
                var fits = Overloads.Where(o => n >= o.Required && n <= o.Max).ToList();
                _byCount[n] = fits.Count == 1 ? fits[0] : null;
            }
        }
    }

    private readonly Overload?[]? _byCount;

    public int Invoke(LuaState s, IntPtr L, int top)
    {
        int first = HasSelf ? 2 : 1;
        if (ArgLimit != int.MaxValue && top > ArgLimit + first - 1) top = ArgLimit + first - 1;
        int argc = top - first + 1;
        if (argc < 0) throw new LuaBindingException($"'{Name}' needs an object: use obj:{Name}(...)");
        Overload o;
        if (Overloads.Length == 1 && Overloads[0].GenericArity == 0 && !FalseWhenNoOverload) o = Overloads[0];
        else if (!FalseWhenNoOverload && _byCount != null && argc < _byCount.Length && _byCount[argc] is { } only) o = only;
        else
        {
            o = Select(s, L, first, argc, out first, out argc);
            if (o == null)
            {
                lua_pushboolean(L, 0);
                return 1;
            }
        }
        if (argc < o.Required || argc > o.Max)
            throw new LuaBindingException($"'{Name}' takes {Arity(o)}, got {argc}");
        try
        {
            // A C function has LUA_MINSTACK free slots; only many results need more.
            if (o.Results > 8) lua_checkstack(L, o.Results + 4);
            return o.Invoker(s, L, first, argc);
        }
        catch (LuaArgException e)
        {
            int k = e.Index - first;
            string name = k >= 0 && k < o.VisibleNames.Length ? $" '{o.VisibleNames[k]}'" : (k >= o.VisibleNames.Length && o.HasParams ? $" '{o.VisibleNames[^1]}'" : "");
            throw new LuaBindingException($"bad argument #{k + 1}{name} to '{Name}' ({e.Message})");
        }
    }

    private static string Arity(Overload o) =>
        o.Max == int.MaxValue ? $"at least {o.Required} argument(s)" :
        o.Required == o.Max ? $"{o.Max} argument(s)" : $"{o.Required} to {o.Max} arguments";

    private Overload Select(LuaState s, IntPtr L, int first, int argc, out int newFirst, out int newArgc)
    {
        Overload? best = null;
        int bestScore = int.MinValue, bestFirst = first, bestArgc = argc;
        foreach (var candidate in Overloads)
        {
            var o = candidate;
            int f = first, n = argc;
            if (o.GenericArity > 0)
            {
                if (n < o.GenericArity) continue;
                var types = new Type[o.GenericArity];
                bool ok = true;
                for (int i = 0; i < types.Length && ok; i++)
                {
                    var t = ValueConversion.AsType(s, L, f + i);
                    if (t == null) ok = false;
                    else types[i] = t;
                }
                if (!ok) continue;
                try { o = o.Close(types); }
                catch (ArgumentException) { continue; } // constraint violated
                f += types.Length;
                n -= types.Length;
            }
            if (n < o.Required || n > o.Max) continue;
            int score = 0;
            bool fits = true;
            for (int i = 0; i < n; i++)
            {
                var pt = o.Visible[Math.Min(i, o.Visible.Length - 1)];
                if (o.HasParams && i == o.Visible.Length - 1 && n == o.Visible.Length && OverloadScore.Of(s, L, f + i, pt.MakeArrayType()) > 0)
                    pt = pt.MakeArrayType();
                int sc = OverloadScore.Of(s, L, f + i, pt);
                if (sc == 0) { fits = false; break; }
                score += sc;
            }
            if (!fits) continue;
            score -= (o.Visible.Length - n) + (o.HasParams ? 1 : 0);
            score *= 4;
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
                bestFirst = f;
                bestArgc = n;
            }
        }
        if (best == null && FalseWhenNoOverload)
        {
            newFirst = first;
            newArgc = argc;
            return null!;
        }
        if (best == null)
        {
            var sb = new StringBuilder($"no overload of '{Name}' takes (");
            for (int i = 0; i < argc; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(StackRead.LuaTypeName(s, L, first + i));
            }
            sb.Append("); candidates: ").Append(string.Join(", ", Overloads.Select(o => o.ToString())));
            throw new LuaBindingException(sb.ToString());
        }
        newFirst = bestFirst;
        newArgc = bestArgc;
        return best;
    }
}
