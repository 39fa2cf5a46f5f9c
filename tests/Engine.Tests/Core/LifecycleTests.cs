/*
 * Checks which lifecycle calls a behaviour gets, in what order and in which frame. Probes write a
 * line to the shared Journal for their calls and can run a hook inside them, which lets a test
 * destroy, add or disable things in the middle of a frame. The scenario table pairs such actions
 * with the full list of lines expected, and one theory runs them all. The other tests cover
 * exceptions, execution order, changes to the update list while it is being walked, and the
 * release of behaviours that never woke.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineTestBase
{
    // Each scenario acts on a fresh world and returns nothing; the journal it leaves is compared with the table.
    private static readonly Dictionary<string, (Action<LifecycleTests> Act, string[] Expected)> Scenarios = new()
    {
        ["add to an active object, then one frame"] = (t =>
        {
            // Awake and OnEnable run inside AddComponent; Start and the rest wait for the frame.
            new SceneObject("a").AddComponent<Probe>();
            t.Frames();
        }, new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI" }),

        ["add during a frame: creation at once, start on the next frame"] = (t =>
        {
            var host = new SceneObject("host").AddComponent<Probe>();
            t.Frames();
            Journal.Clear();
            host.OnUpdateDo = p =>
            {
                // Clears itself first, or the second frame would add another object.
                p.OnUpdateDo = null;
                var added = new SceneObject("b").AddComponent<Probe>();
                // Comes after b.Awake and b.OnEnable in the journal, which shows that both ran
                // before AddComponent returned. In the next frame b.Start comes before any
                // FixedUpdate.
                Journal.Write("added");
            };
            t.Frames(2);
        }, new[]
        {
            "host.FixedUpdate", "host.Update", "b.Awake", "b.OnEnable", "added", "host.LateUpdate", "host.OnGUI",
            "b.Start", "host.FixedUpdate", "b.FixedUpdate", "host.Update", "b.Update", "host.LateUpdate", "b.LateUpdate", "host.OnGUI", "b.OnGUI",
        }),

        ["add to an inactive object: calls wait for the first activation"] = (t =>
        {
            var obj = new SceneObject("a");
            obj.SetActive(false);
            // QuietProbe leaves no lines for the per-frame calls, which keeps the expected lists
            // down to creation, enabling, start and destruction.
            obj.AddComponent<QuietProbe>();
            Journal.Write("added");
            t.Frames();
            obj.SetActive(true);
            Journal.Write("activated");
            t.Frames();
        }, new[] { "added", "a.Awake", "a.OnEnable", "activated", "a.Start" }),

        ["a disabled behaviour gets no start until enabled"] = (t =>
        {
            var p = new SceneObject("a").AddComponent<QuietProbe>();
            // Disabled after OnEnable but before its first frame, so Start is still owed and comes
            // in the first frame after it is enabled again.
            p.Enabled = false;
            t.Frames(2);
            p.Enabled = true;
            // Setting the value it already has makes no call, so OnEnable is expected only once
            // more.
            p.Enabled = true;
            t.Frames(2);
        }, new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start" }),

        ["disable then destroy: no second disable"] = (t =>
        {
            var p = new SceneObject("a").AddComponent<QuietProbe>();
            t.Frames();
            p.Enabled = false;
            // The behaviour is already disabled, so the end of the frame brings only OnDestroy.
            EngineObject.Destroy(p.SceneObject);
            Journal.Write("asked");
            t.Frames();
        }, new[] { "a.Awake", "a.OnEnable", "a.Start", "a.OnDisable", "asked", "a.OnDestroy" }),

        ["destroy during a frame: the frame finishes, then disable and destroy"] = (t =>
        {
            var p = new SceneObject("a").AddComponent<Probe>();
            t.Frames();
            Journal.Clear();
            // Asked for in Update, yet LateUpdate and OnGUI of the same frame still run before the
            // object goes. The second frame adds no lines.
            p.OnUpdateDo = self => EngineObject.Destroy(self.SceneObject);
            t.Frames(2);
        }, new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI", "a.OnDisable", "a.OnDestroy" }),

        ["deactivate a parent: children disable, keep their own flag, and do not start again"] = (t =>
        {
            var parent = new SceneObject("p");
            var child = new SceneObject("c");
            child.Node.SetParent(parent.Node);
            child.AddComponent<QuietProbe>();
            t.Frames();
            parent.SetActive(false);
            // Writes "True/False": the child's own flag is untouched, and only its state in the
            // hierarchy follows the parent.
            Journal.Write(child.ActiveSelf + "/" + child.ActiveInHierarchy);
            parent.SetActive(false);
            child.SetActive(false);
            child.SetActive(true); // parent still inactive: nothing changes in the hierarchy
            parent.SetActive(true);
            // The child has already started once, so this frame adds no second Start.
            t.Frames();
        }, new[] { "c.Awake", "c.OnEnable", "c.Start", "c.OnDisable", "True/False", "c.OnEnable" }),

        ["destroy in start: the object still runs its first frame"] = (t =>
        {
            var p = new SceneObject("a").AddComponent<Probe>();
            // Start comes before the other calls of its frame, so the object still gets a complete
            // frame before it is destroyed.
            p.OnStartDo = self => EngineObject.Destroy(self.SceneObject);
            t.Frames(2);
        }, new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI", "a.OnDisable", "a.OnDestroy" }),

        ["an object that was never active is destroyed without calls"] = (t =>
        {
            var obj = new SceneObject("a");
            obj.SetActive(false);
            obj.AddComponent<QuietProbe>();
            // Awake never ran, so neither OnDisable nor OnDestroy is owed, and the line written
            // below is the only one.
            EngineObject.DestroyImmediate(obj);
            Journal.Write(obj.IsAlive.ToString());
        }, new[] { "False" }),

        ["destroy-immediate runs disable and destroy before returning, children included"] = (t =>
        {
            var parent = new SceneObject("p");
            parent.AddComponent<QuietProbe>();
            var child = new SceneObject("c");
            child.Node.SetParent(parent.Node);
            child.AddComponent<QuietProbe>();
            Journal.Clear();
            // Goes through the tree twice, parent first: all the OnDisable calls, then all the
            // OnDestroy calls. A child can thus still reach its parent while it is being disabled.
            EngineObject.DestroyImmediate(parent);
            Journal.Write("returned");
        }, new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy", "returned" }),

        ["enable in awake and disable in enable stay consistent"] = (t =>
        {
            var obj = new SceneObject("a");
            obj.SetActive(false);
            var p = obj.AddComponent<Probe>();
            // The probe switches itself off while it is being enabled. OnDisable must follow at
            // once, and the frame below must bring no Start.
            p.OnEnableDo = self => { self.OnEnableDo = null; self.Enabled = false; };
            obj.SetActive(true);
            Journal.Write(p.IsActiveAndEnabled.ToString());
            t.Frames();
        }, new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "False" }),
    };

    /// <summary>
    /// Only the key goes into the test data, a plain text that names the case in the results; the
    /// theory looks up the rest.
    /// </summary>
    public static IEnumerable<object[]> ScenarioNames() => Scenarios.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void ScenarioMakesTheCallsInOrder(string scenario)
    {
        var (act, expected) = Scenarios[scenario];
        act(this);
        Assert.Equal(expected, Journal.Take());
        // An exception inside a lifecycle call is caught and logged, so without this check a
        // failing hook could go unnoticed.
        Assert.Empty(LoggedOf(LogKind.Exception));
    }

    [Fact]
    public void AnExceptionEndsOnlyThatCallAndIsLoggedWithItsStack()
    {
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        // Throws in both frames, as the hook is never cleared.
        a.OnUpdateDo = _ => throw new InvalidOperationException("boom in update");
        a.OnAwakeDo = null;
        Frames(2);

        var lines = Journal.Take();
        // The probe writes its line before it runs the hook, so a.Update is there although the
        // hook throws. The two lines counted below show that the next behaviour, and the later
        // calls of the same one, still run.
        Assert.Equal(2, lines.Count(l => l == "a.Update"));
        Assert.Equal(2, lines.Count(l => l == "b.Update"));
        Assert.Equal(2, lines.Count(l => l == "a.LateUpdate"));
        var logged = LoggedOf(LogKind.Exception).ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains("boom in update", logged[0].Message);
        // The throwing lambda is written inside this test, so its stack entry carries the test's
        // name.
        Assert.Contains(nameof(AnExceptionEndsOnlyThatCallAndIsLoggedWithItsStack), logged[0].Stack);
    }

    [Fact]
    public void AnExceptionInAwakeStillEnablesAndStarts()
    {
        var obj = new SceneObject("a");
        // Made inactive first: on an active object Awake would run inside AddComponent, before the
        // hook below could be set.
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        p.OnAwakeDo = _ => throw new InvalidOperationException("bad awake");
        obj.SetActive(true);
        Frames();
        // Only the creation calls and Start matter here, so the per-frame lines after them are cut
        // off.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start" }, Journal.Take().Take(3));
        Assert.Single(LoggedOf(LogKind.Exception));
    }

    /// <summary>
    /// Lower numbers run first. Normal has no attribute and must fall between this -100 and the 50
    /// of Late.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class Early : Behaviour
    {
        protected override void Update() => Journal.Write("early." + Name);
    }

    private sealed class Normal : Behaviour
    {
        protected override void Update() => Journal.Write("normal." + Name);
    }

    [ExecutionOrder(50)]
    private sealed class Late : Behaviour
    {
        protected override void Update() => Journal.Write("late." + Name);
    }

    private sealed class NoUpdates : Behaviour
    {
    }

    [Fact]
    public void PerFrameCallsFollowExecutionOrderThenCreationOrder()
    {
        // Created in an order that differs from the expected one, so creation order alone could
        // not pass. It decides only between equals: 3 before 5, and 2 before 4.
        new SceneObject("1").AddComponent<Late>();
        new SceneObject("2").AddComponent<Normal>();
        new SceneObject("3").AddComponent<Early>();
        new SceneObject("4").AddComponent<Normal>();
        new SceneObject("5").AddComponent<Early>();
        Frames();
        Assert.Equal(new[] { "early.3", "early.5", "normal.2", "normal.4", "late.1" }, Journal.Take());
    }

    [Fact]
    public void OnlyTypesThatOverrideACallAreInItsList()
    {
        // These five override none of the per-frame calls, so they must not add to the counts
        // below; the one Normal adds itself to the update list only.
        for (int i = 0; i < 5; i++) new SceneObject("x").AddComponent<NoUpdates>();
        new SceneObject("y").AddComponent<Normal>();
        Assert.Equal(1, Lifecycle.UpdateList.Count);
        Assert.Equal(0, Lifecycle.LateList.Count);
        Assert.Equal(0, Lifecycle.FixedList.Count);
    }

    [Fact]
    public void RemovingAndAddingDuringAFrameIsSafe()
    {
        var probes = Enumerable.Range(0, 6).Select(i => new SceneObject("p" + i).AddComponent<Probe>()).ToArray();
        Frames();
        Journal.Clear();
        // p1 destroys p2 (later in the list) and p0 (earlier) at once, disables p3, and adds a new one.
        probes[1].OnUpdateDo = self =>
        {
            self.OnUpdateDo = null;
            // Removes just the component, which stands later in the list being walked, so it must
            // be skipped.
            EngineObject.DestroyImmediate(probes[2]);
            // Removes an entry that has already run. If the list closed up at once, the walk could
            // jump over a later probe.
            EngineObject.DestroyImmediate(probes[0].SceneObject);
            probes[3].Enabled = false;
            new SceneObject("n").AddComponent<Probe>();
        };
        Frames();
        var updates = Journal.Take().Where(l => l.EndsWith(".Update")).ToArray();
        // p0 ran before p1 removed it, p2 and p3 were taken out before their turn, and the new n
        // has to wait for the next frame.
        Assert.Equal(new[] { "p0.Update", "p1.Update", "p4.Update", "p5.Update" }, updates);
        Frames();
        updates = Journal.Take().Where(l => l.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "p1.Update", "p4.Update", "p5.Update", "n.Update" }, updates);
    }

    [Fact]
    public void DisablingAComponentStopsItsPerFrameCallsButNotItsObject()
    {
        var p = new SceneObject("a").AddComponent<Probe>();
        Frames();
        p.Enabled = false;
        Journal.Clear();
        Frames();
        Assert.DoesNotContain("a.Update", Journal.Take());
        // Enabled belongs to the component alone; the object stays active in the hierarchy.
        Assert.True(p.SceneObject.ActiveInHierarchy);
        Assert.False(p.IsActiveAndEnabled);
    }

    /// <summary>
    /// Counts both ways out separately: OnDestroy, and the release that stands in for it when the
    /// behaviour never woke.
    /// </summary>
    private sealed class Holder : Behaviour, IReleaseWhenDestroyed
    {
        public int Released, Destroyed;
        public void ReleaseWhenDestroyed() => Released++;
        protected override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// The rows also differ in how it goes, by destroying the component alone or its whole object.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_behaviour_that_never_woke_gets_no_destroy_call_but_its_release(bool woke, bool byComponent)
    {
        var obj = new SceneObject("template");
        // Must come before AddComponent, which would otherwise wake the behaviour.
        if (!woke) obj.SetActive(false);
        var holder = obj.AddComponent<Holder>()!;
        if (byComponent) EngineObject.DestroyImmediate(holder);
        else EngineObject.DestroyImmediate(obj);
        // Exactly one of the two calls is made: (0, 1) for a behaviour that woke, (1, 0) for one
        // that did not.
        Assert.Equal(woke ? (0, 1) : (1, 0), (holder.Released, holder.Destroyed));
    }
}
