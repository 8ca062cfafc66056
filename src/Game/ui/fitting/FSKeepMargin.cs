/*
 * Shifts a widget away from the screen edge by whatever the canvas's margin lacks of the wanted
 * distance. Awake calls Initialize, which stores the laid-out position and finds the canvas, and
 * then Refresh, which reads the margins and runs the two adjustments. Shifts are computed from
 * defaultPosition and not from the current position, so repeated refreshes do not add up.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Fitting;

/// <summary>
/// Keeps a widget at least a given distance from one side and from the bottom of the safe-area canvas's screen
/// edge, on screens wider than 11:6 only. Refreshed when created and after every fit of its canvas.
/// </summary>
[TemplateComponent]
public class FSKeepMargin : Behaviour
{
    public enum KeepSideX { Left = 0, Right = 1 }

    public bool enableKeepSideX;
    public KeepSideX keepSideX = KeepSideX.Right;
    public float keepMarginX = 20f;
    public bool enableKeepBottomY;
    public float keepBottomY = 33f;
    public Vector2 defaultPosition;
    [NonCloned] public SafeAreaCanvas? safeAreaCanvas;
    /// <summary>
    /// NaN marks a margin not yet read; Refresh fills in all three once it has a live canvas and
    /// the component is enabled.
    /// </summary>
    [NonCloned] public float marginLeft = float.NaN;
    [NonCloned] public float marginRight = float.NaN;
    [NonCloned] public float marginBottomY = float.NaN;

    private RectTransform rect => (RectTransform)transform;

    protected override void Awake()
    {
        Initialize();
        Refresh();
    }

    public void Initialize()
    {
        // This must run before any shift, since a later call would take the shifted position as
        // the new default.
        defaultPosition = rect.anchoredPosition;
        safeAreaCanvas = GetComponentInParent<SafeAreaCanvas>(true);
    }

    public void Refresh()
    {
        // The canvas may be destroyed while the reference to it remains, so both cases are
        // checked.
        if (safeAreaCanvas is null || safeAreaCanvas.IsDestroyed || !enabled) return;
        var m = safeAreaCanvas.margin;
        marginLeft = m.left;
        marginRight = m.right;
        marginBottomY = m.bottom;
        KeepMarginX();
        KeepBottomY();
    }

    public void KeepMarginX()
    {
        if (!enableKeepSideX || FSUtility.IsUnderVista()) return;
        if (safeAreaCanvas is null || safeAreaCanvas.IsDestroyed)
        {
            Debug.LogWarning("Not Found SafeAreaCanvas");
            return;
        }
        var m = safeAreaCanvas.margin;
        var x = defaultPosition.X;
        if (keepSideX == KeepSideX.Right)
        {
            // Only the shortfall is moved: with 20 wanted and a right margin of 5, x drops by 15;
            // a margin of 20 or more leaves the default. The left side mirrors this by adding.
            if (m.right < keepMarginX) x -= keepMarginX - m.right;
        }
        else if (keepMarginX > m.left) x += keepMarginX - m.left;
        rect.anchoredPosition = new Vector2(x, defaultPosition.Y);
    }

    public void KeepBottomY()
    {
        if (!enableKeepBottomY || FSUtility.IsUnderVista() || safeAreaCanvas is null || safeAreaCanvas.IsDestroyed) return;
        var bottom = safeAreaCanvas.margin.bottom;
        // With 33 wanted and a bottom margin of 10, y becomes the default plus 23.
        if (bottom < keepBottomY) rect.anchoredPosition = new Vector2(defaultPosition.X, defaultPosition.Y + (keepBottomY - bottom));
    }
}
