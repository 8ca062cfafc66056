using System.Diagnostics;
using System.Globalization;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Frame times of a window run, one CSV line a frame: the frame number, the active scene, the milliseconds the
/// engine's frame took (scene loads to render), those the window's drawing took (upload, draw calls and the buffer
/// swap), their sum, the bytes the frame's thread allocated meanwhile, and what the drawing did: render-texture
/// targets drawn and kept as they were, commands and commands left out as painted over (see
/// <see cref="DrawCounters"/>). The wait for the next frame's turn is not part
/// of any figure, so a frame's cost shows however fast the display runs. The first line after the header tells when
/// the first frame was on screen, counted from the start of the process.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,scene,engine_ms,draw_ms,total_ms,allocated_bytes,targets_drawn,targets_kept,commands,hidden";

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

    public void Add(int frame, string scene, double engineMs, double drawMs, long allocated, DrawCounters drawing)
    {
        if (!firstWritten)
        {
            firstWritten = true;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# first frame on screen {SinceProcessStart():F1} ms after the process started"));
        }
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame},{scene.Replace(',', ' ')},{engineMs:F3},{drawMs:F3},{engineMs + drawMs:F3},{allocated},{drawing.TargetsDrawn},{drawing.TargetsKept},{drawing.Commands},{drawing.Hidden}"));
        // a program stopped from outside still leaves its log up to the last second or so
        if (frame % 60 == 59) writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
