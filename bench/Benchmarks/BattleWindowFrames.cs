using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kelva.Engine;
using Kelva.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Kelva.Benchmarks;

/// <summary>
/// A fixed stretch of battle drawn in the window: the battle of <see cref="BattleBenchmarks"/> played on the
/// stepped clock (so every run shows the same frames whatever the machine's speed), from its first hit on, each frame
/// drawn through the window's back end at 1920 x 1080 as the game's window does: the engine's part (the update and
/// the render textures' drawing handed to the GPU) and the drawing of the screen with the swap, which waits for the
/// GPU's work. Writes the frames as the game's frame log does and prints p50, p99 and the worst of both parts.
/// <c>--finish</c> waits for the GPU after the engine's part, so that the render textures' drawing counts there.
///
///   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll battle-window [FRAMES] [LOG] [--finish]
/// </summary>
public static class BattleWindowFrames
{
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static int Run(string[] args)
    {
        var finish = args.Contains("--finish");
        var rest = args.Where(a => a != "--finish").ToArray();
        var frames = rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 900;
        var logPath = rest.Length > 1 ? rest[1] : null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a");
            return 2;
        }
        var profile = Path.Combine(Path.GetTempPath(), "kelva-battle-frames-" + Environment.ProcessId);
        var host = BattleBenchmarks.BootToFirstHit(profile);
        try
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.InitWindow(1920, 1080, "Kelva battle frames");
            RL.SetTargetFPS(0);
            using var window = new RaylibDrawBackend(() => (0f, 0f, 1f));
            host.World.Services.Set<IDrawBackend>(window);
            // the pictures' first upload is not what is measured
            for (var i = 0; i < 30; i++) Frame(host, window, finish);
            var rows = new List<(double engine, double draw, long bytes, Drew drew)>(frames);
            for (var i = 0; i < frames; i++) rows.Add(Frame(host, window, finish));
            RL.CloseWindow();
            if (logPath is not null) Write(logPath, rows);
            Console.WriteLine($"battle frames: {frames} on the stepped clock at 1920 x 1080{(finish ? ", the GPU waited for after the engine's part" : "")}");
            Console.WriteLine($"  engine  ms p50 {P(rows.Select(r => r.engine), 50):F2} p99 {P(rows.Select(r => r.engine), 99):F2} worst {rows.Max(r => r.engine):F2}");
            Console.WriteLine($"  drawing ms p50 {P(rows.Select(r => r.draw), 50):F2} p99 {P(rows.Select(r => r.draw), 99):F2} worst {rows.Max(r => r.draw):F2}");
            Console.WriteLine($"  total   ms p50 {P(rows.Select(r => r.engine + r.draw), 50):F2} p99 {P(rows.Select(r => r.engine + r.draw), 99):F2} worst {rows.Max(r => r.engine + r.draw):F2}");
            Console.WriteLine($"  a frame: {rows.Average(r => r.drew.TargetsDrawn):F2} render textures drawn, {rows.Average(r => r.drew.TargetsKept):F2} kept, {rows.Average(r => r.drew.Commands):F1} commands, {rows.Average(r => r.drew.Hidden):F1} hidden, {rows.Average(r => r.drew.Restored):F1} restored from the kept start");
            return 0;
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    /// <summary>What the drawing did, told apart the way every build of the back end counts it, so that the runner
    /// also times an older build's libraries put in place of this one's (a back end that does not count restored
    /// commands shows none).</summary>
    private readonly record struct Drew(long TargetsDrawn, long TargetsKept, long Commands, long Hidden, long Restored);

    private static readonly System.Reflection.PropertyInfo? RestoredCount = typeof(DrawCounters).GetProperty("Restored");

    private static Drew Read(DrawCounters c) => new(c.TargetsDrawn, c.TargetsKept, c.Commands, c.Hidden, RestoredCount?.GetValue(c) is long r ? r : 0);

    private static (double, double, long, Drew) Frame(HeadlessHost host, RaylibDrawBackend window, bool finish)
    {
        var before = Read(window.Counters);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Frame();
        if (finish) glFinish();
        var engine = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        window.Present();
        RL.EndDrawing();
        var drawn = Stopwatch.GetTimestamp();
        var now = Read(window.Counters);
        return (Stopwatch.GetElapsedTime(start, engine).TotalMilliseconds, Stopwatch.GetElapsedTime(engine, drawn).TotalMilliseconds,
            GC.GetAllocatedBytesForCurrentThread() - bytes,
            new Drew(now.TargetsDrawn - before.TargetsDrawn, now.TargetsKept - before.TargetsKept, now.Commands - before.Commands, now.Hidden - before.Hidden,
                now.Restored - before.Restored));
    }

    private static double P(IEnumerable<double> values, double p)
    {
        var s = values.Order().ToArray();
        return s[Math.Clamp((int)Math.Round(p / 100 * (s.Length - 1)), 0, s.Length - 1)];
    }

    /// <summary>The game's frame log's first columns, so that frame-stats.py reads it.</summary>
    private static void Write(string path, List<(double engine, double draw, long bytes, Drew drew)> rows)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,scene,engine_ms,draw_ms,total_ms,allocated_bytes,targets_drawn,targets_kept,commands,hidden,restored");
        for (var i = 0; i < rows.Count; i++)
        {
            var (e, d, b, c) = rows[i];
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i},Battle,{e:F3},{d:F3},{e + d:F3},{b},{c.TargetsDrawn},{c.TargetsKept},{c.Commands},{c.Hidden},{c.Restored}"));
        }
    }
}
