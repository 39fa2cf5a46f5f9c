// The generated invokers against the expression builder: each snippet runs in a fresh state once with the
// generated invokers and once with every member built as an expression, and must give the same results and the
// same errors both times (and the ones expected). A second table checks which shapes were generated at all, so
// the comparison is not between two runs of the expression builder.
using System.Globalization;
using System.Runtime.CompilerServices;
using Lua.Binding;
using Lua.Generator.Tests.Fixtures;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Lua.Generator.Tests;

/// <summary>
/// Tells the binder, for Destroyable objects, how to test whether one is alive, how to name it, and
/// which member is the liveness member itself. The destroyed-object rows in Cases depend on it:
/// with g.IsAlive = false, reading g.IsAlive and g.Name still answers, while g:Boost(1) raises an
/// error that quotes the name 'd'.
/// </summary>
internal static class Hooks
{
#pragma warning disable CA2255 // the hooks must be in place before the first test's state
    /// <summary>
    /// The runtime calls this once, before other code of this assembly runs, so no test has to
    /// install the hook or depend on another test having done so. A module initializer must stay
    /// static, without parameters and returning void.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => LuaHostHooks.SetLiveness<Destroyable>(o => o.IsAlive, o => o.Name, nameof(Destroyable.IsAlive));
}

/// <summary>
/// GeneratedInvokers.Enabled is a static switch that these tests flip, so two of them running side
/// by side could change each other's binding. That is why the assembly turns test parallelization
/// off; keep it off as long as Run writes the switch.
/// </summary>
public sealed class GeneratedInvokerTests
{
    /// <summary>
    /// Turns a chunk's whole outcome into one string, so results and errors can be compared in the
    /// same way. Only LuaException becomes text; another exception type passes through and fails
    /// the test, after the cleanup has run.
    /// </summary>
    private static string Run(string chunk, bool generated)
    {
        // Set before the state is created, so this state works under one setting from its first
        // lookup to its last call.
        GeneratedInvokers.Enabled = generated;
        // A new state keeps Lua globals from leaking between runs, but static members of the
        // fixtures live on in the process. A row that touches them has to set its own starting
        // value, as the F.Box.Made row does with 0, or put the old one back, as the Greeting row
        // does with 'hi'.
        var state = new LuaState(new[] { typeof(Box).Assembly });
        try
        {
            // Gives the chunks a short global F for the fixture namespace. It works because the
            // assembly holding Box was handed to the state above.
            state.DoString("F = host.Lua.Generator.Tests.Fixtures");
            // Select is lazy, but Join walks it here, so each value is formatted while the state
            // is still open. Returning the sequence itself would run Format after the finally
            // block had closed the state.
            return string.Join(" ", state.DoString(chunk).Select(Format));
        }
        catch (LuaException e)
        {
            return "error: " + e.Message;
        }
        finally
        {
            // A plain Dispose can refuse while the host still holds Lua functions. The forced one
            // closes regardless, so a chunk that returns or stores a function cannot turn cleanup
            // into a second failure.
            state.ForceDispose();
            // Reset on success and failure alike, so a run with generated: false does not leave
            // the switch off for the tests after it.
            GeneratedInvokers.Enabled = true;
        }
    }

