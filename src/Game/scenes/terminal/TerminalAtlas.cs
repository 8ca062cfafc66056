using System.Globalization;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>
/// The pictures of the home area: the festival square behind the home, the player panel and its plates, the menu's
/// plates, the stage buttons with their marks, the header, the footer with its five icons, the login bonus card, and
/// my room's backdrop and rights panel. One sprite atlas ("Atlas/TerminalAtlas"), downloaded with the login content.
/// The home banners are templates of their own (<see cref="TerminalMenu.BannerPath"/>).
/// </summary>
public static class TerminalAtlas
{
    public const string Path = "Atlas/TerminalAtlas";

    public const string Background = "TerminalBackground";

    // the player panel
    public const string PlayerPanel = "PlayerPanel";
    public const string NamePlate = "NamePlate";

    /// <summary>The master's gender icon, as <c>TerminalPlayer.masterIconSprites</c> orders them: 0 for gender 1, 1 for any other.</summary>
    public static readonly IReadOnlyList<string> MasterIcons = ["MasterIconMale", "MasterIconFemale"];

    /// <summary>The command-sigil counter of a master (gender 1 male, else female) with that many sigils lit (0 to 3).</summary>
    public const int SigilCountMax = 3;
    public static string Sigil(int gender, int count) => (gender == 1 ? "SigilMale" : "SigilFemale") + count.ToString(CultureInfo.InvariantCulture);

    // the menu
    public const string MenuPlate = "MenuPlate";
    public const string BannerFrame = "BannerFrame";
    public const string ListButtonScenario = "ListButtonScenario";
    public const string ListButtonRandom = "ListButtonRandom";
    public const string RefreshButton = "RefreshButton";

    /// <summary>The stage buttons' backgrounds, as <c>TerminalStageButton.bgSprites</c> orders them: 0 story stage, 1 unknown stage, 2 free stage.</summary>
    public static readonly IReadOnlyList<string> StageBackgrounds = ["StageStory", "StageUnknown", "StageFree"];
    public const string StageNew = "StageNew";
    public const string StageCleared = "StageCleared";
    public const string StarOn = "StarOn";
    public const string StarOff = "StarOff";
    /// <summary>The mark on a part thumbnail that the player owns that part.</summary>
    public const string OwnedMark = "OwnedMark";
    /// <summary>The cover over the parts of an unknown stage.</summary>
    public const string UnknownCover = "UnknownCover";

    // header and footer
    public const string Header = "Header";
    public const string FooterBar = "FooterBar";
    /// <summary>The tab that opens and closes the footer.</summary>
    public const string FooterTab = "FooterTab";
    public const string FooterButton = "FooterButton";
    public const string FooterIconFormation = "FooterIconFormation";
    public const string FooterIconSummon = "FooterIconSummon";
    public const string FooterIconQR = "FooterIconQR";
    public const string FooterIconMyRoom = "FooterIconMyRoom";
    public const string FooterIconMenu = "FooterIconMenu";

    // dialogs and my room
    /// <summary>The login bonus's card: the jewels of the gift on a festival card; the amount is written over it.</summary>
    public const string LoginBonusCard = "LoginBonusCard";
    public const string MyRoomBackground = "MyRoomBackground";
    public const string RightsPanel = "RightsPanel";

    public static readonly IReadOnlyList<string> Sliced =
    [
        PlayerPanel, NamePlate, MenuPlate, BannerFrame, ListButtonScenario, ListButtonRandom, RefreshButton,
        "StageStory", "StageUnknown", "StageFree", Header, FooterBar, FooterTab, FooterButton, RightsPanel,
    ];

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All()
    {
        yield return Background;
        foreach (var n in Sliced) yield return n;
        foreach (var n in MasterIcons) yield return n;
        foreach (var gender in new[] { 1, 2 })
            for (var count = 0; count <= SigilCountMax; count++) yield return Sigil(gender, count);
        foreach (var n in new[] { StageNew, StageCleared, StarOn, StarOff, OwnedMark, UnknownCover,
                     FooterIconFormation, FooterIconSummon, FooterIconQR, FooterIconMyRoom, FooterIconMenu, LoginBonusCard, MyRoomBackground })
            yield return n;
    }
}
