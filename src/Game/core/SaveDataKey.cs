namespace Kelva.Game.Core;

/// <summary>The logical keys of the enciphered store, grouped by their users.</summary>
public static class SaveDataKey
{
    public static class Login
    {
        /// <summary>Integer: server Unix time of the first start, cut to 32 bits; -1 until set.</summary>
        public const string FirstBootTime = "Login.FirstBoot";
        /// <summary>Reserved; never read or written.</summary>
        public const string LastDisplayID = "Login.LastDisplayID";
        /// <summary>Integer 1 once the terms were accepted; 0.</summary>
        public const string CheckAgreement = "Login.CheckAgreement";
        /// <summary>Text: the player's name.</summary>
        public const string MasterName = "Login.MasterName";
        /// <summary>Integer: the player's gender; 0.</summary>
        public const string MasterGender = "Login.MasterGender";
        /// <summary>Integer 1 once the opening was seen; 0.</summary>
        public const string EndOpening = "Login.EndOpening";
        /// <summary>Reserved; never read or written.</summary>
        public const string StaffUserStatus = "Login.StaffUser";
    }

    public static class Player
    {
        /// <summary>Text: the JSON of the whole player record.</summary>
        public const string Master = "kelva.player";
        /// <summary>Reserved; never read or written.</summary>
        public const string Mission = "kelva.mission";
    }

    public static class Battle
    {
        /// <summary>Float: the battle speed; read only when the key exists.</summary>
        public const string Speed = "battle.speed";
    }

    /// <summary>Integers of the figure list, one for deck selection and one for the collection; all default 0.</summary>
    public static class ChampionList
    {
        public const string SortPartsSelectDeck = "championlist.sortpartsdeck";
        public const string SortPartsList = "championlist.sortpartslist";
        public const string SortTypeSelectDeck = "championlist.sorttypedeck";
        public const string SortTypeList = "championlist.sorttypelist";
        /// <summary>1 = descending.</summary>
        public const string SortOrderSelectDeck = "championlist.sortorderdeck";
        public const string SortOrderList = "championlist.sortorderlist";
        public const string ThumbnailScaleSelectDeck = "championlist.thumbnailscaledeck";
        public const string ThumbnailScaleList = "championlist.thumbnailscalelist";
        public const string FilterSelectDeck = "championlist.filterdeck";
        public const string FilterList = "championlist.filterlist";
    }

    public static class Formation
    {
        /// <summary>Integer 1 = on; default 1.</summary>
        public const string Detection = "formation.detection";
    }

    public static class Qr
    {
        /// <summary>Integer 1 = oldest first; 0.</summary>
        public const string SortOrder = "qr.sortorder";
    }

    public static class Metaps
    {
        /// <summary>Integer: number of figure cards shared; 0.</summary>
        public const string Tweet = "metaps.tweet";
        /// <summary>Integer: number of successful QR readings; 0.</summary>
        public const string Read = "metaps.read";
    }

    /// <summary>The type and read default of every stored key, including the three its users name directly
    /// ("PatchVersion", "PatchCache", "KeyPlayerDataCacheAdmin"); a null default means "none".</summary>
    public static readonly IReadOnlyList<(string key, Type type, object? defaultValue)> entries =
    [
        (Login.FirstBootTime, typeof(int), -1),
        (Login.CheckAgreement, typeof(int), 0),
        (Login.MasterName, typeof(string), null),
        (Login.MasterGender, typeof(int), 0),
        (Login.EndOpening, typeof(int), 0),
        (Player.Master, typeof(string), null),
        (Battle.Speed, typeof(float), null),
        (ChampionList.SortPartsSelectDeck, typeof(int), 0),
        (ChampionList.SortPartsList, typeof(int), 0),
        (ChampionList.SortTypeSelectDeck, typeof(int), 0),
        (ChampionList.SortTypeList, typeof(int), 0),
        (ChampionList.SortOrderSelectDeck, typeof(int), 0),
        (ChampionList.SortOrderList, typeof(int), 0),
        (ChampionList.ThumbnailScaleSelectDeck, typeof(int), 0),
        (ChampionList.ThumbnailScaleList, typeof(int), 0),
        (ChampionList.FilterSelectDeck, typeof(int), 0),
        (ChampionList.FilterList, typeof(int), 0),
        (Formation.Detection, typeof(int), 1),
        (Qr.SortOrder, typeof(int), 0),
        (Metaps.Tweet, typeof(int), 0),
        (Metaps.Read, typeof(int), 0),
        ("PatchVersion", typeof(string), "0"),
        ("PatchCache", typeof(string), ""),
        ("KeyPlayerDataCacheAdmin", typeof(string), null),
    ];
}
