using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Kelva.ContentKit;

namespace Kelva.Benchmarks;

/// <summary>
/// The whole default content built from the repository's sources into a fresh folder, as a first start builds it, on
/// one core and on eight (the process pinned to cores 2 and 2-9). Each launch is a new process that builds once, so
/// nothing a build keeps for the next in the same process counts. The table's allocated bytes are the calling
/// thread's alone (the world's thread); what every thread allocated is written to the log at the end of each launch
/// ("allocated by every thread").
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
            AddJob(cold.WithAffinity(Mask(2, 1)).WithId("1 core"));
            AddJob(cold.WithAffinity(Mask(2, 8)).WithId("8 cores"));
        }

        private static IntPtr Mask(int first, int count) => (IntPtr)(((1L << count) - 1) << first);
    }

    private string sources = "";
    private string output = "";

    [GlobalSetup]
    public void Setup()
    {
        sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("run from the repository: no content sources found");
        output = Path.Combine(Path.GetTempPath(), "kelva-content-bench-" + Environment.ProcessId);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"allocated by every thread: {GC.GetTotalAllocatedBytes(precise: true) / 1e9:F3} GB");
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
    }

    [Benchmark]
    public int BuildDefaultContent() => ContentBuilder.Build(output, sources, force: true).Written.Count;
}
