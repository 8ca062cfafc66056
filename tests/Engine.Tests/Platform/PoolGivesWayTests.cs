namespace Kelva.Engine.Tests.Platform;

public class PoolGivesWayTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public void Workers_named_as_the_pool_names_them_give_way_even_when_they_start_or_name_themselves_later_and_the_holder_keeps_its_priority()
    {
        if (!OperatingSystem.IsLinux()) return;
        var holder = WorkerPriority.Niceness(0)!.Value;
        // threads of the test's own, so that the pool's workers shared with other tests are left as they are
        using var go = new ManualResetEventSlim();
        var seen = new Dictionary<string, int?>();
        var ids = new Dictionary<string, int>();
        Thread Start(string name, bool namedLate = false) => new(() =>
        {
            lock (ids) ids[name] = WorkerPriority.CurrentThreadId();
            go.Wait(Bound);
            // a thread carries its maker's name until it names itself: it is still lowered once it does
            if (namedLate) Thread.CurrentThread.Name = name;
            // the sweep lowers a worker at some point after it is named: wait for it within the bound
            var until = DateTime.UtcNow + (name.StartsWith("bulk", StringComparison.Ordinal) ? Bound : TimeSpan.FromMilliseconds(300));
            int? now;
            while ((now = WorkerPriority.Niceness(0)) == holder && DateTime.UtcNow < until) Thread.Sleep(5);
            lock (seen) seen[name] = now;
        }) { Name = namedLate ? null : name, IsBackground = true };
        int? LateId() { lock (ids) return ids.TryGetValue("bulk late", out var id) ? id : null; }
        var early = Start("bulk early");
        early.Start();
        var other = Start("other");
        other.Start();
        Thread late, renamed;
        using (new PoolGivesWay(["bulk"], by: 3, every: TimeSpan.FromMilliseconds(5)))
        {
            renamed = Start("bulk renamed", namedLate: true);
            renamed.Start();
            late = Start("bulk late");
            late.Start();
            // once the later thread is lowered, the looks have seen the other under its maker's name
            var until = DateTime.UtcNow + Bound;
            while (DateTime.UtcNow < until && !(LateId() is { } id && WorkerPriority.Niceness(id) != holder)) Thread.Sleep(5);
            go.Set();
            Assert.True(early.Join(2 * Bound) && late.Join(2 * Bound) && renamed.Join(2 * Bound) && other.Join(2 * Bound));
        }
        Assert.Equal(Math.Min(19, holder + 3), seen["bulk early"]);
        Assert.Equal(Math.Min(19, holder + 3), seen["bulk late"]);
        Assert.Equal(Math.Min(19, holder + 3), seen["bulk renamed"]);
        Assert.Equal(holder, seen["other"]);
        Assert.Equal(holder, WorkerPriority.Niceness(0));
    }
}
