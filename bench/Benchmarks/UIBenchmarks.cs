/*
 * Measures the stages of drawing a UI screen apart from each other. Setup places the images and
 * texts, steps the host once, checks the glyph count and composes one FrameDrawing. BuildScreen
 * redoes the meshes and the draw list, while the two drawing benchmarks reuse the list composed in
 * Setup and so do not pay for building it. The Raylib back end exists only when a window could be
 * opened.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Kelva.Engine;
using Kelva.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Kelva.Benchmarks;

/// <summary>A portrait screen of 500 images and 2,000 glyphs: building its meshes and draw list, then drawing
/// it with the software rasteriser and (under a display) with the Raylib back end.</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRun))]
public class UIBenchmarks
{
    /// <summary>In process: the assembly's name differs from its project's, and the window lives in this process.</summary>
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private HeadlessHost host = null!;
    private readonly List<Graphic> graphics = new();
    private CanvasRenderPass pass = null!;
    private FrameDrawing frame = null!;
    private Texture2D target = null!;
    private RaylibDrawBackend? raylib;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
        var tex = Texture2D.Solid(32, 32, Color.white);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8));
        // A grid of 20 columns and 25 rows: image 499 lands at column 19, row 24, which is (1026,
        // 1824), and still fits the 1080 x 1920 screen.
        for (var i = 0; i < 500; i++)
        {
            var img = Place<Image>(canvas, (i % 20) * 54, (i / 20) * 76, 50, 70);
            img.sprite = sprite;
            img.color = new Color((i % 7) / 7f, (i % 5) / 5f, (i % 3) / 3f, 1);
        }
        const string line = "The quick brown fox jumps over the lazy dog 0123456789 ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrs";
        for (var i = 0; i < 20; i++)
        {
            var t = Place<Text>(canvas, 10, 20 + i * 90, 1060, 80);
            t.fontSize = 24;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            // The line is exactly 100 characters long, and a shorter one would make the slice
            // throw. Underscores replace the spaces so that every character is a visible glyph.
            t.text = line.Replace(" ", "_")[..100];
        }
        host.Step();
        graphics.AddRange(canvas.GetComponentsInChildren<Graphic>());
        // A glyph is a quad of four vertices, so 20 lines of 100 characters must give 2,000.
        var glyphs = graphics.OfType<Text>().Sum(t => t.GetMesh().currentVertCount / 4);
        if (glyphs != 2000) throw new InvalidOperationException($"expected 2000 glyphs, built {glyphs}");
        pass = new CanvasRenderPass();
        frame = Compose();
        target = new Texture2D(1080, 1920);

        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.InitWindow(540, 960, "bench");
            if (RL.IsWindowReady())
            {
                // Zero lifts the frame rate cap, which would otherwise be measured as waiting.
                RL.SetTargetFPS(0);
                raylib = new RaylibDrawBackend(() => (0f, 0f, 0.5f));
            }
        }
    }

    /// <summary>
    /// Anchors and pivot at zero make (x, y) the lower left corner, measured from the parent's
    /// lower left corner.
    /// </summary>
    private static T Place<T>(Transform parent, float x, float y, float w, float h) where T : Component
    {
        var rt = (RectTransform)new GameObject("G", typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt.gameObject.AddComponent<T>();
    }

    private FrameDrawing Compose()
    {
        var f = new FrameDrawing();
        pass.Render(host.World, f);
        return f;
    }

    /// <summary>Every graphic rebuilds its mesh (text laid out again) and the canvas becomes one draw list.</summary>
    [Benchmark]
    public int BuildScreen()
    {
        foreach (var g in graphics) g.SetVerticesDirty();
        foreach (var g in graphics) g.Rebuild();
        return Compose().Lists[0].Commands.Count;
    }

    [Benchmark]
    public byte RasteriseSoftware()
    {
        // Without clearing, each run would blend over the picture of the run before.
        Array.Clear(target.Pixels);
        SoftwareRasterizer.DrawList(frame.Lists[0], target);
        return target.Pixels[4000];
    }

    [Benchmark]
    public void DrawRaylib()
    {
        if (raylib is null) throw new InvalidOperationException("no display: run under xvfb-run");
        raylib.Draw(frame);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        raylib.Present();
        RL.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The back end goes before the window, because closing the window ends the graphics
        // context its resources belong to.
        raylib?.Dispose();
        if (raylib is not null) RL.CloseWindow();
        host.Dispose();
    }
}
