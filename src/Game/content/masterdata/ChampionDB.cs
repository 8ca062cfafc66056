/*
 * Keeps four tables of champion data in memory and answers lookups over them by champion or extra
 * id, next to fixed battle multipliers that are compiled in. The static members reach the tables
 * through Instance, so with no instance the table properties are empty and the texts come back as
 * empty strings, while the multipliers work regardless. A Champion row stores no text of its own:
 * its name and flavour properties call back into the static lookups with its champion_id.
 * HideChampions replaces three of the tables on the shared instance, and every later lookup sees
 * the reduced set.
 */
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>
/// The figure parts: game values, names and flavour texts, composition anchors and the extras a part carries,
/// with the fixed class and attribute tables of the battle rules.
/// </summary>
public class ChampionDB : MasterDB
{
    /// <summary>
    /// The numbers are row and column indexes into the class tables below, so members can't be
    /// renumbered without reordering those tables. Calamity, 13, lies past their last index, 12,
    /// and gets the neutral 1 with a warning. The member names matter too: GetClassText builds its
    /// key from them, so Warden reads "class_warden" and a rename would change the key.
    /// </summary>
    public enum ChampionClass { Warden = 0, Blade = 1, Bowman = 2, Spear = 3, Cavalier = 4, Mage = 5, Stalker = 6, Fury = 7, Arbiter = 8, Wrath = 9, Eclipse = 10, Echo = 11, Outsider = 12, Calamity = 13 }
    public enum ChampionCategory { Triad = 0, Tetrad = 1, Warden = 2, Extra = 3 }
    public enum Card { Arcane = 1, Brute = 2, Quick = 3 }
    public enum Gender { Male = 1, Female = 2, Other = 3 }
    /// <summary>
    /// Counts from 1, so GetAttributeCompatibility subtracts 1 before indexing. A row whose
    /// attribute is 0 matches no member and ends up neutral there.
    /// </summary>
    public enum Attribute { Ground = 1, Human = 2, Star = 3, Sky = 4, Calamity = 5, Lyot = 6 }
    public enum ExtraTarget { All = 1, Class = 2, Trait = 3, Attribute = 4, Gender = 5 }
    /// <summary>
    /// The first three values equal those of Gender; Different has no counterpart in it.
    /// </summary>
    public enum ExtraTargetGender { Male = 1, Female = 2, Other = 3, Different = 4 }
    public enum ExtraAffect { Attack = 1, Hp = 2, Defense = 3 }

    public const int BossChampionId = 408;
    public const int QuennathChampionId = 107;
    public const string CombineNameFormat = "{0}{1}{2}";

#pragma warning disable CS0649 // filled by the sheet import
    /// <summary>
    /// Two ids live side by side: the lookups and HideChampions match on champion_id, never on the
    /// row's own id.
    /// </summary>
    public class Champion : Data
    {
        private int m_id;
        private int m_champion_id;
        private int m_class_type;
        private int m_rarity;
        private int m_profile_hp;
        private int m_profile_atk;
        private int m_hp;
        private int m_atk;
        private string m_card = "";
        private int m_gender;
        private int m_attribute;
        private int m_trait1;
        private int m_trait2;
        private int m_trait3;
        private int m_trait4;
        private int m_trait5;
        private int m_trait6;
        private int m_trait7;
        private int m_trait8;
        private int m_trait9;
        private int m_trait10;
        private int m_trait11;
        private int m_extra1;
        private int m_extra2;
        private int m_extra3;
        private int m_extra4;
        private int m_extra5;
        private int m_extra6;
        private int m_story_bit;
        private int m_sort_id;
        public int id => m_id;
        public int champion_id => m_champion_id;
        public int class_type => m_class_type;
        public int rarity => m_rarity;
        public int profile_hp => m_profile_hp;
        public int profile_atk => m_profile_atk;
        public int hp => m_hp;
        public int atk => m_atk;
        public string card => m_card;
        public int gender => m_gender;
        public int attribute => m_attribute;
        public int trait1 => m_trait1;
        public int trait2 => m_trait2;
        public int trait3 => m_trait3;
        public int trait4 => m_trait4;
        public int trait5 => m_trait5;
        public int trait6 => m_trait6;
        public int trait7 => m_trait7;
        public int trait8 => m_trait8;
        public int trait9 => m_trait9;
        public int trait10 => m_trait10;
        public int trait11 => m_trait11;
        public int extra1 => m_extra1;
        public int extra2 => m_extra2;
        public int extra3 => m_extra3;
        public int extra4 => m_extra4;
        public int extra5 => m_extra5;
        public int extra6 => m_extra6;
        public int story_bit => m_story_bit;
        public int sort_id => m_sort_id;

