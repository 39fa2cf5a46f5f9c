// print as the Lua 5.3 manual has it: each argument through the global tostring of the calling environment,
// looked up at every call, joined by tabs, one line to the state's output; no tostring, or one that gives no
// string, is a Lua error.
namespace Lua.Tests;

public class PrintTests : LuaTestBase
{
    private readonly StringWriter _out = new();

    public PrintTests() => State.Output = _out;

    private string Printed => _out.ToString().Replace("\r\n", "\n");

    [Fact]
    public void Prints_every_argument_tab_separated_on_one_line()
    {
        Run("print(1, 'a', nil, true, 2.5, 'x\\0y') print() print(F.Probe('p'))");
        Assert.Equal("1\ta\tnil\ttrue\t2.5\tx\0y\n\nLua.Tests.Fixtures.Probe: Probe p\n", Printed);
    }

    [Fact]
    public void The_tostring_of_the_moment_is_called_even_through_an_older_print()
    {
        Run("local p = print tostring = function(v) return '<' .. type(v) .. '>' end p(1, 'x') tostring = function() return 7 end p('y')");
        Assert.Equal("<number>\t<string>\n7\n", Printed);
    }

    [Fact]
    public void A_chunk_with_an_environment_of_its_own_prints_through_its_tostring()
    {
        var env = State.NewTable();
        env["print"] = State.GetGlobal<LuaFunction>("print");
        State.DoString("tostring = function(v) return 'env ' .. v end", "setup", env);
        State.DoString("print('a', 'b')", "chunk", env);
        Run("print('global')");
        Assert.Equal("env a\tenv b\nglobal\n", Printed);
    }

    [Theory]
    [InlineData("tostring = nil", "attempt to call a nil value")]
    [InlineData("tostring = function() return {} end", "'tostring' must return a string to 'print'")]
    [InlineData("tostring = function() end", "'tostring' must return a string to 'print'")]
    [InlineData("tostring = function() return true end", "'tostring' must return a string to 'print'")]
    public void Without_a_tostring_that_gives_strings_print_raises(string setup, string message)
    {
        var r = Run(setup + " return pcall(print, 'x')");
        Assert.Equal(false, r[0]);
        Assert.Contains(message, (string)r[1]!);
        var e = Assert.Throws<LuaException>(() => Run("print('y')"));
        Assert.Contains(message, e.Message);
        Assert.Equal("", Printed);
    }
}
