/*
 * Plans an atlas in plain arithmetic before any pixel is touched. Both public entry points turn
 * their input into one list of name, picture and border and pass it to the private Lay, which
 * checks it, sorts a copy tallest first and guesses a width. TryShelves then places the sorted
 * cells at that width, and Lay doubles the width until the height fits too. Layout turns the
 * accepted places back into the caller's order and into bottom-up rows. No state is kept between
 * calls.
 */
using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>One packed texture with the named sprites inside it.</summary>
public sealed record PictureAtlas(string Name, Texture2D Texture, IReadOnlyList<GeneratedSprite> Sprites)
{
    public GeneratedSprite? Find(string spriteName) => Sprites.FirstOrDefault(s => s.Name == spriteName);
}

/// <summary>
/// Packs pictures into one texture on shelves, tallest first, with a transparent gap between them so that
/// filtering never bleeds a neighbour in. The width is a power of two; the height is what the shelves need.
/// </summary>
public static class AtlasPacker
{
    public const int MaxSide = 4096;

    /// <summary>Lays out whole-texture sprites, each keeping its nine-slice border.</summary>
    public static AtlasLayout LaySprites(string atlasName, IEnumerable<GeneratedSprite> sprites) =>
        Lay(atlasName, sprites.Select(s => (s.Name, s.Texture, s.Border)).ToList(), 2);

    /// <summary>Where each picture goes, the texture not made yet.</summary>
    public static AtlasLayout Lay(string atlasName, IEnumerable<(string name, Texture2D picture)> items, int padding = 2) =>
        Lay(atlasName, items.Select(e => (e.name, e.picture, Vector4.Zero)).ToList(), padding);

    private static AtlasLayout Lay(string atlasName, List<(string name, Texture2D picture, Vector4 border)> list, int padding)
    {
        // Names are compared exactly, case included. They must be unique because sprites are
        // looked up by name and the first match wins.
        var names = new HashSet<string>();
        foreach (var (name, pic, _) in list)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("an atlas picture needs a name");
            if (!names.Add(name)) throw new ArgumentException($"atlas {atlasName}: the name {name} is given twice");
            // Both sides count the padding, so the starting width worked out below can never pass
            // MaxSide.
            if (pic.width + 2 * padding > MaxSide || pic.height + 2 * padding > MaxSide)
                throw new ArgumentException($"atlas {atlasName}: {name} ({pic.width}x{pic.height}) does not fit in {MaxSide}x{MaxSide}");
        }
        if (list.Count == 0) throw new ArgumentException($"atlas {atlasName} has no pictures");

        // The index travels with each picture so that Layout can undo the sort; it also settles
        // ties between pictures of equal size.
        var order = list.Select((e, index) => (item: (e.name, e.picture), index))
            .OrderByDescending(e => e.item.picture.height).ThenByDescending(e => e.item.picture.width).ThenBy(e => e.index).ToList();
        var area = list.Sum(e => (long)(e.picture.width + 2 * padding) * (e.picture.height + 2 * padding));
        // The first guess is the smallest power of two whose square holds all cells. Ten 100x100
        // pictures with padding 2 take 108160 pixels, so 256 is too small and 512 is chosen.
        var width = 64;
        while ((long)width * width < area && width < MaxSide) width *= 2;
        width = Math.Max(width, NextPow2(list.Max(e => e.picture.width) + 2 * padding));

        while (true)
        {
            var placed = TryShelves(order.Select(e => e.item).ToList(), width, padding, out var height);
            // The height is rounded up to a multiple of 4; MaxSide is one itself, so rounding
            // cannot pass it.
            if (placed is not null && height <= MaxSide)
                return Layout(atlasName, list, order, placed, width, (height + 3) / 4 * 4);
            if (width >= MaxSide) throw new ArgumentException($"atlas {atlasName}: the pictures do not fit in {MaxSide}x{MaxSide}");
            width *= 2;
        }
    }

    private static List<(int x, int y)>? TryShelves(List<(string name, Texture2D picture)> items, int width, int padding, out int height)
    {
        var result = new List<(int, int)>();
        int x = 0, y = 0, shelf = 0;
        foreach (var (_, pic) in items)
        {
            var w = pic.width + 2 * padding;
            var h = pic.height + 2 * padding;
            if (w > width) { height = 0; return null; }
            // The next shelf starts below the tallest cell of this one.
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            result.Add((x + padding, y + padding));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf;
        return result;
    }

    private static AtlasLayout Layout(string atlasName, List<(string name, Texture2D picture, Vector4 border)> list,
        List<((string name, Texture2D picture) item, int index)> order, List<(int x, int y)> placed, int width, int height)
    {
        // shelves run top-down; texture rows and sprite rects run bottom-up
        var at = new (int x, int bottom)[list.Count];
        // order and placed run in step. In a height of 312, a picture 100 high at y 2 gets bottom
        // 210.
        for (var i = 0; i < order.Count; i++)
            at[order[i].index] = (placed[i].x, height - placed[i].y - order[i].item.picture.height);
        return new AtlasLayout(atlasName, width, height, list.Select((e, i) => (e.name, e.picture, at[i].x, at[i].bottom, e.border)));
    }

    private static int NextPow2(int v)
    {
        var p = 1;
        while (p < v) p *= 2;
        return p;
    }
}
