namespace Kelva.Game.Scenes.Common;

/// <summary>
/// The pictures of the figure list, its settings dialog and the figure detail window: the frames of the two cell
/// templates, the veil and the owned-part marks of a cell, the slot mark and the fixed-parts mark; the labels of the
/// parts, sort, scale and filter buttons; the settings dialog's plate and toggles; the detail window's frame, tabs
/// and profile panel. One sprite atlas ("Atlas/ListAtlas"), downloaded with the login content.
/// </summary>
public static class ListAtlas
{
    public const string Path = "Atlas/ListAtlas";

    /// <summary>The cells of the list's List mode (<c>itemListTemplate</c>) and of its SelectDeck mode (<c>itemPartsTemplate</c>).</summary>
    public const string ItemListFrame = "ItemListFrame";
    public const string ItemPartsFrame = "ItemPartsFrame";
    /// <summary><c>ChampionItem.thumbnailMask</c>: the veil over a figure that is not fully owned.</summary>
    public const string ThumbnailMask = "ThumbnailMask";
    /// <summary><c>ChampionItem.imgNone</c> and <c>imgParts</c>: no part owned, some part owned.</summary>
    public const string ImgNone = "ImgNone";
    public const string ImgParts = "ImgParts";
    /// <summary><c>ChampionItem.disengageImage</c>: the part now in the slot.</summary>
    public const string DisengageImage = "DisengageImage";
    /// <summary><c>ChampionItem.ignoreParts</c>: a special figure whose parts come together.</summary>
    public const string IgnoreParts = "IgnoreParts";

    private static readonly string[] Roles = ["Head", "Body", "Land"];

    /// <summary>A cell's owned-part mark (0 head, 1 body, 2 land), lit when the player owns that part.</summary>
    public static string ItemPart(int role, bool on) => "ItemPart" + Roles[role] + (on ? "On" : "Off");
    public const int RoleCount = 3;

    /// <summary><c>partsTextImage</c>: one label per parts choice (All, Head, Body, Land).</summary>
    public static readonly IReadOnlyList<string> PartsLabels = ["PartsAll", "PartsHead", "PartsBody", "PartsLand"];
    /// <summary><c>sortTextImage</c>: one label per sort (ID, HP, ATK, Rarity, Class).</summary>
    public static readonly IReadOnlyList<string> SortLabels = ["SortID", "SortHP", "SortATK", "SortRarity", "SortClass"];
    /// <summary><c>scaleImage</c>: one label per cell scale (Large, Medium, Small).</summary>
    public static readonly IReadOnlyList<string> ScaleLabels = ["ScaleLarge", "ScaleMedium", "ScaleSmall"];
    /// <summary><c>filterImage</c>: [0] while no filter is set, [1] while one is.</summary>
    public static readonly IReadOnlyList<string> FilterLabels = ["FilterOff", "FilterOn"];

    // the settings dialog
    public const string SettingDialog = "SettingDialog";
    public const string SettingToggleOn = "SettingToggleOn";
    public const string SettingToggleOff = "SettingToggleOff";

    // the detail window
    public const string DetailFrame = "DetailFrame";
    public const string DetailTabOn = "DetailTabOn";
    public const string DetailTabOff = "DetailTabOff";
    public const string ProfilePanel = "ProfilePanel";

    public static readonly IReadOnlyList<string> Sliced =
        [ItemListFrame, ItemPartsFrame, SettingDialog, DetailFrame, DetailTabOn, DetailTabOff, ProfilePanel, SettingToggleOn, SettingToggleOff];

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var n in Sliced) yield return n;
        foreach (var n in new[] { ThumbnailMask, ImgNone, ImgParts, DisengageImage, IgnoreParts }) yield return n;
        for (var r = 0; r < RoleCount; r++)
        {
            yield return ItemPart(r, true);
            yield return ItemPart(r, false);
        }
        foreach (var n in PartsLabels.Concat(SortLabels).Concat(ScaleLabels).Concat(FilterLabels)) yield return n;
    }
}
