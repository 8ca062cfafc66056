/*
 * Answers static queries on two imported sheets: settings looked up by key, and words barred from
 * player names. A query finds the live component through the slot and reads its list. Single
 * values go through GetSettingByKey, which accepts exactly one matching row, while the champion
 * getters go through Collect, which gathers param1 from however many rows match. With no instance,
 * the lookups give null, a fallback or an empty result instead of throwing.
 */
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>The game's tunable settings and the forbidden words for player names.</summary>
public class GameDB : MasterDB
{
#pragma warning disable CS0649 // filled by the sheet import
    /// <summary>
    /// The import fills the private fields by name, "m_" plus the column, so renaming a field cuts
    /// it off from its column; the properties are the read side.
    /// </summary>
    public class Setting : Data
    {
        private int m_id;
        private string m_key = "";
        private int m_param1;
        /// <summary>
        /// Read where a setting is a range: MasterDBManager takes "r_stages" as param1 to param2,
        /// both ends included. The getters in this class use param1 only.
        /// </summary>
        private int m_param2;
        public int id => m_id;
        public string key => m_key;
        public int param1 => m_param1;
        public int param2 => m_param2;
    }

    public class NGWord : Data
    {
        private int m_id;
        private string m_word = "";
        public int id => m_id;
        public string word => m_word;
    }
#pragma warning restore CS0649

    /// <summary>
    /// Collect looks for these constants inside the row keys, so a new key that contains one of
    /// them joins that list.
    /// </summary>
    public const string KeyInitHead = "init_champion_h";
    public const string KeyInitBody = "init_champion_b";
    public const string KeyInitLand = "init_champion_l";
    public const string KeyExcludeSimultaneousSummonChampion = "exclude_simultaneous_summon_champion";
    public const string KeyExcludeSummonChampion = "exclude_summon_champion";
    public const string KeyIncludeChampionList = "include_championlist";
    public const string KeyExcludeChampionList = "exclude_championlist";

    /// <summary>Fallbacks of the settings that have one.</summary>
    public const int DefaultEndingMovieTotalSeconds = 162;
    public const int DefaultReadQrRetryCount = 12;
    public const int DefaultQrStageListMax = 100;
    public const int DefaultQrStageMax = 100;

    private static readonly InstanceSlot<GameDB> slot = new();

    private List<Setting> settings = new();
    private List<NGWord> ngWord = new();

    public static GameDB? Instance => FindInstance(slot);

    public static IReadOnlyList<Setting> settingTable => Instance?.settings ?? [];
    public static IReadOnlyList<NGWord> ngWordTable => Instance?.ngWord ?? [];

    /// <summary>
    /// Null when no row or more than one row has the key, so a duplicated key acts like a missing
    /// one; both log the query warning.
    /// </summary>
    public static Setting? GetSettingByKey(string key)
        => SingleOrQueryError(Instance?.settings, s => s.key == key, nameof(GameDB), nameof(GetSettingByKey), key);

    /// <summary><c>param1</c> of the setting, or <paramref name="fallback"/> after the query warning.</summary>
    public static int GetSettingParam1(string key, int fallback) => GetSettingByKey(key)?.param1 ?? fallback;

    /// <summary>
    /// The fallback replaces only a missing or duplicated row: a row whose param1 is 0 gives 0, not
    /// 162.
    /// </summary>
    public static int GetEndingMovieTotalSeconds() => GetSettingParam1("ending_movie_total_seconds", DefaultEndingMovieTotalSeconds);
    public static int GetReadQrRetryCount() => GetSettingParam1("read_qr_retry_count", DefaultReadQrRetryCount);
    public static int GetQrStageListMax() => GetSettingParam1("qr_stage_list_max", DefaultQrStageListMax);
    public static int GetQrStageMax() => GetSettingParam1("qr_stage_max", DefaultQrStageMax);

    public static int[] GetSettingInitChampionHead() => Collect(KeyInitHead, nameof(GetSettingInitChampionHead));
    public static int[] GetSettingInitChampionBody() => Collect(KeyInitBody, nameof(GetSettingInitChampionBody));
    public static int[] GetSettingInitChampionLand() => Collect(KeyInitLand, nameof(GetSettingInitChampionLand));
    public static int[] GetSettingExcludeSimultaneousSummonChampion() => Collect(KeyExcludeSimultaneousSummonChampion, nameof(GetSettingExcludeSimultaneousSummonChampion));
    public static int[] GetSettingExcludeSummonChampion() => Collect(KeyExcludeSummonChampion, nameof(GetSettingExcludeSummonChampion));
    public static int[] GetSettingIncludeChampionList() => Collect(KeyIncludeChampionList, nameof(GetSettingIncludeChampionList));
    public static int[] GetSettingExcludeChampionList() => Collect(KeyExcludeChampionList, nameof(GetSettingExcludeChampionList));

    private static int[] Collect(string constant, string method)
    {
        var table = Instance?.settings;
        // Only a missing instance warns, under the name of the public getter passed in as method.
        if (table is null)
        {
            QueryErrorAt(nameof(GameDB), method, constant);
            return [];
        }
        // Ordinal substring match, in table order with repeats kept: rows "init_champion_h1" = 7
        // and "init_champion_h2" = 9 give [7, 9] for KeyInitHead. No match gives an empty array
        // without a warning.
        return table.Where(s => s.key.Contains(constant, StringComparison.Ordinal)).Select(s => s.param1).ToArray();
    }

    /// <summary>Whether a player name holds a forbidden word. Empty words are skipped: they would match every name.</summary>
    public static bool ContainsNGWord(string text)
    {
        text ??= "";
        foreach (var w in ngWordTable)
        {
            // The ordinal test is case-sensitive and finds the word anywhere in the text; the
            // first hit ends the search.
            if (string.IsNullOrEmpty(w.word) || !text.Contains(w.word, StringComparison.Ordinal)) continue;
            Debug.LogWarning("GameDB.ContainsNGWord(" + text + ") hit NGWord : " + w.word);
            return true;
        }
        return false;
    }

    public static bool ContainsEmoji(string text)
    {
        text ??= "";
        // A line feed counts as a hit and is tested before the characters.
        if (text.Contains('\n'))
        {
            Debug.LogWarning("GameDB.ContainsEmoji(" + text + ") hit CR");
            return true;
        }
        foreach (char c in text)
        {
            // UTF-16 stores a character above U+FFFF as two surrogates, so U+1F600 arrives as D83D
            // DE00 and the first half already hits.
            if (!char.IsSurrogate(c)) continue;
            Debug.LogWarning("GameDB.ContainsEmoji(" + text + ") hit Emoji : " + c);
            return true;
        }
        return false;
    }
}
