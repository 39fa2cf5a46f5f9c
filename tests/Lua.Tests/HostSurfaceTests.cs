/*
 * Checks how host types, members and values look from Lua, using the fixture classes reached
 * through the global F. Most tests run a Lua chunk with Run, which hands back the results as an
 * array, or with Eval for a single value, and compare them with what the host expects. Lua
 * integers arrive as long and floats as double, which is why expected numbers carry an L or a
 * decimal point. Refused operations must surface as LuaException, and the tests match only a
 * telling part of the message. Objects that the host has to inspect afterwards are handed over
 * with State.SetGlobal before the chunk runs.
 */
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class HostSurfaceTests : LuaTestBase
{
    /// <summary>
    /// Covers static methods, fields, properties and constants. Reading an unknown static member
    /// gives nil, while writing one raises an error.
    /// </summary>
    [Fact]
    public void StaticMembers()
    {
        Assert.Equal(5L, Eval("return F.Calc.Add(2, 3)"));
        Run("F.Calc.Counter = 41; F.Calc.Counter = F.Calc.Counter + 1; F.Calc.Name = 'renamed'");
        // Read on the host side, so the test proves the assignment reached the real field and not
        // a slot in a Lua table.
        Assert.Equal(42, Calc.Counter);
        Assert.Equal("renamed", Calc.Name);
        Assert.Equal(42L, Eval("return F.Calc.Answer"));
        Assert.Null(Eval("return F.Calc.NoSuchMember"));
        Assert.Contains("has no static field or property 'Nope'", Assert.Throws<LuaException>(() => Run("F.Calc.Nope = 1")).Message);
        // Static state outlives the test, so the counter is put back to its starting value.
        Calc.Counter = 0;
    }

    /// <summary>
    /// Calls the type itself as the constructor and picks the overload by its arguments. Level goes
    /// from 3 to 4 and the name gains a "!", hence "hero!#4".
    /// </summary>
    [Fact]
    public void InstanceMembersAndConstructors()
    {
        var r = Run(@"
            local p = F.Probe('hero', 3)
            p.Level = p.Level + 1
            p.Name = p.Name .. '!'
            return p:Describe(), p:Describe('> '), p.ReadOnly, p.Fixed, F.Probe():Describe(), F.Probe('x').Level");
        Assert.Equal(new object?[] { "hero!#4", "> hero!#4", 7L, 3L, "probe#0", 0L }, r);
        Assert.Contains("'ReadOnly' is read-only", Assert.Throws<LuaException>(() => Run("F.Probe().ReadOnly = 1")).Message);
        Assert.Contains("'Fixed' is read-only", Assert.Throws<LuaException>(() => Run("F.Probe().Fixed = 1")).Message);
        Assert.Contains("has no member 'Nope'", Assert.Throws<LuaException>(() => Run("F.Probe().Nope = 1")).Message);
        // Methods share the name lookup with fields, so assigning to one needs an error of its own
        // rather than "no member".
        Assert.Contains("cannot assign to method 'Describe'", Assert.Throws<LuaException>(() => Run("F.Probe().Describe = 1")).Message);
        // A dot call passes no object, so the message points to the colon form.
        Assert.Contains("use obj:Describe(...)", Assert.Throws<LuaException>(() => Run("local p = F.Probe() return p.Describe()")).Message);
        Assert.Equal("extra", Eval("return F.DerivedProbe():Extra()"));
        // Describe is declared on the base class, so this proves that lookup follows inheritance.
        Assert.Equal("probe#0", Eval("return F.DerivedProbe():Describe()"));
    }

    /// <summary>
    /// One expression per conversion rule. Pick tells overloads apart by count and Lua type, Sum(1,
    /// 2, 3.5) cuts 3.5 to 3 and gives 6, and omitted optional arguments take their C# defaults. A
    /// generic method gets its type as a leading argument, either as a type table or as a
    /// System.Type object, and an enum parameter accepts a member name or a number.
    /// </summary>
    [Theory]
    [InlineData("F.Calc.Pick(1)", "int")]
    [InlineData("F.Calc.Pick(1.5)", "double")]
    [InlineData("F.Calc.Pick('s')", "string")]
    [InlineData("F.Calc.Pick(true)", "bool")]
    [InlineData("F.Calc.Pick(F.Probe())", "probe")]
    [InlineData("F.Calc.Pick(F.DerivedProbe())", "probe")]
    [InlineData("F.Calc.Pick(1, 2)", "int,int")]
    [InlineData("F.Calc.Pick('a', 2)", "string,int")]
    [InlineData("F.Calc.Pick({})", "table")]
    [InlineData("F.Calc.Pick(function() end)", "action")]
    [InlineData("F.Calc.Join(',')", "")]
    [InlineData("F.Calc.Join(',', 'a')", "a")]
    [InlineData("F.Calc.Join('-', 'a', 'b', 'c')", "a-b-c")]
    [InlineData("F.Calc.Sum()", 0L)]
    [InlineData("F.Calc.Sum(1, 2, 3.5)", 6L)]
    [InlineData("F.Calc.Optional(1)", "1:10:c")]
    [InlineData("F.Calc.Optional(1, 2)", "1:2:c")]
    [InlineData("F.Calc.Optional(1, 2, 'z')", "1:2:z")]
    [InlineData("F.Calc.TypeName(host.System.Int32)", "Int32")]
    [InlineData("F.Calc.TypeName(host.typeof(F.Probe))", "Probe")]
    [InlineData("F.Calc.Repeat(host.System.String, 'x', 3).Count", 3L)]
    [InlineData("F.Calc.Kind('Blue')", "Blue")]
    [InlineData("F.Calc.KindValue(4)", 4L)]
    [InlineData("F.Calc.Typed(F.Probe)", "Lua.Tests.Fixtures.Probe")]
    [InlineData("F.Probe('ext'):Shout('!')", "EXT!")]
    public void OverloadsParamsOptionalGenericsAndExtensions(string expr, object expected)
    {
        Assert.Equal(expected, Eval("return " + expr));
    }

    /// <summary>
    /// A method with a single signature, such as Add, reports the argument counts, while an
    /// overloaded or generic one reports that no overload fits. Pick also names the Lua types it
    /// was given, so "integer" here is the Lua subtype.
    /// </summary>
    [Theory]
    [InlineData("F.Calc.Pick()", "no overload of 'Pick' takes (); candidates:")]
    [InlineData("F.Calc.Pick(1, 2, 3)", "no overload of 'Pick' takes (integer, integer, integer)")]
    [InlineData("F.Calc.Add(1)", "'Add' takes 2 argument(s), got 1")]
    [InlineData("F.Calc.Optional()", "'Optional' takes 1 to 3 arguments, got 0")]
    [InlineData("F.Calc.TypeName()", "no overload of 'TypeName'")]
    public void ResolutionFailuresAreLuaErrors(string expr, string message)
    {
        Assert.Contains(message, Assert.Throws<LuaException>(() => Run("return " + expr)).Message);
    }

    /// <summary>
    /// The C# return value comes first, then the out and ref values in declaration order. Lua
    /// leaves out parameters out of the call but still passes ref ones, so Twice(5, 'note') fills x
    /// and note.
    /// </summary>
    [Fact]
    public void OutAndRefComeBackAsExtraResults()
    {
        Assert.Equal(new object?[] { true, 42L }, Run("return F.Calc.TryParse('42')"));
        Assert.Equal(new object?[] { false, 0L }, Run("return F.Calc.TryParse('x')"));
        // Swap returns void, so the two ref values are the only results and no nil precedes them.
        Assert.Equal(new object?[] { 2L, 1L }, Run("return F.Calc.Swap(1, 2)"));
        Assert.Equal(new object?[] { 6L, 10L, "note!" }, Run("return F.Calc.Twice(5, 'note')"));
    }

    /// <summary>
    /// Assigning a struct in Lua shares one userdata, while passing it through the host makes a
    /// copy. So writing a.y also shows in b, and writing c.x leaves a.x at 1. The operators work on
    /// the changed a = (1, 20, 3): sum.z is 3 + 1 = 4, scaled.y is 20 * 2 = 40 and neg.x is -1.
    /// </summary>
    [Fact]
    public void ValueTypesHaveFieldsOperatorsAndCopySemantics()
    {
        var r = Run(@"
            local V = F.Vector3
            local a = V(1, 2, 3)
            local b = a              -- the same Lua value
            local c = F.Echo.Vector(a) -- a copy made by the host
            c.x = 100
            a.y = 20
            local sum = a + V(1, 1, 1)
            local scaled = a * 2
            local neg = -a
            local n = V(3, 0, 4); n:Normalize()
            return a.x, b.y, c.x, a == V(1, 20, 3), sum.z, scaled.y, neg.x, n.x, V.Zero.x, V().z, tostring(V(1,2,3))");
        Assert.Equal(1.0, r[0]);
        Assert.Equal(20.0, r[1]);
        Assert.Equal(100.0, r[2]);
        Assert.Equal(true, r[3]);
        Assert.Equal(4.0, r[4]);
        Assert.Equal(40.0, r[5]);
        Assert.Equal(-1.0, r[6]);
        // The component is a float, and 0.6f widened to double is not exactly 0.6, so the
        // comparison is rounded to five decimals.
        Assert.Equal(0.6, (double)r[7]!, 5);
        Assert.Equal(0.0, r[8]);
        // Calling a struct type without arguments gives the default value even though Vector3
        // declares no such constructor.
        Assert.Equal(0.0, r[9]);
        Assert.StartsWith("Lua.Tests.Fixtures.Vector3: ", (string)r[10]!);
        var v = Assert.IsType<Vector3>(Eval("return F.Vector3(4, 5, 6)"));
        Assert.Equal(new Vector3(4, 5, 6), v);
    }

    /// <summary>
    /// Labelled holds a string, so it can't be handled as a plain block of memory the way Vector3
    /// could. Sending it through an object parameter must still separate the two values: the copy's
    /// Count becomes 9 and the first stays at 2.
    /// </summary>
    [Fact]
    public void StructsWithReferencesAreCopiedToo()
    {
        var r = Run(@"
            local L = F.Labelled()
            L.Label = 'a'; L.Count = 2
            local copy = F.Echo.Object(L)
            copy.Count = 9
            return L.Label, L.Count, copy.Count");
        Assert.Equal(new object?[] { "a", 2L, 9L }, r);
    }

    /// <summary>
    /// Host collections keep their own zero-based indices in Lua, and # gives the element count.
    /// Each step appends one segment to out, and the segments joined with "|" are compared in one
    /// go, so a failure shows which step went wrong.
    /// </summary>
    [Fact]
    public void HostCollections()
    {
        State.SetGlobal("c", new Fixtures.Collections());
        var r = Run(@"
            local out = {}
            out[#out+1] = c.Numbers[0] .. ',' .. c.Numbers[2] .. ',' .. #c.Numbers .. ',' .. c.Numbers.Length
            c.Numbers[1] = 21.9
            out[#out+1] = c.Numbers[1]
            out[#out+1] = c.Names[1] .. c.Names.Count .. #c.Names
            c.Names:Add('z'); c.Names[0] = 'A'
            local walk = {}
            for i, v in pairs(c.Names) do walk[#walk+1] = i .. '=' .. v end
            out[#out+1] = table.concat(walk, ' ')
            out[#out+1] = c.Scores['y'] .. ',' .. tostring(c.Scores['missing']) .. ',' .. c.Scores.Count
            c.Scores['z'] = 3
            local keys = {}
            for k, v in pairs(c.Scores) do keys[#keys+1] = k .. v end
            table.sort(keys)
            out[#out+1] = table.concat(keys, ' ')
            out[#out+1] = c.ById[7]
            for i, v in pairs(c.Set) do out[#out+1] = i .. ':' .. v end
            local arr = host.array(host.System.Int32, 3)
            arr[2] = 5
            local fromTable = host.array(host.System.String, {'p', 'q'})
            out[#out+1] = #arr .. arr[2] .. fromTable[1]
            local L = host.System.Collections.Generic.List(host.System.Int32)()
            L:Add(4); L:Add(5)
            out[#out+1] = L.Count .. L[1]
            local D = host.System.Collections.Generic.Dictionary(host.System.String, F.Probe)()
            D['k'] = F.Probe('in dict')
            out[#out+1] = D['k'].Name
            return table.concat(out, '|')");
        // Writing 21.9 into an int array stores 21. A missing dictionary key reads as nil. The
        // score keys are sorted because a Dictionary promises no order. The set has no keys, so
        // pairs supplies the position 0. In "35q", 3 is the length, 5 is arr[2], and "q" is
        // fromTable[1], since the Lua table's first item moved to index 0.
        Assert.Equal("10,30,3,3|21|b22|0=A 1=b 2=z|2,nil,2|x1 y2 z3|seven|0:5|35q|25|in dict", r[0]);
        // Unlike a missing dictionary key, an array index past the end is an error.
        Assert.Contains("index 3 out of range (0 to 2)", Assert.Throws<LuaException>(() => Run("return c.Numbers[3]")).Message);
        Assert.Contains("indexed by number (from 0)", Assert.Throws<LuaException>(() => Run("c.Names[true] = 1")).Message);
        // Reading an unknown member name on a list gives nil, so a string key is not mistaken for
        // a bad index.
        Assert.Null(Eval("return c.Names.NotAMember"));
    }

    /// <summary>
    /// Separates two views of a type: F.Probe is the table used for constructors and static
    /// members, and host.typeof gives the System.Type behind it. host.type turns a full name into
    /// the former, or into nil when nothing matches.
    /// </summary>
    [Fact]
    public void TypeObjects()
    {
        var r = Run(@"
            local t = host.typeof(F.Probe)
            return t.FullName, host.typeof(F.Vector3).Name, host.type('Lua.Tests.Fixtures.Probe') == F.Probe,
                   host.type('No.Such.Type'), tostring(F.Probe), F.Calc.Typed(t)");
        Assert.Equal(new object?[] { "Lua.Tests.Fixtures.Probe", "Vector3", true, null, "host type Lua.Tests.Fixtures.Probe", "Lua.Tests.Fixtures.Probe" }, r);
        // System.Type instances have to come back as the same reference, not as a wrapper or a
        // name.
        Assert.Same(typeof(Probe), Eval("return host.typeof(F.Probe)"));
        Assert.Equal("namespace Lua.Tests.Fixtures", Eval("return tostring(F)"));
        Assert.Equal(typeof(Probe), State.FindType("Lua.Tests.Fixtures.Probe"));
        Assert.Equal(typeof(System.Text.StringBuilder), State.FindType("System.Text.StringBuilder"));
    }

    /// <summary>
    /// Pairs a name with the type it must resolve to, where null stands for not found. The
    /// malformed and empty names at the end must also give null, not an exception.
    /// </summary>
    public static TheoryData<string, Type?> TypeNames => new()
    {
        { "System.Environment.SpecialFolder", typeof(Environment.SpecialFolder) },    // a registered assembly, '.' nesting
        { TestHooks.ResolvedName, typeof(Probe) },                                    // the host's resolver
        { "Xunit.Assert", null },                                                     // an assembly never registered
        { "Lua.Binding.TypeRegistry", null },                                         // not public, so not exposed
        { "System.Int32, System.Private.CoreLib", typeof(int) },                      // assembly-qualified
        { "No.Such.Type", null },
        { "No.Such.Type, NoSuchAssembly", null },
        { "a[[", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void TypesAreFoundByFullName(string name, Type? expected)
    {
        Assert.Equal(expected, State.FindType(name));
        Assert.Equal(expected, State.FindType(name)); // the remembered answer is the same
        // The name travels as a global, so it needs no quoting inside the chunk.
        State.SetGlobal("name", name);
        Assert.Equal(expected is null, (bool)Eval("return host.type(name) == nil")!);
    }

    /// <summary>
    /// Enum members reach Lua as plain integers, which is why C.Green == 2 holds, and such an
    /// integer converts back to Hue when passed to Kind.
    /// </summary>
    [Fact]
    public void EnumsAreIntegersAndNamesAreAccepted()
    {
        Assert.Equal(new object?[] { 1L, 4L, true, "Green" }, Run("local C = F.Hue return C.Red, C.Blue, C.Green == 2, F.Calc.Kind(C.Green)"));
    }

    /// <summary>
    /// Removing works only if the same Lua function becomes an equal delegate on each call, since
    /// C# events match handlers by equality. Two subscriptions make Raise(5) append 5 twice; after
    /// two removals Raise(6) reaches nobody, so the list stays "5,5".
    /// </summary>
    [Fact]
    public void EventsAreJoinedAndLeftWithTheSameFunction()
    {
        var p = new Probe();
        State.SetGlobal("p", p);
        Run(@"got = {}
              handler = function(v) got[#got+1] = v end
              p:add_Changed(handler)
              p:add_Changed(handler)");
        p.Raise(5);
        Assert.Equal(2, p.HandlerCount);
        Run("p:remove_Changed(handler); p:remove_Changed(handler)");
        Assert.Equal(0, p.HandlerCount);
        p.Raise(6);
        Assert.Equal("5,5", Eval("return table.concat(got, ',')"));
    }

    /// <summary>
    /// The full type name comes first, followed by a description. Probe supplies that through its
    /// ToString override, whereas Marker has none and still shows its Name.
    /// </summary>
    [Fact]
    public void TostringGivesTypeAndName()
    {
        State.SetGlobal("m", new Marker("boss"));
        var r = Run("return tostring(m), tostring(F.Probe('n')), tostring(host.typeof(F.Probe))");
        Assert.Equal("Lua.Tests.Fixtures.Marker: boss", r[0]);
        Assert.Equal("Lua.Tests.Fixtures.Probe: Probe n", r[1]);
        Assert.Equal("System.Type: Lua.Tests.Fixtures.Probe", r[2]);
    }

    /// <summary>
    /// The view from host.private works on the same object: _secret set to 9 through p shows in
    /// o.Visible and makes Hidden(1) return "hidden10". Without that view the private method reads
    /// as nil, as the last result shows.
    /// </summary>
    [Fact]
    public void PrivateReachesHotPatchableClassesOnly()
    {
        var r = Run(@"
            local o = F.Patchable()
            local p = host.private(o)
            p._secret = 9
            return p:Hidden(1), o.Visible, host.private(F.Patchable).StaticHidden(), o.Hidden");
        Assert.Equal(new object?[] { "hidden10", 9L, "static hidden", null }, r);
        Assert.Contains("is not hot-patchable", Assert.Throws<LuaException>(() => Run("host.private(F.Probe())")).Message);
    }

    /// <summary>
    /// The exception thrown by Int32.Parse must not escape past pcall; the script receives false
    /// and an error text that includes the exception's type name.
    /// </summary>
    [Fact]
    public void HostExceptionsBecomeCatchableLuaErrors()
    {
        var r = Run("local ok, e = pcall(function() return host.System.Int32.Parse('x') end) return ok, e");
        Assert.Equal(false, r[0]);
        Assert.Contains("System.FormatException", (string)r[1]!);
    }

    /// <summary>
    /// Lua functions and tables can be kept by the host as handles and passed back again.
    /// </summary>
    [Fact]
    public void FunctionAndTableHandlesAsParametersAndFields()
    {
        var cb = new Callbacks();
        var h = new Holder();
        State.SetGlobal("h", h);
        Run("h.Function = function(a, b) return a + b, a * b end");
        Assert.Equal(new object?[] { 5L, 6L }, h.Function!.Call(2, 3));
        // Plain Call returns Lua's natural types, while this overload converts the results to the
        // listed ones: 2 + 3 arrives as an int and 2 * 3 as a double.
        Assert.Equal(new object?[] { 5, 6.0 }, h.Function.Call(new object?[] { 2, 3 }, new[] { typeof(int), typeof(double) }));
        // The function returns 30 and 200, and the single assignment keeps the first.
        Run("back = h.Function(10, 20)");
        Assert.Equal(30L, State.GetGlobal<long>("back"));
        Assert.Equal("table", Eval("return F.Calc.Pick({1, 2})"));
        Assert.Equal("got lua", Eval("return F.Callbacks.Run(function() return 'lua' end)"));
    }
}

public class HostSurfaceEdgeTests : LuaTestBase
{
    /// <summary>
    /// Writing v[1] runs the struct's indexer, and the changed value must be stored back into the
    /// userdata for v.y to read 20. Calling host.System.Action with a type argument closes the
    /// generic delegate of that name, although a non-generic Action exists too.
    /// </summary>
    [Fact]
    public void StructIndexersWriteBackAndGenericSiblingsClose()
    {
        var r = Run(@"
            local v = F.Vector3(1, 2, 3)
            v[1] = 20
            local A = host.System.Action(host.System.Int32)
            local seen
            local a = A(function(x) seen = x end)
            a(7)
            return v.y, v[2], host.typeof(A).Name, seen");
        Assert.Equal(new object?[] { 20.0, 3.0, "Action`1", 7L }, r);
        // Both structs define ==, but only for their own type, so a mixed comparison must give
        // false instead of an error.
        Assert.Equal(false, Eval("return F.Vector3(1, 2, 0) == F.Vector2(1, 2)"));
        // No non-generic Func exists: the count of type arguments picks Func`2 and Func`3.
        var f = Run(@"
            local F = host.System.Func(host.System.Int32, host.System.Int32)
            local G = host.System.Func(host.System.Int32, host.System.Int32, host.System.Int32)
            return host.typeof(F).Name, F(function(x) return x * 2 end)(21), host.typeof(G).Name");
        Assert.Equal(new object?[] { "Func`2", 42L, "Func`3" }, f);
    }
}
