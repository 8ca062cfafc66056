/*
 * Checks on Linux that a worker thread can lower its own priority without touching the thread that
 * started it. The results are read from the kernel's record and not from the class under test.
 * Elsewhere the tests return early and pass.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class WorkerPriorityTests
{
    /// <summary>The nice value of the calling thread, from the kernel's own record of it.</summary>
    private static int Nice()
    {
        // The path resolves to whichever thread reads it, so each thread has to call this for
        // itself.
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // the fields after the name (which may hold spaces) start with the state; nice is the 19th field
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The split starts at field 3, so field n sits at index n - 3 and nice at 16.
        return int.Parse(fields[19 - 3], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_yielding_worker_gives_way_and_the_thread_that_started_it_keeps_its_priority()
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = Nice();
        int worker = int.MinValue;
        var thread = new Thread(() =>
        {
            WorkerPriority.YieldToFrame();
            worker = Nice();
        });
        thread.Start();
        thread.Join();
        Assert.Equal(Math.Min(19, before + WorkerPriority.YieldBy), worker);
        Assert.Equal(before, Nice());
    }

    [Fact]
    public void A_worker_started_by_a_lowered_thread_yields_as_far_below_the_first_thread_as_any_other()
    {
        if (!OperatingSystem.IsLinux()) return;
        // On Linux the process id is also the thread id of the process's first thread.
        var first = WorkerPriority.Niceness(Environment.ProcessId)!.Value;
        int worker = int.MinValue, starter = int.MinValue;
        var thread = new Thread(() =>
        {
            WorkerPriority.LowerTo(0, first + 3);
            starter = Nice();
            var inner = new Thread(() =>
            {
                WorkerPriority.YieldToFrame();
                worker = Nice();
            });
            inner.Start();
            inner.Join();
        });
        thread.Start();
        thread.Join();
        Assert.Equal(Math.Min(19, first + 3), starter);
        // A new thread inherits its starter's nice value, here first + 3, yet the result counts
        // from the first thread and does not add the 3. Linux caps nice at 19.
        Assert.Equal(Math.Min(19, first + WorkerPriority.YieldBy), worker);
    }
}
