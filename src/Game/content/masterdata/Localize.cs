/*
 * Decides which language name the text lookups use, from a mode, a project language, the device
 * language and a default. Names pass through ValidLanguage, which swaps an unregistered one for
 * the default, so set registLanguages first, then the default, then the project language.
 */
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>The process-wide language settings. Language names are those of the system-language enumeration.</summary>
public static class Localize
{
    public enum Mode { UseSystemLanguage = 0, UseProjectLanguage = 1 }

    private static string defaultLang = "Japanese";
    private static string projectLang = "Japanese";

    public static Mode mode { get; set; } = Mode.UseProjectLanguage;

    public static string[] registLanguages { get; set; } = ["Japanese", "English"];

    /// <summary>
    /// Registers the reset before the first use of the class, so choices made in one world do not
    /// leak into the next.
    /// </summary>
    static Localize() => GameStatics.ResetOnWorldStart(ResetToStart);

    /// <summary>Where the device language comes from; the platform layer sets it at start-up.</summary>
    internal static Func<string> SystemLanguageSource { get; set; } = () => "Unknown";

    public static string systemLanguage => SystemLanguageSource() ?? "Unknown";

    /// <summary>
    /// Checked again on each read, because registLanguages may have changed since the language was
    /// set.
    /// </summary>
    public static string currentLanguage => mode switch
    {
        Mode.UseProjectLanguage => ValidLanguage(projectLanguage),
        Mode.UseSystemLanguage => ValidLanguage(systemLanguage),
        _ => defaultLanguage,
    };

    public static string defaultLanguage
    {
        get => defaultLang;
        // An unregistered value leaves the default as it was.
        set => defaultLang = ValidLanguage(value);
    }

    public static string projectLanguage
    {
        get => projectLang;
        set => projectLang = ValidLanguage(value);
    }

    public static string ValidLanguage(string lang) => ContainsRegistLanguages(lang) ? lang : defaultLang;

    public static bool ContainsRegistLanguages(string lang) => registLanguages is { } r && Array.IndexOf(r, lang) >= 0;

    public static int IndexOfRegistLanguages(string lang)
    {
        var r = registLanguages ?? [];
        int i = Array.IndexOf(r, lang);
        // With the starting list, "English" gives 1 and "French" gives 0, the index of the
        // default. 0 also comes back when neither name is registered.
        if (i >= 0) return i;
        i = Array.IndexOf(r, defaultLang);
        return i >= 0 ? i : 0;
    }

    /// <summary>Back to the values the application starts with.</summary>
    private static void ResetToStart()
    {
        mode = Mode.UseProjectLanguage;
        registLanguages = ["Japanese", "English"];
        defaultLang = "Japanese";
        projectLang = "Japanese";
        SystemLanguageSource = () => "Unknown";
    }
}
