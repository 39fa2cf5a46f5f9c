// A host type inside one state: its instance metatable (built by bootstrap.lua's instancemeta with the C __index
// and __newindex, their member caches, and the type's metamethods), its type proxy (the table scripts call and
// index for statics), and the members resolved so far, cached per name.
using System.Collections;
using System.Reflection;
using System.Runtime.InteropServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>
/// Ties one host type to one Lua state. Create calls the Lua function at s.InstanceMetaRef with the
/// index closures and the metamethods from FillOps, and keeps the resulting metatable in the
/// registry; PushProxy does the like with s.TypeProxyRef, but only when the proxy is first asked
/// for. ResolveInstance, ResolveStatic and Constructors search by reflection once, register what
/// they find in the state, and remember the answer, a miss included. Registration has to come
/// before a member is bound to a closure, because its Id is -1 until then.
/// </summary>
internal sealed unsafe class TypeBinding
{
    /// <summary>Key under which a type proxy table stores its type id.</summary>
    public static readonly void* TypeKey = NativeMemory.Alloc(1);

    public readonly HostType Host;
    public int MetaRef;
    public IntPtr MetaPtr;
    public int ProxyRef = LUA_NOREF;
    /// <summary>
    /// A null value records a name that was looked up and not found. Entries are not removed, so
    /// the first answer for a name holds for the life of the binding.
    /// </summary>
    private readonly Dictionary<string, ResolvedMember?> _instance = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResolvedMember?> _static = new(StringComparer.Ordinal);
    private MethodGroup? _constructors;
    /// <summary>
    /// Tells a type with no usable constructor from one not yet examined, as _constructors is null
    /// for both.
    /// </summary>
    private bool _constructorsResolved;

    private TypeBinding(HostType host)
    {
        Host = host;
        ConstructsOnly = !host.Type.IsGenericTypeDefinition && !typeof(Delegate).IsAssignableFrom(host.Type);
    }

    /// <summary>Calling the type can only construct it: it is neither a generic definition nor a delegate type.</summary>
    public readonly bool ConstructsOnly;

