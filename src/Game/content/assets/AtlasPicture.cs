using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.Content.Assets;

/// <summary>
/// Names the picture an image takes from a screen atlas. The scene's <see cref="FigureArt"/> loads the atlas and
/// hands the sprite over when it arrives; a picture made or woken after that (a copy of a template, say) takes it
/// from the applier when it wakes. Until then, and for good when the atlas or sprite cannot be found, the image
/// keeps what the builder gave it, a flat colour or nothing, so the screen stays usable. A picture with borders is
/// drawn sliced.
/// </summary>
public class AtlasPicture : Behaviour
{
    public Image? image;
    public string atlasPath = "";
    public string sprite = "";
    /// <summary>What stands in for the picture until it comes (a label with the words the picture carries);
    /// switched off once the picture shows, so the two are never drawn over each other.</summary>
    public GameObject? standIn;

    protected override void Awake() => FigureArt.Dress(this);

    /// <summary>Asks for <paramref name="sprite"/> of the atlas at <paramref name="atlasPath"/> on <paramref name="image"/>.</summary>
    public static AtlasPicture Put(Image image, string atlasPath, string sprite, GameObject? standIn = null)
    {
        var picture = image.gameObject.AddComponent<AtlasPicture>();
        picture.image = image;
        picture.atlasPath = atlasPath;
        picture.sprite = sprite;
        picture.standIn = standIn;
        // an object already awake woke before its names were set
        if (image.gameObject.activeInHierarchy) FigureArt.Dress(picture);
        return picture;
    }

    /// <summary>Takes the sprite from an atlas that has arrived.</summary>
    public void Show(SpriteAtlas atlas)
    {
        if (image is not { IsDestroyed: false } target) return;
        if (atlas.GetSprite(sprite) is not { } found)
        {
            Debug.LogWarning("AtlasPicture: no sprite " + sprite + " in " + atlasPath);
            return;
        }
        target.sprite = found;
        target.type = found.border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        target.color = Color.white;
        target.enabled = true;
        if (standIn != null) standIn.SetActive(false);
    }
}
