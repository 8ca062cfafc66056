/*
 * Answers questions about the platform, screen and language. Version, product name and language
 * are set once in the constructor, where a language in the options wins over the LANG variable
 * that LanguageFromLocale parses. Screen size, density, safe area and the development flag are
 * read from the world at each access, so they follow its changes.
 */
namespace Kelva.Engine;

/// <summary>System info on the desktop: the phone's identity, the window's screen, the language of the environment.</summary>
public class DesktopSystemInfo : ISystemInfo
{
    private readonly World world;

    public DesktopSystemInfo(World world, PlatformOptions options)
    {
        this.world = world;
        version = options.Version;
        productName = options.ProductName;
        systemLanguage = options.Language ?? LanguageFromLocale(Environment.GetEnvironmentVariable("LANG"));
    }

    public RuntimePlatform platform => RuntimePlatform.Android;
    public bool isEditor => false;
    public bool isDevelopmentBuild => world.DevelopmentBuild;
    public string version { get; }
    public string productName { get; }
    public SystemLanguage systemLanguage { get; protected set; }
    public float dpi => world.ScreenDpi;
    public int screenWidth => world.ScreenWidth;
    public int screenHeight => world.ScreenHeight;
    /// <summary>
    /// With no safe area set in the world, the whole screen counts as safe.
    /// </summary>
    public Rect safeArea => world.SafeArea ?? new Rect(0, 0, world.ScreenWidth, world.ScreenHeight);

    /// <summary>Reads a POSIX locale ("ja_JP.UTF-8", "en_US", "zh_TW"). No locale, or the neutral "C" and "POSIX",
    /// gives Japanese: the game's own language.</summary>
    public static SystemLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Japanese;
        // Cuts encoding and modifier, so "C.UTF-8" becomes "C" and is caught by the neutral test
        // below.
        var name = locale.Split('.', '@')[0];
        if (name is "C" or "POSIX") return SystemLanguage.Japanese;
        var parts = name.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        // "zh_TW" gives region "TW" and so Traditional Chinese; a bare "zh" leaves it empty and
        // gives Simplified.
        var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        return lang switch
        {
            "ja" => SystemLanguage.Japanese,
            "en" => SystemLanguage.English,
            "zh" => region is "TW" or "HK" or "MO" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            _ => SystemLanguage.Unknown,
        };
    }
}
