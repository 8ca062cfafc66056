namespace Kelva.ContentKit;

/// <summary>
/// A parallel loop for the engine world's thread while the thread pool is busy with other work (the figures). The
/// calling thread works through the items itself and pool workers join in as they come free; the loop ends as
/// soon as every item is done. A <see cref="Parallel.For(int, int, Action{int})"/> called from a thread outside
/// the pool instead waits until a pool worker has picked up its helper task, even when the caller has done every
/// item itself: behind a queue of long figure work that wait was most of the time the screens, the battle and the
/// summon took to build. Items must not depend on one another's order.
/// </summary>
public static class HelpedLoop
{
    /// <summary>Runs <paramref name="body"/> for 0 to <paramref name="count"/> - 1 and returns when all are done;
    /// the first failure is thrown (after the items already begun end) and no further item is begun.</summary>
    public static void For(int count, Action<int> body) => Start(count, body).Finish();

    /// <summary><see cref="For(int, Action{int})"/> where each thread that works on the loop makes its own
    /// <typeparamref name="TLocal"/> once (a canvas, say) and hands it to every item it runs.</summary>
    public static void For<TLocal>(int count, Func<TLocal> localInit, Action<int, TLocal> body) => Start(count, localInit, body).Finish();

    /// <summary>Offers the items to the pool now and returns at once; <see cref="Work.Finish"/> then works through
    /// what is left on the calling thread and waits for the rest.</summary>
    public static Work Start(int count, Action<int> body) => Start(count, () => 0, (i, _) => body(i));

    public static Work Start<TLocal>(int count, Func<TLocal> localInit, Action<int, TLocal> body)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var work = new Work(count, () =>
        {
            var local = default(TLocal);
            var made = false;
            return i =>
            {
                if (!made) { local = localInit(); made = true; }
                body(i, local!);
            };
        });
        for (var h = Math.Min(count, Environment.ProcessorCount) - 1; h > 0; h--)
            ThreadPool.UnsafeQueueUserWorkItem(static w => w.Run(), work, preferLocal: false);
        return work;
    }

    /// <summary>A loop under way.</summary>
    public sealed class Work
    {
        private readonly int count;
        private readonly Func<Action<int>> worker;
        private readonly object gate = new();
        private int next = -1;
        private int busy;
        private Exception? failure;

        internal Work(int count, Func<Action<int>> worker)
        {
            this.count = count;
            this.worker = worker;
        }

        /// <summary>Takes items until none is left.</summary>
        internal void Run()
        {
            // counted busy before an item is taken, so that a finisher waits for every item taken
            Interlocked.Increment(ref busy);
            try
            {
                Action<int>? item = null;
                while (Volatile.Read(ref failure) is null)
                {
                    var i = Interlocked.Increment(ref next);
                    if (i >= count) break;
                    try { (item ??= worker())(i); }
                    catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
                }
            }
            finally
            {
                if (Interlocked.Decrement(ref busy) == 0)
                    lock (gate) Monitor.PulseAll(gate);
            }
        }

        /// <summary>Works on the items left on this thread, then waits for those other threads took.</summary>
        public void Finish()
        {
            Run();
            lock (gate)
                while (Volatile.Read(ref busy) != 0) Monitor.Wait(gate);
            if (failure is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        }
    }
}
