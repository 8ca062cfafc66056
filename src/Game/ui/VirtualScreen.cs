namespace Kelva.Game.UI;

/// <summary>The virtual screen the kit lays out against (fitted to the device's aspect and safe area).</summary>
public static class VirtualScreen
{
    /// <summary>Prepares the virtual screen from the device screen. Filled in with the screen-fitting kit.</summary>
    public static void Initialize() { }
}
