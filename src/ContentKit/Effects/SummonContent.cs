using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Scenes.Summon;

namespace Kelva.ContentKit.Effects;

/// <summary>
/// The summon card effect, "Summon/SummonEffect": a card whose back, class face and figure face the game fills in,
/// the light and rays behind it and a spark burst, moved by <see cref="SummonMachine"/>; the template carries the
/// four face sets of <see cref="SummonCardFaces"/>.
/// </summary>
/// <remarks>The summon's effect camera stands 15 units before the card with a 40 degree view (10.9 units of height);
/// the card is 4 by 5.6 units. The class face shows half of its picture, the half the game picks by the offset.</remarks>
public static class SummonContent
{
    public const string Name = "SummonEffect";
    public const string BundlePath = "Summon/summoneffect.abd";

    /// <summary>The four face sets with their PNGs: they need no engine world, so they are drawn and encoded on the pool
    /// while the world's thread writes other bundles.</summary>
    private static readonly Prepared<(Texture2D texture, byte[] png)[][]> Faces = new(_ =>
    {
        var sets = new (Texture2D, byte[])[SummonCardFaces.SetNames.Length][];
        HelpedLoop.For(sets.Length, i => sets[i] = SummonCardFaces.Set(i).Select(t => (t, ImageCodec.EncodeToPNG(t))).ToArray());
        return sets;
    }, _ => "");

    public static IReadOnlyList<BundleRecipe> Bundles { get; } = [new(BundlePath, 1, false, _ => Bundle()) { Prepare = Faces.Warm }];

    public static byte[] Bundle()
    {
        SceneSummon.RegisterTemplateComponents();
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        var w = new BundleWriter();
        using var rig = new EffectRig(Name, w);
        var faces = Faces.Get("");
        var sets = faces.Select(set => set.Select(f => f.texture).ToArray()).ToArray();
        foreach (var set in faces)
            foreach (var (texture, png) in set)
            {
                w.AddTexturePng(texture.name, png);
                w.Remember(texture, texture.name);
            }

        var size = new Vector2(4f, 5.6f);
        rig.Quad("Rays", new Vector3(0, 0, 0.6f), new Vector2(12, 12), "SummonRays", CardFaceArt.Rays().ToTexture("SummonRays"), new Color(1f, 0.88f, 0.55f, 0f));
        rig.Quad("Glow", new Vector3(0, 0, 0.4f), new Vector2(10, 10), "SummonGlow", CardFaceArt.Glow().ToTexture("SummonGlow"), new Color(1f, 0.92f, 0.7f, 0f));
        rig.Group("Card", Vector3.Zero);
        // the back and the class face start with the black frame's pictures; the game sets them for each figure
        var back = rig.Quad("Card/Back", new Vector3(0, 0, 0.05f), size, null, sets[0][0], Color.white);
        rig.Group("Card/Faces", Vector3.Zero);
        var classSide = rig.Quad("Card/Faces/ClassSide", new Vector3(0, 0, 0.02f), size, null, sets[0][1], Color.white, new Vector2(0.5f, 1f));
        // the figure card inside the class face's frame
        var card = rig.Quad("Card/Faces/Face", new Vector3(0, 0.2f, 0f), size * 0.84f, null, null, Color.white);
        rig.Sparks("Sparks", new Vector3(0, 0, -0.3f), "SummonSpark", CardFaceArt.Spark().ToTexture("SummonSpark"), new Color(1f, 0.9f, 0.6f), 48, 5f, 0.3f, 1.2f, 31);

        var machine = SummonMachine.Build();
        w.AddAnimator(SummonMachine.Name, machine);
        var anim = rig.Root.AddComponent<Animator>();
        anim.runtimeAnimatorController = machine;
        var effect = rig.Root.AddComponent<SummonEffect>();
        effect.backSide = back;
        effect.classSide = classSide;
        effect.card = card;
        effect.effectRoot = rig.EffectRoot;
        effect.anim = anim;
        effect.blackCards = sets[0];
        effect.bronzeCards = sets[1];
        effect.silverCards = sets[2];
        effect.goldCards = sets[3];
        return w.AddTemplate(Name, rig.Root).Build();
    }
}
