using System.Globalization;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle's pictures: one sprite atlas ("Atlas/BattleAtlas"), loaded when the battle scene starts, and the names
/// of its sprites.
/// </summary>
public static class BattleAtlas
{
    public const string Path = "Atlas/BattleAtlas";

    /// <summary>The speed button's pictures for the speeds 1, 2 and 4.</summary>
    public static readonly IReadOnlyList<string> Speeds = ["Speed1", "Speed2", "Speed4"];

    /// <summary>Portraits for the spell and icons for the master panel: the male master first.</summary>
    public static readonly IReadOnlyList<string> MasterImages = ["MasterImageMale", "MasterImageFemale"];
    public static readonly IReadOnlyList<string> MasterIcons = ["MasterIconMale", "MasterIconFemale"];

    private static readonly string[] CardNames = ["Arcane", "Brute", "Quick"];

    /// <summary>The face of a drawn card (0 Arcane, 1 Brute, 2 Quick) of the player's side or the enemy's.</summary>
    public static string CardFace(bool player, int card) => (player ? "CardPlayer" : "CardEnemy") + CardNames[card];

    /// <summary>The card counters of a figure panel (0 Arcane, 1 Brute, 2 Quick).</summary>
    public static string CardCount(int card) => "Count" + CardNames[card];

    /// <summary>The class-affinity icons of the pre-battle window, indices 0 to 8.</summary>
    public const int AffinityCount = 9;
    public static string Affinity(int index) => "Affinity" + index.ToString(CultureInfo.InvariantCulture);

    public const string BattleStart = "BannerBattleStart";
    public const string GrandBattleStart = "BannerGrandBattleStart";
    public const string Wipe = "Wipe";
    public const string ResultWin = "ResultWin";
    public const string ResultLose = "ResultLose";
    public const string ResultDraw = "ResultDraw";
    public const string StarOn = "StarOn";
    public const string StarOff = "StarOff";
    public const string PanelPlayer = "PanelPlayer";
    public const string PanelEnemy = "PanelEnemy";
    public const string HpGaugeBack = "HpGaugeBack";
    public const string HpGaugeFill = "HpGaugeFill";

    /// <summary>The damage number's plate by compatibility code: 1 blue, 2 silver, any other red.</summary>
    public static string DamagePanel(int compatibility) => compatibility switch { 1 => "DamageBlue", 2 => "DamageSilver", _ => "DamageRed" };

    /// <summary>The frames of the pre-battle window and of the enemy window.</summary>
    public const string FrameBattleReady = "FrameBattleReady";
    public const string FrameEnemy = "FrameEnemy";

    /// <summary>Nine-sliced frames of the battle's dialogs and windows.</summary>
    public static readonly IReadOnlyList<string> Frames =
        ["FrameMenu", "FrameGiveup", "FrameResult", "FrameReward", "FrameRecord", "FrameRankUpdate", FrameBattleReady, FrameEnemy, "FrameSigil"];

    /// <summary>The command-sigil picture of a master (gender 1 male, else female) with that many spells left (0 to 3).</summary>
    public const int SigilCountMax = 3;
    public static string Sigil(int gender, int count) => (gender == 1 ? "SigilMale" : "SigilFemale") + count.ToString(CultureInfo.InvariantCulture);

    public const string Ground = "Ground";
    public const string Background = "Background";
    public const string Moon = "Moon";
    public const string ArConfirm = "ArConfirm";
    public const string ArPlacePrompt = "ArPlacePrompt";
    public const string PlaneIndicator = "PlaneIndicator";
    public const string ArMarker = "ArMarker";
    public const string IconMenu = "IconMenu";
    public const string IconHelp = "IconHelp";
    public const string IconCalibration = "IconCalibration";

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var n in Speeds.Concat(MasterImages).Concat(MasterIcons)) yield return n;
        foreach (var player in new[] { true, false })
            for (var c = 0; c < CardNames.Length; c++) yield return CardFace(player, c);
        for (var c = 0; c < CardNames.Length; c++) yield return CardCount(c);
        for (var i = 0; i < AffinityCount; i++) yield return Affinity(i);
        foreach (var n in new[] { BattleStart, GrandBattleStart, Wipe, ResultWin, ResultLose, ResultDraw, StarOn, StarOff,
                     PanelPlayer, PanelEnemy, HpGaugeBack, HpGaugeFill, DamagePanel(1), DamagePanel(2), DamagePanel(3) })
            yield return n;
        foreach (var n in Frames) yield return n;
        foreach (var gender in new[] { 1, 2 })
            for (var count = 0; count <= SigilCountMax; count++) yield return Sigil(gender, count);
        foreach (var n in new[] { Ground, Background, Moon, ArConfirm, ArPlacePrompt, PlaneIndicator, ArMarker, IconMenu, IconHelp, IconCalibration })
            yield return n;
    }
}
