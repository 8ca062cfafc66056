/*
 * Reads the generated QR scene picture back the way a scanner would: it decodes the PNG, finds the
 * symbol, decrypts its text and compares the record inside.
 */
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;

namespace Kelva.ContentKit.Tests.DevTools;

public sealed class SampleQRSceneContentTests
{
    [Fact]
    public void The_scene_picture_is_a_light_640_by_480_png_whose_off_centre_symbol_deciphers_to_the_test_record()
    {
        var (path, png) = Assert.Single(SampleQRSceneContent.PackageFiles());
        // The path is cut at "Resources/" so that whatever folder precedes it does not matter.
        Assert.Equal("Resources/DevTools/SampleQR.png", path[path.IndexOf("Resources/", StringComparison.Ordinal)..]);

        var picture = ImageCodec.Decode(png)!;
        Assert.Equal((640, 480), (picture.width, picture.height));
        Assert.True(picture.GetPixel32(20, 20).r > 200, "the corner is not light");

        var pair = QRCodeSettings.Build;
        var found = QRCodeHelper.Read(picture, 12);
        Assert.NotNull(found);
        // The symbol carries hex text, so it goes back to bytes before AES decryption and UTF-8
        // decoding.
        var record = Encoding.UTF8.GetString(DataConverter.DecodeAesFromMemory(DataConverter.HexToByte(found)!, pair.key, pair.iv));
        Assert.Equal("1,2,3,45,0", record);
    }
}
