using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// Builds the screen-wide overlay that every scene can include: the shared dimmer on a canvas of its own, then a
/// canvas with a layer for the shared dialogs, the fade image and the loading indicator with its input blocker,
/// drawn in that order above the scene's own canvases. Between the two lies the band of the scenes' own dialog
/// canvases (<see cref="SceneDialogOrder"/>), so a scene's dialog sits over the dimmer that its opening shows and
/// still under the shared dialogs and the fade. The dimmer and the loading ring take their pictures from the
/// interface atlas in the package.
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
    // from the ring's left to past the end of the longest word, "CONNECTING..."
    private static readonly At IndicatorPlate = At.Pinned(new Vector2(1f, 0f), -100f, 12f, 450f, 88f);
    private const int IndicatorTextSize = 36;
    /// <summary>The ring of lights left of the words, turning round its own centre.</summary>
    private static readonly At IndicatorRing = new(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-490f, 56f), new Vector2(64f, 64f));
    private const float RingTurnSeconds = 1.2f;

    /// <summary>What one build made.</summary>
    public sealed class Built
    {
        public required Canvas canvas;
        public required Canvas dimmerCanvas;
        public required DialogBackground dimmer;
        public required RectTransform dialogLayer;
        public required UIForeground foreground;
        public required UILoading loading;
        /// <summary>Where the touch effects play, over everything, and the effect each touch copies.</summary>
        public required RectTransform touchLayer;
        public required GameObject touchEffect;
    }

    /// <summary>Builds the two canvases under <paramref name="parent"/> (the scene root when null). Every
    /// component wakes up only once it is wired, so each starts in its resting state.</summary>
    public static Built Build(Transform? parent = null, string name = "SharedCanvas")
    {
        var dimmerRoot = UIBuild.Canvas(name + "Dimmer", parent, DimmerOrder, active: false);
        var dimmer = AddDimmer(dimmerRoot, AtlasPictures.On(dimmerRoot.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage));

        var root = UIBuild.Canvas(name, parent, SortingOrder, active: false);
        var kit = AtlasPictures.On(root.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        var dialogLayer = root.Rect("Dialogs");
        UIForeground? foreground = null;
        root.Rect("Foreground", fade =>
        {
            var image = fade.AddImage(Color.clear);
            image.enabled = false;
            foreground = fade.gameObject.AddComponent<UIForeground>();
            foreground.image = image;
        });
        var loading = BuildLoading(root, kit);
        var touchLayer = root.Rect("TouchEffects");
        var touchEffect = BuildTouchEffect(touchLayer, kit);
        dimmerRoot.gameObject.SetActive(true);
        root.gameObject.SetActive(true);
        return new Built
        {
            canvas = root.GetComponent<Canvas>()!, dimmerCanvas = dimmerRoot.GetComponent<Canvas>()!, dimmer = dimmer, dialogLayer = dialogLayer,
            foreground = foreground!, loading = loading, touchLayer = touchLayer, touchEffect = touchEffect,
        };
    }

    // the touch effect: a ring that opens and fades with sparks flying out of it
    private const float TouchSeconds = 0.45f;
    private const float RingSize = 96f;
    private const float SparkSize = 36f;
    private const float SparkReach = 70f;
    private const int SparkCount = 6;

    /// <summary>The effect a touch copies, kept asleep. Its particle system does not emit: it says how long a copy
    /// lives, which is how the touch effect knows when to remove it.</summary>
    private static GameObject BuildTouchEffect(RectTransform layer, AtlasPictures kit)
    {
        var rt = layer.Rect("TouchEffect", At.Centre(0, 0, RingSize, RingSize));
        rt.gameObject.SetActive(false);
        var life = rt.gameObject.AddComponent<ParticleSystem>();
        life.main.loop = false;
        life.main.duration = TouchSeconds;
        life.emission.rateOverTime = 0f;

        var ring = kit.Put(rt.Image("Ring", At.Fill, Palette.LanternLit), InterfaceAtlas.TouchRing);
        ring.raycastTarget = false;
        var grow = ring.gameObject.AddComponent<TweenScale>();
        grow.target = ring.rectTransform;
        grow.playMode = Tween.PlayMode.OnEnable;
        grow.factors.Add(new TweenScale.Factor { key = grow.defaultKey, from = new Vector3(0.3f), to = new Vector3(1.2f), duration = TouchSeconds, easingType = Easing.Type.EaseOutQuad });
        Fade(ring);
        for (var i = 0; i < SparkCount; i++)
        {
            var angle = MathF.Tau * i / SparkCount;
            var spark = kit.Put(rt.Image("Spark" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), At.Centre(0, 0, SparkSize, SparkSize), Palette.LanternLit), InterfaceAtlas.TouchSpark);
            spark.raycastTarget = false;
            var fly = spark.gameObject.AddComponent<TweenPosition>();
            fly.target = spark.rectTransform;
            fly.output = TweenPosition.Output.Anchored;
            fly.playMode = Tween.PlayMode.OnEnable;
            fly.factors.Add(new TweenPosition.Factor { key = fly.defaultKey, from = Vector3.Zero, to = new Vector3(MathF.Cos(angle) * SparkReach, MathF.Sin(angle) * SparkReach, 0f), duration = TouchSeconds, easingType = Easing.Type.EaseOutQuad });
            Fade(spark);
        }
        return rt.gameObject;
    }

    private static void Fade(Graphic graphic)
    {
        var fade = graphic.gameObject.AddComponent<TweenAlpha>();
        fade.target = graphic;
        fade.playMode = Tween.PlayMode.OnEnable;
        fade.factors.Add(new TweenAlpha.Factor { key = fade.defaultKey, from = 1f, to = 0f, duration = TouchSeconds, easingType = Easing.Type.EaseInQuad });
    }

    /// <summary>Adds the shared dimmer as a screen-wide child of a canvas rectangle.</summary>
    private static DialogBackground AddDimmer(Transform parent, AtlasPictures kit)
    {
        var rt = parent.Rect("DialogBackground");
        var wasActive = rt.gameObject.activeSelf;
        rt.gameObject.SetActive(false);
        // the dimmer's own colour says how dark it is
        var image = kit.Put(rt.AddImage(new Color(0f, 0f, 0f, 0f)), InterfaceAtlas.Dimmer, keepColor: true);
        var dimmer = rt.gameObject.AddComponent<DialogBackground>();
        dimmer.background = image;
        rt.gameObject.SetActive(wasActive);
        return dimmer;
    }

    private static UILoading BuildLoading(Transform parent, AtlasPictures kit)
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
            // the white words stand on a dark plate, so they read over the title's white cover as over the black one
            indicator.Image("Plate", IndicatorPlate, Palette.ShadeDeep).raycastTarget = false;
            loading.text = indicator.Label("Text", IndicatorLabel, IndicatorTextSize, Color.white, alignment: TextAnchor.MiddleLeft);
            var ring = kit.Put(indicator.Image("Ring", IndicatorRing, Palette.LanternLit), InterfaceAtlas.Loading);
            ring.raycastTarget = false;
            Motion.Spin(ring.gameObject, RingTurnSeconds);
        });
        return loading;
    }
}
