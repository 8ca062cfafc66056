using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// Builds the screen-wide overlay that every scene can include: the shared dimmer on a canvas of its own, then a
/// canvas with a layer for the shared dialogs, the fade image and the loading indicator with its input blocker,
/// drawn in that order above the scene's own canvases. Between the two lies the band of the scenes' own dialog
/// canvases (<see cref="SceneDialogOrder"/>), so a scene's dialog sits over the dimmer that its opening shows and
/// still under the shared dialogs and the fade.
/// </summary>
public static class SharedCanvasBuilder
{
    /// <summary>The shared dimmer: above every scene canvas.</summary>
    public const int DimmerOrder = 1000;

    /// <summary>A scene's own dialogs: over the dimmer, under the shared dialogs and the fade.</summary>
    public const int SceneDialogOrder = 1010;

    /// <summary>The shared dialogs, the fade and the loading indicator: above everything else.</summary>
    public const int SortingOrder = 1100;

    private const float IndicatorFade = 0.25f;
    private static readonly At IndicatorLabel = At.Pinned(new Vector2(1f, 0f), -32f, 24f, 420f, 64f);
    private const int IndicatorTextSize = 36;

    /// <summary>What one build made.</summary>
    public sealed class Built
    {
        public required Canvas canvas;
        public required Canvas dimmerCanvas;
        public required DialogBackground dimmer;
        public required RectTransform dialogLayer;
        public required UIForeground foreground;
        public required UILoading loading;
    }

    /// <summary>Builds the two canvases under <paramref name="parent"/> (the scene root when null). Every
    /// component wakes up only once it is wired, so each starts in its resting state.</summary>
    public static Built Build(Transform? parent = null, string name = "SharedCanvas")
    {
        var dimmerRoot = UIBuild.Canvas(name + "Dimmer", parent, DimmerOrder, active: false);
        var dimmer = AddDimmer(dimmerRoot);

        var root = UIBuild.Canvas(name, parent, SortingOrder, active: false);
        var dialogLayer = root.Rect("Dialogs");
        UIForeground? foreground = null;
        root.Rect("Foreground", fade =>
        {
            var image = fade.AddImage(Color.clear);
            image.enabled = false;
            foreground = fade.gameObject.AddComponent<UIForeground>();
            foreground.image = image;
        });
        var loading = BuildLoading(root);
        dimmerRoot.gameObject.SetActive(true);
        root.gameObject.SetActive(true);
        return new Built { canvas = root.GetComponent<Canvas>()!, dimmerCanvas = dimmerRoot.GetComponent<Canvas>()!, dimmer = dimmer, dialogLayer = dialogLayer, foreground = foreground!, loading = loading };
    }

    /// <summary>Adds the shared dimmer as a screen-wide child of a canvas rectangle.</summary>
    private static DialogBackground AddDimmer(Transform parent)
    {
        var rt = parent.Rect("DialogBackground");
        var wasActive = rt.gameObject.activeSelf;
        rt.gameObject.SetActive(false);
        var image = rt.AddImage(new Color(0f, 0f, 0f, 0f));
        var dimmer = rt.gameObject.AddComponent<DialogBackground>();
        dimmer.background = image;
        rt.gameObject.SetActive(wasActive);
        return dimmer;
    }

    private static UILoading BuildLoading(Transform parent)
    {
        var rt = parent.Rect("Loading");
        var loading = rt.gameObject.AddComponent<UILoading>();
        loading.block = rt.Add<NullImage>("Block").gameObject;
        rt.Rect("Indicator", indicator =>
        {
            var group = indicator.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            var tween = indicator.gameObject.AddComponent<TweenCanvasAlpha>();
            tween.target = group;
            tween.factors.Add(new TweenCanvasAlpha.Factor { key = "Open", from = 0f, to = 1f, duration = IndicatorFade });
            tween.factors.Add(new TweenCanvasAlpha.Factor { key = "Close", from = 1f, to = 0f, duration = IndicatorFade });
            loading.canvasGroup = group;
            loading.tween = tween;
            loading.text = indicator.Label("Text", IndicatorLabel, IndicatorTextSize, Color.white, alignment: TextAnchor.MiddleLeft);
        });
        return loading;
    }
}
