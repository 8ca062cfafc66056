using Kelva.Engine;

namespace Kelva.Game.Core.Devices;

/// <summary>
/// The game's side of the device plug-in: disk space, permission checks, the media folder and the photo album.
/// Its log lines bypass the game's log gate so that they are written in release builds too.
/// </summary>
public static class Device
{
    public const string CLASS_NAME = "com.movarin.devices.Device";

    public enum PermissionCode
    {
        Authorized = 0,
        Denied = 1,
        Restricted = 2,
        NotDetermined = 3,
    }

    private static IDevicePlugin? javaObject;

    static Device() => GameStatics.ResetOnWorldStart(() =>
    {
        javaObject = null;
        latestImagePath = "";
    });

    /// <summary>Where the last picture was saved.</summary>
    public static string latestImagePath { get; private set; } = "";

    /// <summary>The plug-in instance, made on first use and kept; a missing plug-in is the caller's failure.</summary>
    private static IDevicePlugin Plugin => javaObject ??= World.Current.Services.Get<IDevicePlugin>();

    public static ulong GetFreeDiskSpace() => Plugin.GetFreeDiskSpace();

    public static PermissionCode CheckPermissionTakePhoto() =>
        Plugin.CheckPermission(Permission.Camera) ? PermissionCode.Authorized : PermissionCode.Denied;

    public static PermissionCode CheckPermissionSavePhoto() =>
        Plugin.CheckSavePhotoPermission() ? PermissionCode.Authorized : PermissionCode.Denied;

    public static string GetTemporaryImagePath() => Application.temporaryCachePath;

    /// <summary>Moves the picture into the product's folder under the device's pictures, under a free name, and lists it in the album.
    /// Throws when the copy or the delete fails; <see cref="latestImagePath"/> then keeps its old value.</summary>
    public static void SavePhotoToAlbum(string imagePath)
    {
        var media = Plugin.GetMediaFolderDevicePath();
        var product = World.Current.Services.Get<ISystemInfo>().productName.Replace("/", " ");
        var folder = Path.Combine(media, "Pictures", product);
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, Path.GetFileName(imagePath));
        // a picture already in place would be deleted as the "source" after copying onto itself
        if (!string.Equals(Path.GetFullPath(imagePath), Path.GetFullPath(target), StringComparison.Ordinal))
        {
            // the capture names repeat every twelve hours; the album keeps every photo under a free name
            target = DesktopDevicePlugin.FreeName(folder, Path.GetFileName(imagePath));
            File.Copy(imagePath, target, overwrite: false);
            File.Delete(imagePath);
        }
        latestImagePath = target;
        Log.Info("save photo: " + target);
        Plugin.SavePhotoToAlbum(target);
    }

    public static bool IsReachableNetwork() =>
        World.Current.Services.Get<IReachability>().internetReachability != NetworkReachability.NotReachable;

    public static void Quit() => Application.Quit();
}
