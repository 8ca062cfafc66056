using System.Runtime.InteropServices;

namespace Kelva.Engine;

/// <summary>
/// Scheduling of the engine's own worker threads. A worker that does bulk work beside the frame (checking and writing
/// a download to the disk, say) gives way to the frame's thread and the window's drawing threads when the cores are
/// all busy, so that it lengthens no frame; on an idle machine it runs as fast as before.
/// </summary>
public static partial class WorkerPriority
{
    /// <summary>How much nicer (on Linux) a yielding worker is than the thread that started it; 19 is the lowest.</summary>
    public const int YieldBy = 10;

    /// <summary>Lowers the calling thread's priority; does nothing where the system gives no per-thread priority.</summary>
    public static void YieldToFrame()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // on Linux "the calling process" of these calls is the calling thread alone
            var now = getpriority(0, 0);
            _ = setpriority(0, 0, Math.Min(19, now + YieldBy));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getpriority(int which, int who);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);
}
