namespace Kelva.Engine;

/// <summary>
/// Keeps the thread pool's workers a few steps nicer than the thread that holds this until it is disposed, on Linux
/// (elsewhere it does nothing). In the content kit's build the holder is the engine world's thread, which makes every
/// bundle one after another while some twenty pool workers draw and encode on the same cores: at an equal share it got
/// about half a core and its chain was the build's longest. In the game's window it is the frame's thread, beside the
/// window's drawing threads (which keep their priority too): the pool's work (a patch download's exchanges, say) then
/// lengthens no frame when the cores are all busy. Nicer, the workers still take every core the holder leaves. The
/// pool gives no word of a new worker, so the process's threads are looked over every few milliseconds and each worker
/// is lowered once, as it first shows its name. A thread's priority is not raised again: only a privileged process may.
/// </summary>
public sealed class PoolGivesWay : IDisposable
{
    /// <summary>How many steps nicer the workers run.</summary>
    public const int By = 5;

    /// <summary>The pool's workers and its long-running tasks' threads, as the system names them (15 letters at most).</summary>
    public static readonly IReadOnlyList<string> PoolThreadNames = [".NET TP Worker", ".NET Long Runn"];

    /// <summary>The runtime's thread that compiles hot methods again, better, while the program runs: in a program's
    /// first seconds (a first start's download, say) it takes up to a core of its own.</summary>
    public const string CompilerThreadName = ".NET Tiered Com";

    /// <summary>How often the threads are looked over by default.</summary>
    public static readonly TimeSpan Every = TimeSpan.FromMilliseconds(20);

    /// <summary>Looks at a thread that still carries the holder's name before it is taken as named so for good.</summary>
    private const int LooksAtUnnamed = 20;

    // no spinning before each wait: the looks come rarely, and a spin costs a core's time for nothing
    private readonly ManualResetEventSlim stop = new(false, spinCount: 0);
    private readonly Thread sweeper;

    /// <param name="names">What the threads to lower are named as (the start of their system names).</param>
    /// <param name="every">How often the threads are looked over (by default <see cref="Every"/>): a new worker
    /// runs at the holder's priority until the next look.</param>
    public PoolGivesWay(IReadOnlyList<string>? names = null, int by = By, TimeSpan? every = null)
    {
        var interval = every ?? Every;
        var keep = WorkerPriority.CurrentThreadId();
        var prefixes = names ?? PoolThreadNames;
        var task = "/proc/self/task";
        sweeper = new Thread(() =>
        {
            if (keep == 0 || !Directory.Exists(task)) return;
            var own = Name(keep);
            // threads a lowered worker starts are born as nice as it: the same mark for all, never a step per generation
            var nice = (WorkerPriority.Niceness(keep) ?? 0) + by;
            // the looks themselves are no more pressing than the workers
            WorkerPriority.LowerTo(0, nice);
            var settled = new HashSet<int> { keep, WorkerPriority.CurrentThreadId() };
            var unnamed = new Dictionary<int, int>();
            var counted = -1;
            do
            {
                // the threads are only looked over when their number changed (or one is still to name itself): a
                // process that lives long would otherwise read them all the time for nothing; a thread that ends while
                // another starts between two looks is found at the next change
                var now = ThreadCount();
                if (now == counted && now > 0 && unnamed.Count == 0) continue;
                counted = now;
                foreach (var dir in Directory.EnumerateDirectories(task))
                {
                    if (!int.TryParse(Path.GetFileName(dir), out var id) || settled.Contains(id)) continue;
                    // a new thread carries its maker's name until it names itself as it starts (which on a busy
                    // machine may wait for a core): looked at again for a while, then taken as one that keeps that
                    // name (a native library's), so that a long-lived process does not read those at every look
                    if (Name(id) is not { } name) continue;
                    if (name == own && (unnamed[id] = unnamed.GetValueOrDefault(id) + 1) < LooksAtUnnamed) continue;
                    unnamed.Remove(id);
                    settled.Add(id);
                    if (prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal))) WorkerPriority.LowerTo(id, nice);
                }
            } while (!stop.Wait(interval));
        }) { IsBackground = true, Name = "pool gives way" };
        sweeper.Start();
    }

    /// <summary>How many threads the process has now; 0 when the system does not say.</summary>
    private static int ThreadCount()
    {
        try
        {
            // the fields after the name (which may hold spaces and brackets) start with the state; the count is the 20th
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields.Length > 17 && int.TryParse(fields[17], out var n) ? n : 0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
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
