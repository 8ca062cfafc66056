namespace Kelva.Engine;

/// <summary>The device plug-in: disk space, permission checks, the media folder and the photo album.</summary>
public interface IDevicePlugin
{
    ulong GetFreeDiskSpace();
    bool CheckPermission(string permission);
    bool CheckSavePhotoPermission();

    /// <summary>The folder the device keeps pictures in.</summary>
    string GetMediaFolderDevicePath();

    /// <summary>Lists a saved picture in the photo album; returns where the album keeps it. Throws when the file
    /// cannot be read or copied.</summary>
    string SavePhotoToAlbum(string path);
}
