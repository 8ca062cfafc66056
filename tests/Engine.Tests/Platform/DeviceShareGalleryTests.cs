/*
 * Covers saving photos, sharing and picking from the gallery, with the scripted services steered
 * through platform and with desktop versions working on folders under DataDir. Shares and picks
 * are answered on a later frame: a share by a message that a Listener on the "Twitter" object
 * collects in Seen, a pick by the callback given to OpenView. The tests therefore check that
 * nothing has come before they step, and what has come after. Desktop plugins are built directly
 * and need a Tick by hand after the step.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class DeviceShareGalleryTests : PlatformFixture
{
    /// <summary>
    /// Files go into one folder, so a second call with the same name replaces the content of the
    /// first.
    /// </summary>
    private string MakeFile(string name, string content)
    {
        var dir = Path.Combine(DataDir, "src");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void Adding_a_photo_copies_it_and_never_overwrites_one()
    {
        var device = host.World.Services.Get<IDevicePlugin>();
        var first = device.SavePhotoToAlbum(MakeFile("card.jpg", "one"));
        // The source now holds "two"; that the first photo still reads "one" below proves the
        // album has its own copy.
        var second = device.SavePhotoToAlbum(MakeFile("card.jpg", "two"));

        Assert.NotEqual(first, second);
        // When the name is taken, the number goes before the extension, so the file keeps its
        // type.
        Assert.Equal("card (2).jpg", Path.GetFileName(second));
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(second));
        Assert.True(File.Exists(Path.Combine(DataDir, "src", "card.jpg"))); // a copy: the source stays
        Assert.Equal(new[] { first, second }, platform.Device.AlbumPhotos);
        Assert.Equal(second, device.SavePhotoToAlbum(second)); // already in the album: not copied again
        Assert.Throws<FileNotFoundException>(() => device.SavePhotoToAlbum(Path.Combine(DataDir, "missing.jpg")));
    }

    [Fact]
    public void Media_folder_follows_xdg_then_home_then_the_data_directory()
    {
        // The variable belongs to the whole process, so its value is put back in the finally block
        // even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "/srv/pics");
            Assert.Equal("/srv/pics", DesktopDevicePlugin.DefaultMediaFolder(DataDir));
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            // Whether the user has a Pictures folder depends on the machine, so the expected path
            // is worked out by the same rule.
            var expected = Directory.Exists(home) ? home : Path.Combine(DataDir, "media");
            Assert.Equal(expected, DesktopDevicePlugin.DefaultMediaFolder(DataDir));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved);
        }
        platform.Device.FreeDiskSpace = 12345;
        Assert.Equal(12345UL, host.World.Services.Get<IDevicePlugin>().GetFreeDiskSpace());
    }

    [Theory]
    [InlineData(true, 1, "OnShared True")]
    [InlineData(false, 3, "OnShared False")]
    public void Share_answers_later_with_the_engine_message(bool result, int frames, string expected)
    {
        // Share is given no receiver; the answer reaches this component as the message OnShared
        // with the result as its argument.
        var receiver = new GameObject("Twitter").AddComponent<Listener>();
        var share = host.World.Services.Get<ISharePlugin>();
        platform.Share.NextResult = result;
        platform.Share.AnswerFrames = frames;
        Assert.True(share.IsInstalled());
        share.Share("message", "/tmp/card.jpg", "title");
        // Stops one frame short of the answer: with 3 frames it steps 2, with 1 it steps none.
        host.Step(frames - 1);
        Assert.Empty(receiver.Seen);
        host.Step(1);
        Assert.Equal(new[] { expected }, receiver.Seen);
        Assert.Equal(new ShareRequest("message", "/tmp/card.jpg", "title"), platform.Share.Shares.Single());
    }

    [Fact]
    public void Held_share_answers_only_when_the_test_responds()
    {
        var receiver = new GameObject("Twitter").AddComponent<Listener>();
        // A negative count holds the answer back for good, until Respond gives it without a
        // further frame.
        platform.Share.AnswerFrames = -1;
        host.World.Services.Get<ISharePlugin>().Share("m", "p", "t");
        host.Step(10);
        Assert.Empty(receiver.Seen);
        platform.Share.Respond(false);
        Assert.Equal(new[] { "OnShared False" }, receiver.Seen);
    }

    [Fact]
    public void Desktop_share_writes_the_outbox_and_answers_true()
    {
        var receiver = new GameObject("Twitter").AddComponent<Listener>();
        var outbox = Path.Combine(DataDir, "outbox");
        var share = new DesktopSharePlugin(outbox);
        share.Share("見て！", MakeFile("card.jpg", "jpeg bytes"), "Kelva");
        host.Step(1);
        share.Tick(host.World);
        Assert.Equal(new[] { "OnShared True" }, receiver.Seen);
        // Single also checks that one share leaves just one text file, with the image beside it as
        // a copy.
        var text = Directory.GetFiles(outbox, "*.txt").Single();
        Assert.Contains("message: 見て！", File.ReadAllText(text));
        var image = Directory.GetFiles(outbox, "*.jpg").Single();
        Assert.Equal("jpeg bytes", File.ReadAllText(image));
    }

    /// <summary>
    /// No pick at all is answered with an empty array and not with null; three picks with a maximum
    /// of 2 are cut to 2.
    /// </summary>
    [Theory]
    [InlineData(null, 10, 0)]
    [InlineData(new[] { "a.png", "b.jpg", "c.png" }, 10, 3)]
    [InlineData(new[] { "a.png", "b.jpg", "c.png" }, 2, 2)]
    public void Gallery_answers_later_up_to_the_maximum(string[]? pick, int max, int expected)
    {
        var picker = host.World.Services.Get<IGalleryPicker>();
        platform.Gallery.NextPick = pick;
        string[]? got = null;
        Assert.True(picker.OpenView(max, p => got = p));
        // The callback must not run inside OpenView, so a caller can finish its own setup first.
        Assert.Null(got);
        host.Step(1);
        Assert.NotNull(got);
        Assert.Equal(expected, got!.Length);
    }

    [Fact]
    public void Gallery_that_cannot_open_never_answers()
    {
        platform.Gallery.CanOpen = false;
        var answered = false;
        // False is the only sign the caller gets, as the callback will not come.
        Assert.False(host.World.Services.Get<IGalleryPicker>().OpenView(10, _ => answered = true));
        host.Step(3);
        Assert.False(answered);
    }

    [Fact]
    public void Desktop_gallery_picks_dropped_files_first_then_the_folder_in_name_order()
    {
        var folder = Path.Combine(DataDir, "gallery");
        Directory.CreateDirectory(folder);
        // The mixture tests the filter: notes.txt is no picture, while c.JPEG counts despite its
        // capitals.
        foreach (var n in new[] { "b.png", "a.jpg", "notes.txt", "c.JPEG" }) File.WriteAllText(Path.Combine(folder, n), "x");
        var picker = new DesktopGalleryPicker(folder);
        // The test creates neither file, so dropped paths are passed on by name; readme.md is left
        // out for its extension.
        picker.AddDroppedFiles(["/drop/z.png", "/drop/readme.md"]);
        string[]? got = null;
        picker.OpenView(3, p => got = p);
        host.Step(1);
        picker.Tick(host.World);
        // The dropped file takes one of the three places, a.jpg and b.png the others, and c.JPEG
        // no longer fits.
        Assert.Equal(new[] { "/drop/z.png", Path.Combine(folder, "a.jpg"), Path.Combine(folder, "b.png") }, got);

        picker.OpenView(10, p => got = p); // the dropped file was used up
        host.Step(1);
        picker.Tick(host.World);
        // Only the folder's three pictures are left: a.jpg, b.png and c.JPEG.
        Assert.Equal(3, got!.Length);
    }
}
