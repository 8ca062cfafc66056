using static Kelva.Demos.DemoKit;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Fitting;

namespace Kelva.Demos;

/// <summary>One test canvas fitted to the device: red where the screen is hidden or beyond the safe area, the
/// safe-area canvas in blue with a header, a footer widget and a kept-margin badge, the kit's buttons and a
/// radio group, and a read-out of the fit.</summary>
internal static class FittingDemo
{
    public static void Register() => SceneManager.Register("FittingDemo", Build);

    private static void Build()
    {
        VirtualScreen.Initialize();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvasGo.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0f;
        var root = canvasGo.transform;

        Stretch<Image>("Unsafe", root).color = new Color(0.55f, 0.12f, 0.12f);

        var areaRt = Stretch<Image>("SafeArea", root).rectTransform;
        areaRt.GetComponent<Image>()!.color = new Color(0.12f, 0.16f, 0.26f);
        var safe = areaRt.gameObject.AddComponent<SafeAreaCanvas>();
        safe.resolutionLimit = new Vector2(1080, 2400);
        safe.portraitMargin = new EdgeOffset(0, 0, 10, 10);

        // a backdrop reaching back out to the real edges except a thin frame
        var backdrop = Stretch<Image>("Backdrop", areaRt);
        backdrop.color = new Color(0.2f, 0.2f, 0.24f, 0.35f);
        backdrop.gameObject.AddComponent<SafeAreaStretch>().margin = new EdgeOffset(24, 24, 24, 24);

        var header = Place<Image>("Header", areaRt, 0, 0, 0, 140);
        header.rectTransform.anchorMin = new Vector2(0, 1);
        header.rectTransform.anchorMax = new Vector2(1, 1);
        header.rectTransform.pivot = new Vector2(0.5f, 1);
        header.rectTransform.sizeDelta = new Vector2(0, 140);
        header.rectTransform.anchoredPosition = Vector2.Zero;
        header.color = new Color(0.25f, 0.45f, 0.75f);
        var title = Stretch<Text>("Title", header.transform);
        title.fontSize = 60;
        title.alignment = TextAnchor.MiddleCenter;
        title.text = "Safe area / 画面調整";

        var readout = Place<Text>("Readout", areaRt, 0, 0, 960, 480);
        readout.rectTransform.anchorMin = readout.rectTransform.anchorMax = readout.rectTransform.pivot = new Vector2(0, 1);
        readout.rectTransform.anchoredPosition = new Vector2(60, -180);
        readout.fontSize = 42;
        readout.lineSpacing = 1.1f;
        readout.gameObject.AddComponent<FitReadout>().safe = safe;

        // buttons and a radio group in the middle
        var toggles = new List<UIToggle>();
        var group = areaRt.gameObject.AddComponent<UIToggleGroup>();
        string[] names = ["A", "B", "C"];
        for (var i = 0; i < 3; i++)
        {
            var t = Place<Image>("Tab" + names[i], areaRt, 0, 0, 300, 120);
            t.rectTransform.anchorMin = t.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
            t.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            t.rectTransform.anchoredPosition = new Vector2((i - 1) * 330, -200);
            var mark = Stretch<Image>("On", t.transform);
            mark.color = new Color(1f, 0.8f, 0.25f);
            var gt = mark.gameObject.AddComponent<GraphicToggle>();
            gt.targetGraphic = mark;
            var label = Stretch<Text>("Label", t.transform);
            label.fontSize = 48;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.black;
            label.text = "Tab " + names[i];
            // added last: a toggle collects its toggle graphics when it is created
            var toggle = t.gameObject.AddComponent<UIToggle>();
            toggle.group = group;
            toggles.Add(toggle);
        }
        group.toggles = toggles.ToArray();
        toggles[1].isOn = true;

        var button = Place<Image>("Button", areaRt, 0, 0, 640, 140);
        button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        button.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        button.rectTransform.anchoredPosition = new Vector2(0, -420);
        button.color = new Color(0.3f, 0.7f, 0.4f);
        var ub = button.gameObject.AddComponent<UIButton>();
        ub.enableOnPress = true;
        ub.pressRepeat = true;
        var bl = Stretch<Text>("Label", button.transform);
        bl.fontSize = 48;
        bl.alignment = TextAnchor.MiddleCenter;
        bl.text = "Hold to repeat / 長押し";

        // the footer, fitted to the safe-area width, and a badge kept clear of the right edge on wide screens
        var footer = Place<Image>("Footer", areaRt, 0, 0, 100, 142);
        footer.rectTransform.anchorMin = footer.rectTransform.anchorMax = new Vector2(0.5f, 0);
        footer.rectTransform.pivot = new Vector2(0.5f, 0);
        footer.rectTransform.anchoredPosition = Vector2.Zero;
        footer.color = new Color(0.85f, 0.55f, 0.2f);
        footer.gameObject.AddComponent<UIFooterWidget>();
        var fl = Stretch<Text>("Label", footer.transform);
        fl.fontSize = 44;
        fl.alignment = TextAnchor.MiddleCenter;
        fl.color = Color.black;
        fl.text = "Footer widget";

        var badge = Place<Image>("Badge", areaRt, 0, 0, 120, 120);
        badge.rectTransform.anchorMin = badge.rectTransform.anchorMax = badge.rectTransform.pivot = new Vector2(1, 0);
        badge.rectTransform.anchoredPosition = new Vector2(0, 180);
        badge.color = new Color(0.9f, 0.9f, 0.95f);
        var keep = badge.gameObject.AddComponent<FSKeepMargin>();
        keep.enableKeepSideX = true;
        keep.enableKeepBottomY = true;
        keep.Initialize();
    }

}

/// <summary>Shows the last fit of the safe-area canvas as text.</summary>
internal sealed class FitReadout : Behaviour
{
    public SafeAreaCanvas? safe;

    protected override void Update()
    {
        if (safe is null || GetComponent<Text>() is not { } text) return;
        var vs = VirtualScreen.screenSize;
        var ci = CultureInfo.InvariantCulture;
        text.text = string.Join("\n",
            string.Format(ci, "screen {0} x {1}", Screen.width, Screen.height),
            string.Format(ci, "safe area {0}", Screen.safeArea),
            string.Format(ci, "canvas {0:F0} x {1:F0}", safe.canvasResolution.X, safe.canvasResolution.Y),
            "margin " + safe.margin,
            string.Format(ci, "virtual screen ({0:F0}, {1:F0}, {2:F0}, {3:F0})", vs.x, vs.y, vs.width, vs.height),
            string.Format(ci, "display ratio {0:F3}", VirtualScreen.displayRatio.X),
            string.Format(ci, "under 11:6 {0}  tablet {1}  over 7:3 {2}", FSUtility.IsUnderVista(), FSUtility.IsTablet(), FSUtility.IsOverScope()));
    }
}
