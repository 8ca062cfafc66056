using System.Runtime.InteropServices;

namespace Kelva.Engine;

/// <summary>
/// Sleeps finer than <see cref="Thread.Sleep(TimeSpan)"/>, which rounds down to whole milliseconds: a frame loop that
/// sleeps until its turn and spins the rest would otherwise spin up to a millisecond more each frame, on a core the
/// frame's own helpers (downloads, disk work) could use. Where the system has no finer sleep, it sleeps the whole
/// milliseconds.
/// </summary>
public static partial class FineSleep
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long seconds;
        public long nanoseconds;
    }

    private const int Interrupted = 4; // EINTR

    private static bool fine = OperatingSystem.IsLinux();

    /// <summary>Sleeps about <paramref name="span"/> (none when not positive); it may overshoot by the system's timer
    /// slack and by however long the thread then waits for a core.</summary>
    public static void For(TimeSpan span)
    {
        if (span <= TimeSpan.Zero) return;
        if (fine)
        {
            try
            {
                var ask = new Timespec { seconds = span.Ticks / TimeSpan.TicksPerSecond, nanoseconds = span.Ticks % TimeSpan.TicksPerSecond * 100 };
                // a signal cuts a sleep short: what was left is slept on
                while (nanosleep(in ask, out var left) != 0 && Marshal.GetLastPInvokeError() == Interrupted) ask = left;
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { fine = false; }
        }
        Thread.Sleep(span);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int nanosleep(in Timespec request, out Timespec remaining);
}
