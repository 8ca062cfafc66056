namespace Kelva.Engine;

public enum RuntimePlatform { Android, LinuxPlayer, LinuxEditor }

/// <summary>Application-wide settings and the quit request.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }

    /// <summary>The runtime reports itself as an Android phone.</summary>
    public static RuntimePlatform platform => RuntimePlatform.Android;

    public static bool isEditor => false;

    /// <summary>A development build: the game's diagnostic log lines reach the engine log.</summary>
    public static bool isDebugBuild
    {
        get => !World.HasCurrent || World.Current.DevelopmentBuild;
        set => World.Current.DevelopmentBuild = value;
    }

    public static bool isPlaying => World.HasCurrent;

    public static bool isFocused => World.Current.Focused;

    public static string persistentDataPath => EnginePaths.Current.PersistentDataPath;
    public static string temporaryCachePath => EnginePaths.Current.TemporaryCachePath;
    public static string streamingAssetsPath => EnginePaths.Current.StreamingAssetsPath;

    /// <summary>Hands a link to the platform's open-link service; without one the link is dropped with a warning.</summary>
    public static void OpenURL(string url)
    {
        if (World.Current.Services.TryGet<IUrlOpener>() is { } opener) opener.OpenURL(url);
        else Log.Warning("Application.OpenURL: no open-link service for " + url);
    }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit()
    {
        Log.Info("Application.Quit");
        World.Current.QuitRequested = true;
    }
}

/// <summary>The screen the game draws to, in pixels; hosts set it.</summary>
public static class Screen
{
    public static int width => World.Current.ScreenWidth;
    public static int height => World.Current.ScreenHeight;
    public static float dpi => World.Current.ScreenDpi;
    public static Rect safeArea => World.Current.SafeArea ?? new Rect(0, 0, width, height);
}
