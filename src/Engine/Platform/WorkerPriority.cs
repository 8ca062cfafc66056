using System.Runtime.InteropServices;

namespace Kelva.Engine;

/// <summary>
/// Scheduling of the engine's own worker threads. A worker that does bulk work beside the frame (checking and writing
/// a download to the disk, say) gives way to the frame's thread and the window's drawing threads when the cores are
/// all busy, so that it lengthens no frame; on an idle machine it runs as fast as before.
/// </summary>
public static partial class WorkerPriority
{
    /// <summary>How much nicer (on Linux) a yielding worker is than the process's first thread (the frame's, in the
    /// game's window); 19 is the lowest.</summary>
    public const int YieldBy = 10;

    /// <summary>Lowers the calling thread's priority to <see cref="YieldBy"/> steps below the process's first thread,
    /// whichever thread started it (a worker the thread pool starts is already nicer than the frame, and counting from
    /// it would leave the disk work far behind the pool's); does nothing where the system gives no per-thread
    /// priority.</summary>
    public static void YieldToFrame()
    {
        if ((Niceness(Environment.ProcessId) ?? Niceness(0)) is { } frame) LowerTo(0, frame + YieldBy);
    }

    /// <summary>The system's id of the calling thread (its name under "/proc/self/task" on Linux), or 0 where the
    /// system gives no per-thread priority.</summary>
    public static int CurrentThreadId()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return gettid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>How nice the thread <paramref name="threadId"/> of this process (0: the calling one) is, from -20 to
    /// 19; null where the system gives no per-thread priority or the thread has ended.</summary>
    public static int? Niceness(int threadId)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // on Linux "the process" of these calls is a single thread, the calling one when the id is 0
            Marshal.SetLastPInvokeError(0);
            var now = getpriority(0, threadId);
            return now == -1 && Marshal.GetLastPInvokeError() != 0 ? null : now;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Makes the thread <paramref name="threadId"/> of this process (0: the calling one) at least
    /// <paramref name="nice"/> nice (19 at most); a thread already as nice, or one that has ended, is left alone. A
    /// thread's priority is never raised again: only a privileged process may.</summary>
    public static void LowerTo(int threadId, int nice)
    {
        if (Niceness(threadId) is not { } now || now >= nice) return;
        try { _ = setpriority(0, threadId, Math.Min(19, nice)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getpriority(int which, int who);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc")]
    private static partial int gettid();
}
