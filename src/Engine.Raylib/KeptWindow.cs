using System.Runtime.InteropServices;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Shows the window's back buffer without swapping it, so that it keeps its pixels from one frame to the next and
/// a frame draws only what changed (<see cref="RaylibDrawBackend.WindowKept"/>): the whole buffer is copied to the
/// window each frame through GLX's copy of a part of the back buffer (GLX_MESA_copy_sub_buffer), which leaves the
/// back buffer as it is. Only with a software GL: there every pixel drawn costs the frame's cores, while a GPU draws
/// the whole window for next to nothing and its swap keeps to the display's refresh. Linux (GLX) only; elsewhere,
/// or without the extension, the window swaps as before.
/// </summary>
internal sealed unsafe class KeptWindow
{
    private const int GlRenderer = 0x1F01;
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly IntPtr display, drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;

    private KeptWindow(IntPtr display, IntPtr drawable, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    /// <summary>The GL renderer's name, as it says.</summary>
    public string Renderer { get; private init; } = "";

    /// <summary>For the window whose GL context is current on this thread; null (with the reason) where the window
    /// must swap.</summary>
    public static KeptWindow? TryStart(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not Linux"; return null; }
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) { why = "no GLX window"; return null; }
            var renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "";
            if (!IsSoftware(renderer)) { why = $"a GPU ({renderer})"; return null; }
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains(Extension)) { why = $"no {Extension}"; return null; }
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero) { why = $"no {Extension}"; return null; }
            return new KeptWindow(display, drawable, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy) { Renderer = renderer };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Whether a GL renderer draws on the CPU (Mesa's).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Shows the back buffer's <paramref name="width"/> by <paramref name="height"/> pixels; what was drawn is
    /// flushed first.</summary>
    public void Show(int width, int height)
    {
        glFlush();
        copy(display, drawable, 0, 0, width, height);
    }

    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport("libGL.so.1")] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libGL.so.1")] private static extern IntPtr glGetString(int name);
    [DllImport("libGL.so.1")] private static extern void glFlush();
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
}
