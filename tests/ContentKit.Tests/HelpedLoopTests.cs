namespace Kelva.ContentKit.Tests;

public class HelpedLoopTests
{
    [Fact]
    public void Every_item_runs_once_and_each_thread_makes_its_own_state_once()
    {
        var runs = new int[500];
        var made = 0;
        HelpedLoop.For(runs.Length, () => { Interlocked.Increment(ref made); return new List<int>(); }, (i, mine) =>
        {
            mine.Add(i);
            Interlocked.Increment(ref runs[i]);
            Thread.SpinWait(200);
        });
        Assert.All(runs, r => Assert.Equal(1, r));
        Assert.InRange(made, 1, Environment.ProcessorCount);
    }

    [Fact]
    public void It_ends_without_the_pool_when_the_pool_is_busy()
    {
        // every pool worker held until the loop is over: the calling thread must do all the items alone
        // not disposed: held workers still queued when the test ends wait on it later
        var release = new ManualResetEventSlim();
        ThreadPool.GetMinThreads(out var workers, out _);
        for (var w = 0; w < workers * 2; w++) ThreadPool.UnsafeQueueUserWorkItem(_ => release.Wait(), null);
        try
        {
            var done = 0;
            // a thread of its own, as the world's is; the pool only adds a thread every half second or so, and
            // would reach a helper queued behind the held workers only after many seconds
            var world = new Thread(() => HelpedLoop.For(20, _ => Interlocked.Increment(ref done)));
            world.Start();
            Assert.True(world.Join(TimeSpan.FromSeconds(5)), "the loop waited for the pool");
            Assert.Equal(20, done);
        }
        finally { release.Set(); }
    }

    [Fact]
    public void A_failing_item_fails_the_loop_after_the_items_begun_and_no_more_begin()
    {
        var begun = 0;
        using var threeBegun = new ManualResetEventSlim();
        var e = Assert.Throws<InvalidDataException>(() => HelpedLoop.For(10_000, i =>
        {
            Interlocked.Increment(ref begun);
            if (i == 3)
            {
                threeBegun.Set();
                throw new InvalidDataException("item 3");
            }
            // the later items go slowly once the failure is under way: on a busy machine the thread throwing it
            // can lose its core before the loop hears of it, and quick items would all be begun by then
            if (i > 3)
            {
                threeBegun.Wait(TimeSpan.FromSeconds(10));
                Thread.Sleep(2);
            }
        }));
        Assert.Equal("item 3", e.Message);
        Assert.True(begun < 10_000, $"{begun} items began after the failure");

        // a loop started ahead and finished later reports the same way
        var work = HelpedLoop.Start(4, i => { if (i == 2) throw new InvalidOperationException("late"); });
        Assert.Throws<InvalidOperationException>(work.Finish);
    }
}
