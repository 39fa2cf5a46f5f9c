// Builds member access as expression trees once per member, run interpreted at first and compiled once called
// often (Tiered), unless the host was built with a generated invoker for the member (GeneratedInvokers): arguments
// are read straight from the Lua stack with typed readers and results pushed with typed pushers, so compiled calls
// with numbers, booleans and inline structs allocate nothing on the host heap.
using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace Lua.Binding;

/// <summary>
/// Turns a host member into a delegate that works on the Lua stack. Unless a generated delegate is
/// found, the builders gather locals and statements in run order, and the stack is touched only
/// when the finished lambda runs. In that order Self fetches the object from stack index 1, Read
/// converts the Lua values, the member is used, WriteBack stores a changed inline struct, and Push
/// leaves the results. ReadParams and LiveSelf do their work at call time, from inside the finished
/// delegates. The static fields are immutable nodes shared between trees.
/// </summary>
internal static unsafe class InvokerBuilder
{
    /// <summary>
    /// Expression parameters are matched by reference, not by name, so a body and the lambda around
    /// it must use these same instances; a new Parameter named "s" would be an undefined variable
    /// when the lambda is compiled.
    /// </summary>
    internal static readonly ParameterExpression S = Parameter(typeof(LuaState), "s");
    internal static readonly ParameterExpression Lp = Parameter(typeof(IntPtr), "L");
    private static readonly ParameterExpression First = Parameter(typeof(int), "first");
    private static readonly ParameterExpression Argc = Parameter(typeof(int), "argc");
    private static readonly ParameterExpression ValueIndex = Parameter(typeof(int), "valueIndex");

    /// <summary>
    /// Finds a helper by name alone, so the name must not be overloaded in its owner: GetMethod
    /// throws on an ambiguous match, and a misspelt name gives a null that fails where it is used.
    /// </summary>
    private static MethodInfo M(Type owner, string name) =>
        owner.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;
    private static MethodInfo BM(string name) =>
        typeof(InvokerBuilder).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Types the binding can move: no pointers, no by-ref-like types, no open generics.</summary>
    public static bool Usable(Type t)
    {
        // A by-ref parameter is judged by what it refers to, so ref int passes and a reference to
        // a pointer does not.
        if (t.IsByRef) t = t.GetElementType()!;
        return !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && !t.IsFunctionPointer;
    }

    /// <summary>
    /// Chooses the reader while the tree is built, so the running delegate no longer inspects the
    /// type. The dedicated reader is tried first; the generic As is the fallback for types that are
    /// neither integral nor enum.
    /// </summary>
    public static Expression Read(Type t, Expression index)
    {
        var m = StackRead.MethodFor(t);
        if (m != null) return Call(m, S, Lp, index);
        // Convert is the unchecked conversion and would wrap a number that is too large, so the
        // bounds go to the reader, ahead of the narrowing to t.
        if (StackRead.IntegralRange(t) is var (min, max))
            return Convert(Call(M(typeof(StackRead), nameof(StackRead.Integral)), S, Lp, index, Constant(min), Constant(max)), t);
        // The raw number is converted in two steps, for example to byte and then to an enum
        // declared over byte.
        if (t.IsEnum)
            return Convert(Convert(Call(M(typeof(StackRead), nameof(StackRead.EnumRaw)), S, Lp, index, Constant(t, typeof(Type))), Enum.GetUnderlyingType(t)), t);
        return Call(M(typeof(ValueConversion), nameof(ValueConversion.As)).MakeGenericMethod(t), S, Lp, index);
    }

    /// <summary>
    /// The pusher found for t dictates the parameter type p, and the value is converted to fit it.
    /// An enum is first reduced to its underlying number; if p is object, the last Convert boxes a
    /// value type.
    /// </summary>
    public static Expression Push(Type t, Expression value)
    {
        var (m, p) = StackPush.MethodFor(t);
        Expression v = value;
        if (t.IsEnum) v = Convert(v, Enum.GetUnderlyingType(t));
        if (v.Type != p) v = Convert(v, p);
        return Call(m, S, Lp, v);
    }

