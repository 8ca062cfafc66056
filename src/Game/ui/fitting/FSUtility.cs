using Kelva.Engine;

namespace Kelva.Game.UI.Fitting;

/// <summary>Screen-shape tests on the whole screen in pixels (width over height).</summary>
public static class FSUtility
{
    /// <summary>11:6.</summary>
    public static readonly float RATIO_VISTA = 1.8333334f;

    /// <summary>7:3.</summary>
    public static readonly float RATIO_SCOPE = 2.3333333f;

    private const float RatioTablet = 1.7777778f;

    private static float Ratio => Screen.width / (float)Screen.height;

    public static bool IsUnderVista() => Ratio < RATIO_VISTA;

    public static bool IsOverScope() => Ratio > RATIO_SCOPE;

    public static bool IsTablet() => Ratio < RatioTablet;

    /// <summary>Where a presentation's 3D camera draws, as a viewport: the whole screen on a phone; on a tablet the
    /// band, centred, that the interface's reference height covers on <paramref name="scaler"/>'s canvas.</summary>
    public static Rect PresentationViewport(CanvasScaler? scaler)
    {
        if (IsTablet() && scaler is not null && ((RectTransform)scaler.transform).rect.height is > 0 and var height)
        {
            var h = scaler.referenceResolution.Y / height;
            return new Rect(0, (1 - h) * 0.5f, 1, h);
        }
        return new Rect(0, 0, 1, 1);
    }
}
