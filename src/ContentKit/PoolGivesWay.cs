using Kelva.Engine;

namespace Kelva.ContentKit;

/// <summary>
/// Keeps the thread pool's workers a few steps nicer than the thread that holds this, the engine world's, until it
/// is disposed. The world's thread makes every bundle one after another while some twenty pool workers draw and
/// encode on the same cores; at an equal share it got about half a core and its chain was the build's longest. Nicer,
/// the workers still take every core the world's thread leaves. The pool gives no word of a new worker, so the
/// process's threads are looked over every few milliseconds and each worker is lowered once, as it first shows its
/// name. For a process that builds once and ends (the kit's command): a thread's priority is not raised again.
/// </summary>
public sealed class PoolGivesWay : IDisposable
{
    /// <summary>How many steps nicer the workers run.</summary>
    public const int By = 5;

    /// <summary>The pool's workers and its long-running tasks' threads, as the system names them (15 letters at most).</summary>
    public static readonly IReadOnlyList<string> PoolThreadNames = [".NET TP Worker", ".NET Long Runn"];

    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(20);

    private readonly ManualResetEventSlim stop = new();
    private readonly Thread sweeper;

    /// <param name="names">What the threads to lower are named as (the start of their system names).</param>
    public PoolGivesWay(IReadOnlyList<string>? names = null, int by = By)
    {
        var keep = WorkerPriority.CurrentThreadId();
        var prefixes = names ?? PoolThreadNames;
        var task = "/proc/self/task";
        sweeper = new Thread(() =>
        {
            if (keep == 0 || !Directory.Exists(task)) return;
            var own = Name(keep);
            // threads a lowered worker starts are born as nice as it: the same mark for all, never a step per generation
            var nice = (WorkerPriority.Niceness(keep) ?? 0) + by;
            var settled = new HashSet<int> { keep, WorkerPriority.CurrentThreadId() };
            do
            {
                foreach (var dir in Directory.EnumerateDirectories(task))
                {
                    if (!int.TryParse(Path.GetFileName(dir), out var id) || settled.Contains(id)) continue;
                    // a new thread carries its maker's name until it names itself: looked at again next time
                    if (Name(id) is not { } name || name == own) continue;
                    settled.Add(id);
                    if (prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal))) WorkerPriority.LowerTo(id, nice);
                }
            } while (!stop.Wait(Every));
        }) { IsBackground = true, Name = "pool gives way" };
        sweeper.Start();
    }

    private static string? Name(int threadId)
    {
        try { return File.ReadAllText($"/proc/self/task/{threadId}/comm").TrimEnd('\n'); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        stop.Set();
        sweeper.Join();
        stop.Dispose();
    }
}
