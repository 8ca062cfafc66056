/*
 * Builds the default content into a uniquely named temporary folder on construction, offers its
 * server and package folders to the tests, and deletes the whole folder on disposal.
 */
using Kelva.ContentKit;

namespace Kelva.Game.Tests.Content;

/// <summary>The game's default content, built once by the content kit for every test of its collection.</summary>
public sealed class DefaultContent : IDisposable
{
    public const string Collection = "Default content";

    public DefaultContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kelva-default-" + Guid.NewGuid().ToString("N"));
        var sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content sources");
        ContentBuilder.Build(Dir, sources);
    }

    public string Dir { get; }
    public string Server => Path.Combine(Dir, ContentBuilder.ServerFolder);
    public string Package => Path.Combine(Dir, ContentBuilder.PackageFolder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind, so cleaning up
        // does not fail the run.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
