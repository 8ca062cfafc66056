namespace Kelva.ContentKit;

/// <summary>How one bundle of the tree is made: its path under the platform folder, its patch level, whether the
/// package carries it, and what builds its bytes from the content sources (on the engine world's thread, one bundle
/// after another, in any order: a bundle's bytes depend on its sources alone).</summary>
public sealed record BundleRecipe(string Path, int Lv, bool InPackage, Func<string, byte[]> Build)
{
    /// <summary>The bundle's expensive work that needs no engine world (its pictures, its sounds), which the build
    /// runs on the thread pool ahead of <see cref="Build"/>, beside the other bundles' (null: none). Bundles of one
    /// family share it; it must be safe to run on any thread and more than once.</summary>
    public Action<string>? Prepare { get; init; }

    /// <summary>The bundle's work that needs the engine world but not <see cref="Prepare"/>'s results (words set in
    /// the font, say), which the build runs on the world's thread before any bundle, while the pool prepares the
    /// rest (null: none). Bundles of one family share it; it is run once per build.</summary>
    public Action<string>? PrepareOnWorld { get; init; }

    /// <summary>Done once this bundle's own share of the prepared work is (a family drawn part by part, say), so that
    /// the build writes it while the rest of the family is still being made; asked after <see cref="PrepareOnWorld"/>
    /// (null: the bundle waits for all of <see cref="Prepare"/>).</summary>
    public Func<string, Task>? Ready { get; init; }
}
