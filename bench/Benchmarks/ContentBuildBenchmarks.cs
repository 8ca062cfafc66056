using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Kelva.ContentKit;

namespace Kelva.Benchmarks;

/// <summary>
/// The whole default content built from the repository's sources into a fresh folder, as a first start builds it, on
/// one core and on eight (the process pinned to cores 2 and 2-9), with the runtime's tiered compilation as the game
/// builds it inside its own process, and on eight as the kit's command builds it (no tiers). Each launch is a new
/// process whose timed build is its first. The memory diagnoser then runs the build once more in the same process to
/// count its allocations (the table's Allocated column, every thread's bytes); that build starts afresh too, with the
/// kept pictures and sounds let go and the folder removed, so the column is a whole build's, less what the process
/// keeps beyond the prepared work (compiled code, fonts, the part sheets, the interface sprites): lower than a first
/// build's. What every thread allocated in each of the two builds is written to the log at the end of each launch
/// ("allocated by every thread"): the timed build's is the build's own figure.
/// </summary>
[Config(typeof(Cores))]
[MemoryDiagnoser]
public class ContentBuildBenchmarks
{
    private sealed class Cores : ManualConfig
    {
        public Cores()
        {
            var cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(3).WithWarmupCount(0).WithIterationCount(1);
            AddJob(Pinned(cold, 1).WithId("1 core"));
            AddJob(Pinned(cold, 8).WithId("8 cores"));
            AddJob(Pinned(cold, 8).WithEnvironmentVariable("DOTNET_TieredCompilation", "0").WithId("8 cores as the kit"));
        }

        // The affinity is set once the launch has started, after the runtime has counted the machine's cores, so
        // the count is given to the runtime as well: the build then sizes its workers as it would under taskset.
        private static Job Pinned(Job job, int cores) =>
            job.WithAffinity(Mask(2, cores)).WithEnvironmentVariable("DOTNET_PROCESSOR_COUNT", cores.ToString(System.Globalization.CultureInfo.InvariantCulture));

        private static IntPtr Mask(int first, int count) => (IntPtr)(((1L << count) - 1) << first);
    }

    private string sources = "";
    private string output = "";
    private readonly List<long> allocated = new();

    [GlobalSetup]
    public void Setup()
    {
        sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("run from the repository: no content sources found");
        output = Path.Combine(Path.GetTempPath(), "kelva-content-bench-" + Environment.ProcessId);
    }

    // a build keeps what it prepared for the next one in the same process, and a build into a full folder reads
    // every file back to compare it: without this the diagnoser's build counted about a quarter of a first one
    [IterationSetup]
    public void FreshStart()
    {
        PreparedWork.ReleaseAll();
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var builds = allocated.Select((b, i) => $"{(i == 0 ? "timed build" : "diagnoser's build")} {b / 1e9:F3} GB");
        Console.WriteLine($"allocated by every thread: {string.Join(", ", builds)}; the whole process {GC.GetTotalAllocatedBytes(precise: true) / 1e9:F3} GB");
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
    }

    [Benchmark]
    public int BuildDefaultContent()
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var written = ContentBuilder.Build(output, sources, force: true).Written.Count;
        allocated.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
        return written;
    }
}
