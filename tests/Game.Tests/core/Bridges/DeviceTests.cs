/*
 * Checks the static Device calls against the scripted platform: saving a photo, permission checks,
 * reachability and free disk space. The photo tests write a real file into the temporary image
 * folder, save it, and then look at the product folder, the album and Device.latestImagePath. The
 * other answers are steered by setting the platform's permissions, reachability and disk space
 * before the call.
 */
using Kelva.Engine;
using Kelva.Game.Core.Devices;

namespace Kelva.Game.Tests.Core.Bridges;

public sealed class DeviceTests() : BridgeFixture(new PlatformOptions { ProductName = "Kelva/Cards" })
{
    private string Temporary(string name, string content)
    {
        // The folder is created from the full path before writing, because File.WriteAllText does
        // not create missing directories.
        var path = Path.Combine(Device.GetTemporaryImagePath(), name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void Saving_moves_the_picture_into_the_product_folder_under_a_free_name_and_lists_it_in_the_album()
    {
        // The slash in the product name "Kelva/Cards" cannot stand in a folder name, so the
        // expected folder has a space there.
        var folder = Path.Combine(platform.Device.GetMediaFolderDevicePath(), "Pictures", "Kelva Cards");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "card.jpg"), "older");
        var source = Temporary("card.jpg", "jpeg bytes");

        Device.SavePhotoToAlbum(source);

        var target = Path.Combine(folder, "card (2).jpg");
        Assert.Equal(target, Device.latestImagePath);
        Assert.Equal("jpeg bytes", File.ReadAllText(target)); // an earlier save of the same name is kept beside it
        Assert.Equal("older", File.ReadAllText(Path.Combine(folder, "card.jpg")));
        Assert.False(File.Exists(source));
        Assert.Contains("save photo: " + target, host.LogLines(LogLevel.Info));
        // Single also proves that the older file, put straight into the folder, was not listed in
        // the album.
        Assert.Equal("jpeg bytes", File.ReadAllText(platform.Device.AlbumPhotos.Single()));
    }

    [Fact]
    public void A_failed_copy_raises_and_keeps_the_last_path()
    {
        Device.SavePhotoToAlbum(Temporary("first.jpg", "1"));
        var last = Device.latestImagePath;
        // The source does not exist, so the save throws, and latestImagePath must still hold the
        // earlier target.
        Assert.Throws<FileNotFoundException>(() => Device.SavePhotoToAlbum(Path.Combine(DataDir, "missing.jpg")));
        Assert.Equal(last, Device.latestImagePath);

        // saving the saved file again must not delete it as its own source
        Device.SavePhotoToAlbum(last);
        Assert.Equal("1", File.ReadAllText(last));
    }

    [Fact]
    public void Checks_answer_only_authorized_or_denied()
    {
        Assert.Equal(Device.PermissionCode.Denied, Device.CheckPermissionTakePhoto());
        platform.Permissions.SetGranted(Permission.Camera, true);
        Assert.Equal(Device.PermissionCode.Authorized, Device.CheckPermissionTakePhoto());
        Assert.Equal(Device.PermissionCode.Denied, Device.CheckPermissionSavePhoto());
        platform.Permissions.SetGranted(Permission.ExternalStorageWrite, true);
        Assert.Equal(Device.PermissionCode.Authorized, Device.CheckPermissionSavePhoto());

        Assert.True(Device.IsReachableNetwork());
        platform.Reachability.internetReachability = NetworkReachability.NotReachable;
        Assert.False(Device.IsReachableNetwork());
        // Carrier data counts as reachable just as the starting state does; NotReachable is the
        // state that gives false here.
        platform.Reachability.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(Device.IsReachableNetwork());

        platform.Device.FreeDiskSpace = 4242;
        Assert.Equal(4242UL, Device.GetFreeDiskSpace());
    }
}
