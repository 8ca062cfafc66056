/*
 * Exercises the gallery picker plugin from opening the view to loading the picked files as
 * textures. A test writes picture files, puts their paths in platform.Gallery.NextPick and calls
 * OpenView; some frames later the plugin reports a count, and the callback then asks for each
 * index through GetImage. The lists counts and images collect what the callbacks deliver, so their
 * lengths show how often each callback ran.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core.Bridges;

public sealed class GalleryPickerTests : BridgeFixture
{
    private readonly GalleryPickerPlugin plugin;
    private readonly List<int> counts = new();
    private readonly List<Texture2D?> images = new();

    public GalleryPickerTests() => plugin = Placed<GalleryPickerPlugin>("GalleryPickerPlugin");

    private string Picture(string name, int width, int height, Color32 corner)
    {
        var tex = new Texture2D(width, height);
        tex.SetPixels32(Enumerable.Repeat(corner, width * height).ToArray());
        // The extension chooses the encoder. PNG keeps the colour exactly while JPEG may shift it,
        // which decides how strictly a test can compare pixels.
        var bytes = name.EndsWith(".png") ? ImageCodec.EncodeToPNG(tex) : ImageCodec.EncodeToJPG(tex, 95);
        var path = Path.Combine(DataDir, name);
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Loads every picked picture one after the other, as the QR reader does.</summary>
    private void PickAndLoadAll(int max)
    {
        plugin.OpenView(n =>
        {
            counts.Add(n);
            for (var i = 0; i < n; i++) plugin.GetImage(images.Add, i);
        }, max);
        // The scripted picker answers only after AnswerFrames frames, so without this step the
        // lists would still be empty.
        host.Step(platform.Gallery.AnswerFrames);
    }

    [Fact]
    public void Picked_pictures_come_back_as_textures()
    {
        var red = new Color32(250, 0, 0, 255);
        platform.Gallery.NextPick = [Picture("a.png", 3, 5, red), Picture("b.jpg", 16, 8, new Color32(0, 0, 255, 255))];
        Assert.Same(plugin, GalleryPickerPlugin.instance);

        PickAndLoadAll(10);

        Assert.Equal(new[] { 2 }, counts);
        Assert.Equal(2, plugin.assetPaths.Length);
        Assert.Equal(new[] { (3, 5), (16, 8) }, images.Select(t => (t!.width, t.height)));
        // Pixel (2, 4) is the far corner of the 3 by 5 picture, and PNG is lossless, so the exact
        // colour is expected.
        Assert.Equal(red, images[0]!.GetPixel32(2, 4));
        Assert.True(images[1]!.GetPixel32(0, 0).b > 200);
        Assert.Equal(new[] { "[cs]GalleryPickerPlugin.OpenView(10)", "[cs]GalleryPickerPlugin.OpenView_ReceiveMessage(2)", "[cs]GalleryPickerPlugin.GetImage(0)" },
            host.LogLines(LogLevel.Info).Where(l => l.StartsWith("[cs]")).Take(3));
    }

    [Fact]
    public void Cancel_and_a_picker_that_cannot_open_both_report_none()
    {
        // A path left from before must be gone after a cancel, or GetImage could load a picture
        // from an old pick.
        plugin.assetPaths = ["left over"];
        platform.Gallery.NextPick = null;
        PickAndLoadAll(5);
        Assert.Equal(new[] { 0 }, counts);
        Assert.Empty(plugin.assetPaths);

        platform.Gallery.CanOpen = false;
        plugin.OpenView(counts.Add, 5);
        Assert.Equal(new[] { 0, 0 }, counts); // answered at once, not in a later frame
        Assert.Empty(images);
    }

    [Fact]
    public void Unreadable_pictures_and_indices_outside_the_pick_give_none()
    {
        var notImage = Path.Combine(DataDir, "notes.png");
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(notImage, "not a picture");
        platform.Gallery.NextPick = [notImage, Path.Combine(DataDir, "gone.jpg")];
        PickAndLoadAll(10);
        // GetImage still calls back once per index when a file is no picture or is missing,
        // passing null.
        Assert.Equal(new Texture2D?[] { null, null }, images);
        // the warning names the picture that could not be read
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.StartsWith("ImageCodec: notes.png ", StringComparison.Ordinal));

        // The pick holds indices 0 and 1, so 2 is one past the end and -1 lies before the start;
        // each adds one more null.
        plugin.GetImage(images.Add, 2);
        plugin.GetImage(images.Add, -1);
        Assert.Equal(4, images.Count);
        Assert.All(images, Assert.Null);
    }
}