    /// <summary>The object an instance member runs on; for structs a local copy (written back when inline).</summary>
    private static Expression Self(Type declaring, List<ParameterExpression> locals, List<Expression> body, out ParameterExpression? inlineSelf)
    {
        // Stays null except for an inline struct; a non-null result tells the caller to add
        // WriteBack after the member has run.
        inlineSelf = null;
        if (declaring.IsValueType)
        {
            var v = Variable(declaring, "self");
            locals.Add(v);
            if (HostType.Get(declaring).IsInline)
            {
                // Reading self into a local as an early statement lets the call and the later
                // write-back share one variable, so the write-back sees what the call changed.
                body.Add(Assign(v, Call(M(typeof(StackRead), nameof(StackRead.SelfInline)).MakeGenericMethod(declaring), S, Lp, Constant(1))));
                inlineSelf = v;
            }
            else body.Add(Assign(v, Unbox(Call(M(typeof(StackRead), nameof(StackRead.Self)), S, Lp, Constant(1), Constant(declaring, typeof(Type))), declaring)));
            return v;
        }
        return Convert(Call(M(typeof(StackRead), nameof(StackRead.Self)), S, Lp, Constant(1), Constant(declaring, typeof(Type))), declaring);
    }

    /// <summary>
    /// Gives the constant for an omitted argument, always typed as t because Condition needs both
    /// branches to have the same type. For int? x = 5 the target is int, the constant is an int 5,
    /// and the final Convert lifts it to int?.
    /// </summary>
    private static Expression DefaultOf(ParameterInfo p, Type t)
    {
        if (p.HasDefaultValue && p.DefaultValue != null && p.DefaultValue is not DBNull && p.DefaultValue is not Missing)
        {
            var value = p.DefaultValue;
            var target = Nullable.GetUnderlyingType(t) ?? t;
            if (target.IsEnum) value = Enum.ToObject(target, value);
            else if (value.GetType() != target && value is IConvertible) value = System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
            return Convert(Constant(value, target), t);
        }
        // Reached when the metadata holds no usable value, which includes a default of null: the
        // result is null or a zeroed struct.
        return Default(t);
    }

    public static Tiered<Invoker> Build(Overload o)
    {
        var m = o.Method!;
        // None is generated for extension methods (called on their object, they read it as self) or generic ones.
        if (!o.IsExtension && !m.IsGenericMethod
            && GeneratedInvokers.Find<Invoker>(m.DeclaringType, m.Name, ParameterTypes(o.Parameters), GeneratedMember.Method) is { } generated)
            return new Tiered<Invoker>(generated);
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? instance = null;
        ParameterExpression? inlineSelf = null;
        // A constructor is not static either, but has no object to fetch, hence the MethodInfo
        // test.
        if (!m.IsStatic && m is MethodInfo) instance = Self(m.DeclaringType!, locals, body, out inlineSelf);

        var ps = o.Parameters;
        var args = new Expression[ps.Length];
        var outs = new List<ParameterExpression>();
        // k counts Lua arguments while j counts host parameters; they drift apart because an
        // extension's object and out parameters take no Lua argument. For F(int a, out int b, int
        // c), a reads first + 0 and c reads first + 1.
        int k = 0;
        for (int j = 0; j < ps.Length; j++)
        {
            var p = ps[j];
            var pt = p.ParameterType;
            if (o.IsExtension && j == 0)
            {
                args[j] = pt.IsValueType ? Read(pt, Constant(1)) : Convert(Call(M(typeof(StackRead), nameof(StackRead.Self)), S, Lp, Constant(1), Constant(pt, typeof(Type))), pt);
                continue;
            }
            if (pt.IsByRef)
            {
                var et = pt.GetElementType()!;
                var v = Variable(et, p.Name);
                locals.Add(v);
                outs.Add(v);
                // Passing the variable itself lets the call write through the reference, so the
                // pushes after the call see the new value.
                args[j] = v;
                // An out variable starts at its default and is never read from Lua; a ref one is
                // filled before the call.
                if (p.IsOut) continue;
                body.Add(Assign(v, Arg(et, k, p)));
                k++;
                continue;
            }
            if (j == ps.Length - 1 && o.HasParams)
            {
                var et = pt.GetElementType()!;
                // Everything from argument k on belongs to the array: with one parameter before it
                // and three Lua arguments, start is first + 1 and count is 2. The count goes
                // negative when earlier optional arguments are omitted, which ReadParams accepts.
                args[j] = Call(BM(nameof(ReadParams)).MakeGenericMethod(et), S, Lp, Add(First, Constant(k)), Subtract(Argc, Constant(k)));
                k++;
                continue;
            }
            args[j] = Arg(pt, k, p);
            k++;
        }

        Expression call = m is ConstructorInfo ci ? New(ci, args) : Call(instance, (MethodInfo)m, args);
        int count = 0;
        if (call.Type != typeof(void))
        {
            var r = Variable(call.Type, "result");
            locals.Add(r);
            // The result is held in a local so that the struct can be written back between the
            // call and the push. If the call throws, neither happens.
            body.Add(Assign(r, call));
            if (inlineSelf != null) body.Add(WriteBack(inlineSelf));
            body.Add(Push(call.Type, r));
            count++;
        }
        else
        {
            body.Add(call);
            if (inlineSelf != null) body.Add(WriteBack(inlineSelf));
        }
        // By-ref values follow the return value in parameter order, so a bool method with one out
        // parameter returns two Lua values.
        foreach (var v in outs)
        {
            body.Add(Push(v.Type, v));
            count++;
        }
        // The last expression is the block's value, and so the number of results the invoker
        // reports.
        body.Add(Constant(count));
        return new Tiered<Invoker>(Lambda<Invoker>(Block(typeof(int), locals, body), S, Lp, First, Argc));
    }

