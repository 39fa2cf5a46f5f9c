// The routine scheduler by id: ids, inline nesting, parents and children, kill, suspend, failures and persistence.
using System.Collections;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Routines;

/// <summary>
/// Steps routines through the scheduler frame by frame and compares what they wrote to _journal,
/// which requests are still registered and which ids reported completion. Steps and Nested supply
/// most of the routines, and Completions hooks a request's completion event. Starting a request
/// runs its first step inside the start call, so entries for frame 0 exist before Frames is called.
/// Entries carry the frame number, which lets a test check the timing of a step as well as its
/// order.
/// </summary>
public sealed class FreeCoroutineTests : HostWorld
{
    private readonly List<string> _journal = new();

    public FreeCoroutineTests()
    {
        // Fixes the first id at 0, which the tests that compare ids with literal numbers rely on.
        FreeCoroutine.SetNextIdForTests(0);
    }

    /// <summary>
    /// Writes one entry per step and the end entry on the resume after the last yield. Steps("a",
    /// 3) started in frame 0 gives a0@0, a1@1, a2@2 and a-end@3. With frames at 0 it never yields
    /// and ends within its first step.
    /// </summary>
    private IEnumerator Steps(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _journal.Add($"{name}{i}@{Time.FrameCount}");
            yield return null;
        }
        _journal.Add($"{name}-end@{Time.FrameCount}");
    }

    private IEnumerator Nested(string name, IEnumerator inner)
    {
        _journal.Add($"{name}-before@{Time.FrameCount}");
        yield return inner;
        _journal.Add($"{name}-after@{Time.FrameCount}");
    }

    /// <summary>
    /// Subscribes after the request has started, so the routine must still be registered. For one
    /// that finished inside the start call FindCoroutine returns null and the event access throws.
    /// The id is returned so that the call can wrap a start call.
    /// </summary>
    private int Completions(int id, List<int> into)
    {
        FreeCoroutine.FindCoroutine(id)!.OnCoroutineRequestComplete += into.Add;
        return id;
    }

    [Fact]
    public void The_first_requests_get_ids_0_and_1()
    {
        Assert.Equal(0, FreeCoroutine.StartCoroutineRequest(Steps("a", 3)));
        Assert.Equal(1, FreeCoroutine.StartCoroutineRequest(Steps("b", 3)));
        Assert.Equal(2, FreeCoroutine.Instance.Count);
    }

    [Fact]
    public void Without_a_scheduler_in_the_scene_one_is_made_with_a_warning_and_kept_across_scene_loads()
    {
        var scheduler = FreeCoroutine.Instance;
        Assert.Equal("FreeCoroutine", scheduler.SceneObject.Name);
        Assert.True(Log.Has(LogKind.Warning, "No FreeCoroutine find in scene, creating one"));
        Assert.Same(scheduler, FreeCoroutine.Instance);

        var done = new List<int>();
        int id = FreeCoroutine.StartCoroutineRequest(Steps("a", 5));
        Completions(id, done);
        SceneManager.Register("next", _ => { });
        SceneManager.LoadScene("next");
        Frames(8);

        Assert.True(scheduler.IsAlive);
        Assert.Equal(new[] { id }, done);
        // Five yields from frame 0 put the end in frame 5, so this entry also shows that the scene
        // load cost the routine no frame.
        Assert.Contains("a-end@5", _journal);
    }

    [Fact]
    public void A_routine_that_never_yields_completes_inside_the_start_call()
    {
        var done = new List<int>();
        IEnumerator Instant()
        {
            done.Add(-1);
            yield break;
        }

        int id = FreeCoroutine.StartCoroutineRequest(Instant());
        Assert.Equal(new[] { -1 }, done);
        // The request is already unregistered when its id comes back, so a caller has nothing left
        // to subscribe to.
        Assert.Null(FreeCoroutine.FindCoroutine(id));
        Assert.Equal(0, FreeCoroutine.Instance.Count);
    }

    [Fact]
    public void Nested_routines_advance_in_the_same_frame_until_one_yields_a_plain_value()
    {
        Frames(1);
        // A yielded IEnumerator is entered at once, so all three levels write in frame 1. Only the
        // null from the innermost routine ends the frame. In frame 2 that routine finishes, and
        // both outer levels go on without waiting for another frame.
        FreeCoroutine.StartCoroutineRequest(Nested("outer", Nested("middle", Steps("inner", 1))));
        Assert.Equal(new[] { "outer-before@1", "middle-before@1", "inner0@1" }, _journal);

        Frames(1);
        Assert.Equal(new[] { "outer-before@1", "middle-before@1", "inner0@1", "inner-end@2", "middle-after@2", "outer-after@2" },
            _journal);
    }

    [Fact]
    public void A_child_waits_for_its_parent_and_then_runs()
    {
        var parentDone = new List<int>();
        int parent = Completions(FreeCoroutine.StartCoroutineRequest(Steps("p", 2)), parentDone);
        // The parent writes p0 in frame 0 and p1 in frame 1 and ends in frame 2, so the child has
        // to stay suspended through the first frame step.
        int child = FreeCoroutine.StartCoroutineRequest(Steps("c", 1), parent);

        Assert.Equal(CoroutineState.Suspend, FreeCoroutine.FindCoroutine(child)!.State);
        Assert.DoesNotContain(_journal, e => e.StartsWith('c'));
        Frames(1);
        Assert.DoesNotContain(_journal, e => e.StartsWith('c'));
        Frames(1);   // the parent ends in this frame
        Assert.Equal(new[] { parent }, parentDone);
        // Two spare frames are given because the test fixes the order, parent end before child
        // start, and not the exact frame in which the child begins.
        Frames(2);

        int parentEnd = _journal.IndexOf("p-end@2");
        int childStart = _journal.FindIndex(e => e.StartsWith("c0@", StringComparison.Ordinal));
        // A missing entry gives index -1. Asking for parentEnd of at least 0 and a larger
        // childStart therefore fails when either entry is absent, not just when they are swapped.
        Assert.True(parentEnd >= 0 && childStart > parentEnd);
        Assert.Contains(_journal, e => e.StartsWith("c-end@", StringComparison.Ordinal));
    }

    [Fact]
    public void A_child_of_an_unknown_parent_warns_and_runs_at_once()
    {
        FreeCoroutine.StartCoroutineRequest(Steps("c", 1), 999);
        Assert.True(Log.Has(LogKind.Warning, "Parent coroutine [999] not found,starting normal coroutine"));
        Assert.Equal(new[] { "c0@0" }, _journal);
    }

    [Fact]
    public void Killing_a_suspended_request_ends_it_next_frame_and_resumes_its_children()
    {
        var done = new List<int>();
        int parent = Completions(FreeCoroutine.StartCoroutineRequest(Steps("p", 100)), done);
        int child = FreeCoroutine.StartCoroutineRequest(Steps("c", 1), parent);
        // The parent wrote p0 inside its start call, so the suspension holds it just before p1.
        FreeCoroutine.SuspendCoroutine(parent);
        Frames(2);
        Assert.Equal(new[] { "p0@0" }, _journal);

        FreeCoroutine.KillCoroutine(parent);
        // Completion is not raised inside the kill call. It comes with the next frame, although
        // the request is suspended, and that same completion sets the child running.
        Assert.Empty(done);
        Frames(1);
        Assert.Equal(new[] { parent }, done);
        Assert.Null(FreeCoroutine.FindCoroutine(parent));
        Assert.Equal(CoroutineState.Running, FreeCoroutine.FindCoroutine(child)!.State);
        Frames(2);
        Assert.Contains(_journal, e => e.StartsWith("c-end@", StringComparison.Ordinal));
        Assert.DoesNotContain(_journal, e => e.StartsWith("p1", StringComparison.Ordinal));
    }

    [Fact]
    public void Suspending_twice_and_resuming_once_runs_again()
    {
        int id = FreeCoroutine.StartCoroutineRequest(Steps("a", 3));
        FreeCoroutine.SuspendCoroutine(id);
        FreeCoroutine.SuspendCoroutine(id);
        Frames(2);
        Assert.Equal(new[] { "a0@0" }, _journal);
        // Suspension is a state and not a count, so one resume undoes both suspends. Frames 1 and
        // 2 pass without a step, and the second entry is therefore a1@3.
        FreeCoroutine.ResumeCoroutine(id);
        Frames(1);
        Assert.Equal(new[] { "a0@0", "a1@3" }, _journal);
    }

    [Fact]
    public void Unknown_ids_suspend_with_an_error_and_kill_or_resume_silently()
    {
        FreeCoroutine.SuspendCoroutine(77);
        FreeCoroutine.KillCoroutine(77);
        FreeCoroutine.ResumeCoroutine(77);
        Assert.Equal(1, Log.Count(LogKind.Error, "Found coroutineRequest [77] Failed"));
        // With the count above, this shows that the single error came from the suspend call and
        // that kill and resume logged none.
        Assert.Single(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_throwing_routine_is_logged_completed_and_releases_its_children()
    {
        var done = new List<int>();
        IEnumerator Throws()
        {
            // Yielding first moves the failure into a later frame, after Completions has
            // subscribed and the child has been attached. Thrown in the first step, it would come
            // before either.
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        int id = Completions(FreeCoroutine.StartCoroutineRequest(Throws()), done);
        int child = FreeCoroutine.StartCoroutineRequest(Steps("c", 0), id);
        Frames(1);

        Assert.True(Log.Has(LogKind.Error, "broken step"));
        Assert.Equal(new[] { id }, done);
        Assert.Null(FreeCoroutine.FindCoroutine(id));
        Frames(1);
        Assert.Contains(_journal, e => e.StartsWith("c-end@", StringComparison.Ordinal));
        Assert.Null(FreeCoroutine.FindCoroutine(child));
    }

    [Fact]
    public void Engine_waits_are_passed_up_and_a_stop_takes_effect_when_the_wait_is_over()
    {
        IEnumerator Waits()
        {
            _journal.Add($"start@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            _journal.Add($"after@{Time.FrameCount}");
        }

        int id = FreeCoroutine.StartCoroutineRequest(Waits());
        FreeCoroutine.KillCoroutine(id);
        Frames(3);   // 0.3 s
        // The kill was asked for before the first frame, yet the request stays registered at 0.3 s
        // because the 0.5 s wait is still open. Once the wait is over the request ends without
        // running the code after the yield, so no "after" entry is written.
        Assert.NotNull(FreeCoroutine.FindCoroutine(id));
        Frames(3);
        Assert.Null(FreeCoroutine.FindCoroutine(id));
        Assert.Equal(new[] { "start@0" }, _journal);
    }

    [Fact]
    public void Dispose_forgets_every_request_at_once_and_each_still_completes_at_its_next_step()
    {
        var done = new List<int>();
        int a = Completions(FreeCoroutine.StartCoroutineRequest(Steps("a", 10)), done);
        int b = Completions(FreeCoroutine.StartCoroutineRequest(Steps("b", 10)), done);
        FreeCoroutine.Instance.Dispose();
        // The requests leave the registry at once, but their completion events come one frame
        // later, in start order and without the routines' next steps being run.
        Assert.Equal(0, FreeCoroutine.Instance.Count);
        Frames(1);
        Assert.Equal(new[] { a, b }, done);
        Assert.DoesNotContain(_journal, e => e.StartsWith("a1", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_largest_id_the_sequence_wraps_to_0_and_skips_ids_still_registered()
    {
        int zero = FreeCoroutine.StartCoroutineRequest(Steps("zero", 100));
        Assert.Equal(0, zero);
        FreeCoroutine.SetNextIdForTests(int.MaxValue);
        Assert.Equal(int.MaxValue, FreeCoroutine.StartCoroutineRequest(Steps("max", 100)));
        // The id after int.MaxValue would be 0, but the first request still holds it, so the
        // search moves on to 1.
        int next = FreeCoroutine.StartCoroutineRequest(Steps("next", 1));
        Assert.Equal(1, next);

        // Old requests end without disturbing the newer ones.
        FreeCoroutine.KillCoroutine(zero);
        Frames(1);
        Assert.Null(FreeCoroutine.FindCoroutine(zero));
        Assert.NotNull(FreeCoroutine.FindCoroutine(int.MaxValue));
    }

    [Fact]
    public void A_stale_completion_after_Dispose_does_not_remove_a_newer_request_with_the_same_id()
    {
        int old = FreeCoroutine.StartCoroutineRequest(Steps("old", 10));
        FreeCoroutine.Instance.Dispose();
        FreeCoroutine.SetNextIdForTests(old);
        int fresh = FreeCoroutine.StartCoroutineRequest(Steps("fresh", 10));
        Assert.Equal(old, fresh);
        // The old request completes under an id that now belongs to fresh. Removal must therefore
        // check which request is registered and not just the id, or fresh would disappear from the
        // registry here.
        Frames(1);   // the old request completes now
        Assert.NotNull(FreeCoroutine.FindCoroutine(fresh));
    }
}
