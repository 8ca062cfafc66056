using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// The button callback on a real window: the window library's own button state keeps working behind it, and a
/// press and release that both come before the next frame are still a frame down and a frame up.
/// </summary>
[Collection(WindowThread.Collection)]
public sealed unsafe class WindowButtonHookTests(WindowThread window)
{
    [Fact]
    public void AClickBetweenTwoFramesIsQueuedAndTheLibrarySeesItToo()
    {
        window.Run(() =>
        {
            Assert.True(WindowButtonHook.Install());
            // a second install (a host opened on a window already open) must not put the callback behind itself
            Assert.True(WindowButtonHook.Install());
            var entries = WindowButtonHook.Found!.Value;
            var handle = ((delegate* unmanaged[Cdecl]<nint>)entries.CurrentContext)();
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)entries.SetButtonCallback;
            // the window's callback now, put back at once
            var current = set(handle, 0);
            set(handle, current);
            Assert.NotEqual(0, current);
            var press = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)current;

            var queue = WindowButtonHook.Presses;
            while (queue.Next((int)MouseButton.Left, false, out _)) { }
            press(handle, (int)MouseButton.Left, 1, 0);
            Assert.True(RL.IsMouseButtonDown(MouseButton.Left));
            press(handle, (int)MouseButton.Left, 0, 0);
            Assert.False(RL.IsMouseButtonDown(MouseButton.Left));

            // as the next two frames read it
            Assert.True(queue.Next((int)MouseButton.Left, RL.IsMouseButtonDown(MouseButton.Left), out var at));
            Assert.Equal(RL.GetMousePosition(), at);
            Assert.False(queue.Next((int)MouseButton.Left, RL.IsMouseButtonDown(MouseButton.Left), out _));
        });
    }
}
