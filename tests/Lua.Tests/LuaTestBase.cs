// A fresh state per test with the fixtures' assembly exposed, plus a helper that runs a chunk and returns its
// first result.
namespace Lua.Tests;

public abstract class LuaTestBase : IDisposable
{
    protected LuaTestBase()
    {
        State = new LuaState(new[] { typeof(LuaTestBase).Assembly });
        State.DoString("F = host.Lua.Tests.Fixtures");
    }

    protected LuaState State { get; }

    protected object? Eval(string chunk) => State.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    protected object?[] Run(string chunk) => State.DoString(chunk);

    public virtual void Dispose() => State.ForceDispose();
}