        /// <summary>
        /// A plain cast without a range check, so a number outside the enum passes through
        /// unchanged and has to be handled by whoever uses it, as GetAttributeCompatibility does.
        /// </summary>
        public Attribute Attribute => (Attribute)m_attribute;
        public Gender Gender => (Gender)m_gender;
        /// <summary>
        /// One card per letter, in the order written: "QAB" gives Quick, Arcane, Brute. A null text
        /// gives an empty array. The array is built anew on each read, so keep the result when
        /// looping over it.
        /// </summary>
        public Card[] Cards => (m_card ?? "").Select(GetCard).ToArray();
        /// <summary>
        /// Zero or less marks an unused column and is dropped, which closes the gaps: trait1 = 5,
        /// trait2 = 0, trait3 = 9 gives [5, 9]. A position in the result therefore doesn't tell
        /// which column the value came from.
        /// </summary>
        public int[] Traits => new[] { m_trait1, m_trait2, m_trait3, m_trait4, m_trait5, m_trait6, m_trait7, m_trait8, m_trait9, m_trait10, m_trait11 }.Where(v => v > 0).ToArray();
        /// <summary>
        /// Packed in the same way as Traits, so the length is the number of filled columns, from 0
        /// to 6.
        /// </summary>
        public int[] Extras => new[] { m_extra1, m_extra2, m_extra3, m_extra4, m_extra5, m_extra6 }.Where(v => v > 0).ToArray();
        public string ChampionName => GetChampionName(m_champion_id);
        public string FirstName => GetChampionFirstName(m_champion_id);
        public string MiddleName => GetChampionMiddleName(m_champion_id);
        public string LastName => GetChampionLastName(m_champion_id);
        public string ChampionFlavor => GetChampionFlavor(m_champion_id);
        public string FirstFlavor => GetChampionFirstFlavor(m_champion_id);
        public string MiddleFlavor => GetChampionMiddleFlavor(m_champion_id);
        public string LastFlavor => GetChampionLastFlavor(m_champion_id);
        /// <summary>
        /// For this one champion the frame is -1 whatever rarity its row holds, so callers must
        /// accept a negative value as well as the sheet's rarities.
        /// </summary>
        public int IconFrameRarity => m_champion_id == QuennathChampionId ? -1 : m_rarity;
    }

    public class Localize : Data
    {
        private int m_id;
        private int m_champion_id;
        private string m_name_ja_JP = "";
        private string m_first_ja_JP = "";
        private string m_middle_ja_JP = "";
        private string m_last_ja_JP = "";
        private string m_flavor_ja_JP = "";
        private string m_flavor_first_ja_JP = "";
        private string m_flavor_middle_ja_JP = "";
        private string m_flavor_last_ja_JP = "";
        public int id => m_id;
        public int champion_id => m_champion_id;
        public string name_ja_JP => m_name_ja_JP;
        public string first_ja_JP => m_first_ja_JP;
        public string middle_ja_JP => m_middle_ja_JP;
        public string last_ja_JP => m_last_ja_JP;
        public string flavor_ja_JP => m_flavor_ja_JP;
        public string flavor_first_ja_JP => m_flavor_first_ja_JP;
        public string flavor_middle_ja_JP => m_flavor_middle_ja_JP;
        public string flavor_last_ja_JP => m_flavor_last_ja_JP;
    }

