// A member invoker in two tiers: the expression runs interpreted for its first calls (nothing is compiled while a
// game starts, where most members run a few times), and is compiled once it has been called often enough to pay
// for it. The compilation runs on a pool thread, the calls meanwhile staying interpreted, so a member that a start-up
// calls a few dozen times never holds the frame up; a member called far more often than that waits for it. From
// then on calls run the compiled delegate and allocate nothing. An invoker generated with the host is ready from
// the start: it has no expression.
using System.Linq.Expressions;

namespace Lua.Binding;

internal sealed class Tiered<T> where T : Delegate
{
    /// <summary>Calls after which the expression is compiled, on a pool thread.</summary>
    internal const int CompileAfter = 32;

    /// <summary>Calls after which a compilation still running is waited for: later calls are always compiled.</summary>
    internal const int CompiledAfter = 256;

    private readonly Expression<T>? _lambda;
    private T? _interpreted;
    private volatile T? _compiled;
    private Task? _compiling;
    private int _calls;

    public Tiered(Expression<T> lambda) { _lambda = lambda; }

    /// <summary>A delegate that needs no compiling (generated with the host).</summary>
    public Tiered(T ready) { _compiled = ready; }

    /// <summary>The delegate to call now.</summary>
    public T Current => _compiled ?? Next();

    private T Next()
    {
        var interpreted = _interpreted ??= _lambda!.Compile(preferInterpretation: true);
        int calls = ++_calls;
        if (calls < CompileAfter) return interpreted;
        _compiling ??= Task.Run(() =>
        {
            // An expression the compiler refuses keeps running interpreted.
            try { _compiled = _lambda!.Compile(); }
            catch (Exception) { _compiled = interpreted; }
        });
        if (calls >= CompiledAfter) _compiling.Wait();
        return _compiled ?? interpreted;
    }
}
