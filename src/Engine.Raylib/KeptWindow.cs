using System.Runtime.InteropServices;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Shows the window's back buffer without swapping it, so that it keeps its pixels from one frame to the next and
/// a frame draws only what changed (<see cref="RaylibDrawBackend.WindowKept"/>): the whole buffer is copied to the
/// window each frame through GLX's copy of a part of the back buffer (GLX_MESA_copy_sub_buffer), which leaves the
/// back buffer as it is. Only with a software GL: there every pixel drawn costs the frame's cores, while a GPU draws
/// the whole window for next to nothing and its swap keeps to the display's refresh. Linux (GLX) only; elsewhere,
/// or without the extension, the window swaps as before.
/// <para>A copy is made only while the window has kept one size for <see cref="SettleFrames"/> frames
/// (<see cref="Ready"/>): while it is being resized, the GL's back buffer and the X window may be of two sizes for a
/// frame, and a copy or swap between them is refused by the X server. Such a refusal (or any other X error met while
/// the window is shown) no longer ends the program, as the X library's own handler would: it is counted
/// (<see cref="Refusals"/>), and the host draws whole and swaps from then on.</para>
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

    /// <summary>How many frames the window keeps one size before it is shown by a copy again.</summary>
    public const int SettleFrames = 2;

    private (int Width, int Height) size;
    private int sameFor;
    private static int refusals;

    /// <summary>The GL renderer's name, as it says.</summary>
    public string Renderer { get; private init; } = "";

    /// <summary>How many X errors were met while a kept window was shown (<see cref="DesktopHost"/> logs them).</summary>
    public static int Refusals => Volatile.Read(ref refusals);

    /// <summary>The last X error's codes: the error, the request and its minor code.</summary>
    public static (byte Error, byte Request, byte Minor) LastRefusal { get; private set; }

    /// <summary>Whether this frame, of a window <paramref name="width"/> by <paramref name="height"/> pixels, may be
    /// shown by a copy: false from a change of size until the size has stayed for <see cref="SettleFrames"/> frames
    /// (the caller then draws the whole window and swaps). Call once a frame, before drawing.</summary>
    public bool Ready(int width, int height)
    {
        if ((width, height) != size)
        {
            size = (width, height);
            sameFor = 0;
            return false;
        }
        if (sameFor < SettleFrames) sameFor++;
        return sameFor >= SettleFrames;
    }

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

    /// <summary>Swaps the window's buffers, as a window that is not kept is shown (<paramref name="swap"/>), under the
    /// same guard as a copy: a swap just after a copy, while the window changes size, may be refused as well.</summary>
    public void Swap(Action swap)
    {
        GuardErrors();
        swap();
        XSync(display, 0);
    }

    /// <summary>Whether a GL renderer draws on the CPU (Mesa's).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Shows the back buffer's <paramref name="width"/> by <paramref name="height"/> pixels; what was drawn is
    /// flushed first, and the copy is waited for, so that the X server's refusal of it is counted at once.</summary>
    public void Show(int width, int height)
    {
        glFlush();
        GuardErrors();
        copy(display, drawable, 0, 0, width, height);
        // a refusal of the copy is met here, under the handler just put in, and not later under another
        XSync(display, 0);
    }

    /// <summary>Puts in the X error handler that counts an error instead of ending the program, as the X library's
    /// own does. Put in again before every copy or swap: the window library puts the X library's handler back after
    /// some of its calls.</summary>
    private static void GuardErrors() => XSetErrorHandler(&OnXError);

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then the three codes. Nothing of
        // the X library may be called from here.
        var codes = (byte*)error + 4 * IntPtr.Size;
        LastRefusal = (codes[0], codes[1], codes[2]);
        Interlocked.Increment(ref refusals);
        return 0;
    }

    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport("libGL.so.1")] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libGL.so.1")] private static extern IntPtr glGetString(int name);
    [DllImport("libGL.so.1")] private static extern void glFlush();
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
}
