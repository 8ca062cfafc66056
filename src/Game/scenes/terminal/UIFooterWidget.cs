/*
 * Sets the footer's width from the safe-area canvas among its parents; Awake caches both
 * references, and Refresh does nothing while either is missing.
 */
using Kelva.Engine;
using Kelva.Game.UI.Fitting;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>Fits the home footer's width to the safe-area canvas above it.</summary>
[TemplateComponent]
public class UIFooterWidget : Behaviour
{
    [NonCloned] public RectTransform? widget;
    [NonCloned] public SafeAreaCanvas? safeAreaCanvas;

    protected override void Awake()
    {
        widget = transform as RectTransform;
        safeAreaCanvas = GetComponentInParent<SafeAreaCanvas>(true);
    }

    public void Refresh()
    {
        if (safeAreaCanvas is null || safeAreaCanvas.IsDestroyed || widget is null) return;
        // A virtual width of 1000 gives 1014 when IsUnderVista is true and 878 otherwise.
        var w = safeAreaCanvas.virtualResolution.X + (FSUtility.IsUnderVista() ? 14f : -122f);
        widget.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
    }
}
