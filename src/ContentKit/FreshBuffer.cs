namespace Kelva.ContentKit;

/// <summary>
/// Zeroed buffers for work that adds into (or blends over) what a buffer holds. A large array comes from fresh pages;
/// a page first read and then written faults twice, and the second fault flushes the page's old mapping from every
/// core the process runs on, which cost a build seconds of CPU while the pool was full. Written once first, each page
/// faults once and flushes nothing.
/// </summary>
public static class FreshBuffer
{
    public static float[] Floats(int count)
    {
        var buffer = GC.AllocateUninitializedArray<float>(count);
        Array.Clear(buffer);
        return buffer;
    }
}
