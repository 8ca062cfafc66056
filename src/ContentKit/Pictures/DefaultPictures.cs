using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>All pictures of one part: the textures of its head, body and land templates and its icon.</summary>
public sealed record PartPictureSet(PartLook Part, HeadPictures Head, BodyPictures Body, LandPictures Land, Texture2D Icon);

/// <summary>
/// Entry points the content build calls. Pictures are independent, so they are made in parallel; part
/// textures are handed out one part at a time because all of them together would not fit in memory.
/// </summary>
public static class DefaultPictures
{
    public const string FigureIconAtlasName = "ChampionIconAtlas";
    public const string ClassIconAtlasName = "ClassIconAtlas";

    public static string IconName(int partId) => $"icon_champion_{partId:D3}";

    public static PartPictureSet Part(PartLook part) =>
        new(part, FigurePartPictures.Head(part), FigurePartPictures.Body(part), FigurePartPictures.Land(part), FigurePartPictures.Icon(part));

    /// <summary>
    /// Makes every part's pictures and passes each set to <paramref name="consume"/>, which is called from
    /// worker threads (one call per part, any order) and must be safe for that.
    /// </summary>
    public static void ForEachPart(IEnumerable<PartLook> parts, Action<PartPictureSet> consume, int maxParallel = 0)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = maxParallel > 0 ? maxParallel : Environment.ProcessorCount };
        Parallel.ForEach(parts, options, part => consume(Part(part)));
    }

    /// <summary>The figure icon atlas: "icon_champion_{id:D3}" for every part.</summary>
    public static AtlasLayout FigureIconAtlas(IEnumerable<PartLook> parts)
    {
        var list = parts.ToList();
        var icons = new Texture2D[list.Count];
        Parallel.For(0, list.Count, i => icons[i] = FigurePartPictures.Icon(list[i]));
        return AtlasPacker.Lay(FigureIconAtlasName, list.Select((p, i) => (IconName(p.Id), icons[i])));
    }

    /// <summary>The figure widgets' pictures made in parallel, in a stable order.</summary>
    public static IReadOnlyList<GeneratedSprite> Interface() => InterfaceArt.All();

    /// <summary>Class icons of every class and rarity index, the stage panel icons and the class-name plates in one atlas.</summary>
    public static AtlasLayout ClassIconAtlas(IEnumerable<GeneratedSprite> interfaceSprites) =>
        AtlasPacker.Lay(ClassIconAtlasName, interfaceSprites
            .Where(s => s.Name.Contains("ClassIcon", StringComparison.Ordinal) || s.Name.StartsWith("ClassName", StringComparison.Ordinal))
            .Select(s => (s.Name, s.Texture)));

    public static IReadOnlyDictionary<int, Texture2D> Backgrounds() => Make(ScenarioPictures.BackgroundIds, ScenarioPictures.Background);

    public static IReadOnlyDictionary<int, Texture2D> Charas() => Make(ScenarioPictures.CharaIds, ScenarioPictures.Chara);

    private static IReadOnlyDictionary<int, Texture2D> Make(int[] ids, Func<int, Texture2D> make)
    {
        var result = new Texture2D[ids.Length];
        Parallel.For(0, ids.Length, i => result[i] = make(ids[i]));
        return ids.Select((id, i) => (id, result[i])).ToDictionary(e => e.id, e => e.Item2);
    }
}
