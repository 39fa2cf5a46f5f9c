// The registry of object pools per type: creation on demand, duplicates, warnings and removal of finished pools.
using Brask;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Pools;

/// <summary>
/// Tests the static registry that keeps one object pool per type. Getting an object makes the pool
/// if there is none, putting one back finds the pool by the object's type, and releasing removes a
/// pool only while none of its objects are out. The registry outlives each test, so the tests use
/// private marker types as keys to stay apart. Busy serves two tests, and each of them removes its
/// pool before it ends.
/// </summary>
public class BraskNewObjectPoolManagerTests
{
    private sealed class Dup { }
    private sealed class Once { }
    private sealed class Orphan { }
    private sealed class Used1 { }
    private sealed class Used2 { }
    private sealed class Busy { }
    private sealed class Missing { }

    [Fact]
    public void GetInstance_returns_one_manager()
    {
        Assert.Same(BraskNewObjectPoolManager.GetInstance(), BraskNewObjectPoolManager.GetInstance());
    }

    [Fact]
    public void InitPool_twice_fails_and_keeps_the_first_pool()
    {
        int made = 0;
        // Counts new objects, so the 1 asserted below proves that this pool, with this callback,
        // is the one still in use after the failed second call.
        BraskNewObjectPoolManager.InitPool<Dup>(_ => made++, null, null);
        var ex = Assert.Throws<ArgumentException>(() => BraskNewObjectPoolManager.InitPool<Dup>(null, null, null));
        Assert.Equal("pool of [" + typeof(Dup).FullName + "] is already created", ex.Message);

        BraskNewObjectPoolManager.GetFromPool<Dup>();
        Assert.Equal(1, made);
    }

    [Fact]
    public void Objects_go_back_to_the_pool_they_came_from()
    {
        var a = BraskNewObjectPoolManager.GetFromPool<Once>();
        BraskNewObjectPoolManager.PutToPool(a);
        // The lookup by Type reaches the same pool as the generic call.
        Assert.Same(a, BraskNewObjectPoolManager.GetFromPool(typeof(Once)));
        // Must return quietly; there is no assertion because an exception alone would fail the
        // test.
        BraskNewObjectPoolManager.PutToPool<Once>(null);
    }

    [Fact]
    public void Giving_back_to_a_missing_pool_makes_it_and_warns()
    {
        var orphan = new Orphan();
        using var log = new LogCapture();
        // The cast hides the static type, so the pool has to be chosen by the object's run-time
        // type, Orphan.
        BraskNewObjectPoolManager.PutToPool((object)orphan);
        Assert.True(log.Has(LogKind.Warning, " 在池子没有被创建的时候尝试放回池子"));
        Assert.True(BraskNewObjectPoolManager.HasPool(typeof(Orphan)));
        // The object is kept in the new pool and handed out again, not dropped along with the
        // warning.
        Assert.Same(orphan, BraskNewObjectPoolManager.GetFromPool<Orphan>());
    }

    [Fact]
    public void ReleasePool_of_a_type_removes_the_pool_only_when_nothing_is_out()
    {
        var a = BraskNewObjectPoolManager.GetFromPool<Busy>();
        var b = BraskNewObjectPoolManager.GetFromPool<Busy>();
        // A third object goes out and comes straight back, so the pool holds one idle object while
        // a and b are out. An idle object is not enough for removal.
        BraskNewObjectPoolManager.PutToPool(BraskNewObjectPoolManager.GetFromPool<Busy>());

        BraskNewObjectPoolManager.ReleasePool<Busy>();
        Assert.True(BraskNewObjectPoolManager.HasPool(typeof(Busy)));

        BraskNewObjectPoolManager.PutToPool(a);
        BraskNewObjectPoolManager.PutToPool(b);
        BraskNewObjectPoolManager.ReleasePool<Busy>();
        Assert.False(BraskNewObjectPoolManager.HasPool(typeof(Busy)));
    }

    [Fact]
    public void ReleasePool_of_an_unknown_type_warns()
    {
        using var log = new LogCapture();
        BraskNewObjectPoolManager.ReleasePool<Missing>();
        Assert.Equal(1, log.Count(LogKind.Warning, "Invalid type [" + typeof(Missing).FullName + "]! no such pool"));
    }

    [Fact]
    public void ReleasePools_removes_exactly_the_pools_with_nothing_out()
    {
        // Getting and putting back at once leaves a pool that exists with nothing out, which is
        // what ReleasePools looks for.
        BraskNewObjectPoolManager.PutToPool(BraskNewObjectPoolManager.GetFromPool<Used1>());
        BraskNewObjectPoolManager.PutToPool(BraskNewObjectPoolManager.GetFromPool<Used2>());
        var held = BraskNewObjectPoolManager.GetFromPool<Busy>();

        BraskNewObjectPoolManager.ReleasePools();

        Assert.False(BraskNewObjectPoolManager.HasPool(typeof(Used1)));
        Assert.False(BraskNewObjectPoolManager.HasPool(typeof(Used2)));
        Assert.True(BraskNewObjectPoolManager.HasPool(typeof(Busy)));
        // Returns the held object so that the Busy pool can be removed and the other Busy test
        // starts without one.
        BraskNewObjectPoolManager.PutToPool(held);
        BraskNewObjectPoolManager.ReleasePool<Busy>();
    }
}
