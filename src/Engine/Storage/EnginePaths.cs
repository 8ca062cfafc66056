namespace Kelva.Engine;

/// <summary>
/// Where the game keeps things: persistent data (the player's own), a temporary cache, and the read-only package
/// content beside the program. A whole profile can be moved with one data directory.
/// </summary>
public sealed class EnginePaths
{
    public EnginePaths(string persistentDataPath, string temporaryCachePath, string streamingAssetsPath)
    {
        PersistentDataPath = persistentDataPath;
        TemporaryCachePath = temporaryCachePath;
        StreamingAssetsPath = streamingAssetsPath;
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public string StreamingAssetsPath { get; }

    public static EnginePaths Current => World.HasCurrent ? World.Current.Services.TryGet<EnginePaths>() ?? Default() : Default();

    /// <summary>XDG locations, or everything under one directory when a data directory is given.</summary>
    public static EnginePaths Default(string? dataDir = null)
    {
        var package = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        if (!string.IsNullOrEmpty(dataDir))
        {
            var full = Path.GetFullPath(dataDir);
            return new EnginePaths(Path.Combine(full, "data"), Path.Combine(full, "cache"), package);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(data)) data = Path.Combine(home, ".local", "share");
        if (string.IsNullOrEmpty(cache)) cache = Path.Combine(home, ".cache");
        return new EnginePaths(Path.Combine(data, "kelva"), Path.Combine(cache, "kelva"), package);
    }

    private bool proven;

    /// <summary>Creates the data and cache folders and proves each can be written (a small file is written and
    /// removed); throws <see cref="DataFolderException"/> naming the folder that cannot. Folders these paths have
    /// proven once are only made again if they went: the program proves them before anything else runs and the host
    /// asks again, and a probe file is a journal write, milliseconds on a busy disk, before the first frame.</summary>
    public void EnsureCreated()
    {
        foreach (var dir in new[] { PersistentDataPath, TemporaryCachePath })
        {
            try
            {
                Directory.CreateDirectory(dir);
                if (proven) continue;
                var probe = Path.Combine(dir, ".write-probe");
                File.WriteAllBytes(probe, [1]);
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                throw new DataFolderException(dir, e);
            }
        }
        proven = true;
    }
}
