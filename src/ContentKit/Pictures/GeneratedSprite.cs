using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// A picture ready for a bundle: its sprite name, the texture it lives in, its rect in that texture (pixels,
/// origin bottom-left), normalised pivot and nine-slice border (left, bottom, right, top; zero when not sliced).
/// </summary>
public sealed record GeneratedSprite(string Name, Texture2D Texture, Rect Rect, Vector2 Pivot, Vector4 Border)
{
    public static GeneratedSprite Whole(string name, Texture2D texture, Vector4 border = default) =>
        new(name, texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), border);

    public Sprite ToSprite() => Sprite.Create(Texture, Rect, Pivot, 100f, Border);
}
