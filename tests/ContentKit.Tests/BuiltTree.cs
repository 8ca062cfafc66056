/*
 * Builds the default content once, into a uniquely named temporary folder, and gives tests its
 * paths and the build's result until Dispose deletes it.
 */
namespace Kelva.ContentKit.Tests;

/// <summary>One build of the default content shared by the tests of the world's collection.</summary>
public sealed class BuiltTree : IDisposable
{
    public BuiltTree()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kelva-kit-" + Guid.NewGuid().ToString("N"));
        Sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content sources");
        First = ContentBuilder.Build(Dir, Sources);
    }

    public string Dir { get; }
    public string Sources { get; }
    public ContentBuilder.Result First { get; }
    public string Server => Path.Combine(Dir, ContentBuilder.ServerFolder);
    public string Package => Path.Combine(Dir, ContentBuilder.PackageFolder);

    /// <summary>
    /// A folder that cannot be deleted for an IOException is left behind, so cleaning up does not
    /// fail the run.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
}
