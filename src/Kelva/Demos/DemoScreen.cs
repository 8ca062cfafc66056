namespace Kelva.Demos;

/// <summary>The demo scenes' reference screens: the kit demos lay their pieces out on an upright board, shown whole
/// in the middle of the landscape screen; the dialog demos use the game's own landscape screen.</summary>
internal static class DemoScreen
{
    public static readonly Vector2 Portrait = new(1080, 1920);
}
