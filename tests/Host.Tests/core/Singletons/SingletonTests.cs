// The plain singleton base: one construction under concurrent first use, and a fresh instance after Dispose.

namespace Host.Tests.Core.Singletons;

/// <summary>
/// Tests the singleton base through three private subclasses: one counts constructions, one records
/// its disposal and one can throw from its constructor. Their instances and flags are static and
/// outlive a single test. The two tests that share Disposable therefore compare against the
/// instance they read first and do not assume that it is new.
/// </summary>
public class SingletonTests
{
    private sealed class Counted : Game.Singleton<Counted>
    {
        public static int Constructions;

        private Counted()
        {
            // Two constructors running at once could lose a plain increment, which would hide the
            // very duplicate this counter is meant to show.
            Interlocked.Increment(ref Constructions);
            // Widen the window in which a second thread could construct too.
            Thread.Sleep(20);
        }
    }

    private sealed class Disposable : Game.Singleton<Disposable>
    {
        public bool Released;

        private Disposable()
        {
        }

        public override void Dispose()
        {
            Released = true;
            base.Dispose();
        }
    }

    private sealed class Failing : Game.Singleton<Failing>
    {
        public static bool Fail = true;

        private Failing()
        {
            if (Fail) throw new InvalidOperationException("not now");
        }
    }

    [Fact]
    public void Threads_reading_Instance_at_once_get_one_object_made_once()
    {
        const int threads = 8;
        var seen = new Counted[threads];
        using var start = new Barrier(threads);
        var workers = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            // The lambdas share the loop variable i, so each needs its own copy. Using i directly
            // could write to another thread's slot, or past the array once i reaches 8.
            int slot = i;
            workers[i] = new Thread(() =>
            {
                // The barrier lets the threads go together, so that their first reads of Instance
                // overlap.
                start.SignalAndWait();
                seen[slot] = Counted.Instance;
            });
        }
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();

        Assert.Equal(1, Counted.Constructions);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void After_Dispose_a_new_instance_is_made_and_the_old_one_is_untouched()
    {
        var first = Disposable.Instance;
        first.Dispose();
        var second = Disposable.Instance;
        Assert.NotSame(first, second);
        Assert.True(first.Released);
        Assert.False(second.Released);
    }

    [Fact]
    public void Writing_singleton_forgets_the_instance_whatever_is_written()
    {
        var first = Disposable.singleton;
        // Even writing back the same object clears the stored instance, so the next read of
        // Instance constructs another.
        Disposable.singleton = first;
        Assert.NotSame(first, Disposable.Instance);
    }

    [Fact]
    public void A_failing_constructor_reaches_the_caller_and_leaves_the_lock_free()
    {
        Failing.Fail = true;
        // Throws accepts the exact type only, so the constructor's exception must arrive without a
        // wrapper. The failure is not remembered either: the next read constructs normally.
        Assert.Throws<InvalidOperationException>(() => Failing.Instance);
        Failing.Fail = false;
        Assert.NotNull(Failing.Instance);
    }
}
