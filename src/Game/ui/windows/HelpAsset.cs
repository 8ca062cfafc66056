using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// The root of a help page set as the content build writes it: one canvas-alpha tween per page, played "Open"
/// to show and "Close" to hide its page.
/// </summary>
[TemplateComponent]
public class HelpAsset : Behaviour
{
    public int id;
    public TweenCanvasAlpha[] pages = [];

    /// <summary>Lets help templates carry their pages: the set, the page groups with their tweens and the pages'
    /// content.</summary>
    public static void RegisterTemplateComponents()
    {
        ComponentRegistry.Register<RectTransform>();
        ComponentRegistry.Register<CanvasGroup>();
        ComponentRegistry.Register<TweenCanvasAlpha>();
        ComponentRegistry.Register<HelpAsset>();
        ComponentRegistry.Register<HelpPage>();
    }

    /// <summary>Every page starts switched on and see-through, so that only the tweens decide what shows.</summary>
    protected override void Awake()
    {
        foreach (var page in pages)
        {
            if (page is null) continue;
            page.gameObject.SetActive(true);
            page.value = 0f;
        }
    }
}
