using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.UI.Windows;

/// <summary>Builds the skeleton every kit window stands on: a screen-wide holder carrying the window, its touch
/// catcher and its fading panel, which the caller fills. The window wakes once it is wired.</summary>
public static class WindowRoot
{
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
