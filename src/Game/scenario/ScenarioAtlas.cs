namespace Kelva.Game.Scenario;

/// <summary>
/// The story scene's own pictures: the talk window, the speaker's name frame and the choice buttons, the phaseshift
/// screen's backdrop, swirl and title band, and the particles of the scripted effects. One sprite atlas
/// ("Atlas/ScenarioAtlas") that ships in the package, since the opening plays before the login content is downloaded.
/// </summary>
public static class ScenarioAtlas
{
    public const string Path = "Atlas/ScenarioAtlas";

    /// <summary>The atlas travels in the package: it is read from there, never fetched.</summary>
    public const bool InPackage = true;

    public const string TalkWindow = "TalkWindow";
    public const string NameFrame = "NameFrame";
    public const string ChoiceButton = "ChoiceButton";

    public const string PhaseshiftBackground = "PhaseshiftBackground";
    /// <summary>Bands of light wound round the centre; turned while it shows.</summary>
    public const string PhaseshiftSwirl = "PhaseshiftSwirl";
    /// <summary>The band behind the phaseshift's title, nine-sliced.</summary>
    public const string PhaseshiftBand = "PhaseshiftBand";

    // particles of the scripted effects
    public const string Spark = "Spark";
    public const string Petal = "Petal";
    public const string LanternLight = "LanternLight";
    /// <summary>The stroke of a blow, for the attack effect.</summary>
    public const string Slash = "Slash";

    public static readonly IReadOnlyList<string> Sliced = [TalkWindow, NameFrame, ChoiceButton, PhaseshiftBand];

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All() =>
        Sliced.Concat([PhaseshiftBackground, PhaseshiftSwirl, Spark, Petal, LanternLight, Slash]);
}
