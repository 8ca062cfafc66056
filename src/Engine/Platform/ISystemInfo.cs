namespace Kelva.Engine;

public enum SystemLanguage
{
    Unknown, Japanese, English, ChineseSimplified, ChineseTraditional, Korean, French, German, Spanish, Italian,
    Portuguese, Russian,
}

/// <summary>What the device says about itself and its screen.</summary>
public interface ISystemInfo
{
    /// <summary>Always Android: content and code paths are those of the phone build.</summary>
    RuntimePlatform platform { get; }
    bool isEditor { get; }
    bool isDevelopmentBuild { get; }
    string version { get; }
    string productName { get; }
    SystemLanguage systemLanguage { get; }
    float dpi { get; }
    int screenWidth { get; }
    int screenHeight { get; }

    /// <summary>The part of the screen not covered by notches or bars, in pixels, y up from the bottom edge.</summary>
    Rect safeArea { get; }
}

/// <summary>Screens the game is laid out for; tests stand on them.</summary>
public readonly record struct ScreenPreset(string Name, int Width, int Height, float Dpi, Rect SafeArea)
{
    public static readonly ScreenPreset Phone1080x1920 = new("1080x1920", 1080, 1920, 420f, new Rect(0, 0, 1080, 1920));
    public static readonly ScreenPreset Phone1080x2160 = new("1080x2160", 1080, 2160, 420f, new Rect(0, 0, 1080, 2160));

    /// <summary>A tall phone whose camera notch takes the top 100 pixels and whose gesture bar takes the bottom 60.</summary>
    public static readonly ScreenPreset Notched1080x2340 = new("notched 1080x2340", 1080, 2340, 440f, new Rect(0, 60, 1080, 2340 - 100 - 60));

    public static readonly ScreenPreset Tablet1536x2048 = new("tablet 1536x2048", 1536, 2048, 320f, new Rect(0, 0, 1536, 2048));

    public static IReadOnlyList<ScreenPreset> All { get; } = [Phone1080x1920, Phone1080x2160, Notched1080x2340, Tablet1536x2048];

    /// <summary>Puts the screen size, dpi and safe area into the world (what the host would report).</summary>
    public void ApplyTo(World world)
    {
        world.ScreenWidth = Width;
        world.ScreenHeight = Height;
        world.ScreenDpi = Dpi;
        world.SafeArea = SafeArea;
    }
}
