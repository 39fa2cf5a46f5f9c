/*
 * Checks calls scheduled by method name on a behaviour: delay, repetition, cancelling and failure.
 * Timed writes the frame number into the shared Journal when a call runs, so the tests compare
 * exact frames. Frames advances the engine by steps of 0.02 s, and Take returns the lines so far
 * and empties the journal. A due time that falls between two frames runs in the later one.
 */
namespace Engine.Tests.Routines;

public sealed class InvokeTests : EngineTestBase
{
    private sealed class Timed : Behaviour
    {
        /// <summary>
        /// Private on purpose of the lookup: Invoke has to find it by name although no other class
        /// could call it.
        /// </summary>
        private void Ping() => Journal.Write("ping@" + Time.FrameCount);
        public void Pong() => Journal.Write("pong@" + Time.FrameCount);
        public void Fail() => throw new InvalidOperationException("timed call failed");
    }

    [Fact]
    public void InvokeRunsOnceAfterTheDelayInScaledTime()
    {
        var t = new SceneObject("t").AddComponent<Timed>();
        t.Invoke("Ping", 0.05f);
        Assert.True(t.IsInvoking("Ping"));
        Frames(5);
        // Frames end at 0.02, 0.04 and 0.06 s, so 0.05 s is first reached in frame 3. Running five
        // frames also shows that the call does not repeat.
        Assert.Equal(new[] { "ping@3" }, Journal.Take());
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void InvokeWithNoDelayWaitsForTheNextFrame()
    {
        var t = new SceneObject("t").AddComponent<Timed>();
        t.Invoke("Pong", 0f);
        Frames();
        Assert.Equal(new[] { "pong@1" }, Journal.Take());
    }

    [Fact]
    public void RepeatingCallsKeepTheirRateAndHonourTheTimeScale()
    {
        var t = new SceneObject("t").AddComponent<Timed>();
        t.InvokeRepeating("Pong", 0.04f, 0.06f);
        Frames(8);
        // The calls are due at 0.04, 0.10 and 0.16 s, which are frames 2, 5 and 8. The rate counts
        // from the due time.
        Assert.Equal(new[] { "pong@2", "pong@5", "pong@8" }, Journal.Take());
        Time.TimeScale = 0f;
        // At time scale 0 scaled time stands still, so the next due time is never reached.
        Frames(5);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void TimedCallsRunWhileTheObjectIsInactive()
    {
        var t = new SceneObject("t").AddComponent<Timed>();
        t.Invoke("Pong", 0.02f);
        t.SceneObject.SetActive(false);
        // Neither deactivating the object nor disabling the behaviour holds back a pending call,
        // unlike routines, which deactivation ends.
        t.Enabled = false;
        Frames(2);
        Assert.Equal(new[] { "pong@1" }, Journal.Take());
    }

    [Fact]
    public void CancelOneOrAllAndEndWithTheBehaviour()
    {
        var t = new SceneObject("t").AddComponent<Timed>();
        t.InvokeRepeating("Pong", 0.02f, 0.02f);
        t.Invoke("Ping", 0.02f);
        t.CancelInvoke("Ping");
        Assert.True(t.IsInvoking("Pong"));
        Assert.False(t.IsInvoking("Ping"));
        Frames();
        Assert.Equal(new[] { "pong@1" }, Journal.Take());
        // Without a name it cancels everything still pending on the behaviour.
        t.CancelInvoke();
        Frames(2);
        Assert.Empty(Journal.Take());

        t.InvokeRepeating("Pong", 0.02f, 0.02f);
        // Three frames have passed, so the new call is due in frame 4. Destroy takes effect at the
        // end of that frame, and the repeats due in frames 5 and 6 no longer run.
        EngineObject.Destroy(t);
        Frames(3);
        Assert.Equal(new[] { "pong@4" }, Journal.Take()); // the frame of the destroy still runs it
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void MissingMethodsAndBadRatesAreReportedAndExceptionsEndOnlyTheCall()
    {
        var t = new SceneObject("t").AddComponent<Timed>();
        t.Invoke("NoSuchMethod", 0f);
        t.InvokeRepeating("Pong", 0f, 0f);
        // The unknown method and the zero rate log one error each and schedule nothing.
        Assert.Equal(2, LoggedOf(LogKind.Error).Count());
        Assert.False(t.IsInvoking());

        t.InvokeRepeating("Fail", 0f, 0.02f);
        Frames(3);
        // The call throws in each of the three frames. The repetition survives the exception and
        // stays scheduled.
        Assert.Equal(3, LoggedOf(LogKind.Exception).Count());
        Assert.True(t.IsInvoking("Fail"));
    }
}
