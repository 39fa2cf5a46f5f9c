// Clone pools: first in first out, a clone put back twice parked once, dead idle clones skipped, pools removed
// and emptied, the pool root made again, and the resource manager's pooling destroy.
using Engine;
using Game;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// Exercises the clone pools through the PoolManager singleton, which outlives a test and is
/// therefore emptied both before and after each one. A pool keeps an inactive copy of its template
/// under the pool root, hands out clones with Get and parks them again with Put, while id2path
/// records the pool path of a clone by its instance id. Some removals take effect at once and
/// others at the end of the frame, so the tests advance a frame only where the destruction is
/// deferred.
/// </summary>
public sealed class PoolManagerTests : HostWorld
{
    private readonly SceneObject _template;

    public PoolManagerTests()
    {
        PoolManager.Instance.Destroy();
        PoolManager.Instance.Dispose();
        _template = new SceneObject("Enemy");
        // The child lets a test see that a clone carries the template's whole hierarchy.
        new SceneObject("Weapon").Node.SetParent(_template.Node);
    }

    /// <summary>
    /// The base is disposed last, so the pools and the resource manager are cleared while the test
    /// world still exists.
    /// </summary>
    public override void Dispose()
    {
        PoolManager.Instance.Destroy();
        PoolManager.Instance.Dispose();
        ResourceManager.Instance.Dispose();
        base.Dispose();
    }

    private static PoolManager PM => PoolManager.Instance;

    [Fact]
    public void Clones_put_back_come_out_again_first_in_first_out_and_inactive()
    {
        Assert.True(PM.CreatePool(_template, "chars/enemy", "Enemy"));
        var a = PM.Get("chars/enemy")!;
        var b = PM.Get("chars/enemy")!;
        Assert.NotSame(a, b);
        Assert.False(a.ActiveSelf);
        // A clone handed out has no parent and is inactive; the caller places and activates it.
        Assert.Null(a.Node.Parent);
        Assert.NotNull(a.Node.Find("Weapon"));
        a.SetActive(true);

        Assert.True(PM.Put(a));
        Assert.True(PM.Put(b));
        Assert.False(a.ActiveSelf);
        Assert.Same(PM.ROOT.Node, a.Node.Parent);
        Assert.Same(a, PM.Get("chars/enemy"));
        Assert.Same(b, PM.Get("chars/enemy"));
        // The queue is empty after a and b, so a third clone is made, which brings the number in
        // use to 3.
        Assert.NotSame(a, PM.Get("chars/enemy"));
        Assert.Equal(3, PM.GetPool("chars/enemy")!.usingobjects.Count);
    }

    [Fact]
    public void A_clone_put_back_twice_is_handed_out_once_and_a_destroyed_idle_clone_never()
    {
        PM.CreatePool(_template, "p", "Enemy");
        var a = PM.Get("p")!;
        var b = PM.Get("p")!;
        Assert.True(PM.Put(a));
        // The second Put answers true as well, but must not queue the clone again, or two callers
        // would receive the same object.
        Assert.True(PM.Put(a));
        Assert.True(PM.Put(b));
        // Destroyed while parked behind a: the first Get below returns a, and the second passes
        // over b and makes a new clone.
        EngineObject.DestroyImmediate(b);

        Assert.Same(a, PM.Get("p"));
        var next = PM.Get("p")!;
        Assert.NotSame(a, next);
        Assert.True(next.IsAlive);
        Assert.False(PM.Put(b)); // a dead object is nobody's clone
    }

    [Fact]
    public void Creating_a_pool_twice_or_from_no_template_answers_false()
    {
        Assert.True(PM.CreatePool(_template, "p", "Enemy"));
        var first = PM.GetPool("p");
        Assert.False(PM.CreatePool(new SceneObject("Other"), "p", "Other"));
        Assert.Same(first, PM.GetPool("p"));
        // The copy's name still leads back to "Enemy", so the refused call replaced neither the
        // pool nor its template.
        Assert.Equal("Enemy", PM.GetMirrorObj("p")!.Name.Replace("(Clone)", ""));

        Assert.False(PM.CreatePool(null, "q", "Missing"));
        Assert.Equal(1, Log.Count(LogKind.Error, "Create pool failed of asset (null): q"));
        Assert.False(PM.Contains("q"));
        Assert.Null(PM.Get("q"));
        Assert.Null(PM.GetMirrorObj("q"));
    }

    [Fact]
    public void The_template_copy_lives_inactive_under_the_root_and_clones_come_ahead_of_need()
    {
        PM.CreatePool(_template, "p", "Enemy");
        var mirror = PM.GetMirrorObj("p")!;
        Assert.NotSame(_template, mirror);
        Assert.False(mirror.ActiveSelf);
        Assert.Same(PM.ROOT.Node, mirror.Node.Parent);

        var pool = PM.GetPool("p")!;
        // Parks a clone without handing it out, so the next Get returns that one instead of making
        // another.
        pool.CreateInstant();
        Assert.Single(pool.objects);
        var ahead = pool.objects.Peek();
        Assert.Same(ahead, PM.Get("p"));
        Assert.True(PM.Put(ahead)); // made by the pool, so the pool takes it back

        // A pool without a template logs an error on both CreateInstant and Get, hence the count
        // of 2.
        var empty = new PrefabPool("none", null);
        empty.CreateInstant();
        Assert.Null(empty.Get());
        Assert.Equal(2, Log.Count(LogKind.Error, " prefab is null"));
    }

