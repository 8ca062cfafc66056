using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using static Kelva.Game.Content.Network.KelvaTimer.State;

namespace Kelva.Game.Tests.Figures;

/// <summary>The content kit's sample QR pictures in a new profile, read through the desktop gallery and camera.</summary>
public sealed class QRSamplePictureTests : FigureFixture
{
    private readonly string album;
    private readonly string camera;
    private readonly QRCode reader;

    public QRSamplePictureTests()
    {
        // the folders the desktop stand-ins use, below this test's own data folder
        var data = EnginePaths.Current.PersistentDataPath;
        Assert.StartsWith(dataDir, data, StringComparison.Ordinal);
        album = Path.Combine(data, PlatformOptions.DefaultAlbumFolder);
        camera = Path.Combine(data, PlatformOptions.DefaultCameraFolder);
        DefaultMasterData();
        PlayerData.Initialize();
        Phase(SERVICE2); // codes of the first phase read in every phase
        PlatformServices.InstallDesktop(host);
        new GameObject("GalleryPickerPlugin").AddComponent<GalleryPickerPlugin>();
        reader = new GameObject("QRCode").AddComponent<QRCode>();
    }

    [Fact]
    public void A_new_profile_gets_pictures_whose_codes_read_back_into_figures()
    {
        var written = SampleQRPictures.WriteForNewProfile(album, camera);
        Assert.Equal(5, written.Count);
        Assert.Empty(SampleQRPictures.WriteForNewProfile(album, camera)); // only once: the folders are the player's now

        reader.ReadGalleryPicker();
        Pump(() => !reader.isCameraRollMode, 60);
        Assert.Equal(QRCode.ErrorCode.Success, reader.errorCode);
        Assert.Equal(3, reader.selectedGalleryCount);
        Assert.Equal(SampleQRPictures.Figures.Select(f => new[] { f.head, f.body, f.land }), reader.readKelvaInfo.Select(k => k.partsIds));
        Assert.All(reader.readKelvaInfo, k => Assert.True(k.isEnable));
        Assert.All(reader.readKelvaInfo, k => Assert.Equal(SampleQRPictures.Owner, k.uniqueId));
        // the phone photo is searched at half its size
        Assert.Contains($"Read Scale Down : ({SampleQRPictures.PhotoWidth}, {SampleQRPictures.PhotoHeight}) -> (2016, 1512)", host.LogLines(LogLevel.Info));

        reader.StartReadCamera();
        Pump(() => !reader.isCameraMode, 60);
        Assert.Equal(QRCode.ErrorCode.Success, reader.errorCode);
        var (h, b, l) = SampleQRPictures.CameraFigure;
        Assert.Equal(new[] { h, b, l }, Assert.Single(reader.readKelvaInfo).partsIds);
    }

    [Fact]
    public void Folders_the_player_already_has_are_left_alone()
    {
        Directory.CreateDirectory(album);
        File.WriteAllText(Path.Combine(album, "mine.png"), "x");
        var written = SampleQRPictures.WriteForNewProfile(album, camera);
        Assert.All(written, f => Assert.StartsWith(camera, f, StringComparison.Ordinal));
        Assert.Equal(["mine.png"], Directory.GetFiles(album).Select(Path.GetFileName));
    }
}
