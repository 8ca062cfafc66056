using Kelva.Engine;

namespace Kelva.Engine.Tests.Storage;

public sealed class EnginePathsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelva-paths-" + Guid.NewGuid().ToString("N"));

    public EnginePathsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_folder_that_cannot_be_made_is_named_instead_of_crashing_later()
    {
        // a file where the profile's folder must go: no user, not even root, can write there
        var blocker = Path.Combine(dir, "profile");
        File.WriteAllText(blocker, "in the way");
        var paths = EnginePaths.Default(blocker);
        var e = Assert.Throws<DataFolderException>(paths.EnsureCreated);
        Assert.Equal(paths.PersistentDataPath, e.Folder);
        Assert.StartsWith("cannot write the data folder " + paths.PersistentDataPath, e.Message);
        Assert.Equal("in the way", File.ReadAllText(blocker));
    }

    [Fact]
    public void Writable_folders_are_made_and_left_clean()
    {
        var paths = EnginePaths.Default(Path.Combine(dir, "profile"));
        paths.EnsureCreated();
        Assert.Empty(Directory.GetFileSystemEntries(paths.PersistentDataPath));
        Assert.Empty(Directory.GetFileSystemEntries(paths.TemporaryCachePath));
        // asked again after the cache was cleared away, the same paths make it again
        Directory.Delete(paths.TemporaryCachePath);
        paths.EnsureCreated();
        Assert.True(Directory.Exists(paths.TemporaryCachePath));
    }
}
