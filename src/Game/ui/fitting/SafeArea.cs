using Kelva.Engine;

namespace Kelva.Game.UI.Fitting;

/// <summary>The last reading of the device's screen and the part of it not hidden by cut-outs and bars.</summary>
public sealed class SafeArea
{
    public enum Orientation { Portrait = 0, Landscape = 1 }

    public string deviceName = "";

    /// <summary>(0, 0, screen width, screen height) in pixels.</summary>
    public Rect screen;

    /// <summary>The platform's safe area in pixels, origin at the lower-left corner.</summary>
    public Rect safeArea;

    /// <summary>The device has an inset: the safe area differs from the screen in size (its place is not compared).</summary>
    public bool exists => safeArea.width != screen.width || safeArea.height != screen.height;

    public Orientation orientation => screen.width > screen.height ? Orientation.Landscape : Orientation.Portrait;

    public void Refresh()
    {
        deviceName = "Real Device";
        screen = new Rect(0, 0, Screen.width, Screen.height);
        safeArea = Screen.safeArea;
    }
}
