namespace Kelva.ContentKit;

/// <summary>How one bundle of the tree is made: its path under the platform folder, its patch level, whether the
/// package carries it, and what builds its bytes from the content sources (on the engine world's thread, one bundle
/// after another).</summary>
public sealed record BundleRecipe(string Path, int Lv, bool InPackage, Func<string, byte[]> Build)
{
    /// <summary>The bundle's expensive work that needs no engine world (its pictures, its sounds), which the build
    /// runs on the thread pool ahead of <see cref="Build"/>, beside the other bundles' (null: none). Bundles of one
    /// family share it; it must be safe to run on any thread and more than once.</summary>
    public Action<string>? Prepare { get; init; }
}
