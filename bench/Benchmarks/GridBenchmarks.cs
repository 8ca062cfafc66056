/*
 * Measures a virtualised three-column grid while its content is moved by hand. Setup builds a
 * canvas, a clipped view with a ScrollRect, the content strip and an inactive cell template, then
 * fills the grid once. Scroll600Frames fills it again and moves the content a little before each
 * host step, so the grid has to react in every frame.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Kelva.Engine;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;

namespace Kelva.Benchmarks;

/// <summary>Scrolling a recycling grid for 600 frames (20 pixels a frame) on the headless host. The per-frame
/// cost must not grow with the number of items: only the pool of 18 cells exists.</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRun))]
public class GridBenchmarks
{
    private sealed class InProcessShortRun : ManualConfig
    {
        /// <summary>
        /// Runs the benchmark inside this process with emitted code, using the few iterations of
        /// the short job.
        /// </summary>
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private HeadlessHost host = null!;
    private GridDynamicGroup grid = null!;
    private RectTransform content = null!;
    private int refreshed;

    [Params(1_000, 100_000)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
        var view = Place("View", canvas, 0, 500, 300, 450);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.inertia = false;
        scroll.viewport = view;
        content = Place("Content", view, 0, 0, 0, 0);
        // The content hangs from the view's top edge and spans its width, so a growing y moves it
        // up and brings later rows into view.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var layout = content.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 100);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        var template = Place("Cell", canvas, 0, 0, 100, 100);
        template.gameObject.SetActive(false);
        var element = template.gameObject.AddComponent<DynamicElement>();
        grid = content.gameObject.AddComponent<GridDynamicGroup>();
        grid.m_DynamicElement = element;
        host.Step();
        grid.CreateElements(Items);
        // The listeners sit on the elements that exist after the first fill, and they only count.
        foreach (var e in grid.elements) e.onRefresh.AddListener(_ => refreshed++);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "600 frames of scrolling")]
    public int Scroll600Frames()
    {
        grid.CreateElements(Items);
        for (var f = 0; f < 600; f++)
        {
            // 600 steps of 20 pixels make 12,000 pixels, which is 120 rows of 100-pixel cells.
            content.anchoredPosition += new Vector2(0, 20);
            host.Step();
        }
        return refreshed;
    }

    private static RectTransform Place(string name, Transform parent, float x, float y, float w, float h) => parent.Rect(name, At.LowerLeft(x, y, w, h));
}
