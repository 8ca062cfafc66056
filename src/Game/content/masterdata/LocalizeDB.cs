/*
 * Turns a sheet name and a word into player text in a chosen language. Translate adds the current
 * language, TranslateInto finds the instance, and _TranslateInto picks the row, reads the property
 * named after the language and fills in the arguments. A failed lookup shows as "(sheet.word)"
 * instead of throwing or logging.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>The texts the player sees, one sheet per screen family, looked up by sheet and word.</summary>
public class LocalizeDB : MasterDB
{
#pragma warning disable CS0649 // filled by the sheet import
    /// <summary>
    /// The public property names are the language names looked up by reflection, so a further
    /// language needs a string property with exactly its name.
    /// </summary>
    public abstract class Row : Data
    {
        private int m_id;
        private string m_word = "";
        private string m_Japanese = "";
        public int id => m_id;
        public string word => m_word;
        public string Japanese => m_Japanese;
    }
#pragma warning restore CS0649

    /// <summary>
    /// Each sheet has its own row type because the import finds the table by class: "LocalizeDB-UI"
    /// leads to "LocalizeDB+UI".
    /// </summary>
    public class UI : Row { }
    public class Title : Row { }
    /// <summary>
    /// Reads the Japanese column directly, whatever the current language is.
    /// </summary>
    public class Vessari : Row { public string text => Japanese; }
    public class Battle : Row { public string text => Japanese; }
    public class Spicy : Row { public string text => Japanese; }
    public class Ending : Row { public string text => Japanese; }

    private static readonly InstanceSlot<LocalizeDB> slot = new();

    private List<UI> ui = new();
    private List<Title> title = new();
    private List<Vessari> vessari = new();
    private List<Battle> battle = new();
    private List<Spicy> spicy = new();
    private List<Ending> ending = new();

    /// <summary>
    /// Keeps misses as null too, so reflection normally runs once per row type and language. The
    /// entries depend on the types alone, not on imported rows.
    /// </summary>
    [KeptAcrossWorlds("what the row types declare")]
    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo?> languageProperties = new();

    public static LocalizeDB? Instance => FindInstance(slot);

    public static IReadOnlyList<UI> uiTable => Instance?.ui ?? [];
    public static IReadOnlyList<Title> titleTable => Instance?.title ?? [];
    public static IReadOnlyList<Vessari> vessariTable => Instance?.vessari ?? [];
    public static IReadOnlyList<Battle> battleTable => Instance?.battle ?? [];
    public static IReadOnlyList<Spicy> spicyTable => Instance?.spicy ?? [];
    public static IReadOnlyList<Ending> endingTable => Instance?.ending ?? [];

    public static string Translate(string sheet, string word, params object?[] args)
        => TranslateInto(sheet, word, Localize.currentLanguage, args);

    public static string TranslateInto(string sheet, string word, string lang, params object?[] args)
    {
        var db = Instance;
        // Arguments are applied here as well, so the missing form follows the same path as a found
        // text.
        if (db is null) return FormatOrKeep(MissingForm(sheet, word), args);
        return db._TranslateInto(out _, sheet, word, lang, args);
    }

    public string _TranslateInto(out bool usedDefault, string sheet, string word, string lang, params object?[] args)
    {
        usedDefault = false;
        string result = MissingForm(sheet, word);
        var row = FindRow(sheet, word);
        // A language without a property keeps the missing form; only an empty text falls back to
        // the default language.
        if (row is not null && LanguageProperty(row.GetType(), lang) is { } property)
        {
            result = property.GetValue(row) as string ?? "";
            if (result.Length == 0)
            {
                result = LanguageProperty(row.GetType(), Localize.defaultLanguage)?.GetValue(row) as string ?? "";
                // Set even when the default text is empty as well; the result is then an empty
                // string.
                usedDefault = true;
            }
        }
        return FormatOrKeep(result, args);
    }

    private Row? FindRow(string sheet, string word)
    {
        // Sheet names match in exact lower case; an unknown one ends as the missing form.
        IEnumerable<Row>? rows = sheet switch
        {
            "ui" => ui,
            "title" => title,
            "vessari" => vessari,
            "battle" => battle,
            "spicy" => spicy,
            "ending" => ending,
            _ => null,
        };
        if (rows is null) return null;
        // The first row with the word wins, so later duplicates are ignored without a warning.
        foreach (var r in rows)
            if (r.word == word) return r;
        return null;
    }

    /// <summary>
    /// The string check keeps a name such as "id" from passing as a language.
    /// </summary>
    private static PropertyInfo? LanguageProperty(Type rowType, string lang) =>
        languageProperties.GetOrAdd((rowType, lang ?? ""), key =>
            key.Item1.GetProperty(key.Item2, BindingFlags.Instance | BindingFlags.Public) is { } p && p.PropertyType == typeof(string) ? p : null);

    private static string MissingForm(string sheet, string word) => "(" + sheet + "." + word + ")";

    private static string FormatOrKeep(string text, object?[]? args)
    {
        try
        {
            // Formatting runs even without arguments, so "{{" always becomes "{" in a valid text.
            return string.Format(CultureInfo.InvariantCulture, text, args ?? []);
        }
        catch (FormatException)
        {
            // "{0} wins" without an argument throws and comes back unchanged, placeholder
            // included.
            return text;
        }
    }
}
