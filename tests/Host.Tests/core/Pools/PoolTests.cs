// The instance pool keeps nothing: every Get is a new object.

namespace Host.Tests.Core.Pools;

public class PoolTests
{
    private sealed class Item { }

    [Fact]
    public void Get_always_makes_a_new_object_even_after_a_Put()
    {
        var pool = new Pool<Item>();
        var a = pool.Get();
        pool.Put(a);
        var b = pool.Get();
        Assert.NotSame(a, b);
        pool.UnloadUnused();
    }
}
