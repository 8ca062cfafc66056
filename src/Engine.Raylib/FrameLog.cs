using System.Diagnostics;
using System.Globalization;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Frame times of a window run, one CSV line a frame: the frame number, the active scene, the milliseconds the
/// engine's frame took (scene loads to render), those the window's drawing took (upload, draw calls and the buffer
/// swap), their sum, the bytes the frame's thread allocated meanwhile, and what the drawing did: render-texture
/// targets drawn and kept as they were, commands and commands left out as painted over (see
/// <see cref="DrawCounters"/>), and the garbage collections that ended during the frame (of the young generations
/// and the full ones, on any thread) with the time the process was paused for them, and (on Linux) how long the
/// frame's thread ran on a core and how long it was ready to run but waited for one (the rest of the frame it slept:
/// on the window's drawing threads, a lock, the display), and the window's pixels drawn. The wait for the next
/// frame's turn is not part of any figure, so a frame's cost shows however fast the display runs. The first line
/// after the header tells when the first frame was on screen, counted from the start of the process. The last column counts the cameras' commands
/// not drawn again, their drawing taken from the copy of the last frame's alike beginning.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,scene,engine_ms,draw_ms,total_ms,allocated_bytes,targets_drawn,targets_kept,commands,hidden,gc_young,gc_full,gc_pause_ms,thread_ran_ms,thread_waited_ms,pixels_drawn,restored";

    private readonly StreamWriter writer;
    private bool firstWritten;

    public FrameLog(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, append: false) { AutoFlush = false };
        writer.WriteLine(Header);
    }

    /// <summary>Milliseconds from the start of the process to now.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public void Add(int frame, string scene, double engineMs, double drawMs, long allocated, DrawCounters drawing, Collections collected = default, ThreadTimes thread = default)
    {
        if (!firstWritten)
        {
            firstWritten = true;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# first frame on screen {SinceProcessStart():F1} ms after the process started"));
        }
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame},{scene.Replace(',', ' ')},{engineMs:F3},{drawMs:F3},{engineMs + drawMs:F3},{allocated},{drawing.TargetsDrawn},{drawing.TargetsKept},{drawing.Commands},{drawing.Hidden},{collected.Young},{collected.Full},{collected.PauseMs:F3},{thread.RanMs:F3},{thread.WaitedMs:F3},{drawing.PixelsDrawn},{drawing.Restored}"));
        // a program stopped from outside still leaves its log up to the last second or so
        if (frame % 60 == 59) writer.Flush();
    }

    public void Dispose() => writer.Dispose();

    /// <summary>The garbage collections of the process so far (young: generations 0 and 1; full: generation 2) and the
    /// time it was paused for them; the difference of two readings is what happened between them.</summary>
    public readonly record struct Collections(int Young, int Full, double PauseMs)
    {
        public static Collections Now()
        {
            int full = GC.CollectionCount(2);
            return new Collections(GC.CollectionCount(0) - full, full, GC.GetTotalPauseDuration().TotalMilliseconds);
        }

        public static Collections operator -(Collections a, Collections b) => new(a.Young - b.Young, a.Full - b.Full, a.PauseMs - b.PauseMs);
    }

    /// <summary>How long the calling thread has run on a core and waited, ready, for one, from the kernel's scheduler
    /// statistics; zero where the system keeps none. The difference of two readings is what happened between them.</summary>
    public readonly record struct ThreadTimes(double RanMs, double WaitedMs)
    {
        public static ThreadTimes Now()
        {
            try
            {
                var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
                return new ThreadTimes(long.Parse(fields[0], CultureInfo.InvariantCulture) / 1e6, long.Parse(fields[1], CultureInfo.InvariantCulture) / 1e6);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return default; }
        }

        public static ThreadTimes operator -(ThreadTimes a, ThreadTimes b) => new(a.RanMs - b.RanMs, a.WaitedMs - b.WaitedMs);
    }
}
