namespace Kelva.Tests;

/// <summary>The package part laid beside the program at every start.</summary>
public sealed class PackageCopyTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kelva-package-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_copy_is_made_again_once_its_source_or_itself_was_written_and_left_alone_otherwise()
    {
        var from = Path.Combine(root, "package");
        var to = Path.Combine(root, "StreamingAssets");
        var source = Path.Combine(from, "AssetBundles", "Android", "a.abd");
        var copy = Path.Combine(to, "AssetBundles", "Android", "a.abd");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, [1, 2, 3, 4]);
        File.SetLastWriteTimeUtc(source, DateTime.UtcNow.AddHours(-1));

        ContentServer.CopyPackage(from, to);
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(copy));
        Assert.Equal(File.GetLastWriteTimeUtc(source), File.GetLastWriteTimeUtc(copy));

        // the copy written over (a player's tool, a crash in the middle): its time moves, and it is copied again
        File.WriteAllBytes(copy, [9, 9, 9, 9]);
        ContentServer.CopyPackage(from, to);
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(copy));

        // the content built again: the source's time moves
        File.WriteAllBytes(source, [5, 6, 7, 8]);
        ContentServer.CopyPackage(from, to);
        Assert.Equal([5, 6, 7, 8], File.ReadAllBytes(copy));

        // the same size and time is taken as the same copy, unread
        var time = File.GetLastWriteTimeUtc(copy);
        File.WriteAllBytes(copy, [0, 0, 0, 0]);
        File.SetLastWriteTimeUtc(copy, time);
        ContentServer.CopyPackage(from, to);
        Assert.Equal([0, 0, 0, 0], File.ReadAllBytes(copy));
    }
}
