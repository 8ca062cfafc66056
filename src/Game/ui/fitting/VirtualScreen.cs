using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.UI.Fitting;

/// <summary>The 720 x 1280 design screen fitted into the device screen at 9:16, with bands where the shapes differ.</summary>
public static class VirtualScreen
{
    public const int width = 720;
    public const int height = 1280;

    /// <summary>The fitted design area in device pixels.</summary>
    public static Rect screenSize;

    /// <summary>Fitted area size over the design size.</summary>
    public static Vector2 displayRatio;

    /// <summary>Whole screen size over the design size.</summary>
    public static Vector2 displayRatio2;

    static VirtualScreen() => GameStatics.ResetOnWorldStart(() => { screenSize = default; displayRatio = default; displayRatio2 = default; });

    public static void Initialize()
    {
        float sw = Screen.width, sh = Screen.height;
        const float design = 16f / 9f;
        var a = sh / sw;
        var fit = a >= design
            ? new Rect(0f, (1f - design / a) / 2f, 1f, design / a)
            : new Rect((1f - a / design) / 2f, 0f, a / design, 1f);
        screenSize = new Rect(fit.x * sw, fit.y * sh, fit.width * sw, fit.height * sh);
        displayRatio = new Vector2(screenSize.width / width, screenSize.height / height);
        displayRatio2 = new Vector2(sw / width, sh / height);
    }
}