    private static Expression WriteBack(ParameterExpression self) =>
        Call(M(typeof(StackRead), nameof(StackRead.WriteBackSelf)).MakeGenericMethod(self.Type), S, Lp, Constant(1), self);

    /// <summary>
    /// Only the argument count decides on the default: with k = 1, argc = 1 takes it and argc = 2
    /// reads first + 1, even when that value is nil. Condition evaluates just the chosen branch, so
    /// an absent slot is not read.
    /// </summary>
    private static Expression Arg(Type t, int k, ParameterInfo p)
    {
        var read = Read(t, Add(First, Constant(k)));
        if (p.IsOptional || p.HasDefaultValue) return Condition(GreaterThan(Argc, Constant(k)), read, DefaultOf(p, t));
        return read;
    }

    private static Type[] ParameterTypes(ParameterInfo[] ps)
    {
        if (ps.Length == 0) return Type.EmptyTypes;
        var types = new Type[ps.Length];
        for (int i = 0; i < ps.Length; i++) types[i] = ps[i].ParameterType;
        return types;
    }

    public static Tiered<Invoker> BuildDefaultStruct(Type t) =>
        GeneratedInvokers.Find<Invoker>(t, "", Type.EmptyTypes, GeneratedMember.DefaultValue) is { } generated
            ? new(generated)
            : new(Lambda<Invoker>(Block(typeof(int), Push(t, Default(t)), Constant(1)), S, Lp, First, Argc));

    /// <summary>
    /// Collects the trailing arguments at call time. A single argument may already be the whole
    /// array; otherwise each stack slot is converted to one element.
    /// </summary>
    internal static T[] ReadParams<T>(LuaState s, IntPtr L, int start, int count)
    {
        if (count <= 0) return Array.Empty<T>();
        if (count == 1)
        {
            var h = HostUserdata.TryGet(s, L, start);
            unsafe
            {
                // A host array is handed over itself, not copied, so the callee's writes to it are
                // visible to its other holders.
                if (h != null && HostUserdata.ValueOf(s, h) is T[] given) return given;
            }
            // A Lua array table stands for the whole params array.
            if (Native.LuaApi.lua_type(L, start) == Native.LuaApi.LUA_TTABLE && typeof(T) != typeof(object) && typeof(T) != typeof(LuaTable)
                && TypeBinding.ProxiedType(L, start) == null)
                return (T[])ValueConversion.TableToArray(s, L, start, typeof(T));
        }
        var result = new T[count];
        for (int i = 0; i < count; i++) result[i] = (T)ValueConversion.ToType(s, L, start + i, typeof(T))!;
        return result;
    }

    // ---------------------------------------------------------------- fields and properties

