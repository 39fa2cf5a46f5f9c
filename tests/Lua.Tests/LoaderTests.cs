/*
 * Checks how require finds modules through loaders registered with State.AddLoader. A loader
 * receives the module name and returns the source bytes with their size, or null to pass the
 * request on. The tests record the calls to prove order and caching, and look at what a script
 * sees when a module is missing, broken or its loader throws.
 */
using System.Text;

namespace Lua.Tests;

public class LoaderTests : LuaTestBase
{
    /// <summary>
    /// Builds a loader over a dictionary and logs "tag:name" before the lookup, so misses are
    /// recorded too.
    /// </summary>
    private static LuaModuleLoader From(Dictionary<string, string> files, List<string> calls, string tag) =>
        (ref string name, out int size) =>
        {
            calls.Add(tag + ":" + name);
            if (!files.TryGetValue(name, out var text)) { size = 0; return null; }
            var bytes = Encoding.UTF8.GetBytes(text);
            size = bytes.Length;
            return bytes;
        };

    /// <summary>
    /// Module a stops at the first loader, while b misses there and goes on to the second, which
    /// gives three calls. Requiring a again adds none.
    /// </summary>
    [Fact]
    public void RequireTriesLoadersInOrder()
    {
        var calls = new List<string>();
        State.AddLoader(From(new() { ["a"] = "return 'first a'" }, calls, "1"));
        State.AddLoader(From(new() { ["a"] = "return 'second a'", ["b"] = "return 'second b'" }, calls, "2"));
        Assert.Equal("first a", Eval("return require 'a'"));
        Assert.Equal("second b", Eval("return require 'b'"));
        Assert.Equal(new[] { "1:a", "1:b", "2:b" }, calls);
        Assert.Equal("first a", Eval("return require 'a'")); // cached by package.loaded
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void ChunkNameIsAtModuleNameAndOnlySizeBytesCount()
    {
        State.AddLoader((ref string name, out int size) =>
        {
            var bytes = Encoding.UTF8.GetBytes("return debug.getinfo(1, 'S').source, ...  -- trailing junk follows\0\0garbage(");
            // The suffix is pure ASCII, so its length in characters equals its length in bytes.
            size = bytes.Length - "\0\0garbage(".Length;
            return bytes;
        });
        var r = Run("return require 'framework.EventUpdate'");
        Assert.Equal("@framework.EventUpdate", r[0]);
    }

    /// <summary>
    /// The message has to name each place searched, so a script author can see where the module was
    /// expected.
    /// </summary>
    [Fact]
    public void MissingModuleMessageListsEverySearcher()
    {
        var calls = new List<string>();
        State.AddLoader(From(new(), calls, "1"));
        State.AddLoader(From(new(), calls, "1"));
        var e = Assert.Throws<LuaException>(() => State.DoString("require 'qx.missing'"));
        Assert.Contains("module 'qx.missing' not found:", e.Message);
        Assert.Contains("no field package.preload['qx.missing']", e.Message);
        Assert.Contains("no host module 'qx.missing'", e.Message);
        Assert.Contains("no file", e.Message);
        Assert.Equal(2, calls.Count); // the same loader added twice is asked twice
    }

    /// <summary>
    /// Three failures in turn: a syntax error reported under the module's name, a binary chunk that
    /// is refused, and an exception from the loader itself.
    /// </summary>
    [Fact]
    public void LoaderErrorsSurface()
    {
        State.AddLoader((ref string name, out int size) =>
        {
            if (name == "bad") { var b = Encoding.UTF8.GetBytes("return +"); size = b.Length; return b; }
            if (name == "bytecode") { var b = new byte[] { 0x1b, 0x4c, 0x75, 0x61, 0x53, 0 }; size = b.Length; return b; }
            throw new IOException("disk on fire");
        });
        Assert.Contains("bad:1:", Assert.Throws<LuaException>(() => State.DoString("require 'bad'")).Message);
        Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaException>(() => State.DoString("require 'bytecode'")).Message);
        var e = Assert.Throws<LuaException>(() => State.DoString("require 'other'"));
        Assert.Contains("disk on fire", e.Message);
        // The host exception is kept as the inner one, so its type and stack survive the trip
        // through Lua.
        Assert.IsType<IOException>(e.InnerException);
    }
}
