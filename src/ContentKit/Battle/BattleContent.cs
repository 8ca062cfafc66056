using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.ContentKit.Battle;

/// <summary>
/// The battle's bundles: "battle.abd" with the animator assets of the figures, the cards, the spell, the banners and
/// the wipe and the twelve effect templates with their pictures, and the battle atlas "Atlas/battleatlas.abd". The
/// event boss's model travels with the body parts (<see cref="BossModel"/>).
/// </summary>
public static class BattleContent
{
    public const string BundlePath = "battle.abd";
    public const string AtlasName = "BattleAtlas";
    public const string AtlasPath = "Atlas/battleatlas.abd";

    // the atlas depends on the kit's code alone and needs no engine world
    private static readonly Prepared<byte[]> AtlasBytes = new(_ => FigureContent.AtlasBundle(Atlas()), _ => "");

    // nor do the effects' pictures, drawn and encoded on the pool while the world's thread writes other bundles
    private static readonly Prepared<(string name, byte[] png)[]> EffectPictures = new(_ =>
    {
        var pictures = BattleEffects.Pictures();
        var png = new (string, byte[])[pictures.Count];
        HelpedLoop.For(pictures.Count, i => png[i] = (pictures[i].name, ImageCodec.EncodeToPNG(pictures[i].texture)));
        return png;
    }, _ => "");

    /// <summary>Draws the effects' pictures and the event boss's layers (its bundle is written with the body parts)
    /// ahead of their bundles; safe on any thread.</summary>
    public static void WarmPictures(string sources)
    {
        EffectPictures.Warm(sources);
        BossModel.Warm(sources);
    }

    public static IReadOnlyList<BundleRecipe> Bundles { get; } =
    [
        new(BundlePath, 1, false, _ => Bundle()) { Prepare = WarmPictures },
        new(AtlasPath, 1, false, AtlasBytes.Get) { Prepare = AtlasBytes.Warm },
    ];

    /// <summary>The asset's name inside the battle bundle, from its asset key ("Battle/FigureAnimator").</summary>
    public static string AssetName(string key) =>
        key.StartsWith(BattleAssets.Folder, StringComparison.Ordinal) ? key[BattleAssets.Folder.Length..] : throw new ArgumentException($"{key} is not in the battle bundle");

    public static AtlasLayout Atlas() => AtlasPacker.LaySprites(AtlasName, BattleArt.All());

    public static byte[] Bundle()
    {
        DE_Effect.RegisterTemplateComponents();
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        var pictures = EffectPictures.Get("");
        var w = new BundleWriter();
        w.AddAnimator(AssetName(BattleAssets.FigureAnimator), BattleMachines.Figure());
        w.AddAnimator(AssetName(BattleAssets.ModelAnimator), BattleMachines.Model());
        w.AddAnimator(AssetName(BattleAssets.CardAnimator), BattleMachines.Card());
        w.AddAnimator(AssetName(BattleAssets.SigilAnimator), BattleMachines.Sigil());
        w.AddAnimator(AssetName(BattleAssets.BannerAnimator), BattleMachines.Banner());
        w.AddAnimator(AssetName(BattleAssets.WipeAnimator), BattleMachines.Wipe());
        var pop = BattleEffects.Pop();
        var puff = BattleEffects.Puff();
        w.AddAnimator(BattleEffects.PopAnimator, pop);
        w.AddAnimator(BattleEffects.PuffAnimator, puff);
        var standIns = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        for (var i = 0; i < pictures.Length; i++)
        {
            w.AddTexturePng(pictures[i].name, pictures[i].png);
            standIns[pictures[i].name] = FigureContent.StandIn(w, pictures[i].name);
        }
        var roots = BattleEffects.Templates(standIns, pop, puff);
        try
        {
            foreach (var root in roots) w.AddTemplate(root.name, root);
            return w.Build();
        }
        finally
        {
            foreach (var root in roots) EngineObject.DestroyImmediate(root);
        }
    }
}
