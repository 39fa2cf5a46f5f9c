// A headless world with one Lua state that sees the host's types, and a Lua list "log" the callbacks append to.
using Host.Tests.Support;
using Lua;

namespace Host.Tests.Scripting.Callbacks;

public abstract class CallbackWorld : HostWorld
{
    protected CallbackWorld()
    {
        Lua = new LuaState([typeof(LuaMonoBehaviour).Assembly]);
        Lua.DoString("""
            log = {}
            function note(text) return function(...) local extra = select('#', ...) > 0 and (' ' .. tostring((...))) or '' log[#log + 1] = text .. extra end end
            """);
    }

    protected LuaState Lua { get; }

    protected void Run(string chunk) => Lua.DoString(chunk);

    /// <summary>What the callbacks wrote, joined with ",", and the log emptied.</summary>
    protected string TakeLog()
    {
        string text = (string)Lua.DoString("local t = table.concat(log, ',') log = {} return t")[0]!;
        return text;
    }

    /// <summary>Closes the state the normal way, which the binding refuses while the host still holds its functions.</summary>
    protected void AssertNothingHeld() => Lua.Dispose();

    public override void Dispose()
    {
        Lua.ForceDispose();
        base.Dispose();
    }
}
