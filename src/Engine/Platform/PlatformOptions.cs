namespace Kelva.Engine;

/// <summary>Settings of the platform stand-ins; folders left null go under the data directory.</summary>
public sealed class PlatformOptions
{
    public string Version { get; set; } = "1.0.0";
    public string ProductName { get; set; } = "Kelva";

    /// <summary>The system language; null reads it from the environment (desktop) or uses Japanese (tests).</summary>
    public SystemLanguage? Language { get; set; }

    /// <summary>Permissions the desktop refuses when asked.</summary>
    public HashSet<string> DeniedPermissions { get; } = new();

    /// <summary>The folders of the desktop album (which the gallery picks from) and camera below the data folder,
    /// unless set.</summary>
    public const string DefaultAlbumFolder = "album", DefaultCameraFolder = "camera";

    public string? MediaFolder { get; set; }
    public string? AlbumFolder { get; set; }
    public string? GalleryFolder { get; set; }
    public string? CameraFolder { get; set; }
    public string? ShareOutbox { get; set; }

    /// <summary>Frames from the AR kit's start-up request to its initialised state; negative: never.</summary>
    public int ARFramesToInitialize { get; set; } = 3;

    public int ARProviderCode { get; set; } = 4;
}
