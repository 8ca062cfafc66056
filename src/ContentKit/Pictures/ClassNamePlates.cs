using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// The class-name plates of the class icon atlas ("ClassName00" to "ClassName15", <see cref="FigureArt.ClassName"/>):
/// each class's name from the interface texts in white on a plate of its colour, then the marks of a figure that is
/// not known ("？？？") and of a closed stage ("封印") on the unknown grey.
/// </summary>
public static class ClassNamePlates
{
    public const int Width = 256;
    public const int Height = 64;
    public const string UnknownWord = "？？？";
    public const string ClosedWord = "封印";

    /// <summary>The words of the plates in class order, the classes' names read from the interface texts.</summary>
    public static IReadOnlyList<string> Words(string sources)
    {
        var rows = PartSheets.Read(Path.Combine(sources, "masterdata", "LocalizeDB-UI.csv"));
        var texts = rows.ToDictionary(r => r["word"], r => r["Japanese"], StringComparer.Ordinal);
        var words = new List<string>();
        for (var c = 0; c < ClassCount; c++)
        {
            var key = "class_" + ((ChampionDB.ChampionClass)c).ToString().ToLowerInvariant();
            words.Add(texts.TryGetValue(key, out var w) ? w : throw new InvalidDataException($"LocalizeDB-UI has no text {key}"));
        }
        words.Add(UnknownWord);
        words.Add(ClosedWord);
        return words;
    }

    /// <summary>Every plate: the words set in the font on the calling thread, the plates painted on the pool.</summary>
    public static IReadOnlyList<GeneratedSprite> All(string sources)
    {
        var words = Words(sources);
        var letters = Lettering.Capture(words, Width - 40, Height - 12, 34);
        return InterfaceArt.Make(Enumerable.Range(0, words.Count).Select(c => (Func<GeneratedSprite>)(() => Plate(c, letters[c]))).ToList());
    }

    private static GeneratedSprite Plate(int classType, Texture2D letters)
    {
        var tones = classType < ClassCount ? ClassTones(classType) : FromHue(230, 0.08f, 0.5f);
        var c = PlateArt.Plate(Width, Height, 18, tones.Light, tones.Dark, Ink, WithAlpha(Color.white, 0.4f), 5);
        foreach (var x in new[] { 16f, Width - 16f }) c.FillOutlined(PicturePath.Regular(x, Height / 2f, 6, 4), Gold, GoldDark, 1.5f);
        Lettering.Draw(c, letters, 20, 6, Color.white, Ink, 3);
        var name = FigureArt.ClassName(classType);
        return PlateArt.Whole(name, c);
    }
}
