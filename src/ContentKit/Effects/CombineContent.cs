using Kelva.ContentKit.Battle;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Scenes.Formation;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Effects;

/// <summary>
/// The combine presentation's two effects, each a bundle of the folder "Formation": "CombineEffect" (the three
/// part cards fly in from three sides and merge, in a flash and sparks, into the new figure's card, which turns
/// from its back) and "CombineEffectResult" (the new card rising in turning light, and the end a skip jumps to).
/// </summary>
/// <remarks>
/// The combine effect is seen by the formation's effect camera, 10 units before it with a 40 degree view (7.3
/// units of height); the result by its orthographic camera, 86.4 units high. Cards are 5:7, as the filmed figure
/// cards are; each layer lies a little behind the one drawn over it.
/// </remarks>
public static class CombineContent
{
    public const string Folder = "Formation/";
    public const string CombineName = "CombineEffect";
    public const string ResultName = "CombineEffectResult";
    public const string CombineClip = "bit_combine";
    public const float CombineSeconds = 4f;
    public const float ResultSeconds = 5f;
    public const float ResultEndSeconds = 3f;

    private const string BackTexture = "CombineCardBack";
    private const string GlowTexture = "CombineGlow";
    private const string SparkTexture = "CombineSpark";
    private const string RaysTexture = "CombineRays";

    public static string BundlePath(string name) => Folder + name.ToLowerInvariant() + ".abd";

    public static IReadOnlyList<BundleRecipe> Bundles { get; } =
    [
        new(BundlePath(CombineName), 1, false, _ => CombineBundle()),
        new(BundlePath(ResultName), 1, false, _ => ResultBundle()),
    ];

    private static byte[] Build(string name, Action<EffectRig> fill)
    {
        CombineEffect.RegisterTemplateComponents();
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        var w = new BundleWriter();
        using var rig = new EffectRig(name, w);
        fill(rig);
        return w.AddTemplate(name, rig.Root).Build();
    }

    public static byte[] CombineBundle() => Build(CombineName, rig =>
    {
        var card = new Vector2(2f, 2.8f);
        var glow = CardFaceArt.Glow().ToTexture(GlowTexture);
        rig.Quad("Glow", new Vector3(0, 0, 0.3f), new Vector2(6, 6), GlowTexture, glow, new Color(1f, 0.9f, 0.6f, 0f));
        var back = rig.Quad("Back", new Vector3(0, 0, 0.1f), card, BackTexture, CardFaceArt.Back(Rgb(0x3A, 0x2A, 0x5C), Gold).ToTexture(BackTexture), Color.white);
        // the three part cards start off to the left, above and to the right, the new figure in the middle
        Vector3[] starts = [new(-3.2f, -0.4f, 0), new(0, 2.6f, 0), new(3.2f, -0.4f, 0), new(0, 0, 0)];
        var cards = new MeshRenderer?[4];
        for (var i = 0; i < 4; i++) cards[i] = rig.Quad("Card" + i, starts[i] + new Vector3(0, 0, i < 3 ? -0.05f * (i + 1) : 0.05f), i < 3 ? card * 0.8f : card, null, null, Color.white);
        rig.Sparks("Sparks", new Vector3(0, 0, -0.3f), SparkTexture, CardFaceArt.Spark().ToTexture(SparkTexture), new Color(1f, 0.88f, 0.5f), 40, 3.2f, 0.18f, 1.1f, 23);

        var clip = new AnimationClip { name = CombineClip, wrapMode = WrapMode.Once };
        for (var i = 0; i < 3; i++)
        {
            // each card comes in, hovers, then rushes to the middle a little after the one before it
            var s = starts[i];
            var t0 = 0.2f * i;
            var path = EffectRig.PathOf("Card" + i);
            clip.SetCurve(path, AnimatedProperty.PositionX, Curves.Eased((0, s.X * 2), (0.6f + t0, s.X), (1.5f, s.X * 0.9f), (2.1f, 0)));
            clip.SetCurve(path, AnimatedProperty.PositionY, Curves.Eased((0, s.Y * 2 + (s.Y == 0 ? -2 : 0)), (0.6f + t0, s.Y), (1.5f, s.Y * 0.9f), (2.1f, 0)));
            clip.SetCurve(path, AnimatedProperty.RotationZ, Curves.Eased((0, 30 - 30 * i), (0.6f + t0, 0), (2.1f, 360)));
            clip.SetCurve(path, AnimatedProperty.ColorA, Curves.Linear((0, 0), (0.3f + t0, 1), (1.9f, 1), (2.2f, 0)));
            clip.SetCurve(path, AnimatedProperty.Active, AnimationCurve.Step((0f, 1f), (2.2f, 0f)));
        }
        var glowScale = Curves.Eased((0, 0.3f), (1.8f, 0.4f), (2.2f, 1.6f), (CombineSeconds, 1f));
        clip.SetCurve(EffectRig.PathOf("Glow"), AnimatedProperty.ScaleX, glowScale);
        clip.SetCurve(EffectRig.PathOf("Glow"), AnimatedProperty.ScaleY, glowScale);
        clip.SetCurve(EffectRig.PathOf("Glow"), AnimatedProperty.ColorA, Curves.Linear((0, 0), (1.6f, 0.3f), (2.2f, 1), (CombineSeconds, 0.6f)));
        clip.SetCurve(EffectRig.PathOf("Sparks"), AnimatedProperty.Active, AnimationCurve.Step((0f, 0f), (2.15f, 1f)));
        // the new card shows its back in the flash, then turns to its face
        clip.SetCurve(EffectRig.PathOf("Back"), AnimatedProperty.ScaleX, Curves.Linear((0, 0), (2.1f, 0), (2.3f, 1), (2.8f, 1), (3.1f, 0)));
        clip.SetCurve(EffectRig.PathOf("Card3"), AnimatedProperty.ScaleX, Curves.Linear((0, 0), (3.1f, 0), (3.4f, 1), (CombineSeconds, 1)));
        clip.length = CombineSeconds;

        var anim = rig.Root.AddComponent<Animation>();
        anim.AddClip(clip, clip.name);
        anim.clip = clip;
        anim.playAutomatically = false;
        anim.wrapMode = WrapMode.Once;
        var effect = rig.Root.AddComponent<CombineEffect>();
        effect.backSide = back;
        effect.cards = cards;
        effect.effectRoot = rig.EffectRoot;
        effect.anim = anim;
    });

