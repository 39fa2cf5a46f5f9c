/*
 * Checks when routines start, resume and end, by running whole frames and comparing the lines left
 * in the shared Journal. Host writes "update" and "late", which brackets the point where waiting
 * routines resume, and Steps writes a numbered line on each resume. StartRoutine runs a routine up
 * to its first real wait before it returns, so many tests clear the journal between starting and
 * the first Frames call. A frame lasts 0.02 s, from which the expected frame counts follow. Take
 * empties the journal, so each check sees what was written since the last one.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : EngineTestBase
{
    private sealed class Host : Behaviour
    {
        protected override void Update() => Journal.Write("update");
        protected override void LateUpdate() => Journal.Write("late");
    }

    /// <summary>
    /// Counts how often the scheduler reads KeepWaiting, since the getter itself adds to Polls.
    /// Reading the property in a test would disturb the count.
    /// </summary>
    private sealed class Gate : CustomYield
    {
        public bool Open;
        public int Polls;
        public override bool KeepWaiting { get { Polls++; return !Open; } }
    }

    /// <summary>
    /// Opens the protected completion and progress members, so a test decides when the operation
    /// ends.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => SetDone();
        public void Report(float p) => Progress = p;
    }

    private Host NewHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// Yields the given values in turn. Line name.0 appears when the enumerator is first advanced,
    /// not when Steps is called, and name.N appears once the Nth wait is over. With no values it
    /// writes name.0 and ends.
    /// </summary>
    private static IEnumerator Steps(string name, params object?[] yields)
    {
        Journal.Write(name + ".0");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            Journal.Write(name + "." + (i + 1));
        }
    }

    [Fact]
    public void FirstStepRunsInsideStartThenNullResumesAfterUpdateBeforeLate()
    {
        var host = NewHost();
        var r = host.StartRoutine(Steps("r", null, null))!;
        Assert.Equal(new[] { "r.0" }, Journal.Take());
        Frames();
        Assert.Equal(new[] { "update", "r.1", "late" }, Journal.Take());
        Frames();
        Assert.Equal(new[] { "update", "r.2", "late" }, Journal.Take());
        Assert.True(r.IsDone);
        // Running past the last yield ends the routine in that same frame and takes it off the
        // host.
        Assert.Equal(0, host.RoutineCount);
    }

    [Fact]
    public void YieldingNullDuringAFrameResumesOnTheNextFrame()
    {
        var host = NewHost();
        // Lets the host, and below the probe, get through its first frame, so that the frames
        // under test hold nothing but updates.
        Frames();
        Journal.Clear();
        var starter = host.SceneObject.AddComponent<Probe>();
        starter.Label = "s";
        Frames(); // Start of the probe
        Journal.Clear();
        // The callback removes itself first, so the routine is started once. The cast to object?
        // matters: a bare null would be taken as the whole params array, and Steps would fail on
        // its Length.
        starter.OnUpdateDo = p => { p.OnUpdateDo = null; host.StartRoutine(Steps("r", (object?)null)); };
        Frames();
        // The routine starts during an update, before the point where waiting routines resume in
        // that frame. It must still sit out the rest of the frame instead of resuming moments
        // later.
        Assert.DoesNotContain("r.1", Journal.Take());
        Frames();
        Assert.Contains("r.1", Journal.Take());
    }

    [Fact]
    public void NestedEnumeratorRunsAtOnceAndTheParentGoesOnWhenItEnds()
    {
        var host = NewHost();
        IEnumerator Parent()
        {
            Journal.Write("p.start");
            yield return Steps("c", (object?)null);
            Journal.Write("p.after");
        }
        host.StartRoutine(Parent());
        Assert.Equal(new[] { "p.start", "c.0" }, Journal.Take());
        Frames();
        // The child's last step and the parent's continuation fall in the same resume, so nesting
        // adds no frame of its own.
        Assert.Equal(new[] { "update", "c.1", "p.after", "late" }, Journal.Take());
    }

    [Fact]
    public void AnEmptyNestedEnumeratorDoesNotCostAFrame()
    {
        var host = NewHost();
        IEnumerator Parent()
        {
            // With no values to yield the child ends on its first step, and the parent goes on
            // inside the same StartRoutine call.
            yield return Steps("c");
            Journal.Write("p.after");
        }
        host.StartRoutine(Parent());
        Assert.Equal(new[] { "c.0", "p.after" }, Journal.Take());
    }

    [Fact]
    public void YieldingARoutineHandleWaitsForItToEnd()
    {
        var host = NewHost();
        // Started before its waiter. Both then wait in the same host, and the waiter is expected
        // to go on in the very frame in which this one ends.
        var inner = host.StartRoutine(Steps("i", null, null))!;
        IEnumerator Waiter()
        {
            yield return inner;
            Journal.Write("w.after");
        }
        host.StartRoutine(Waiter());
        Journal.Clear();
        Frames();
        // The inner routine has one step left, so the waiter stays silent in this frame.
        Assert.Equal(new[] { "update", "i.1", "late" }, Journal.Take());
        Frames();
        Assert.Equal(new[] { "update", "i.2", "w.after", "late" }, Journal.Take());

        // A routine that has already ended does not hold its waiter.
        host.StartRoutine(WaitFor(inner));
        Assert.Equal(new[] { "done-at-once" }, Journal.Take());

        static IEnumerator WaitFor(Routine r)
        {
            yield return r;
            Journal.Write("done-at-once");
        }
    }

    [Fact]
    public void EndOfFrameResumesAfterGuiAndBeforeDeferredDestroys()
    {
        var host = NewHost();
        // Writes a marker at the GUI stage to place the end-of-frame resume after it. The hook
        // belongs to the static player loop, so the finally block removes it even when an
        // assertion fails.
        var hook = PlayerLoop.AddHook(PlayerLoopStage.AfterGui, "test gui", () => Journal.Write("gui"));
        try
        {
            var victim = new SceneObject("victim");
            IEnumerator Routine()
            {
                // Runs inside StartRoutine. The destroy is deferred to the end of the coming
                // frame, which lets the line after the wait see the victim still alive.
                EngineObject.Destroy(victim);
                yield return new WaitForEndOfFrame();
                Journal.Write("eof alive=" + victim.IsAlive);
                // A second wait begun at the end of a frame lasts until the end of the next one.
                // The exact list below would show "eof2" if it resumed at once.
                yield return new WaitForEndOfFrame();
                Journal.Write("eof2");
            }
            host.StartRoutine(Routine());
            Journal.Clear();
            Frames();
            Assert.Equal(new[] { "update", "late", "gui", "eof alive=True" }, Journal.Take());
            Assert.False(victim.IsAlive);
            Frames();
            Assert.Contains("eof2", Journal.Take());
        }
        finally
        {
            hook.Dispose();
        }
    }

    [Theory]
    [InlineData(0f, 1, 1)]       // 0 still waits one frame
    [InlineData(0.05f, 3, 1)]    // 0.02 s frames: ready at 0.06 s
    [InlineData(0.1f, 5, 1)]
    [InlineData(0.05f, 5, 2)]    // time scale 0.5: 0.01 s of scaled time per frame
    public void WaitForSecondsCountsScaledTime(float seconds, int framesToResume, float slowdown)
    {
        // Slowdown 2 gives a time scale of 0.5, so each 0.02 s frame counts 0.01 s and a wait of
        // 0.05 s takes five frames.
        Time.TimeScale = 1f / slowdown;
        var host = NewHost();
        host.StartRoutine(Steps("w", new WaitForSeconds(seconds)));
        Journal.Clear();
        for (int i = 1; i <= framesToResume; i++)
        {
            Frames();
            bool resumed = Journal.Take().Contains("w.1");
            // Checked after each frame, so resuming too early fails just as resuming too late
            // does.
            Assert.Equal(i == framesToResume, resumed);
        }
    }

    [Fact]
    public void WaitForSecondsRealtimeIgnoresTheTimeScale()
    {
        Time.TimeScale = 0f;
        var host = NewHost();
        var scaled = host.StartRoutine(Steps("s", new WaitForSeconds(0.03f)))!;
        var real = host.StartRoutine(Steps("r", new WaitForSecondsRealtime(0.03f)))!;
        // Two frames bring 0.04 s of real time, enough for 0.03 s, while scaled time has not moved
        // at all.
        Frames(2);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
    }

    [Fact]
    public void AWaitInstanceCanBeYieldedAgainAndAgain()
    {
        var host = NewHost();
        // One object serves both yields. Each yield has to measure its 0.04 s, or two frames,
        // afresh: a deadline kept from the first wait would end the second at once and finish the
        // routine after two frames.
        var wait = new WaitForSeconds(0.04f);
        var r = host.StartRoutine(Steps("w", wait, wait))!;
        Frames(2);
        Assert.False(r.IsDone);
        Frames(2);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void CustomYieldIsPolledOncePerFrameAndGoesOnAtOnceWhenAlreadyOver()
    {
        var host = NewHost();
        var gate = new Gate();
        var r = host.StartRoutine(Steps("g", gate))!;
        // The first poll happens inside StartRoutine, when the wait is yielded. Three frames add
        // one each, which makes four.
        Assert.Equal(1, gate.Polls);
        Frames(3);
        Assert.Equal(4, gate.Polls);
        gate.Open = true;
        Frames();
        Assert.True(r.IsDone);

        var open = new Gate { Open = true };
        Journal.Clear();
        host.StartRoutine(Steps("o", open));
        // The first poll already says the wait is over, so the routine runs to its end without any
        // frame.
        Assert.Equal(new[] { "o.0", "o.1" }, Journal.Take());
    }

    [Fact]
    public void AsyncOperationHoldsTheRoutineUntilDone()
    {
        var host = NewHost();
        var op = new ManualOperation();
        int completed = 0;
        op.Completed += _ => completed++;
        var r = host.StartRoutine(Steps("a", op))!;
        op.Report(0.5f);
        Frames(2);
        Assert.False(r.IsDone);
        Assert.Equal(0.5f, op.Progress);
        op.Finish();
        // Finishing raises Completed directly and sets Progress to 1 whatever was last reported.
        // The waiting routine still needs a frame to notice.
        Assert.Equal(1, completed);
        Assert.Equal(1f, op.Progress);
        Frames();
        Assert.True(r.IsDone);
        op.Completed += _ => completed++; // added after completion: runs at once
        Assert.Equal(2, completed);
    }

    [Fact]
    public void StoppingOneAllAndByDeactivationButNotByDisabling()
    {
        var host = NewHost();
        var a = host.StartRoutine(Forever("a"))!;
        var b = host.StartRoutine(Forever("b"))!;
        host.StopRoutine(a);
        Frames();
        Assert.True(a.IsDone);
        // Stopping one routine leaves the other on the same host running.
        Assert.Contains("b", Journal.Take());

        host.Enabled = false;
        Frames();
        // The previous Take emptied the journal, so this line was written while the host was
        // disabled.
        Assert.Contains("b", Journal.Take());
        host.Enabled = true;

        host.StopAllRoutines();
        Assert.True(b.IsDone);
        Assert.Equal(0, host.RoutineCount);

        var c = host.StartRoutine(Forever("c"))!;
        host.SceneObject.SetActive(false);
        // Deactivating the object ends its routines immediately, without waiting for a frame.
        // Activating it again does not revive them, but it is needed before another can be
        // started.
        Assert.True(c.IsDone);
        host.SceneObject.SetActive(true);

        var d = host.StartRoutine(Forever("d"))!;
        var parentOfHost = new SceneObject("parent");
        host.Node.SetParent(parentOfHost.Node);
        // The host's own active flag is untouched here. Losing its active state through a parent
        // ends the routine just the same.
        parentOfHost.SetActive(false);
        Assert.True(d.IsDone);
        parentOfHost.SetActive(true);

        var e = host.StartRoutine(Forever("e"))!;
        EngineObject.Destroy(host);
        Assert.False(e.IsDone); // deferred: still running this frame
        Frames();
        Assert.True(e.IsDone);

        // Never ends by itself, so when such a routine is done, something stopped it.
        static IEnumerator Forever(string name)
        {
            while (true)
            {
                Journal.Write(name);
                yield return null;
            }
        }
    }

    [Fact]
    public void ARoutineCanStopItselfAndItsObject()
    {
        var host = NewHost();
        Routine? self = null;
        IEnumerator StopsItself()
        {
            // The wait is needed for the handle: self is assigned only after StartRoutine returns,
            // so a stop in the first step would still see null.
            yield return null;
            host.StopRoutine(self);
            Journal.Write("after stop"); // the current step finishes
            yield return null;
            Journal.Write("never");
        }
        self = host.StartRoutine(StopsItself());
        Frames(3);
        var lines = Journal.Take();
        Assert.Contains("after stop", lines);
        Assert.DoesNotContain("never", lines);
    }

    [Fact]
    public void AThrowEndsOnlyThatRoutineAndIsLogged()
    {
        var host = NewHost();
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failure");
        }
        // Started first, so its exception comes up ahead of the other routine's step in the same
        // frame, and that routine must go on regardless.
        var bad = host.StartRoutine(Throws())!;
        var good = host.StartRoutine(Steps("g", null, null))!;
        Frames(2);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Contains(Journal.Take(), l => l == "g.2");
        var logged = Assert.Single(LoggedOf(LogKind.Exception));
        Assert.Contains("routine failure", logged.Message);

        // A custom wait whose test throws ends its routine the same way.
        var failing = host.StartRoutine(Steps("f", new ThrowingWait()))!;
        // The wait is first tested while the routine starts. The exception is logged, not passed
        // to the caller, who still gets a handle, already done.
        Assert.True(failing.IsDone);
        Assert.Equal(2, LoggedOf(LogKind.Exception).Count());
    }

    private sealed class ThrowingWait : CustomYield
    {
        public override bool KeepWaiting => throw new TimeoutException("query failed");
    }

    [Fact]
    public void StartingOnAnInactiveOrDestroyedBehaviourFailsWithALoggedError()
    {
        var host = NewHost();
        host.SceneObject.SetActive(false);
        // A refused start returns null and logs one error. The object is reactivated next, so the
        // following refusal comes from the destroyed behaviour and not from inactivity.
        Assert.Null(host.StartRoutine(Steps("x")));
        host.SceneObject.SetActive(true);
        // Takes effect at once, unlike Destroy, so no frame is needed before the next start is
        // tried.
        EngineObject.DestroyImmediate(host);
        Assert.Null(host.StartRoutine(Steps("y")));
        Assert.Null(NewHost("other").StartRoutine(null));
        Assert.Equal(3, LoggedOf(LogKind.Error).Count());
        // The refused enumerators were never advanced, as even their first lines, x.0 and y.0, are
        // missing.
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith('x') || l.StartsWith('y'));
    }

    [Fact]
    public void OtherYieldedValuesWaitOneFrame()
    {
        var host = NewHost();
        // A number and a string are no known kinds of wait and act like null: one frame each, two
        // in all.
        var r = host.StartRoutine(Steps("o", 42, "text"))!;
        Frames();
        Assert.False(r.IsDone);
        Frames();
        Assert.True(r.IsDone);
    }
}
