namespace Kelva.Engine;

/// <summary>The device plug-in in tests: disk space and the media folder are set by the test, the album copies
/// into a folder of the test's data directory and remembers what it got.</summary>
public sealed class ScriptedDevicePlugin : DesktopDevicePlugin
{
    public ScriptedDevicePlugin(IPermissions permissions, string dataDir, PlatformOptions options)
        : base(permissions, dataDir, options)
    {
        MediaFolder = options.MediaFolder ?? Path.Combine(dataDir, "media");
    }

    public ulong FreeDiskSpace { get; set; } = 8UL * 1024 * 1024 * 1024;

    public List<string> AlbumPhotos { get; } = new();

    public override ulong GetFreeDiskSpace() => FreeDiskSpace;

    public override string SavePhotoToAlbum(string path)
    {
        var target = base.SavePhotoToAlbum(path);
        AlbumPhotos.Add(target);
        return target;
    }
}