    public static byte[] ResultBundle() => Build(ResultName, rig =>
    {
        var size = new Vector2(40f, 56f);
        rig.Quad("Rays", new Vector3(0, 0, 3f), new Vector2(100, 100), RaysTexture, CardFaceArt.Rays().ToTexture(RaysTexture), new Color(1f, 0.86f, 0.5f, 0f));
        rig.Quad("Glow", new Vector3(0, 0, 2f), new Vector2(90, 90), GlowTexture, CardFaceArt.Glow().ToTexture(GlowTexture), new Color(1f, 0.92f, 0.7f, 0f));
        var card = rig.Quad("Card", Vector3.Zero, size, null, null, Color.white);
        rig.Sparks("Sparks", new Vector3(0, 0, -1f), SparkTexture, CardFaceArt.Spark().ToTexture(SparkTexture), new Color(1f, 0.9f, 0.55f), 48, 40f, 3f, 1.6f, 29);

        var full = new AnimationClip { name = "bit_result_advent02", wrapMode = WrapMode.Once };
        // the card rises out of the light, the rays open and keep turning
        full.SetCurve(EffectRig.PathOf("Card"), AnimatedProperty.PositionY, Curves.Eased((0, -60), (1.6f, 4), (2.1f, 0), (ResultSeconds, 0)));
        full.SetCurve(EffectRig.PathOf("Card"), AnimatedProperty.ColorA, Curves.Linear((0, 0), (0.8f, 1), (ResultSeconds, 1)));
        full.SetCurve(EffectRig.PathOf("Glow"), AnimatedProperty.ColorA, Curves.Linear((0, 0), (1.8f, 1), (2.4f, 0.7f), (ResultSeconds, 0.7f)));
        full.SetCurve(EffectRig.PathOf("Rays"), AnimatedProperty.ColorA, Curves.Linear((0, 0), (1.9f, 0), (2.6f, 0.85f), (ResultSeconds, 0.85f)));
        full.SetCurve(EffectRig.PathOf("Rays"), AnimatedProperty.RotationZ, Curves.Linear((0, 0), (ResultSeconds, -60)));
        full.SetCurve(EffectRig.PathOf("Sparks"), AnimatedProperty.Active, AnimationCurve.Step((0f, 0f), (2.0f, 1f)));
        full.length = ResultSeconds;

        // the end: the card already up, the light settling
        var end = new AnimationClip { name = "bit_result_advent02_end", wrapMode = WrapMode.Once };
        end.SetCurve(EffectRig.PathOf("Card"), AnimatedProperty.PositionY, Curves.Hold(ResultEndSeconds, 0));
        end.SetCurve(EffectRig.PathOf("Card"), AnimatedProperty.ColorA, Curves.Linear((0, 0), (0.3f, 1), (ResultEndSeconds, 1)));
        end.SetCurve(EffectRig.PathOf("Glow"), AnimatedProperty.ColorA, Curves.Linear((0, 1), (ResultEndSeconds, 0.7f)));
        end.SetCurve(EffectRig.PathOf("Rays"), AnimatedProperty.ColorA, Curves.Linear((0, 0.3f), (0.6f, 0.85f), (ResultEndSeconds, 0.85f)));
        end.SetCurve(EffectRig.PathOf("Rays"), AnimatedProperty.RotationZ, Curves.Linear((0, -24), (ResultEndSeconds, -60)));
        end.SetCurve(EffectRig.PathOf("Sparks"), AnimatedProperty.Active, AnimationCurve.Step((0f, 0f), (0.1f, 1f)));
        end.length = ResultEndSeconds;

        var anim = rig.Root.AddComponent<Animation>();
        anim.AddClip(full, full.name);
        anim.AddClip(end, end.name);
        anim.clip = full;
        anim.playAutomatically = false;
        anim.wrapMode = WrapMode.Once;
        var effect = rig.Root.AddComponent<CombineEffectResult>();
        effect.card = card;
        effect.effectRoot = rig.EffectRoot;
        effect.anim = anim;
    });
}
