using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.ContentKit;

/// <summary>
/// The game's sound content from clips: the additive effect set (the template "SE" of the bundle "Sounds/se.abd",
/// one source per effect named with a three-character prefix), the music the package carries (WAV files under
/// "Resources/Sounds/BGM/") and music templates of their own bundles ("Sounds/BGM107LOADING" lies in
/// "Sounds/bgm107loading.abd").
/// </summary>
public static class SoundContent
{
    public const string SeTemplateName = "SE";
    public const string SeBundlePath = "Sounds/se.abd";
    public const string SePrefix = "SE_";
    public const string PackageBgmFolder = Resources.Folder + "Sounds/BGM/";

    /// <summary>The bundle of the additive effect set; every source is set not to play on its own.</summary>
    public static byte[] SeBundle(IEnumerable<(string name, AudioClip clip)> effects)
    {
        var list = Checked(effects);
        AssetLoader.RegisterTemplateComponents();
        using var scope = WorldScope();
        var root = new GameObject(SeTemplateName);
        try
        {
            var w = new BundleWriter();
            foreach (var (name, clip) in list)
            {
                var go = new GameObject(SePrefix + name);
                go.transform.SetParent(root.transform, false);
                var source = go.AddComponent<AudioSource>();
                source.playOnAwake = false;
                source.clip = clip;
                w.AddAudio(name, clip);
            }
            return w.AddTemplate(SeTemplateName, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    /// <summary>The package files of the built-in music, by their path inside the package.</summary>
    public static IReadOnlyDictionary<string, byte[]> BgmPackageFiles(IEnumerable<(string name, AudioClip clip)> tracks) =>
        Checked(tracks).ToDictionary(t => PackageBgmFolder + t.name + ".wav", t => WavCodec.Encode(t.clip), StringComparer.Ordinal);

    /// <summary>The bundle path (below the platform folder) of a music track that is not built in.</summary>
    public static string MusicBundlePath(string name) => "Sounds/bgm" + name.ToLowerInvariant() + ".abd";

    /// <summary>A music template "BGM" + name whose <see cref="AudioClipPrefab"/> holds the track, named after it so
    /// that asking for the playing track again changes nothing.</summary>
    public static byte[] MusicBundle(string name, AudioClip clip)
    {
        Checked([(name, clip)]);
        AssetLoader.RegisterTemplateComponents();
        using var scope = WorldScope();
        var root = new GameObject("BGM" + name);
        try
        {
            root.AddComponent<AudioClipPrefab>().clips = [clip];
            return new BundleWriter().AddAudio(name, clip).AddTemplate("BGM" + name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    private static List<(string name, AudioClip clip)> Checked(IEnumerable<(string name, AudioClip clip)> items)
    {
        var list = items.ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, clip) in list)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (!BundleManifest.IsSafeName(name) || name.Contains('/')) throw new ArgumentException($"bad sound name \"{name}\"");
            if (!seen.Add(name)) throw new ArgumentException($"the sound {name} is named twice");
        }
        return list;
    }

    private static IDisposable? WorldScope() => World.HasCurrent ? null : new HeadlessHost();
}
