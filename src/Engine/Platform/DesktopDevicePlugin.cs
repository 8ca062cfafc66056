namespace Kelva.Engine;

/// <summary>
/// The device plug-in on the desktop. The album is a folder; adding a picture copies it there under a name that
/// is not taken yet, so nothing the player already has is overwritten.
/// </summary>
public class DesktopDevicePlugin : IDevicePlugin
{
    private readonly IPermissions permissions;
    private readonly string dataDir;

    public DesktopDevicePlugin(IPermissions permissions, string dataDir, PlatformOptions options)
    {
        this.permissions = permissions;
        this.dataDir = dataDir;
        MediaFolder = options.MediaFolder ?? DefaultMediaFolder(dataDir);
        AlbumFolder = options.AlbumFolder ?? Path.Combine(dataDir, PlatformOptions.DefaultAlbumFolder);
    }

    public string MediaFolder { get; set; }
    public string AlbumFolder { get; set; }

    /// <summary>$XDG_PICTURES_DIR, else ~/Pictures when it exists, else a folder in the data directory.</summary>
    public static string DefaultMediaFolder(string dataDir)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            var pictures = Path.Combine(home, "Pictures");
            if (Directory.Exists(pictures)) return pictures;
        }
        return Path.Combine(dataDir, "media");
    }

    public virtual ulong GetFreeDiskSpace()
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            return (ulong)Math.Max(0, new DriveInfo(Path.GetFullPath(dataDir)).AvailableFreeSpace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }

    public bool CheckPermission(string permission) => permissions.HasPermission(permission);

    public bool CheckSavePhotoPermission() => permissions.HasPermission(Permission.ExternalStorageWrite);

    public string GetMediaFolderDevicePath() => MediaFolder;

    public virtual string SavePhotoToAlbum(string path)
    {
        var full = Path.GetFullPath(path);
        var album = Path.GetFullPath(AlbumFolder);
        if (string.Equals(Path.GetDirectoryName(full), album.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) && File.Exists(full))
            return full;
        Directory.CreateDirectory(album);
        var target = FreeName(album, Path.GetFileName(full));
        File.Copy(full, target, overwrite: false);
        Log.Info("album: " + target);
        return target;
    }

    /// <summary>The file name itself when free, else "name (2).ext", "name (3).ext" and so on.</summary>
    public static string FreeName(string folder, string fileName)
    {
        var target = Path.Combine(folder, fileName);
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var ext = Path.GetExtension(fileName);
        for (var n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{stem} ({n}){ext}");
        return target;
    }
}
