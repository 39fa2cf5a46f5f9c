using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class MarshallingTests : LuaTestBase
{
    // Lua value in, through the host method, back to Lua: what Lua sees (as "type:value").
    [Theory]
    [InlineData("Bool", "true", "boolean:true")]
    [InlineData("Bool", "nil", "boolean:false")]
    [InlineData("SByte", "-128", "integer:-128")]
    [InlineData("Byte", "255", "integer:255")]
    [InlineData("Int16", "-32768", "integer:-32768")]
    [InlineData("UInt16", "65535", "integer:65535")]
    [InlineData("Int32", "2147483647", "integer:2147483647")]
    [InlineData("Int32", "-2147483648", "integer:-2147483648")]
    [InlineData("Int32", "3.99", "integer:3")]
    [InlineData("Int32", "-3.99", "integer:-3")]
    [InlineData("Int32", "7.0", "integer:7")]
    [InlineData("UInt32", "4294967295", "integer:4294967295")]
    [InlineData("Int64", "math.maxinteger", "integer:9223372036854775807")]
    [InlineData("Int64", "math.mininteger", "integer:-9223372036854775808")]
    [InlineData("Int64", "2^53", "integer:9007199254740992")]
    [InlineData("UInt64", "math.maxinteger", "integer:9223372036854775807")]
    [InlineData("UInt64", "2^63", "float:9.2233720368548e+18")]
    [InlineData("Single", "1.5", "float:1.5")]
    [InlineData("Single", "3", "float:3.0")]
    [InlineData("Double", "1e308", "float:1e+308")]
    [InlineData("Double", "-0.0", "float:-0.0")]
    [InlineData("Double", "1/0", "float:inf")]
    [InlineData("Decimal", "12.25", "float:12.25")]
    [InlineData("Char", "65", "integer:65")]
    [InlineData("Char", "'Z'", "integer:90")]
    [InlineData("String", "'hello'", "string:hello")]
    [InlineData("String", "'中文字符'", "string:中文字符")]
    [InlineData("String", "nil", "nil:nil")]
    [InlineData("String", "12", "string:12")]
    [InlineData("Enum", "2", "integer:2")]
    [InlineData("Enum", "'Blue'", "integer:4")]
    [InlineData("Nullable", "nil", "nil:nil")]
    [InlineData("Nullable", "5", "integer:5")]
    [InlineData("Object", "5", "integer:5")]
    [InlineData("Object", "5.5", "float:5.5")]
    [InlineData("Object", "'s'", "string:s")]
    public void ValuesRoundTrip(string method, string luaValue, string expected)
    {
        var r = Eval($@"local v = F.Echo.{method}({luaValue})
            local t = math.type(v) or type(v)
            return t .. ':' .. tostring(v)");
        Assert.Equal(expected, r);
    }

    [Theory]
    [InlineData("Byte", "256", "bad argument #1 'v' to 'Byte' (number 256 out of range)")]
    [InlineData("SByte", "-129", "bad argument #1 'v' to 'SByte' (number -129 out of range)")]
    [InlineData("Int32", "2147483648", "bad argument #1 'v' to 'Int32' (number 2147483648 out of range)")]
    [InlineData("Int32", "1e10", "bad argument #1 'v' to 'Int32' (number 10000000000 out of range)")]
    [InlineData("Int32", "0/0", "out of range")]
    [InlineData("UInt32", "-1", "bad argument #1 'v' to 'UInt32' (number -1 out of range)")]
    [InlineData("UInt64", "-1", "bad argument #1 'v' to 'UInt64' (number -1 out of range)")]
    [InlineData("Int32", "'12'", "bad argument #1 'v' to 'Int32' (number expected, got string)")]
    [InlineData("Bool", "1", "bad argument #1 'v' to 'Bool' (boolean expected, got integer)")]
    [InlineData("Char", "'ab'", "one-character string")]
    [InlineData("Enum", "'Purple'", "'Purple' is not a member of Lua.Tests.Fixtures.Hue")]
    [InlineData("Vector", "5", "Lua.Tests.Fixtures.Vector3 expected, got integer")]
    public void BadArgumentsNameTheParameter(string method, string luaValue, string message)
    {
        var e = Assert.Throws<LuaException>(() => State.DoString($"local r = F.Echo.{method}({luaValue}) return r", "args"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("[string \"args\"]:1:", e.Message);
    }

    [Fact]
    public void HostNumbersReachLuaAsIntegersOrFloats()
    {
        Assert.Equal("integer", Eval("return math.type(F.Calc.Add(1, 2))"));
        Assert.Equal("float", Eval("return math.type(F.Echo.Single(2))"));
        Assert.Equal(2L, Eval("return F.Calc.Favourite"));
    }

    [Fact]
    public void StringsKeepNulsAndUtf8BothWays()
    {
        State.SetGlobal("s", "a\0b中文\0");
        Assert.Equal(10L, Eval("return #s"));
        Assert.Equal("a\0b中文\0", Eval("return F.Echo.String(s)"));
        Assert.Equal("x\0y", Eval("return F.Echo.String('x\\0y')"));
    }

    [Fact]
    public void ByteArraysAreLuaStrings()
    {
        Assert.Equal(4L, Eval("return F.Bytes.Length('\\0\\1\\0\\255')"));
        Assert.Equal("0,1,0,255", Eval("local b = F.Bytes.Make() return type(b) == 'string' and table.concat({b:byte(1, -1)}, ',')"));
        Assert.Equal(true, Eval("local s = '\\0\\0\\xff' return F.Bytes.Echo(s) == s"));
    }

    [Fact]
    public void HostValuesIntoLuaFromTheHostSide()
    {
        var f = (LuaFunction)State.DoString("return function(...) local r = {} for i = 1, select('#', ...) do local v = select(i, ...) r[i] = (math.type(v) or type(v)) end return table.concat(r, ' ') end")[0]!;
        var r = f.Call(1, 2L, 1.5f, 2.5, "s", true, null, (byte)3, 'c', Hue.Blue, new byte[] { 1 }, new Vector3(1, 2, 3), new Probe(), 3m);
        Assert.Equal("integer integer float float string boolean nil integer integer integer string userdata userdata float", r[0]);
        Assert.Equal("", f.Call<string>());
    }
}
