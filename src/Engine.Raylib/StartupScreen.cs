using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelva.Engine.Raylib;

/// <summary>
/// What the window shows before the engine runs its first frame, while the program gets ready (the first start
/// builds the game's content): a line of text and a bar, drawn straight through Raylib, one frame per call.
/// </summary>
public static class StartupScreen
{
    private static readonly Raylib_cs.Color Back = new(16, 18, 28, 255);
    private static readonly Raylib_cs.Color Frame = new(92, 84, 120, 255);
    private static readonly Raylib_cs.Color Fill = new(236, 160, 64, 255);
    private static readonly Raylib_cs.Color Words = new(236, 232, 224, 255);

    /// <summary>Draws one frame: <paramref name="line"/> over a bar filled to <paramref name="fraction"/> (0 to 1; a
    /// negative value draws a band that sweeps, for work of unknown length). False once the player closed the window.</summary>
    public static bool Show(string line, float fraction, double seconds)
    {
        if (RL.WindowShouldClose()) return false;
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        var barW = Math.Max(40, w * 3 / 5);
        var barH = Math.Max(8, h / 30);
        var x = (w - barW) / 2;
        var y = h / 2;
        RL.BeginDrawing();
        RL.ClearBackground(Back);
        var size = Math.Max(10, h / 32);
        RL.DrawText(line, x, y - size * 2, size, Words);
        RL.DrawRectangleLines(x - 2, y - 2, barW + 4, barH + 4, Frame);
        if (fraction >= 0) RL.DrawRectangle(x, y, (int)(barW * Math.Clamp(fraction, 0f, 1f)), barH, Fill);
        else
        {
            // a quarter of the bar that runs back and forth, so that the window is seen to be alive
            var band = barW / 4;
            var at = (int)((Math.Sin(seconds * 2.5) * 0.5 + 0.5) * (barW - band));
            RL.DrawRectangle(x + at, y, band, barH, Fill);
        }
        RL.EndDrawing();
        return true;
    }
}
