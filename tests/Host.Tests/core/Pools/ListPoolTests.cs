// Free-list order, capacity rules and closing of the list pool.

namespace Host.Tests.Core.Pools;

/// <summary>
/// Checks the static list pool, which keeps its free lists separately for each element type. Pop
/// takes the last free list, PopLeast looks for one with enough capacity, and both make a new list
/// when they find none. Push clears a list but keeps its capacity, and Release closes the pool of
/// that element type for good as far as these tests go.
/// </summary>
public class ListPoolTests
{
    // Each test uses its own element type, so each sees a fresh pool.
    private sealed class A { }
    private sealed class B { }
    private sealed class C { }
    private sealed class D { }
    private sealed class E { }

    [Fact]
    public void Pop_takes_the_last_free_list_whatever_its_capacity_but_PopLeast_makes_a_large_enough_one()
    {
        var small = new List<A>(4);
        ListPool<A>.Push(small);

        // The free list holds 4 and 100 are asked for, so a new list is made and the small one
        // stays in the pool.
        var least = ListPool<A>.PopLeast(100);
        Assert.NotSame(small, least);
        Assert.Equal(100, least.Capacity);
        Assert.Equal(1, ListPool<A>.FreeCount);

        var popped = ListPool<A>.Pop(100);
        Assert.Same(small, popped);
        // Pop's argument sets the capacity of a new list only; a reused one keeps its own, here 4
        // although 100 was asked for.
        Assert.Equal(4, popped.Capacity);
    }

    [Fact]
    public void PopLeast_takes_the_newest_list_that_fits_and_moves_the_last_into_its_place()
    {
        var c8 = new List<B>(8);
        var c32 = new List<B>(32);
        var c4 = new List<B>(4);
        ListPool<B>.Push(c8);
        ListPool<B>.Push(c32);
        ListPool<B>.Push(c4);

        // Of [8, 32, 4] only 32 is large enough for 16. The last list, 4, fills the gap it leaves,
        // so the rest need not be shifted.
        Assert.Same(c32, ListPool<B>.PopLeast(16));
        // The pool is now [8, 4]: Pop takes from the end.
        Assert.Same(c4, ListPool<B>.Pop());
        Assert.Same(c8, ListPool<B>.Pop());
        Assert.Equal(0, ListPool<B>.FreeCount);
    }

    [Fact]
    public void A_pushed_list_comes_back_empty_with_its_capacity()
    {
        var list = new List<C> { new(), new(), new(), new(), new() };
        // Read from the list and not written as a number, because how a list grows is up to the
        // runtime.
        int capacity = list.Capacity;
        ListPool<C>.Push(list);

        var again = ListPool<C>.Pop();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);
    }

    [Fact]
    public void Pop_on_an_empty_pool_makes_a_list_of_the_asked_capacity()
    {
        // 16 is the default capacity. The list is not pushed back, so the next Pop finds the pool
        // empty again.
        Assert.Equal(16, ListPool<D>.Pop().Capacity);
        Assert.Equal(40, ListPool<D>.Pop(40).Capacity);
    }

    [Fact]
    public void Push_of_null_fails_and_a_released_pool_refuses_further_use()
    {
        Assert.Throws<ArgumentNullException>(() => ListPool<E>.Push(null!));
        Assert.Equal(0, ListPool<E>.FreeCount);

        ListPool<E>.Push(new List<E>());
        // After this, each of the three operations on lists of E throws, so no other test may use
        // E.
        ListPool<E>.Release();
        Assert.Throws<InvalidOperationException>(() => ListPool<E>.Pop());
        Assert.Throws<InvalidOperationException>(() => ListPool<E>.PopLeast(1));
        Assert.Throws<InvalidOperationException>(() => ListPool<E>.Push(new List<E>()));
    }
}
