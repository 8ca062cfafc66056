using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>
/// The root of a home banner as the content writes it ("Terminal/BannerBoss", "Terminal/BannerSummon"): its picture.
/// Interface images keep their settings out of templates, so the banner lays itself out when it is made: the picture
/// over the whole of whatever it is put under. Touches go through it to the banner button beneath.
/// </summary>
[TemplateComponent]
public class TerminalBanner : Behaviour
{
    public Sprite? picture;

    public Image? pictureImage { get; private set; }

    /// <summary>Lets banner templates carry their root and this component.</summary>
    public static void RegisterTemplateComponents()
    {
        ComponentRegistry.Register<RectTransform>();
        ComponentRegistry.Register<TerminalBanner>();
    }

    protected override void Awake()
    {
        if (transform is RectTransform rt) At.Fill.Apply(rt);
        pictureImage = transform.Image("Picture", At.Fill, Color.white, picture);
        pictureImage.raycastTarget = false;
        pictureImage.enabled = picture is not null;
    }
}
