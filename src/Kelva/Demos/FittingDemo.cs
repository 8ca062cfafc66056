using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Kit;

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
        var root = UIBuild.Canvas("Canvas", null, 0, reference: DemoScreen.Portrait);
        root.Image("Unsafe", At.Fill, new Color(0.55f, 0.12f, 0.12f));

        var area = root.Image("SafeArea", At.Fill, new Color(0.12f, 0.16f, 0.26f)).rectTransform;
        var safe = area.gameObject.AddComponent<SafeAreaCanvas>();
        safe.resolutionLimit = new Vector2(1080, 2400);
        safe.portraitMargin = new EdgeOffset(0, 0, 10, 10);

        // a backdrop reaching back out to the real edges except a thin frame
        area.Image("Backdrop", At.Fill, new Color(0.2f, 0.2f, 0.24f, 0.35f)).gameObject.AddComponent<SafeAreaStretch>().margin = new EdgeOffset(24, 24, 24, 24);

        area.Image("Header", At.TopBand(140), new Color(0.25f, 0.45f, 0.75f), children: header =>
            header.Label("Title", At.Fill, 60, Color.white, "Safe area / 画面調整"));

        var readout = area.Label("Readout", At.Pinned(new Vector2(0, 1), 60, -180, 960, 480), 42, Color.white, alignment: TextAnchor.UpperLeft);
        readout.lineSpacing = 1.1f;
        readout.gameObject.AddComponent<FitReadout>().safe = safe;

        // buttons and a radio group in the middle
        var toggles = new List<UIToggle>();
        var group = area.gameObject.AddComponent<UIToggleGroup>();
        string[] names = ["A", "B", "C"];
        for (var i = 0; i < 3; i++)
        {
            var toggle = area.Toggle("Tab" + names[i], At.Centre((i - 1) * 330, -200, 300, 120), Color.white, children: tab =>
            {
                var mark = tab.Image("On", At.Fill, new Color(1f, 0.8f, 0.25f));
                mark.gameObject.AddComponent<GraphicToggle>().targetGraphic = mark;
                tab.Label("Label", At.Fill, 48, Color.black, "Tab " + names[i]);
            });
            toggle.group = group;
            toggles.Add(toggle);
        }
        group.toggles = toggles.ToArray();
        toggles[1].isOn = true;

        var button = area.TextButton("Button", At.Centre(0, -420, 640, 140), new Color(0.3f, 0.7f, 0.4f), "Hold to repeat / 長押し", null, 48);
        button.enableOnPress = true;
        button.pressRepeat = true;

        // the footer, fitted to the safe-area width, and a badge kept clear of the right edge on wide screens
        area.Image("Footer", At.Pinned(new Vector2(0.5f, 0), 0, 0, 100, 142), new Color(0.85f, 0.55f, 0.2f), children: footer =>
        {
            footer.gameObject.AddComponent<UIFooterWidget>();
            footer.Label("Label", At.Fill, 44, Color.black, "Footer widget");
        });

        var badge = area.Image("Badge", At.Pinned(new Vector2(1, 0), 0, 180, 120, 120), new Color(0.9f, 0.9f, 0.95f));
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
