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
}
