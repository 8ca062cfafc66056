using Kelva.ContentKit.Sound;

namespace Kelva.ContentKit;

/// <summary>The game's own content beside the samples: the sound-effect set, the bundled music, the figures and their
/// cards, the story pictures, the ending video, the reward scene's effects, the movie tool's clips, and what the package carries beside its
/// bundles (the built-in music and texts, the makers' head data, the reward scene's pictures).</summary>
public static class GameContent
{
    // the sounds depend on the catalogue's code alone
    private static readonly Prepared<IReadOnlyList<(string, Kelva.Engine.AudioClip)>> Effects = new(_ => SoundCatalog.Effects.ToList(), _ => "");
    private static readonly Prepared<IReadOnlyDictionary<string, Kelva.Engine.AudioClip>> BundleMusic =
        new(_ => SoundCatalog.BundleMusic.AsParallel().AsOrdered().ToDictionary(n => n, SoundCatalog.Build), _ => "");
    private static readonly Prepared<IReadOnlyDictionary<string, byte[]>> PackageMusic =
        new(_ => SoundContent.BgmPackageFiles(SoundCatalog.PackageMusic.AsParallel().AsOrdered().Select(n => (n, SoundCatalog.Build(n))).ToList()), _ => "");

    /// <summary>Bundles below the platform folder. The sounds ship in the package too, since the title plays them
    /// before any download, and so does the help, which the first screens open.</summary>
    public static IReadOnlyList<BundleRecipe> Bundles(string sources) => Families.SelectMany(f => f(sources)).ToList();

    /// <summary>The bundles of <see cref="Bundles"/> family by family, each family's list made when it is asked for
    /// (the sheets of the sources it is given read, its tables set up): the families whose preparation takes longest
    /// come first, so that a build begins on it while the lists of the rest are still being made. The ending leads: its
    /// list costs nothing, so its scenery is drawn on the pool's idle workers while the figures' list is made.</summary>
    public static IReadOnlyList<Func<string, IReadOnlyList<BundleRecipe>>> Families { get; } =
    [
        _ => [EndingContent.Recipe],
        FigureContent.Bundles,
        _ => ScreenContent.Bundles,
        FigureCardContent.Bundles,
        _ => [TestMovieContent.Recipe],
        _ => ScenarioContent.Bundles().ToList(),
        _ => Battle.BattleContent.Bundles,
        _ => Kelva.ContentKit.Effects.SummonContent.Bundles,
        _ => [new(SoundContent.SeBundlePath, 1, true, s => SoundContent.SeBundle(Effects.Get(s))) { Prepare = Effects.Warm }],
        _ => SoundCatalog.BundleMusic.Select(n =>
            new BundleRecipe(SoundContent.MusicBundlePath(n), 1, true, s => SoundContent.MusicBundle(n, BundleMusic.Get(s)[n])) { Prepare = BundleMusic.Warm }).ToList(),
        _ => HelpContent.Sets.Select(set => new BundleRecipe(HelpContent.BundlePath(set.Id), 1, true, _ => HelpContent.Bundle(set))).ToList(),
        _ => RewardContent.Bundles,
        _ => Kelva.ContentKit.Effects.CombineContent.Bundles,
    ];

    /// <summary>The package's files outside the patch lists that need no engine world (the built-in music and texts,
    /// the makers' head data, the reward scene's pictures, the rights notice) by their path in the package: made on the
    /// thread pool while the world's thread writes the bundles.</summary>
    public static IReadOnlyDictionary<string, byte[]> PackageFilesOffWorld(string sources)
    {
        var files = new Dictionary<string, byte[]>(PackageMusic.Get(sources), StringComparer.Ordinal);
        // the texts the first screens show before any download: a plain copy of the text sheets
        foreach (var file in Directory.GetFiles(Path.Combine(sources, "masterdata"), "LocalizeDB-*.csv").Order(StringComparer.Ordinal))
            files[Kelva.Engine.Resources.Folder + Kelva.Game.Scenes.GameScenes.BuiltInTextFolder + Path.GetFileName(file)] =
                System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(file, System.Text.Encoding.UTF8).ReplaceLineEndings("\n"));
        foreach (var (path, data) in HeadDataContent.PackageFiles(sources)) files[path] = data;
        foreach (var (path, png) in RewardContent.PackageFiles()) files[path] = png;
        // my room's rights notice
        files[Kelva.Engine.Resources.Folder + Kelva.Game.Scenes.MyRoom.MyRoomSceneBuilder.RightsResource + ".txt"] =
            System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(sources, "texts", "rights.txt"), System.Text.Encoding.UTF8).ReplaceLineEndings("\n"));
        return files;
    }

    /// <summary>The rest of the package's files outside the patch lists, made in an engine world (the QR sample picture).</summary>
    public static IReadOnlyDictionary<string, byte[]> PackageFilesOnWorld() => SampleQRSceneContent.PackageFiles();
}
