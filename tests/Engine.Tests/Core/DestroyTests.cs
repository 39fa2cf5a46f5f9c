/*
 * Checks when destroyed objects really go and what can still be seen of them before that. Destroy
 * only asks, and the work is done at the end of the frame or after a delay, while DestroyImmediate
 * finishes before it returns. The tests therefore look at the state once after the call and again
 * after Frames has run the frame to its end. Objects, components, nodes and assets are covered, as
 * are requests made from inside a destroy call.
 */
namespace Engine.Tests.Core;

public sealed class DestroyTests : EngineTestBase
{
    /// <summary>
    /// Has no calls of its own; it is there to be found by type.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void DeferredDestroyKeepsTheObjectAliveAndFindableUntilTheEndOfTheFrame()
    {
        var obj = new SceneObject("doomed");
        var child = new SceneObject("kid");
        child.Node.SetParent(obj.Node);
        var marker = child.AddComponent<Marker>();
        bool seenInUpdate = false;
        var watcher = new SceneObject("watcher").AddComponent<Probe>();
        watcher.OnUpdateDo = _ =>
        {
            EngineObject.Destroy(obj);
            // Must be evaluated here, inside the update and right after the request, because
            // everything is gone once Frames returns.
            seenInUpdate = obj.IsAlive && SceneObject.Find("doomed") == obj && SceneObject.Find("doomed/kid") == child
                && SceneObject.FindObjectOfType<Marker>() == marker;
        };
        Frames();
        Assert.True(seenInUpdate);
        Assert.False(obj.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(marker.IsAlive);
        Assert.False(EngineObject.Alive(child.Node));
        Assert.Null(SceneObject.Find("doomed"));
        Assert.Null(SceneObject.FindObjectOfType<Marker>());
        Assert.Equal(new[] { "watcher" }, SceneManager.GetActiveScene().GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void DestroyingAComponentRemovesItAtTheEndOfTheFrameAndLeavesTheObject()
    {
        var obj = new SceneObject("o");
        var a = obj.AddComponent<Marker>();
        var b = obj.AddComponent<Marker>();
        EngineObject.Destroy(a);
        // Two components of the same type: the lookup gives the first one added, so it moves on to
        // b only when a has really been removed.
        Assert.Same(a, obj.GetComponent<Marker>());
        Frames();
        Assert.False(a.IsAlive);
        Assert.Same(b, obj.GetComponent<Marker>());
        Assert.True(obj.IsAlive);
        // The node counts as a component, so node and b make 2.
        Assert.Equal(2, obj.ComponentCount);
    }

    [Fact]
    public void DestroyWithADelayWaitsForScaledTime()
    {
        var obj = new SceneObject("o");
        // The delay is counted in game time, so the frame counts below hold only for the step the
        // test base uses: four frames must stay short of 0.1 s and the fifth must reach it.
        EngineObject.Destroy(obj, 0.1f);
        Frames(4);
        Assert.True(obj.IsAlive);
        Frames();
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void DestroyImmediateDetachesAtOnceAndHeldReferencesTestAsMissing()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Node.SetParent(parent.Node);
        var marker = child.AddComponent<Marker>();
        var held = new List<EngineObject> { child, marker, child.Node };
        EngineObject.DestroyImmediate(child);
        Assert.Equal(0, parent.Node.ChildCount);
        Assert.All(held, o => Assert.False(EngineObject.Alive(o)));
        Assert.Null(child.AddComponent<Marker>());
        // Gives null unless a Marker that is still alive is found, so a dead component left in the
        // list would pass as well.
        Assert.Null(child.GetComponent<Marker>() is { IsAlive: true } ? child : null);
        EngineObject.Destroy(child); // a second destroy is harmless
        Frames();
        // Exactly one error, so the second Destroy above was silent.
        Assert.Single(LoggedOf(LogKind.Error)); // the add on a destroyed object
    }

    [Fact]
    public void TheNodeCannotBeDestroyedAlone()
    {
        var obj = new SceneObject("o");
        // Refused with a logged error rather than an exception, and the node stays alive.
        EngineObject.DestroyImmediate(obj.Node);
        Assert.True(obj.Node.IsAlive);
        Assert.Single(LoggedOf(LogKind.Error));
    }

    private sealed class Texture : EngineObject
    {
        /// <summary>
        /// A count rather than a flag, so that a release run twice would show.
        /// </summary>
        public int Released;
        protected override void OnDestroyed() => Released++;
    }

    [Fact]
    public void AssetsAreDestroyedLikeObjects()
    {
        var now = new Texture();
        var later = new Texture();
        EngineObject.DestroyImmediate(now);
        EngineObject.Destroy(later);
        Assert.False(now.IsAlive);
        Assert.Equal(1, now.Released);
        Assert.True(later.IsAlive);
        Frames();
        Assert.False(later.IsAlive);
        Assert.Equal(1, later.Released);
    }

    [Fact]
    public void DestroyCallsMayDestroyOthersAndCreateChildren()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var p = a.AddComponent<Probe>();
        p.OnDestroyDo = self =>
        {
            EngineObject.Destroy(b); // asked during the destroy pass: still done this frame
            // Hangs a new object under one that is being destroyed; it must go with its parent and
            // not be left behind in the scene.
            new SceneObject("late child").Node.SetParent(self.Node);
        };
        EngineObject.Destroy(a);
        Frames();
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.Null(SceneObject.Find("late child"));
    }
}