    public class Parts : Data
    {
        private int m_id;
        private int m_champion_id;
        private int m_direction;
        private float m_scale;
        private int m_head_x;
        private int m_head_y;
        private int m_body_x;
        private int m_body_y;
        private int m_head_x2;
        private int m_head_y2;
        public int id => m_id;
        public int champion_id => m_champion_id;
        public int direction => m_direction;
        public float scale => m_scale;
        public int head_x => m_head_x;
        public int head_y => m_head_y;
        public int body_x => m_body_x;
        public int body_y => m_body_y;
        public int head_x2 => m_head_x2;
        public int head_y2 => m_head_y2;
    }

    /// <summary>
    /// Keyed by extra_id and without a champion_id, so HideChampions has nothing here to filter on.
    /// </summary>
    public class Extra : Data
    {
        private int m_id;
        private int m_extra_id;
        private int m_target_type;
        private int m_target_param;
        private int m_target_exclude_param;
        private int m_target_exclude_mine;
        private int m_affect_type;
        private int m_affect_param;
        public int id => m_id;
        public int extra_id => m_extra_id;
        public int target_type => m_target_type;
        public int target_param => m_target_param;
        public int target_exclude_param => m_target_exclude_param;
        public int target_exclude_mine => m_target_exclude_mine;
        public int affect_type => m_affect_type;
        public int affect_param => m_affect_param;

        public ExtraTarget Target => (ExtraTarget)m_target_type;
        public ExtraAffect Affect => (ExtraAffect)m_affect_type;
    }
#pragma warning restore CS0649

    /// <summary>
    /// Indexed by ChampionClass, 13 entries for 0 to 12: Bowman, 2, reads 0.95 and Spear, 3, reads
    /// 1.05.
    /// </summary>
    private static readonly float[] ClassCorrection = [1.0f, 1.0f, 0.95f, 1.05f, 1.0f, 0.9f, 0.9f, 1.1f, 1.1f, 1.1f, 1.0f, 1.0f, 1.0f];

    /// <summary>
    /// The row is the attacking class, the column the defending one. Blade (1) against Spear (3) is
    /// 2, while Spear against Blade is 0.5. Pairs need not mirror each other: Fury (7) deals 1.5 to
    /// Blade but takes 2 from it. The table must stay square, because GetClassCompatibility checks
    /// both indexes against the row count.
    /// </summary>
    private static readonly float[,] ClassCompatibility =
    {
        { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 },
        { 1, 1, 0.5f, 2, 1, 1, 1, 2, 0.5f, 1, 1, 1, 1 },
        { 1, 2, 1, 0.5f, 1, 1, 1, 2, 0.5f, 1, 1, 1, 1 },
        { 1, 0.5f, 2, 1, 1, 1, 1, 2, 0.5f, 1, 1, 1, 1 },
        { 1, 1, 1, 1, 1, 2, 0.5f, 2, 0.5f, 1, 1, 1, 1 },
        { 1, 1, 1, 1, 0.5f, 1, 2, 2, 0.5f, 1, 1, 1, 1 },
        { 1, 1, 1, 1, 2, 0.5f, 1, 2, 0.5f, 1, 1, 1, 1 },
        { 1, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 0.5f },
        { 1, 1, 1, 1, 1, 1, 1, 2, 1, 0.5f, 2, 1, 1 },
        { 1, 1, 1, 1, 1, 1, 1, 2, 2, 1, 0.5f, 1, 1 },
        { 1, 1, 1, 1, 1, 1, 1, 2, 0.5f, 2, 1, 1, 1 },
        { 1, 0.5f, 0.5f, 0.5f, 1.5f, 1.5f, 1.5f, 2, 1, 1, 1, 1, 2 },
        { 1, 1, 1, 1, 1, 1, 1, 2, 1, 1, 1, 0.5f, 2 },
    };

