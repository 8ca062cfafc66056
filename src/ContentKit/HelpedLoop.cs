namespace Kelva.ContentKit;

/// <summary>
/// A parallel loop for the engine world's thread while the thread pool is busy with other work (the figures). The
/// calling thread works through the items itself and pool workers join in as they come free; the loop ends as
/// soon as every item is done. A <see cref="Parallel.For(int, int, Action{int})"/> called from a thread outside
/// the pool instead waits until a pool worker has picked up its helper task, even when the caller has done every
/// item itself: behind a queue of long figure work that wait was most of the time the screens, the battle and the
/// summon took to build. Items must not depend on one another's order. A loop may rank itself ahead of others
/// (<see cref="Rank"/>): the figures' threads take the video's frames and the screens' pictures between their own
/// parts, so that what has a chain after it ends early and the figures' fine-grained parts fill the cores last.
/// </summary>
public static class HelpedLoop
{
    /// <summary>Runs <paramref name="body"/> for 0 to <paramref name="count"/> - 1 and returns when all are done;
    /// the first failure is thrown (after the items already begun end) and no further item is begun.</summary>
    public static void For(int count, Action<int> body, Rank rank = Rank.Plain) => Start(count, body, rank).Finish();

    /// <summary><see cref="For(int, Action{int})"/> where each thread that works on the loop makes its own
    /// <typeparamref name="TLocal"/> once (a canvas, say) and hands it to every item it runs.</summary>
    public static void For<TLocal>(int count, Func<TLocal> localInit, Action<int, TLocal> body, Rank rank = Rank.Plain) =>
        Start(count, localInit, body, rank).Finish();

    /// <summary>Offers the items to the pool now and returns at once; <see cref="Work.Finish"/> then works through
    /// what is left on the calling thread and waits for the rest.</summary>
    public static Work Start(int count, Action<int> body, Rank rank = Rank.Plain) => Start(count, () => 0, (i, _) => body(i), rank);

    public static Work Start<TLocal>(int count, Func<TLocal> localInit, Action<int, TLocal> body, Rank rank = Rank.Plain)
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
        }, rank);
        if (rank == Rank.Ahead) Open(work);
        for (var h = Math.Min(count, Environment.ProcessorCount) - 1; h > 0; h--)
            ThreadPool.UnsafeQueueUserWorkItem(static w => w.Run(), work, preferLocal: false);
        return work;
    }

    /// <summary>How a loop shares the pool's threads with the other loops under way.</summary>
    public enum Rank
    {
        /// <summary>Its threads take its own items only.</summary>
        Plain,

        /// <summary>Its items are also taken by the threads of every <see cref="Behind"/> loop, before their own next
        /// item: work with a long chain after it (a video's frames, then its encoding and its bundle) that would
        /// otherwise get only the threads the long loops leave it.</summary>
        Ahead,

        /// <summary>Before each of its own items, a pool thread working on it takes the items of every open
        /// <see cref="Ahead"/> loop, until none is left untaken. Its items must hold nothing an ahead loop's item may
        /// wait for (a lazy value, a lock) between one item and the next.</summary>
        Behind,
    }

    // the ahead loops with items not yet taken; replaced whole, never changed in place
    private static Work[] open = [];
    private static readonly object openGate = new();

    private static void Open(Work work)
    {
        lock (openGate) open = [.. open, work];
    }

    private static void Close(Work work)
    {
        lock (openGate)
            if (Array.IndexOf(open, work) >= 0) open = open.Where(w => w != work).ToArray();
    }

    /// <summary>Takes the open ahead loops' items on this thread until none is left untaken.</summary>
    private static void HelpAhead()
    {
        // the world's thread (never a pool thread) keeps to its own chain
        if (!Thread.CurrentThread.IsThreadPoolThread) return;
        foreach (var work in Volatile.Read(ref open))
            while (work.RunOne()) { }
    }

    /// <summary>A loop under way.</summary>
    public sealed class Work
    {
        private readonly int count;
        private readonly Func<Action<int>> worker;
        private readonly Rank rank;
        private readonly object gate = new();
        // what each thread runs this loop's items with, made once per thread: an ahead loop's items come to a
        // helping thread one at a time
        private readonly ThreadLocal<Action<int>?>? items;
        private int next = -1;
        private int busy;
        private Exception? failure;

        internal Work(int count, Func<Action<int>> worker, Rank rank)
        {
            this.count = count;
            this.worker = worker;
            this.rank = rank;
            if (rank == Rank.Ahead) items = new ThreadLocal<Action<int>?>();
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
                    if (rank == Rank.Behind) HelpAhead();
                    var i = Interlocked.Increment(ref next);
                    if (i >= count) break;
                    try { (item ??= Item())(i); }
                    catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
                }
            }
            finally { Leave(); }
            if (rank == Rank.Ahead) Close(this);
        }

        /// <summary>Takes one item if one is left: false when none is (or the loop failed).</summary>
        internal bool RunOne()
        {
            if (Volatile.Read(ref next) >= count - 1 || Volatile.Read(ref failure) is not null) return false;
            Interlocked.Increment(ref busy);
            try
            {
                var i = Interlocked.Increment(ref next);
                if (i >= count) return false;
                try { Item()(i); }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
                return true;
            }
            finally { Leave(); }
        }

        private Action<int> Item() => items is null ? worker() : items.Value ??= worker();

        private void Leave()
        {
            if (Interlocked.Decrement(ref busy) == 0)
                lock (gate) Monitor.PulseAll(gate);
        }

        /// <summary>Works on the items left on this thread, then waits for those other threads took.</summary>
        public void Finish()
        {
            Run();
            lock (gate)
                while (Volatile.Read(ref busy) != 0) Monitor.Wait(gate);
            items?.Dispose();
            if (failure is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        }
    }
}