    public static Tiered<Getter> BuildGetter(MemberInfo member, MethodInfo? getter = null)
    {
        // The liveness property answers false for an object already dropped from the table (only its tombstone is left).
        if (member is PropertyInfo pi && ObjectLiveness.Current is { AliveProperty: { } alive } live && pi.Name == alive && pi.DeclaringType == live.BaseType)
        {
            // Answers without going through Self, as the object may no longer be there to run the
            // property on.
            Getter liveness = (s, L) => StackPush.Bool(s, L, LiveSelf(s, L, live));
            return new Tiered<Getter>(Lambda<Getter>(Invoke(Constant(liveness), S, Lp), S, Lp));
        }
        if (GeneratedInvokers.Find<Getter>(member.DeclaringType, member.Name, Type.EmptyTypes, GeneratedMember.Getter) is { } generated)
            return new Tiered<Getter>(generated);
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        bool isStatic = member is FieldInfo f ? f.IsStatic : getter!.IsStatic;
        // The inline marker is dropped because a read stores nothing back into the userdata.
        Expression? instance = isStatic ? null : Self(member.DeclaringType!, locals, body, out _);
        Expression value = member is FieldInfo fi
            ? (fi.IsLiteral ? Constant(fi.GetRawConstantValue(), fi.FieldType) : Field(instance, fi))
            : Call(instance, getter!);
        body.Add(Push(value.Type, value));
        return new Tiered<Getter>(Lambda<Getter>(Block(typeof(void), locals, body), S, Lp));
    }

    /// <summary>
    /// Each failed step means false, not an error: no host userdata at index 1, no value behind it,
    /// an untracked object, or a dead one.
    /// </summary>
    private static unsafe bool LiveSelf(LuaState s, IntPtr L, ObjectLiveness live)
    {
        var h = HostUserdata.TryGet(s, L, 1);
        return h != null && HostUserdata.ValueOf(s, h) is { } o && live.Tracks(o) && !live.IsDead(o);
    }

    public static Tiered<Setter>? BuildSetter(MemberInfo member, MethodInfo? setter = null)
    {
        var declaring = member.DeclaringType!;
        var type = member is FieldInfo f0 ? f0.FieldType : ((PropertyInfo)member).PropertyType;
        bool isStatic = member is FieldInfo f1 ? f1.IsStatic : setter!.IsStatic;
        // Must come before the general path: there Self would unbox into a local, and the
        // assignment would change that copy and leave the box as it was.
        if (!isStatic && declaring.IsValueType && !HostType.Get(declaring).IsInline)
        {
            // A boxed struct in the object table: change the box in place.
            var read = new Tiered<Func<LuaState, IntPtr, int, object?>>(
                Lambda<Func<LuaState, IntPtr, int, object?>>(Convert(Read(type, ValueIndex), typeof(object)), S, Lp, ValueIndex));
            Setter boxed = (s, L, vi) =>
            {
                // Reflection's SetValue works on the boxed object itself, which is why the value
                // is read as object here.
                var box = StackRead.Self(s, L, 1, declaring);
                var v = read.Current(s, L, vi);
                if (member is FieldInfo fi) fi.SetValue(box, v);
                else ((PropertyInfo)member).SetValue(box, v);
            };
            return new Tiered<Setter>(Lambda<Setter>(Invoke(Constant(boxed), S, Lp, ValueIndex), S, Lp, ValueIndex));
        }
        if (GeneratedInvokers.Find<Setter>(declaring, member.Name, Type.EmptyTypes, GeneratedMember.Setter) is { } generated)
            return new Tiered<Setter>(generated);
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        ParameterExpression? inlineSelf = null;
        Expression? instance = isStatic ? null : Self(declaring, locals, body, out inlineSelf);
        var value = Read(type, ValueIndex);
        // The value is read after self is copied and before the write-back, so a failed conversion
        // leaves the userdata unchanged.
        body.Add(member is FieldInfo fi2 ? Assign(Field(instance, fi2), value) : Call(instance, setter!, value));
        if (inlineSelf != null) body.Add(WriteBack(inlineSelf));
        return new Tiered<Setter>(Lambda<Setter>(Block(typeof(void), locals, body), S, Lp, ValueIndex));
    }
}
