// The thread tool: jobs on the pool with at most 8 at once, results on the main thread in order, delayed items,
// failing callbacks, and recovery after the manager root is torn down.
using System.Collections.Concurrent;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Threading;

/// <summary>
/// Covers two directions of work: RunAsync sends a job to a pool thread, and QueueOnMainThread
/// holds a callback until Player.Step runs it on the test's thread. Callbacks made by Record check
/// their thread and then write to _ran, a plain list that needs no lock because only the main
/// thread touches it. Before a test steps or asserts, it waits for pool work to reach a known
/// point. Those waits stop after ten seconds, so a hang shows up as a failed test.
/// </summary>
public sealed class ThreadToolTests : HostWorld
{
    private readonly List<string> _ran = new();
    private int _mainThread;

    public ThreadToolTests()
    {
        // Puts game time at 0.25 before each test, so a delay that was wrongly taken as an
        // absolute time would come due in the wrong step.
        Player.Step(0.25f);
        _mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// A failed thread check throws inside the callback, where the tool logs it and carries on. The
    /// test then notices it as a name missing from _ran.
    /// </summary>
    private LoomThreadCallback Record(string name) => new(_ =>
    {
        Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
        _ran.Add(name);
    });

    [Fact]
    public void Results_queued_from_pool_threads_run_on_the_main_thread_in_queue_order()
    {
        using var queued = new CountdownEvent(5);
        for (int i = 0; i < 5; i++)
        {
            int n = i;
            // Each job queues its result only after the previous one did, so the queue order is known.
            ThreadTool.RunAsync(new LoomThreadCallback(_ =>
            {
                while (queued.CurrentCount != 5 - n) Thread.Sleep(1);
                // Queueing must come before Signal. Job n waits for the count to reach 5 - n, so
                // job 2 goes on at 3, and signalling first would let the next job queue ahead of
                // this one.
                ThreadTool.QueueOnMainThread(Record("r" + n));
                queued.Signal();
            }));
        }
        Assert.True(queued.Wait(TimeSpan.FromSeconds(10)));
        Assert.Empty(_ran);
        Player.Step();
        Assert.Equal(new[] { "r0", "r1", "r2", "r3", "r4" }, _ran);
        Assert.NotNull(ThreadTool.Current);
        Assert.Same(StaticManagerRoot.Instance.Node, ThreadTool.Current!.Node.Parent);
    }

    [Fact]
    public void Delayed_items_run_when_their_game_time_is_reached_in_queue_order()
    {
        // Game time is 0.25 now.
        ThreadTool.QueueOnMainThread(Record("later"), 0.75f);
        // Due time is the current 0.25 plus the delay: 0.75 for these two items and 1.0 for
        // "later". The steps reach 0.5, 0.75 and 1.0, so due time decides first and queue order
        // only settles ties.
        ThreadTool.QueueOnMainThread(Record("same-1"), 0.5f);
        ThreadTool.QueueOnMainThread(Record("same-2"), 0.5f);
        ThreadTool.QueueOnMainThread(Record("negative"), -1f);
        Player.Step(0.25f);
        Assert.Equal(new[] { "negative" }, _ran);
        Player.Step(0.25f);
        Assert.Equal(new[] { "negative", "same-1", "same-2" }, _ran);
        Player.Step(0.25f);
        Assert.Equal(new[] { "negative", "same-1", "same-2", "later" }, _ran);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_of_the_batch_still_runs()
    {
        ThreadTool.QueueOnMainThread(Record("a"));
        ThreadTool.QueueOnMainThread(new LoomThreadCallback(_ => throw new InvalidOperationException("bad callback")));
        ThreadTool.QueueOnMainThread(Record("b"));
        // A delay below zero is already due, so this item runs in the same step as the undelayed
        // ones, in spite of the failure among them.
        ThreadTool.QueueOnMainThread(Record("due"), -0.1f);
        Player.Step();
        Assert.Equal(new[] { "a", "b", "due" }, _ran);
        Assert.True(Log.Has(LogKind.Error, "bad callback"));
    }

    [Fact]
    public void A_callback_that_queues_again_lands_in_the_next_frame()
    {
        ThreadTool.QueueOnMainThread(new LoomThreadCallback(_ =>
        {
            _ran.Add("first");
            // Queued without a delay, yet it waits for the next step. A callback that keeps
            // queueing itself can therefore not hold up a single frame forever.
            ThreadTool.QueueOnMainThread(Record("second"));
        }));
        Player.Step();
        Assert.Equal(new[] { "first" }, _ran);
        Player.Step();
        Assert.Equal(new[] { "first", "second" }, _ran);
    }

    [Fact]
    public void It_works_again_after_the_manager_root_is_torn_down()
    {
        var first = ThreadTool.Current;
        Assert.NotNull(first);
        StaticManagerRoot.Instance.Dispose();
        // This falls between the Dispose call and the frame in which the old tool is seen to be
        // gone. The item must still run in the next step and not be lost with the old component.
        ThreadTool.QueueOnMainThread(Record("queued during the tear-down"));
        Player.Step();
        Assert.False(first!.IsAlive);

        ThreadTool.QueueOnMainThread(Record("after"));
        Player.Step();
        Assert.Equal(new[] { "queued during the tear-down", "after" }, _ran);
        Assert.NotSame(first, ThreadTool.Current);
        Assert.True(ThreadTool.Current!.IsAlive);
    }

    [Fact]
    public void A_failing_job_is_reported_and_frees_its_slot()
    {
        using var done = new ManualResetEventSlim();
        ThreadTool.RunAsync(new LoomThreadCallback(_ => throw new InvalidOperationException("job failed")));
        ThreadTool.RunAsync(new LoomThreadCallback(_ => done.Set()));
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // The second job sets done while it still holds its slot, so the event alone does not mean
        // that the count is back at 0.
        SpinWait.SpinUntil(() => ThreadTool.RunningJobs == 0, TimeSpan.FromSeconds(10));
        Player.Step();   // messages from other threads reach the log at the next frame
        Assert.True(Log.Has(LogKind.Error, "RunAction error"));
        Assert.True(Log.Has(LogKind.Error, "job failed"));
        Assert.Equal(0, ThreadTool.RunningJobs);
    }

    [Fact]
    public void The_ninth_job_waits_until_one_of_eight_running_jobs_ends()
    {
        using var release = new ManualResetEventSlim();
        var started = new ConcurrentBag<int>();
        for (int i = 0; i < 8; i++)
        {
            int n = i;
            ThreadTool.RunAsync(new LoomThreadCallback(_ =>
            {
                started.Add(n);
                // Keeps the slot occupied until the test calls Set, which holds RunningJobs at 8
                // for the checks below.
                release.Wait();
            }));
        }
        SpinWait.SpinUntil(() => started.Count == 8, TimeSpan.FromSeconds(10));
        Assert.Equal(8, ThreadTool.RunningJobs);

        // The ninth call blocks its caller while eight jobs run: it is seen waiting for a slot, not yet done.
        var ninth = Task.Run(() => ThreadTool.RunAsync(new LoomThreadCallback(_ => started.Add(8))));
        // A caller counted as waiting is proof that it reached the limit. An unfinished task alone
        // could just mean that the task had not begun yet.
        Assert.True(SpinWait.SpinUntil(() => ThreadTool.WaitingCallers == 1, TimeSpan.FromSeconds(10)));
        Assert.False(ninth.IsCompleted);
        Assert.Equal(8, started.Count);
        release.Set();
#pragma warning disable xUnit1031
        Assert.True(ninth.Wait(TimeSpan.FromSeconds(10)));
#pragma warning restore xUnit1031
        // The ninth task ends when RunAsync returns, which can be before its job has run, so both
        // the job's entry and the release of the slots are awaited.
        SpinWait.SpinUntil(() => started.Count == 9 && ThreadTool.RunningJobs == 0, TimeSpan.FromSeconds(10));
        Assert.Equal(9, started.Count);
        Assert.Equal(0, ThreadTool.WaitingCallers);
    }
}
