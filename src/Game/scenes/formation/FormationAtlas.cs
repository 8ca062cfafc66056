namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The formation scene's pictures: the workshop behind it; the deck window's row plate, its selection mark, the card
/// of an empty slot and the status panel; the combine card's blank and edit backgrounds, its QR frame and question
/// image, the role marks of its part tiles, the bonus marks and the notice panel, and the mask of a card counter; the
/// presentation's tap marker; and the share card's frame. One sprite atlas ("Atlas/FormationAtlas"), downloaded with
/// the login content. The counters' chips are the shared ones (<see cref="Kelva.Game.UI.Kit.InterfaceAtlas.Chip"/>).
/// </summary>
public static class FormationAtlas
{
    public const string Path = "Atlas/FormationAtlas";

    public const string Background = "FormationBackground";

    // the deck window
    public const string DeckRow = "DeckRow";
    /// <summary><c>SelectDeckItem.selected</c>: the mark round the chosen row.</summary>
    public const string DeckRowSelected = "DeckRowSelected";
    /// <summary><c>SelectDeckItem.readyFigureCard</c>: the card of a slot without a figure.</summary>
    public const string ReadyFigureCard = "ReadyFigureCard";
    public const string StatusPanel = "StatusPanel";

    // the combine card
    /// <summary><c>SelectCombineItem.blankBG</c> and <c>editBG</c>.</summary>
    public const string BlankBG = "BlankBG";
    public const string EditBG = "EditBG";
    public const string QRFrame = "QRFrame";
    /// <summary><c>SelectCombineItem.qrCodeQuestion</c>: shown instead of a QR code.</summary>
    public const string QRCodeQuestion = "QRCodeQuestion";
    /// <summary><c>noticeAtkBonus</c> and <c>noticeHpBonus</c>: one mark per bonus.</summary>
    public const string AtkBonus = "AtkBonus";
    public const string HpBonus = "HpBonus";
    public const string NoticePanel = "NoticePanel";
    /// <summary><c>SelectCombineCommand.commandCardMask</c>: laid over a counter whose count is not known.</summary>
    public const string CommandCardMask = "CommandCardMask";

    private static readonly string[] Roles = ["Head", "Body", "Land"];

    /// <summary>The role mark of a part tile (0 head, 1 body, 2 land), lit when the tile holds that role.</summary>
    public static string PartRole(int role, bool on) => "PartRole" + Roles[role] + (on ? "On" : "Off");
    public const int RoleCount = 3;

    /// <summary><c>SceneFormation.nextImage</c>: the marker that asks for a tap after the presentation.</summary>
    public const string NextImage = "NextImage";
    /// <summary>The share card's frame, with the game's name.</summary>
    public const string TweetFrame = "TweetFrame";

    public static readonly IReadOnlyList<string> Sliced = [DeckRow, DeckRowSelected, StatusPanel, QRFrame, NoticePanel];

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All()
    {
        yield return Background;
        foreach (var n in Sliced) yield return n;
        foreach (var n in new[] { ReadyFigureCard, BlankBG, EditBG, QRCodeQuestion, AtkBonus, HpBonus, CommandCardMask, NextImage, TweetFrame })
            yield return n;
        for (var r = 0; r < RoleCount; r++)
        {
            yield return PartRole(r, true);
            yield return PartRole(r, false);
        }
    }
}
