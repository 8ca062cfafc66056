using Kelva.ContentKit.Sound;

namespace Kelva.ContentKit;

/// <summary>The game's own content beside the samples: the sound-effect set, the bundled music, the story pictures and
/// the music built into the package.</summary>
public static class GameContent
{
    /// <summary>Bundles below the platform folder. The sounds ship in the package too, since the title plays them
    /// before any download.</summary>
    public static IReadOnlyList<SampleContent.BundleSpec> Bundles { get; } =
    [
        new(SoundContent.SeBundlePath, 1, true, _ => SoundContent.SeBundle(SoundCatalog.Effects)),
        .. SoundCatalog.BundleMusic.Select(n =>
            new SampleContent.BundleSpec(SoundContent.MusicBundlePath(n), 1, true, _ => SoundContent.MusicBundle(n, SoundCatalog.Build(n)))),
        .. ScenarioContent.Bundles(),
    ];

    /// <summary>Files of the package outside the patch lists (the built-in music), by their path in the package.</summary>
    public static IReadOnlyDictionary<string, byte[]> PackageFiles() =>
        SoundContent.BgmPackageFiles(SoundCatalog.PackageMusic.Select(n => (n, SoundCatalog.Build(n))));
}
