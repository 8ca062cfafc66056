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

    [Fact]
    public async Task A_pool_thread_behind_takes_every_item_of_an_open_loop_ahead_before_its_own_and_the_worlds_thread_none()
    {
        const int aheadItems = 300;
        var taken = 0;
        Thread? world = null;
        var onWorld = 0;
        void AheadItem()
        {
            Interlocked.Increment(ref taken);
            if (Thread.CurrentThread == world) Interlocked.Increment(ref onWorld);
            Thread.Sleep(1);
        }
        // opened on a pool thread, which goes straight on to its own loop: it would find nearly every item ahead
        // untaken if it did not take them first
        var untaken = await Task.Run(() =>
        {
            var ahead = HelpedLoop.Start(aheadItems, _ => AheadItem(), HelpedLoop.Rank.Ahead);
            var left = -1;
            HelpedLoop.For(1, _ => left = aheadItems - Volatile.Read(ref taken), HelpedLoop.Rank.Behind);
            ahead.Finish();
            return left;
        }).WaitAsync(TimeSpan.FromSeconds(30));
        // an item is counted a moment after it is taken: at most one a thread can be in that moment
        Assert.True(untaken <= Environment.ProcessorCount, $"{untaken} items ahead were left untaken");
        Assert.Equal(aheadItems, taken);

        var second = HelpedLoop.Start(aheadItems, _ => AheadItem(), HelpedLoop.Rank.Ahead);
        world = new Thread(() => HelpedLoop.For(1, _ => { }, HelpedLoop.Rank.Behind));
        world.Start();
        Assert.True(world.Join(TimeSpan.FromSeconds(30)));
        second.Finish();
        Assert.Equal(0, onWorld);
    }

    [Fact]
    public async Task A_failing_item_taken_by_a_thread_behind_fails_its_own_loop_only()
    {
        var ahead = HelpedLoop.Start(100, i => { if (i == 10) throw new InvalidDataException("ahead item"); Thread.Sleep(1); }, HelpedLoop.Rank.Ahead);
        var own = 0;
        await Task.Run(() => HelpedLoop.For(30, _ => Interlocked.Increment(ref own), HelpedLoop.Rank.Behind)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(30, own);
        Assert.Equal("ahead item", Assert.Throws<InvalidDataException>(ahead.Finish).Message);
    }
}
