using System.Collections;
using Kelva.Engine;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// The screen fade of the windows that cover the screen (the pre-battle window, the figure list and the figure
/// detail window): 0.3 s through the home's fade colour, as a task of the window. The fade starts at once; the
/// task looks at it from the end of that frame on and calls back in the first frame it has ended.
/// </summary>
public static class CoverFade
{
    public const float Seconds = 0.3f;

    public static IEnumerator Run(bool fadeIn, Action? callback)
    {
        if (fadeIn) UIForeground.Fadein(Seconds, SceneTerminal.FadeColor);
        else UIForeground.Fadeout(Seconds, SceneTerminal.FadeColor);
        yield return new WaitForEndOfFrame();
        while (UIForeground.isFade) yield return null;
        callback?.Invoke();
    }
}
