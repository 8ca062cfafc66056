using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.UI.Windows;

/// <summary>Builds the skeleton every kit window stands on: a screen-wide holder carrying the window, its touch
/// catcher and its fading panel, which the caller fills. The window wakes once it is wired.</summary>
public static class WindowRoot
{
    /// <summary>The board of a window that fills the screen: 20 units inside the top of the reference screen and 20
    /// above its foot, so a header row centred 290 above the middle stands inside the frame's line.</summary>
    public static readonly At ScreenBoard = At.Centre(0, 0, 1240, 680);

    public static T Build<T>(Transform parent, Action<T, RectTransform> fill) where T : Window
    {
        var root = parent.Holder(typeof(T).Name);
        var w = root.gameObject.AddComponent<T>();
        w.background = root.Add<NullImage>("Background");
        root.Rect("Panel", panel =>
        {
            w.panel = panel.gameObject.AddComponent<CanvasGroup>();
            fill(w, panel);
        });
        root.gameObject.SetActive(true);
        return w;
    }
}