    private BindingFlags Flags(bool isStatic) =>
        BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance)
        | (Host.IsPrivate ? BindingFlags.NonPublic : 0);

    public static TypeBinding Create(LuaState s, IntPtr L, HostType host)
    {
        var b = new TypeBinding(host);
        // Registered before the metatable exists so recursive lookups (operator groups of the same type) find it.
        int top = lua_gettop(L);
        // The stack is laid out for one call: the Lua function, then four arguments, which are the
        // name, the two closures and the table of metamethods. Each table created just before a
        // GuardedCall.Push becomes that closure's single upvalue.
        lua_checkstack(L, 12);
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.InstanceMetaRef);
        PushUtf8(L, host.Name);
        lua_createtable(L, 0, 8);
        GuardedCall.Push(s, L, MemberAccess.InstanceIndexPtr, 1);
        lua_createtable(L, 0, 4);
        GuardedCall.Push(s, L, MemberAccess.InstanceNewIndexPtr, 1);
        lua_createtable(L, 0, 8);
        b.FillOps(s, L);
        if (s.PCall(L, 4, 1, 0) != LUA_OK)
        {
            var msg = ToUtf8(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException("creating the metatable of " + host.Name + ": " + msg);
        }
        // The pointer is taken while the metatable is still on the stack, since luaL_ref pops it.
        b.MetaPtr = lua_topointer(L, -1);
        b.MetaRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
        return b;
    }

    /// <summary>
    /// Expects the table of metamethods on top and leaves it there: with the name and the closure
    /// pushed above it, the table sits at -3 for lua_rawset. A negative upvalue means that the
    /// closure carries none.
    /// </summary>
    private static void Op(LuaState s, IntPtr L, string name, IntPtr fn, int upvalue = -1)
    {
        PushUtf8(L, name);
        if (upvalue >= 0)
        {
            lua_pushinteger(L, upvalue);
            GuardedCall.Push(s, L, fn, 1);
        }
        else if (fn == Metamethods.GcPtr) lua_pushcclosure(L, fn, 0); // never raises
        else GuardedCall.Push(s, L, fn);
        lua_rawset(L, -3);
    }

    /// <summary>
    /// Limit is the number of operands the operator takes. Lua passes the operand of a unary minus
    /// twice, hence 1 for __unm. Greater-than needs no entry, since Lua turns a &gt; b into b &lt;
    /// a.
    /// </summary>
    private static readonly (string Meta, string Op, int Limit)[] s_operators =
    {
        ("__add", "op_Addition", 2), ("__sub", "op_Subtraction", 2), ("__mul", "op_Multiply", 2),
        ("__div", "op_Division", 2), ("__mod", "op_Modulus", 2), ("__unm", "op_UnaryNegation", 1),
        ("__lt", "op_LessThan", 2), ("__le", "op_LessThanOrEqual", 2), ("__eq", "op_Equality", 2),
    };

    private void FillOps(LuaState s, IntPtr L)
    {
        var t = Host.Type;
        // Inline values have no object table entry to release, so they go without __gc.
        if (!Host.IsInline) Op(s, L, "__gc", Metamethods.GcPtr);
        Op(s, L, "__tostring", Metamethods.ToStringPtr);
        if (t.IsArray || typeof(ICollection).IsAssignableFrom(t) || CountProperty(t) != null) Op(s, L, "__len", Metamethods.LenPtr);
        if (typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string)) Op(s, L, "__pairs", Metamethods.PairsPtr);
        if (typeof(Delegate).IsAssignableFrom(t)) Op(s, L, "__call", Metamethods.DelegateCallPtr);
        bool hasEq = false;
        foreach (var (meta, opName, limit) in s_operators)
        {
            var methods = t.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == opName && Overload.IsUsable(m)).ToArray();
            if (methods.Length == 0) continue;
            // Lua consults __eq for two distinct full userdata whatever they hold, so the other
            // operand may be of a type that no overload takes; FalseWhenNoOverload is set for that
            // case.
            var group = new MethodGroup(opName, methods.Select(m => new Overload(m, false)), false) { ArgLimit = limit, FalseWhenNoOverload = meta == "__eq" };
            s.Register(group);
            Op(s, L, meta, MemberAccess.MethodCallPtr, group.Id);
            if (meta == "__eq") hasEq = true;
        }
        // Pushing an inline struct makes a new userdata each time, so without this metamethod two
        // equal values would compare as different.
        if (!hasEq && t.IsValueType) Op(s, L, "__eq", Metamethods.ValueEqualsPtr);
    }

    /// <summary>
    /// Count wins over Length, and either must be a public int property without parameters; a
    /// Length of type long does not match.
    /// </summary>
    internal static PropertyInfo? CountProperty(Type t)
    {
        var p = t.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), Type.EmptyTypes, null)
                ?? t.GetProperty("Length", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), Type.EmptyTypes, null);
        return p;
    }

    /// <summary>Pushes the type proxy: the table scripts use for statics, constructors and host.typeof.</summary>
    public void PushProxy(LuaState s, IntPtr L)
    {
        if (ProxyRef != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, ProxyRef);
            return;
        }
        int top = lua_gettop(L);
        lua_checkstack(L, 10);
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.TypeProxyRef);
        // Five arguments follow the function: the id, the label and three closures. The two index
        // closures take the id and a fresh table as upvalues, the call closure the id alone.
        lua_pushinteger(L, Host.Id);
        PushUtf8(L, (Host.IsPrivate ? "private " : "") + "host type " + Host.Name);
        lua_pushinteger(L, Host.Id);
        lua_createtable(L, 0, 4);
        GuardedCall.Push(s, L, MemberAccess.StaticIndexPtr, 2);
        lua_pushinteger(L, Host.Id);
        lua_createtable(L, 0, 2);
        GuardedCall.Push(s, L, MemberAccess.StaticNewIndexPtr, 2);
        lua_pushinteger(L, Host.Id);
        GuardedCall.Push(s, L, MemberAccess.StaticCallPtr, 1);
        if (s.PCall(L, 5, 1, 0) != LUA_OK)
        {
            var msg = ToUtf8(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException("creating the type proxy of " + Host.Name + ": " + msg);
        }
        // luaL_ref pops one value, so the copy goes into the registry and the proxy itself stays
        // on top for the caller.
        lua_pushvalue(L, -1);
        ProxyRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>The type a proxy table stands for, or null for any other value.</summary>
    public static Type? ProxiedType(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TTABLE) return null;
        Type? result = null;
        // The raw read runs no metamethod, and a light userdata key cannot equal a string or
        // number key set by a script. lua_rawgetp pushes a value even when the key is absent, so
        // one slot is popped in both cases.
        if (lua_rawgetp(L, idx, TypeKey) == LUA_TNUMBER) result = HostType.ById((int)lua_tointegerx(L, -1, null))?.Type;
        lua_settop(L, -2);
        return result;
    }

    // ---------------------------------------------------------------- members

    public ResolvedMember? ResolveInstance(LuaState s, string name)
    {
        if (_instance.TryGetValue(name, out var m)) return m;
        m = ResolveInstanceCore(s, name);
        if (m != null) s.Register(m);
        _instance[name] = m;
        return m;
    }

    private ResolvedMember? ResolveInstanceCore(LuaState s, string name)
    {
        var t = Host.Type;
        var flags = Flags(false);
        var methods = t.GetMethods(flags).Where(mi => mi.Name == name && Overload.IsUsable(mi)).ToList();
        var overloads = Dedupe(methods).Select(mi => new Overload(mi, false)).ToList();
        // Extension methods join the type's own overloads; on a private binding they are
        // considered only if the type has no usable method of that name.
        if (!Host.IsPrivate || overloads.Count == 0)
        {
            foreach (var ext in s.Types.ExtensionsFor(t, name))
                if (Overload.IsUsable(ext)) overloads.Add(new Overload(ext, true));
        }
        if (overloads.Count == 0 && !t.IsPublic && !t.IsNestedPublic)
        {
            // Objects of non-public classes (iterators, closures) are used through their public interfaces.
            foreach (var i in t.GetInterfaces())
                foreach (var mi in i.GetMethods())
                    if (mi.Name == name && Overload.IsUsable(mi)) overloads.Add(new Overload(mi, false));
        }
        if (overloads.Count > 0) return new MethodGroup(name, overloads, true);

        // Reached only when no method matched: methods win over properties, and properties over
        // fields.
        var prop = FindProperty(t, name, flags);
        if (prop == null && !t.IsPublic && !t.IsNestedPublic)
            prop = t.GetInterfaces().Select(i => i.GetProperty(name)).FirstOrDefault(p => p != null && p.GetIndexParameters().Length == 0);
        if (prop != null) return Accessor.ForProperty(prop, Host.IsPrivate);
        var field = FindField(t, name, flags);
        if (field != null) return Accessor.ForField(field);
        return null;
    }

    public ResolvedMember? ResolveStatic(LuaState s, string name)
    {
        if (_static.TryGetValue(name, out var m)) return m;
        m = ResolveStaticCore(name);
        if (m != null) s.Register(m);
        _static[name] = m;
        return m;
    }

    private ResolvedMember? ResolveStaticCore(string name)
    {
        var t = Host.Type;
        if (t.ContainsGenericParameters) return null;
        var flags = Flags(true);
        var methods = t.GetMethods(flags).Where(mi => mi.Name == name && Overload.IsUsable(mi)).ToList();
        if (methods.Count > 0) return new MethodGroup(name, Dedupe(methods).Select(mi => new Overload(mi, false)), false);
        var field = FindField(t, name, flags);
        if (field != null)
        {
            // A const has no storage to access. For an enum type the raw constant is a plain
            // number, so Enum.ToObject turns the 5 of DayOfWeek.Friday back into the enum value.
            if (field.IsLiteral) return new ConstantMember(field.GetRawConstantValue() is var raw && t.IsEnum ? Enum.ToObject(t, raw!) : raw);
            return Accessor.ForField(field);
        }
        var prop = FindProperty(t, name, flags);
        if (prop != null) return Accessor.ForProperty(prop, Host.IsPrivate);
        var nested = t.GetNestedType(name, BindingFlags.Public | (Host.IsPrivate ? BindingFlags.NonPublic : 0));
        if (nested != null) return new NestedTypeMember(nested);
        return null;
    }

    public MethodGroup? Constructors(LuaState s)
    {
        if (_constructorsResolved) return _constructors;
        // Set before the early returns, so that a null answer is remembered too.
        _constructorsResolved = true;
        var t = Host.Type;
        if (t.IsAbstract || t.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(t)) return null;
        var list = t.GetConstructors(BindingFlags.Public | BindingFlags.Instance | (Host.IsPrivate ? BindingFlags.NonPublic : 0))
            .Where(Overload.IsUsable).Select(c => new Overload(c, false)).ToList();
        // Reflection lists a struct's parameterless constructor only if it is declared, so an
        // overload made from the type itself is added: a struct with just an (int, int)
        // constructor ends up with two.
        if (t.IsValueType && !list.Any(o => o.Visible.Length == 0)) list.Insert(0, new Overload(t));
        if (list.Count == 0) return null;
        _constructors = new MethodGroup(t.Name, list, false);
        s.Register(_constructors);
        return _constructors;
    }

    private static PropertyInfo? FindProperty(Type t, string name, BindingFlags flags)
    {
        PropertyInfo? found = null;
        foreach (var p in t.GetProperties(flags))
        {
            if (p.Name != name || p.GetIndexParameters().Length > 0) continue;
            // Hidden properties ("new") appear once per level: keep the most derived.
            if (found == null || p.DeclaringType!.IsSubclassOf(found.DeclaringType!)) found = p;
        }
        return found;
    }

    private static FieldInfo? FindField(Type t, string name, BindingFlags flags)
    {
        FieldInfo? found = null;
        foreach (var f in t.GetFields(flags))
        {
            if (f.Name != name) continue;
            // Reflection can report a field together with the one it hides; the most derived is
            // kept, whichever comes first.
            if (found == null || f.DeclaringType!.IsSubclassOf(found.DeclaringType!)) found = f;
        }
        return found;
    }

    /// <summary>Drops overloads hidden by a derived class's method of the same signature.</summary>
    private static IEnumerable<MethodInfo> Dedupe(List<MethodInfo> methods)
    {
        if (methods.Count < 2) return methods;
        var bySig = new Dictionary<string, MethodInfo>();
        foreach (var m in methods)
        {
            // The key is the generic arity and the parameter types, such as
            // 0:System.Int32,System.String. The return type is left out, so a method that changes
            // only that still hides the inherited one. The methods passed in must share one name.
            var sig = m.GetGenericArguments().Length + ":" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name));
            if (!bySig.TryGetValue(sig, out var other) || m.DeclaringType!.IsSubclassOf(other.DeclaringType!)) bySig[sig] = m;
        }
        // Filtering the input keeps the order reflection gave, which the dictionary does not
        // promise.
        return methods.Where(m => bySig.ContainsValue(m));
    }
}
