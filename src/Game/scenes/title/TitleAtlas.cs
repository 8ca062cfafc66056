namespace Kelva.Game.Scenes.Title;

/// <summary>
/// The title scene's pictures: the two splash marks, the night festival behind the logo with its lanterns, the glow and the
/// "TOUCH SCREEN" plate, and the name entry's two portraits of the Master on their lit stage. One sprite atlas
/// ("Atlas/TitleAtlas") that ships in the package, since the title shows it before anything is downloaded.
/// </summary>
public static class TitleAtlas
{
    public const string Path = "Atlas/TitleAtlas";

    /// <summary>The atlas travels in the package: it is read from there, never fetched.</summary>
    public const bool InPackage = true;

    /// <summary>The makers' mark on the first splash screen.</summary>
    public const string SplashTeam = "SplashTeam";
    /// <summary>The event's logo on the second: the lantern emblem over the festival's name.</summary>
    public const string SplashEvent = "SplashEvent";

    /// <summary>The lantern city at night, the festival's string of lanterns over its roofs.</summary>
    public const string TitleBackground = "TitleBackground";
    public const string TitleLogo = "TitleLogo";
    /// <summary>The soft light behind the logo that pulses.</summary>
    public const string TitleGlow = "TitleGlow";
    /// <summary>The plate under the "TOUCH SCREEN" prompt, nine-sliced.</summary>
    public const string TouchPlate = "TouchPlate";

    /// <summary>The Master as the story draws characters, one per page of the gender choice: male first.</summary>
    public static readonly IReadOnlyList<string> Masters = ["MasterMale", "MasterFemale"];
    /// <summary>The lit ground a portrait stands on.</summary>
    public const string MasterStage = "MasterStage";

    public static readonly IReadOnlyList<string> Sliced = [TouchPlate];

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All() =>
        new[] { SplashTeam, SplashEvent, TitleBackground, TitleLogo, TitleGlow, TouchPlate, MasterStage }.Concat(Masters);
}
