using Kelva.Engine;

namespace Kelva.Game.UI.Kit;

/// <summary>
/// Where a rectangle sits in its parent: its anchors, pivot, position from the anchors and size (for stretched
/// anchors, what it adds to the parent's span). The builders give every rectangle one of these, so a layout reads as
/// a list of named places instead of anchor arithmetic.
/// </summary>
public readonly record struct At(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Fills the parent.</summary>
    public static At Fill => new(Vector2.Zero, Vector2.One, Middle, Vector2.Zero, Vector2.Zero);

    /// <summary>A fixed size whose centre sits (x, y) from the parent's centre.</summary>
    public static At Centre(float x, float y, float width, float height) => new(Middle, Middle, Middle, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A fixed size whose lower-left corner sits (x, y) from the parent's lower-left corner.</summary>
    public static At LowerLeft(float x, float y, float width, float height) => new(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A fixed size pinned at one normalised point of the parent by the same point of its own.</summary>
    public static At Pinned(Vector2 point, float x, float y, float width, float height) => new(point, point, point, new Vector2(x, y), new Vector2(width, height));

    /// <summary>The parent's full width along its top edge, <paramref name="height"/> tall.</summary>
    public static At TopBand(float height) => new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, height));

    /// <summary>The same place moved by (dx, dy).</summary>
    public At Moved(float dx, float dy) => this with { Position = Position + new Vector2(dx, dy) };

    /// <summary>The same place with another size.</summary>
    public At Sized(float width, float height) => this with { Size = new Vector2(width, height) };

    /// <summary>Puts <paramref name="rt"/> here.</summary>
    public void Apply(RectTransform rt)
    {
        rt.anchorMin = AnchorMin;
        rt.anchorMax = AnchorMax;
        rt.pivot = Pivot;
        rt.sizeDelta = Size;
        rt.anchoredPosition = Position;
    }
}