    [Fact]
    public void Objects_no_pool_made_and_clones_of_removed_pools_are_refused()
    {
        PM.CreatePool(_template, "p", "Enemy");
        var clone = PM.Get("p")!;
        Assert.False(PM.Put(new SceneObject("Stranger")));
        Assert.False(PM.Put(null));
        PM.RemovePool("p");
        // The clone was still in use and no frame has passed: removing a pool destroys handed-out
        // clones at once.
        Assert.False(clone.IsAlive);
        Assert.False(PM.Contains("p"));

        PM.CreatePool(_template, "q", "Enemy");
        var other = PM.Get("q")!;
        PM.RemoveAllPool();
        Assert.False(other.IsAlive);
        Assert.Empty(PM.pools);
        Assert.NotEmpty(PM.id2path); // kept until the manager's Destroy
    }

    [Fact]
    public void Emptying_a_pool_destroys_its_clones_at_the_end_of_the_frame_and_keeps_the_template()
    {
        PM.CreatePool(_template, "p", "Enemy");
        var a = PM.Get("p")!;
        var b = PM.Get("p")!;
        PM.Put(b);
        PM.EmptyPool("p");
        // Here a is in use and b is parked. Both last until the frame ends, unlike the clones of a
        // removed pool.
        Assert.True(a.IsAlive);
        Frames(1);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.True(PM.GetMirrorObj("p")!.IsAlive);
        // The kept template copy is what allows the emptied pool to produce a new clone.
        Assert.NotNull(PM.Get("p"));

        PM.EmptyPool("nowhere");
        Assert.Equal(1, Log.Count(LogKind.Error, "Pool not exist , name : nowhere"));
        // No assertion follows, so the call is only required to return without throwing.
        PM.Check();
    }

    [Fact]
    public void After_destroy_the_root_is_made_again_and_no_path_is_registered()
    {
        PM.CreatePool(_template, "p", "Enemy");
        // Held in a variable because reading ROOT after Destroy makes a new object, and the old
        // one could no longer be checked.
        var oldRoot = PM.ROOT;
        var clone = PM.Get("p")!;
        PM.Destroy();
        Assert.False(oldRoot.IsAlive);
        Assert.False(clone.IsAlive);
        Assert.Empty(PM.pools);
        Assert.Empty(PM.id2path);

        var root = PM.ROOT;
        Assert.True(root.IsAlive);
        Assert.NotSame(oldRoot, root);
        Assert.Equal("PoolRoot", root.Name);
        Assert.Equal(Vector3.One, root.Node.LocalScale);
        Assert.Same(root, PM.ROOT);
    }

    [Fact]
    public void The_pool_root_survives_a_scene_load()
    {
        var root = PM.ROOT;
        Engine.SceneManager.Register("elsewhere", _ => { });
        Engine.SceneManager.LoadScene("elsewhere");
        Assert.True(root.IsAlive);
        Assert.Same(root, PM.ROOT);
    }

    [Fact]
    public void A_clone_recorded_twice_reports_the_duplicate_and_keeps_its_pool()
    {
        PM.CreatePool(_template, "p", "Enemy");
        var clone = PM.Get("p")!;
        // The clone is already recorded under "p". Recording it under "other" is reported, and the
        // first path stays, so the clone still belongs to its own pool.
        PM.OnCreateObject(clone, "other");
        Assert.Equal(1, Log.Count(LogKind.Error, $"Duplicate Object:{clone.Name},other"));
        Assert.Equal("p", PM.id2path[clone.InstanceId]);
    }

    [Fact]
    public void The_resource_manager_parks_pool_clones_and_destroys_other_objects()
    {
        PM.CreatePool(_template, "p", "Enemy");
        var clone = PM.Get("p")!;
        var plain = new SceneObject("Plain");
        ResourceManager.Instance.Destroy(clone, "Enemy");
        ResourceManager.Instance.Destroy(plain, "Plain");
        // Gives the plain object's destruction a frame to take effect; the pool clone has to
        // outlive it, parked in its queue.
        Frames(1);
        Assert.True(clone.IsAlive);
        Assert.Contains(clone, PM.GetPool("p")!.objects);
        Assert.False(plain.IsAlive);

        // Releasing the resource manager also clears the pools, so the parked clone dies with
        // them.
        ResourceManager.Release();
        Assert.False(clone.IsAlive);
        Assert.Empty(PM.pools);
    }
}
