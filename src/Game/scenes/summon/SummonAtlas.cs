namespace Kelva.Game.Scenes.Summon;

/// <summary>
/// The summon scene's pictures: the shrine behind it, the plates of the summon and result windows, the result card's
/// frame and its selection mark, and the plate of the card-selection hint. One sprite atlas ("Atlas/SummonAtlas"),
/// downloaded with the login content.
/// </summary>
public static class SummonAtlas
{
    public const string Path = "Atlas/SummonAtlas";

    public const string Background = "SummonBackground";
    public const string SummonWindow = "SummonWindow";
    public const string ResultWindow = "ResultWindow";
    /// <summary>The frame round a result card (<c>SummonResultItem.figureCard</c>).</summary>
    public const string ResultCardFrame = "ResultCardFrame";
    /// <summary><c>SummonResultItem.selected</c>: the mark round the chosen card.</summary>
    public const string ResultSelected = "ResultSelected";
    /// <summary>The plate under the hint of the card-selection mode (<c>helpRoot</c>).</summary>
    public const string HintPlate = "HintPlate";

    public static readonly IReadOnlyList<string> Sliced = [SummonWindow, ResultWindow, ResultSelected, HintPlate];

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All() => new[] { Background, ResultCardFrame }.Concat(Sliced);
}
