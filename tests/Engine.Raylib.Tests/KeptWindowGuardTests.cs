using System.Runtime.InteropServices;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// A window shown by copies of its back buffer copies only a buffer that has kept its size, and an X error met
/// while it is shown (the X server refusing a copy while the window changes size, say) is counted instead of ending
/// the program, even after the window library has put the X library's own handler back.
/// </summary>
[Collection(WindowThread.Collection)]
public sealed class KeptWindowGuardTests(WindowThread window)
{
    [Fact]
    public void A_copy_waits_until_the_size_has_settled() => window.Run(() =>
    {
        var kept = KeptWindow.TryStart(out var why);
        Assert.True(kept is not null, $"no kept window under the test screen's software GL: {why}");
        // each step: the size this frame, and whether it may be shown by a copy
        (int W, int H, bool Copy)[] frames =
        [
            (64, 64, false), (64, 64, false), (64, 64, true), (64, 64, true),
            (80, 64, false), (64, 64, false), (64, 64, false), (64, 64, true),
            (64, 90, false), (64, 90, false), (64, 90, true),
        ];
        for (var i = 0; i < frames.Length; i++)
            Assert.True(kept!.Ready(frames[i].W, frames[i].H) == frames[i].Copy, $"frame {i}");
    });

    [Fact]
    public void An_X_error_while_the_window_is_shown_is_counted_and_the_program_goes_on() => window.Run(() =>
    {
        var kept = KeptWindow.TryStart(out var why);
        Assert.True(kept is not null, $"no kept window under the test screen's software GL: {why}");
        var display = glXGetCurrentDisplay();
        var before = KeptWindow.Refusals;
        // the window library puts the X library's handler (which ends the program) back after some of its calls
        XSetErrorHandler(IntPtr.Zero);
        kept!.Swap(() => XMapWindow(display, NoSuchWindow));
        Assert.Equal(before + 1, KeptWindow.Refusals);
        Assert.Equal((BadWindow, MapWindowRequest), (KeptWindow.LastRefusal.Error, KeptWindow.LastRefusal.Request));
    });

    private const byte BadWindow = 3, MapWindowRequest = 8;
    private static readonly IntPtr NoSuchWindow = 0x7ffffff0;

    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6")] private static extern int XMapWindow(IntPtr display, IntPtr window);
}
