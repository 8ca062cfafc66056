/*
 * Times one step of a headless host whose scene holds Behaviours objects under one root. Each
 * object counts frames with a Ticker, and the first Tasks of them also run the Waiter loop. Setup
 * builds the world once, and OneFrame keeps advancing that same world.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kelva.Engine;

namespace Kelva.Benchmarks;

public sealed class Ticker : Behaviour
{
    public int ticks;
    protected override void Update() => ticks++;
}

public sealed class Waiter : Behaviour
{
    public IEnumerator Loop()
    {
        // The loop never ends, so the number of live tasks stays the same however many frames are
        // measured.
        while (true)
        {
            yield return null;
            yield return new WaitForSeconds(0.05f);
        }
    }
}

/// <summary>The cost of one frame with many live behaviours and running tasks.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(10_000)]
    public int Behaviours;

    [Params(1_000)]
    public int Tasks;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        SceneManager.Register("Bench", () => { });
        host.Boot("Bench");
        host.Step(1);
        var root = new GameObject("Root");
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("B" + i);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<Ticker>();
            if (i < Tasks) go.AddComponent<Waiter>().StartTask("Loop");
        }
        host.Step(2);
    }

    [Benchmark]
    public void OneFrame() => host.Step(1);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
