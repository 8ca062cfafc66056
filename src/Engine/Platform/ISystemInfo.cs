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

/// <summary>Screens the game is laid out for, all landscape: phones of 16:9 and wider, and a 4:3 tablet. Tests
/// stand on them.</summary>
public readonly record struct ScreenPreset(string Name, int Width, int Height, float Dpi, Rect SafeArea)
{
    public static readonly ScreenPreset Phone1920x1080 = new("1920x1080", 1920, 1080, 420f, new Rect(0, 0, 1920, 1080));
    public static readonly ScreenPreset Phone2160x1080 = new("2160x1080", 2160, 1080, 420f, new Rect(0, 0, 2160, 1080));

    /// <summary>A wide phone held sideways: its camera notch takes the left 100 pixels and its gesture bar the
    /// right 60.</summary>
    public static readonly ScreenPreset Notched2340x1080 = new("notched 2340x1080", 2340, 1080, 440f, new Rect(100, 0, 2340 - 100 - 60, 1080));

    public static readonly ScreenPreset Tablet2048x1536 = new("tablet 2048x1536", 2048, 1536, 320f, new Rect(0, 0, 2048, 1536));

    public static IReadOnlyList<ScreenPreset> All { get; } = [Phone1920x1080, Phone2160x1080, Notched2340x1080, Tablet2048x1536];

    /// <summary>Puts the screen size, dpi and safe area into the world (what the host would report).</summary>
    public void ApplyTo(World world)
    {
        world.ScreenWidth = Width;
        world.ScreenHeight = Height;
        world.ScreenDpi = Dpi;
        world.SafeArea = SafeArea;
    }
}