    /// <summary>
    /// The row is the attacker and the column the defender, both as the attribute value minus 1.
    /// Ground (1) against Human (2) reads [0, 1] = 1.1, and the reverse reads [1, 0] = 0.9. Star
    /// and Calamity each deal 1.1 to the other, and Lyot is 1 both ways.
    /// </summary>
    private static readonly float[,] AttributeCompatibility =
    {
        { 1, 1.1f, 1, 0.9f, 1, 1 },
        { 0.9f, 1, 1, 1.1f, 1, 1 },
        { 1, 1, 1, 1, 1.1f, 1 },
        { 1.1f, 0.9f, 1, 1, 1, 1 },
        { 1, 1, 1.1f, 1, 1, 1 },
        { 1, 1, 1, 1, 1, 1 },
    };

    private static readonly InstanceSlot<ChampionDB> slot = new();

    /// <summary>
    /// Not readonly, because HideChampions assigns new lists to the first three.
    /// </summary>
    private List<Champion> champion = new();
    private List<Localize> localize = new();
    private List<Parts> parts = new();
    private List<Extra> extra = new();

    /// <summary>
    /// May be null, so each user below has its own fallback for that case.
    /// </summary>
    public static ChampionDB? Instance => FindInstance(slot);

    /// <summary>
    /// Hands out the current list itself. A caller that holds on to it across HideChampions still
    /// sees the old, unfiltered rows, so read the property again afterwards.
    /// </summary>
    public static IReadOnlyList<Champion> championTable => Instance?.champion ?? [];
    public static IReadOnlyList<Localize> localizeTable => Instance?.localize ?? [];
    public static IReadOnlyList<Parts> partsTable => Instance?.parts ?? [];
    public static IReadOnlyList<Extra> extraTable => Instance?.extra ?? [];

    /// <summary>
    /// Expects a single row per champion_id. The result can be null, for instance for an id that
    /// HideChampions has removed, so callers must check it.
    /// </summary>
    public static Champion? GetChampion(int championId)
        => SingleOrQueryError(Instance?.champion, r => r.champion_id == championId, nameof(ChampionDB), nameof(GetChampion), championId);

    public static Localize? GetLocalize(int championId)
        => SingleOrQueryError(Instance?.localize, r => r.champion_id == championId, nameof(ChampionDB), nameof(GetLocalize), championId);

    public static Parts? GetParts(int championId)
        => SingleOrQueryError(Instance?.parts, r => r.champion_id == championId, nameof(ChampionDB), nameof(GetParts), championId);

    public static Extra? GetExtra(int extraId)
        => SingleOrQueryError(Instance?.extra, r => r.extra_id == extraId, nameof(ChampionDB), nameof(GetExtra), extraId);

    public static string GetChampionName(int championId) => GetLocalize(championId)?.name_ja_JP ?? "";
    public static string GetChampionFirstName(int championId) => GetLocalize(championId)?.first_ja_JP ?? "";
    public static string GetChampionMiddleName(int championId) => GetLocalize(championId)?.middle_ja_JP ?? "";
    public static string GetChampionLastName(int championId) => GetLocalize(championId)?.last_ja_JP ?? "";

