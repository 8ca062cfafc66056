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
            .Concat(ScenarioPictures.BackgroundIds.Select(id => new BundleRecipe(BackgroundBundlePath(id), 1, true,
                s => PictureHolderBundle(ScenarioPictures.BackgroundName(id), Pictures.Get(s).backgrounds[id])) { Prepare = Pictures.Warm }))
            .Concat(ScenarioPictures.CharaIds.Select(id => new BundleRecipe(CharaBundlePath(id), 1, true,
                s => PictureHolderBundle(ScenarioPictures.CharaName(id), Pictures.Get(s).charas[id])) { Prepare = Pictures.Warm }));

    /// <summary>Every story picture drawn and encoded; they depend on the kit's code alone. One after another on one
    /// thread, beside the build's other work, so that one canvas of each size serves them all.</summary>
    private static readonly Prepared<(IReadOnlyDictionary<int, byte[]> backgrounds, IReadOnlyDictionary<int, byte[]> charas)> Pictures = new(_ =>
        (ScenarioPictures.BackgroundIds.ToDictionary(id => id, id => ImageCodec.EncodeToPNG(ScenarioPictures.Background(id))),
         ScenarioPictures.CharaIds.ToDictionary(id => id, id => ImageCodec.EncodeToPNG(ScenarioPictures.Chara(id)))), _ => "");

    public static byte[] BackgroundBundle(int id) => BackgroundBundle(ScenarioPictures.BackgroundName(id), ScenarioPictures.Background(id));

    /// <summary>Templates carry only registered holder components; the story scene lays the picture over its
    /// whole story area when it takes the background in.</summary>
    public static byte[] BackgroundBundle(string name, Texture2D picture) => PictureHolderBundle(name, ImageCodec.EncodeToPNG(picture));

    public static byte[] CharaBundle(int id) => CharaBundle(ScenarioPictures.CharaName(id), ScenarioPictures.Chara(id));

    public static byte[] CharaBundle(string name, Texture2D portrait) => PictureHolderBundle(name, ImageCodec.EncodeToPNG(portrait));

    /// <summary>A template holding one picture in its <see cref="AttachTexture"/>.</summary>
    internal static byte[] PictureHolderBundle(string name, Texture2D portrait) => PictureHolderBundle(name, ImageCodec.EncodeToPNG(portrait));

    /// <summary>A template whose <see cref="AttachTexture"/> holds the one picture, "name" + "Picture".</summary>
    private static byte[] PictureHolderBundle(string name, byte[] png)
    {
        AssetLoader.RegisterTemplateComponents();
        using var scope = WorldScope();
        var root = new GameObject(name);
        try
        {
            var w = new BundleWriter();
            root.AddComponent<AttachTexture>().texture = [FigureContent.StandIn(w, name + "Picture")];
            return w.AddTexturePng(name + "Picture", png).AddTemplate(name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    private static IDisposable? WorldScope() => World.HasCurrent ? null : new HeadlessHost();
}
