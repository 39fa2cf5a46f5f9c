// A member invoker in two tiers: the expression runs interpreted for its first calls (nothing is compiled while a
// game starts, where most members run a few times), and is compiled once it has been called often enough to pay
// for it; from then on calls run the compiled delegate and allocate nothing.
using System.Linq.Expressions;

namespace Lua.Binding;

internal sealed class Tiered<T> where T : Delegate
{
    /// <summary>Calls after which the expression is compiled.</summary>
    internal const int CompileAfter = 32;

    private readonly Expression<T> _lambda;
    private T? _interpreted;
    private T? _compiled;
    private int _calls;

    public Tiered(Expression<T> lambda) { _lambda = lambda; }

    /// <summary>The delegate to call now.</summary>
    public T Current
    {
        get
        {
            if (_compiled != null) return _compiled;
            if (++_calls < CompileAfter) return _interpreted ??= _lambda.Compile(preferInterpretation: true);
            return _compiled = _lambda.Compile();
        }
    }
}
