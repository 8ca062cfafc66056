using Kelva.Engine;

namespace Kelva.Demos;

/// <summary>A scene with nothing in it: what a frame costs the window alone, beside which the frame times of the
/// game's screens are read (<c>--scene BlankDemo --frame-log FILE</c>).</summary>
internal static class BlankDemo
{
    public static void Register() => SceneManager.Register("BlankDemo", () => { });
}
