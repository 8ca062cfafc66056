/*
 * Keeps one texture with the sprites cut from it, found by name through a dictionary and listed in
 * the order added through a parallel list. Add is the one place that changes the two, so they stay
 * in step.
 */
namespace Kelva.Engine;

/// <summary>One texture cut into named sprites (icons of one kind).</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    public SpriteAtlas(string name, Texture2D texture)
    {
        this.name = name;
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
    }

    public Texture2D texture { get; }

    public int spriteCount => sprites.Count;

    public IReadOnlyList<string> SpriteNames => order;

    public void Add(Sprite sprite)
    {
        if (!ReferenceEquals(sprite.texture, texture)) throw new ArgumentException("the sprite is cut from another texture");
        // The name at this moment becomes the key. A refused duplicate throws before the list is
        // touched, so both collections stay unchanged.
        if (!sprites.TryAdd(sprite.name, sprite)) throw new ArgumentException($"the atlas already holds a sprite named {sprite.name}");
        order.Add(sprite.name);
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string spriteName) => sprites.GetValueOrDefault(spriteName);

    public Sprite[] GetSprites() => order.Select(n => sprites[n]).ToArray();
}