    /// <summary>
    /// The invariant culture keeps 1.5 from printing as 1,5 on some machines, and booleans are
    /// spelled as Lua spells them, since ToString would give True. A double with a whole value
    /// prints without a fraction, so 4.0 and the integer 4 both read "4"; a row that cares about
    /// the difference has to ask math.type, as the Wide row does.
    /// </summary>
    private static string Format(object? v) => v switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Each row is a chunk and the text Run must give for it, with the results joined by single
    /// spaces. In the first row Lua evaluates from left to right: Count is 4, Add(3) returns 7, and
    /// Count is then 7. In the second Mix row 1.9 arrives as 1, the code 66 is taken for the
    /// character and a nil boolean becomes False. Opt(1) leaves out four arguments and gets x,
    /// Auto, 1.5 and a null box, which prints as True. A row starting with "error: " expects a
    /// failure.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // constructors, static and instance methods, void and with results
        { "local b = F.Box(4) return b.Count, b:Add(3), b.Count", "4 7 7" },
        { "local b = F.Box() b:Add(2) b:Clear() return b.Count", "0" },
        { "return F.Box.Twice(21)", "42" },
        { "F.Box.Made = 0 F.Box() F.Box(1) return F.Box.Made", "2" },
        { "return F.Crate('c'):Describe(), F.Crate('c').Area, F.Box(3).Area", "crate c 0 3" },
        { "local c = F.Crate('c') c.Count = 5 return c:Add(1), c.Fixed", "6 hidden" },
        // numbers of every width, booleans, characters and decimals
        { "return F.Box():Mix(-8, 200, -300, 60000, 4000000000, -5, 7, 'A', 1.5, 2.25, 3, true)", "-8,200,-300,60000,4000000000,-5,7,65,1.5,2.25,3,True" },
        { "return F.Box():Mix(1.9, 1, 1, 1, 1, 1, 1, 66, 1, 1, 1.5, nil)", "1,1,1,1,1,1,1,66,1,1,1.5,False" },
        { "return F.Box():ByteOf(256)", "error: bad argument #1 'v' to 'ByteOf' (number 256 out of range)" },
        { "return F.Box():SByteOf(-129)", "error: bad argument #1 'v' to 'SByteOf' (number -129 out of range)" },
        { "return F.Box():UShortOf('x')", "error: bad argument #1 'v' to 'UShortOf' (number expected, got string)" },
        { "return F.Box():UIntOf(-1)", "error: bad argument #1 'v' to 'UIntOf' (number -1 out of range)" },
        { "return F.Box():ULongOf(-1)", "error: bad argument #1 'v' to 'ULongOf' (number -1 out of range)" },
        { "return F.Box():ULongOf(2^63) == 2^63", "true" },
        { "return F.Box():CharOf('ab')", "error: bad argument #1 'v' to 'CharOf' (a one-character string or a character code expected)" },
        { "return F.Box():DecimalOf(2.5), F.Box():FloatOf(0.25)", "2.5 0.25" },
        { "return F.Box():Add('7')", "error: bad argument #1 'x' to 'Add' (number expected, got string)" },
        { "return F.Box():Add(1.75)", "1" },
        // enums: integers, names, wide values
        { "return F.Box():ModeOf(200), F.Box():ModeOf('On'), F.Box().Mode", "200 1 1" },
        { "return F.Box():ModeOf('Sideways')", "error: bad argument #1 'm' to 'ModeOf' ('Sideways' is not a member of Lua.Generator.Tests.Fixtures.Mode)" },
        { "return F.Box():WideOf('Huge') == F.Box().Wide, F.Box().Wide > 0, math.type(F.Box().Wide)", "true true float" },
        { "local b = F.Box() b.Mode = 'Off' b.Wide = 1 return b.Mode, b.Wide", "0 1" },
        // strings, byte strings, objects, nullables, null, pointers
        { "return F.Box():Text('héllo'), F.Box():Text(nil), F.Box():Text(12)", "héllo nil 12" },
        { "return F.Box():Text({})", "error: bad argument #1 's' to 'Text' (string expected, got table)" },
        { "return F.Box():Bytes('a\\0b'), F.Box():Bytes(nil)", "a\0b nil" },
        { "local b = F.Box(1) return F.Box():Other(b) == b, F.Box():Other(nil)", "true nil" },
        { "return F.Box():Other(F.Point(1, 2))", "error: bad argument #1 'b' to 'Other' (Lua.Generator.Tests.Fixtures.Box expected, got Lua.Generator.Tests.Fixtures.Point)" },
        { "return F.Box():Echo(3), F.Box():Echo('s'), F.Box():Echo(nil), F.Box():Echo(1.5)", "3 s nil 1.5" },
        { "return F.Box():Maybe(5), F.Box():Maybe(nil)", "5 nil" },
        { "return F.Box():Pointer(nil)", "error: bad argument #1 'p' to 'Pointer' (System.IntPtr expected, got nil)" },
        // optional parameters: omitted ones take their defaults
        { "return F.Box():Opt(1), F.Box():Opt(2, 'y'), F.Box():Opt(3, 'z', 'Off', 2, F.Box())", "1|x|Auto|1.5|True 2|y|Auto|1.5|True 3|z|Off|2|False" },
        // fields and properties: read, written, read-only, write-only, static
        { "local b = F.Box() b.Label = 'l' b.Count = 9 return b.Label, b.Count, b.Fixed, b.Ratio", "l 9 7 0.5" },
        { "F.Box().Fixed = 1", "error: 'Fixed' is read-only" },
        { "F.Box().Ratio = 1", "error: 'Ratio' is read-only" },
        { "return F.Box().Secret", "error: 'Secret' of Lua.Generator.Tests.Fixtures.Box cannot be read" },
        { "F.Box().Count = 'many'", "error: bad value for 'Count' (number expected, got string)" },
        { "F.Box.Greeting = 'hello' local g = F.Box.Greeting F.Box.Greeting = 'hi' return g", "hello" },
        // interfaces: members declared on the interface, run on the object's class
        { "local s = F.Crate('q') return s:Describe()", "crate q" },
        // structs held by value: self is copied in and written back, operators, the default value
        { "local p = F.Point(1, 2) return p:Sum(), p.X, p.Y, p.Z, p:ToString()", "3 1 2 2 (1, 2)" },
        { "local p = F.Point(1, 2) p:Shift(3) return p.X, p.Y", "4 5" },
        { "local p = F.Point(1, 2) return p:ShiftAndSum(1), p.X", "5 2" },
        { "local p = F.Point(1, 2) p.X = 10 p.Length = 4 return p.X, p.Y, p.Length", "4 0 4" },
        { "local p = F.Point(1, 2) p.Z = 3", "error: 'Z' is read-only" },
        { "local p = F.Point(1, 2) + F.Point(3, 4) return p.X, p.Y, (-p).X, p == F.Point(4, 6), p == F.Point(0, 0)", "4 6 -4 true false" },
        { "local p = F.Point() return p.X, p.Y", "0 0" },
        { "return F.Box():Move(F.Point(1, 1), 2)", "(3, 3)" },
        { "return F.Box():Move({}, 2)", "error: bad argument #1 'p' to 'Move' (Lua.Generator.Tests.Fixtures.Point expected, got table)" },
        { "local sum = F.Point().Sum return sum(F.Box())", "error: calling a method of Lua.Generator.Tests.Fixtures.Point on a Lua.Generator.Tests.Fixtures.Box value (use v:Method(...))" },
        { "local p = F.Point(1, 2) p.X = 'x'", "error: bad value for 'X' (number expected, got string)" },
        // boxed structs: methods run on a copy (as the compiled expression does; only its interpreted first calls
        // changed the box), fields are changed in the box
        { "local l = F.Labelled('ab') for i = 1, 300 do l:Rename('c') end local k = F.Labelled('ab') k:Rename('c') return k:Describe(), k.Name", "ab/2 ab" },
        { "local l = F.Labelled('ab') l.N = 5 return l:Describe()", "ab/5" },
        { "local l = F.Labelled() return l.Name, l.N", "nil 0" },
        // self of the wrong type, and a host exception
        { "local add = F.Box().Add return add(F.Point(1, 2), 1)", "error: Lua.Generator.Tests.Fixtures.Box expected as self, got Lua.Generator.Tests.Fixtures.Point" },
        { "local add = F.Box().Add return add(1, 1)", "error: calling a method of Lua.Generator.Tests.Fixtures.Box on a integer value (use obj:Method(...))" },
        { "F.Box():Fail()", "error: boom" },
        // destroyed objects: their own members answer, the others raise
        { "local g = F.Gadget() g.IsAlive = false return g.IsAlive, g.Name", "false d" },
        { "local g = F.Gadget() g.IsAlive = false return g:Boost(1)", "error: the Lua.Generator.Tests.Fixtures.Gadget 'd' has been destroyed" },
        { "local g = F.Gadget() return g:Boost(2), g.Power", "5 5" },
        // closed generic types, overloads that a type argument made alike
        { "local h = F.Shelf().Ints h:Set(3) h.Value = h:Get() + 1 return h.Value", "4" },
        { "local h = F.Shelf().Ints h:Set('x')", "error: bad argument #1 'value' to 'Set' (number expected, got string)" },
        { "local s = F.Shelf() return s.Numbers:Pick(1), s.Numbers:Pick('a'), s.Strings:Pick('a')", "T string T" },
        { "local s = F.Shelf() s.Points:Add(F.Point(1, 2)) s.Points:Add(F.Point(3, 4)) return s.Points.Count, s.Points[1].X, s.Range.Item2", "2 3 2" },
        // shapes left to the expression builder, next to generated ones
        { "local b = F.Box() return b:Split(7), b:Sum(1, 2, 3), b:Same(host.System.Int32, 4), b:Doubled(), F.BoxExtensions.Doubled(F.Box(2))", "4 6 4 0 4" },
    };

    /// <summary>
    /// Runs the chunk under both settings and compares the two outcomes in full before looking at
    /// the expected text. The order matters for diagnosis: a failure at the first assertion means
    /// the invokers disagree, a failure at the later one means they agree on something unexpected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Generated_and_built_invokers_agree(string chunk, string expected)
    {
        var built = Run(chunk, generated: false);
        var generated = Run(chunk, generated: true);
        Assert.Equal(built, generated);
        // Errors are matched by containment because Lua may put a source position in front of the
        // message. For "error: boom" the first seven characters are cut off and "boom" is searched
        // for. Results must match exactly. Checking one run is enough, since both are equal by
        // now.
        if (expected.StartsWith("error: ", StringComparison.Ordinal)) Assert.Contains(expected["error: ".Length..], generated);
        else Assert.Equal(expected, generated);
    }

    /// <summary>
    /// A row holds the declaring type, the member name as reflection spells it (.ctor,
    /// op_Addition), the exact parameter types, the kind of access, and whether an invoker must
    /// exist. Near misses are listed on purpose: Add(int) is there but Add(long) is not, and
    /// Holder&lt;int&gt; is covered but Holder&lt;long&gt; is not. Twin&lt;int&gt; can tell its two
    /// Pick overloads apart, while for Twin&lt;string&gt; both take a string, so none is expected.
    /// The by-ref type comes from MakeByRefType because typeof cannot name one.
    /// </summary>
    public static TheoryData<Type, string, Type[], GeneratedMember, bool> Shapes => new()
    {
        { typeof(Box), ".ctor", new[] { typeof(int) }, GeneratedMember.Method, true },
        { typeof(Box), "Add", new[] { typeof(int) }, GeneratedMember.Method, true },
        { typeof(Box), "Twice", new[] { typeof(int) }, GeneratedMember.Method, true },
        { typeof(Box), "Opt", new[] { typeof(int), typeof(string), typeof(Mode), typeof(float), typeof(Box) }, GeneratedMember.Method, true },
        { typeof(Box), "Count", Type.EmptyTypes, GeneratedMember.Setter, true },
        { typeof(Box), "Fixed", Type.EmptyTypes, GeneratedMember.Getter, true },
        { typeof(Box), "Greeting", Type.EmptyTypes, GeneratedMember.Setter, true },
        { typeof(IShape), "Describe", Type.EmptyTypes, GeneratedMember.Method, true },
        { typeof(Point), "Shift", new[] { typeof(int) }, GeneratedMember.Method, true },
        { typeof(Point), "op_Addition", new[] { typeof(Point), typeof(Point) }, GeneratedMember.Method, true },
        { typeof(Point), "X", Type.EmptyTypes, GeneratedMember.Setter, true },
        { typeof(Point), "", Type.EmptyTypes, GeneratedMember.DefaultValue, true },
        { typeof(Labelled), "Describe", Type.EmptyTypes, GeneratedMember.Method, true },
        { typeof(Holder<int>), "Set", new[] { typeof(int) }, GeneratedMember.Method, true },
        { typeof(Holder<int>), "Value", Type.EmptyTypes, GeneratedMember.Getter, true },
        { typeof(Twin<int>), "Pick", new[] { typeof(string) }, GeneratedMember.Method, true },
        { typeof(Twin<string>), "Pick", new[] { typeof(string) }, GeneratedMember.Method, false },
        { typeof(List<Point>), "Add", new[] { typeof(Point) }, GeneratedMember.Method, true },
        { typeof(List<Point>), "Count", Type.EmptyTypes, GeneratedMember.Getter, true },
        { typeof(Holder<long>), "Set", new[] { typeof(long) }, GeneratedMember.Method, false },
        { typeof(ValueTuple<int, int>), "Item2", Type.EmptyTypes, GeneratedMember.Getter, false },
        { typeof(Box), "Add", new[] { typeof(long) }, GeneratedMember.Method, false },
        { typeof(Box), "Ratio", Type.EmptyTypes, GeneratedMember.Setter, false },
        { typeof(Box), "Secret", Type.EmptyTypes, GeneratedMember.Getter, false },
        { typeof(Box), "Fixed", Type.EmptyTypes, GeneratedMember.Setter, false },
        { typeof(Box), "Split", new[] { typeof(int), typeof(int).MakeByRefType() }, GeneratedMember.Method, false },
        { typeof(Box), "Sum", new[] { typeof(int[]) }, GeneratedMember.Method, false },
        { typeof(BoxExtensions), "Doubled", new[] { typeof(Box) }, GeneratedMember.Method, false },
        { typeof(Point), "Z", Type.EmptyTypes, GeneratedMember.Setter, false },
        { typeof(Labelled), "N", Type.EmptyTypes, GeneratedMember.Setter, false },
    };

    /// <summary>
    /// Guards the comparison above: if a member silently lost its generated invoker, both runs
    /// there would use the expression builder and still agree. When a fixture changes shape, its
    /// row here has to follow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Plain_members_are_generated_and_the_others_are_not(Type type, string name, Type[] parameters, GeneratedMember kind, bool generated)
    {
        // Only presence is checked, without a state and without calling anything. Delegate, the
        // base of all delegate types, is asked for because the rows cover members with different
        // signatures.
        Assert.Equal(generated, GeneratedInvokers.Find<Delegate>(type, name, parameters, kind) != null);
    }
}