    /// <summary>
    /// Joins the three pieces with no separator. Unlike the flavour version it does so even when
    /// all three ids are equal, and doesn't switch to the full name_ja_JP.
    /// </summary>
    public static string GetChampionName(int firstId, int middleId, int lastId)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, CombineNameFormat,
            GetChampionFirstName(firstId), GetChampionMiddleName(middleId), GetChampionLastName(lastId));

    /// <summary>
    /// Passing the same id three times selects the whole-champion text in the overload below.
    /// </summary>
    public static string GetChampionFlavor(int championId) => GetChampionFlavor(championId, championId, championId);

    public static string GetChampionFlavor(int firstId, int middleId, int lastId)
    {
        // A champion built from a single id has its own complete text. Any mix is put together
        // from pieces: (107, 107, 408) gives the first and middle pieces of 107 followed by the
        // last piece of 408. A missing row or text adds an empty string.
        if (firstId == middleId && middleId == lastId) return GetLocalize(firstId)?.flavor_ja_JP ?? "";
        return GetChampionFirstFlavor(firstId) + GetChampionMiddleFlavor(middleId) + GetChampionLastFlavor(lastId);
    }

    public static string GetChampionFirstFlavor(int championId) => GetLocalize(championId)?.flavor_first_ja_JP ?? "";
    public static string GetChampionMiddleFlavor(int championId) => GetLocalize(championId)?.flavor_middle_ja_JP ?? "";
    public static string GetChampionLastFlavor(int championId) => GetLocalize(championId)?.flavor_last_ja_JP ?? "";

    /// <summary>The display name of a class, from the "ui" sheet ("class_" + the class name in lower case).</summary>
    public static string GetClassText(ChampionClass classType)
        => LocalizeDB.Translate("ui", "class_" + classType.ToString().ToLowerInvariant());

    /// <summary>
    /// Any other character counts as Arcane, including a lower-case 'b' or 'q', so a mistyped
    /// letter in the sheet passes without a log line.
    /// </summary>
    public static Card GetCard(char c) => c switch
    {
        'B' => Card.Brute,
        'Q' => Card.Quick,
        _ => Card.Arcane,
    };

    /// <summary>Keeps only the part rows, texts and layouts of the given ids; extras stay whole.</summary>
    public static void HideChampions(IEnumerable<int> championIds)
    {
        var db = Instance;
        if (db is null) return;
        // A null argument becomes an empty set, which removes every champion, text and layout row
        // rather than leaving the tables alone.
        var keep = new HashSet<int>(championIds ?? []);
        // Filters the current list, so repeated calls can only narrow it: keeping {1, 2} and then
        // {2, 3} leaves 2 alone.
        db.champion = db.champion.Where(r => keep.Contains(r.champion_id)).ToList();
        db.localize = db.localize.Where(r => keep.Contains(r.champion_id)).ToList();
        db.parts = db.parts.Where(r => keep.Contains(r.champion_id)).ToList();
    }

    // The tables hold the classes 0 to 12 and the attributes 1 to 6; anything else is neutral rather than a crash.
    public static float GetClassCorrection(ChampionClass classType)
    {
        int c = (int)classType;
        // Checked against the array's own length, so adding an entry for class 13 would be enough
        // to bring it into range.
        if (c >= 0 && c < ClassCorrection.Length) return ClassCorrection[c];
        Debug.LogWarning("ChampionDB.GetClassCorrection(" + c + ") : no entry, 1 is used.");
        return 1f;
    }

    public static float GetClassCompatibility(ChampionClass attack, ChampionClass defense)
    {
        // The row count serves as the limit for both indexes.
        int a = (int)attack, d = (int)defense, n = ClassCompatibility.GetLength(0);
        if (a >= 0 && a < n && d >= 0 && d < n) return ClassCompatibility[a, d];
        Debug.LogWarning("ChampionDB.GetClassCompatibility(" + a + "," + d + ") : no entry, 1 is used.");
        return 1f;
    }

    public static float GetAttributeCompatibility(Attribute attack, Attribute defense)
    {
        // Shifts 1 to 6 down to 0 to 5. An attribute of 0 becomes -1, fails the range check and
        // returns 1.
        int a = (int)attack - 1, d = (int)defense - 1, n = AttributeCompatibility.GetLength(0);
        if (a >= 0 && a < n && d >= 0 && d < n) return AttributeCompatibility[a, d];
        // Logs the enum values as passed in, not the shifted indexes, so the numbers can be
        // compared directly with the sheet.
        Debug.LogWarning("ChampionDB.GetAttributeCompatibility(" + (int)attack + "," + (int)defense + ") : no entry, 1 is used.");
        return 1f;
    }
}
