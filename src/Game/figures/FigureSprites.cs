using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>How the figure widgets put a picture from one of their sprite arrays into an image.</summary>
public static class FigureSprites
{
    /// <summary>The sprite at <paramref name="index"/>, or none outside the array.</summary>
    public static Sprite? At(Sprite?[]? sprites, int index) => sprites is not null && index >= 0 && index < sprites.Length ? sprites[index] : null;

    /// <summary>Shows the sprite; an image left without one is switched off, since it would draw an opaque panel
    /// (a scene whose pictures have not come yet).</summary>
    public static void Put(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.sprite = sprite;
        image.enabled = sprite is not null;
    }
}
