namespace Kelva.Demos;

/// <summary>The demo scenes' reference screens: most lay their pieces out on a tall phone, the dialog demos on the
/// game's own landscape screen.</summary>
internal static class DemoScreen
{
    public static readonly Vector2 Portrait = new(1080, 1920);
}
