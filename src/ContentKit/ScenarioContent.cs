using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.ContentKit;

/// <summary>
/// The story pictures as bundles of their own: a background template "BGnn" in "Scenario/BG/bgnn.abd" that fills
/// the story picture (its <see cref="AttachTexture"/> holds the picture), and a character template "CharaNN" in "Scenario/Chara/charann.abd" whose
/// <see cref="AttachTexture"/> holds the portrait first.
/// </summary>
public static class ScenarioContent
{
    public static string BackgroundBundlePath(int id) => "Scenario/BG/" + ScenarioPictures.BackgroundName(id).ToLowerInvariant() + ".abd";

    public static string CharaBundlePath(int id) => "Scenario/Chara/" + ScenarioPictures.CharaName(id).ToLowerInvariant() + ".abd";

    /// <summary>The story scripts' sheet bundle, below the platform folder.</summary>
    public const string ScriptBundlePath = "CSV/scenariodb.abd";

    public static IEnumerable<BundleRecipe> Bundles() =>
        new[] { new BundleRecipe(ScriptBundlePath, 1, true, SampleContent.ScriptSheetBundle) }
            .Concat(ScenarioPictures.BackgroundIds.Select(id => new BundleRecipe(BackgroundBundlePath(id), 1, true, _ => BackgroundBundle(id)))
            .Concat(ScenarioPictures.CharaIds.Select(id => new BundleRecipe(CharaBundlePath(id), 1, true, _ => CharaBundle(id)))));

    public static byte[] BackgroundBundle(int id) => BackgroundBundle(ScenarioPictures.BackgroundName(id), ScenarioPictures.Background(id));

    /// <summary>Templates carry only registered holder components; the story scene lays the picture over its
    /// whole story area when it takes the background in.</summary>
    public static byte[] BackgroundBundle(string name, Texture2D picture) => PictureHolderBundle(name, picture);

    public static byte[] CharaBundle(int id) => CharaBundle(ScenarioPictures.CharaName(id), ScenarioPictures.Chara(id));

    public static byte[] CharaBundle(string name, Texture2D portrait) => PictureHolderBundle(name, portrait);

    /// <summary>A template holding one picture in its <see cref="AttachTexture"/>.</summary>
    internal static byte[] PictureHolderBundle(string name, Texture2D portrait)
    {
        AssetLoader.RegisterTemplateComponents();
        using var scope = WorldScope();
        var root = new GameObject(name);
        try
        {
            root.AddComponent<AttachTexture>().texture = [portrait];
            return new BundleWriter().AddTexture(name + "Picture", portrait).AddTemplate(name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    private static IDisposable? WorldScope() => World.HasCurrent ? null : new HeadlessHost();
}
