using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Reward;

namespace Kelva.ContentKit;

/// <summary>
/// The reward scene's content. Its own pictures (the stones, the stars, the ribbon and the light of the stone
/// effect) ship in the package under "Resources/Reward/", where the scene takes them when it is built. The chalice
/// presentation's three assets are bundles of the folder "Reward", each of its own: "EffectTreasureGet" (a chest
/// that shakes and opens in a burst of light, one played clip), "EffectItemGet" (the chalice rising in turning rays
/// and rising sparkles) and "Chalice" (an <see cref="Kelva.Game.Content.Assets.AttachTexture"/> holding the chalice).
/// </summary>
/// <remarks>
/// The effects are seen by the chalice camera, 4 units before the plane z = 0 with a 60 degree view (4.6 units of
/// height); each layer lies a little behind the one drawn over it, since quads are painted far to near. The rays
/// fade out within the reference band, where a tablet's view of the effects ends.
/// </remarks>
public static class RewardContent
{
    public const string Folder = "Reward/";
    public const string TreasureGetName = "EffectTreasureGet";
    public const string ItemGetName = "EffectItemGet";
    public const string ChaliceName = "Chalice";
    public const string TreasureClip = "TreasureGet";

    /// <summary>How long the chest takes to open and its light to settle.</summary>
    public const float TreasureSeconds = 2.2f;

    public static string BundlePath(string name) => Folder + name.ToLowerInvariant() + ".abd";

    public static IReadOnlyList<BundleRecipe> Bundles { get; } =
    [
        new(BundlePath(TreasureGetName), 1, false, _ => TreasureGetBundle()),
        new(BundlePath(ItemGetName), 1, false, _ => ItemGetBundle()),
        new(BundlePath(ChaliceName), 1, false, _ => ScenarioContent.PictureHolderBundle(ChaliceName, RewardPictures.Chalice())),
    ];

    /// <summary>The scene's pictures by their path in the package.</summary>
    public static IEnumerable<(string path, byte[] png)> PackageFiles()
    {
        (string name, Func<Texture2D> draw)[] pictures =
        [
            (RewardSceneBuilder.StonePicture, RewardPictures.Stones),
            (RewardSceneBuilder.StarPicture, RewardPictures.Star),
            (RewardSceneBuilder.StarSlotPicture, RewardPictures.StarSlot),
            (RewardSceneBuilder.RibbonPicture, RewardPictures.Ribbon),
            (RewardSceneBuilder.RaysPicture, RewardPictures.Rays),
            (RewardSceneBuilder.GlowPicture, RewardPictures.Glow),
            (RewardSceneBuilder.SparklePicture, RewardPictures.Sparkle),
        ];
        foreach (var (name, draw) in pictures) yield return (Resources.Folder + name + ".png", ImageCodec.EncodeToPNG(draw()));
    }

    /// <summary>A bundle holding the one template <paramref name="name"/> that <paramref name="build"/> fills in; the
    /// skin on its root gives each layer its picture.</summary>
    private static byte[] EffectBundle(string name, Action<BundleWriter, List<KelvaPartsSkin.Layer>, GameObject> build)
    {
        SceneReward.RegisterTemplateComponents();
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        var root = new GameObject(name);
        try
        {
            var w = new BundleWriter();
            // the skin comes first, so that a copy has its materials before an animation of the root tints them
            var skin = root.AddComponent<KelvaPartsSkin>();
            var layers = new List<KelvaPartsSkin.Layer>();
            build(w, layers, root);
            skin.layers = layers.ToArray();
            return w.AddTemplate(name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    public static byte[] TreasureGetBundle() => EffectBundle(TreasureGetName, (w, layers, root) =>
    {
        Quad(w, layers, root, "Rays", new Vector3(0, 0.1f, 0.4f), new Vector2(4.4f, 4.4f), "TreasureRays", RewardPictures.Rays(), new Color(1f, 0.85f, 0.45f, 0f));
        Quad(w, layers, root, "Glow", new Vector3(0, 0.05f, 0.3f), new Vector2(3f, 3f), "TreasureGlow", RewardPictures.Glow(), new Color(1f, 0.92f, 0.65f, 0f));
        Quad(w, layers, root, "ChestBase", new Vector3(0, -0.45f, 0f), new Vector2(1.6f, 1f), "TreasureChestBase", RewardPictures.ChestBase(), Color.white);
        Quad(w, layers, root, "ChestLid", new Vector3(0, 0.2f, -0.05f), new Vector2(1.7f, 0.75f), "TreasureChestLid", RewardPictures.ChestLid(), Color.white);
        Sparkles(w, layers, root, "Sparkles", new Vector3(0, 0.05f, -0.1f), "TreasureSparkle", burst: true);

        var clip = new AnimationClip { name = TreasureClip, wrapMode = WrapMode.Once };
        // the chest pops up, shakes, then the lid flies open in a burst of light
        var pop = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1.12f), new Keyframe(0.35f, 1f));
        clip.SetCurve("", AnimatedProperty.ScaleX, pop);
        clip.SetCurve("", AnimatedProperty.ScaleY, pop);
        clip.SetCurve("ChestLid", AnimatedProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0f),
            new Keyframe(0.5f, 6f), new Keyframe(0.6f, -6f), new Keyframe(0.7f, 6f), new Keyframe(0.8f, -6f), new Keyframe(0.9f, 5f),
            new Keyframe(1f, -5f), new Keyframe(1.1f, 0f), new Keyframe(1.2f, 0f), new Keyframe(1.45f, 16f)));
        clip.SetCurve("ChestLid", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(1.2f, 0.2f), new Keyframe(1.45f, 0.85f)));
        clip.SetCurve("ChestLid", AnimatedProperty.PositionX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.2f, 0f), new Keyframe(1.45f, 0.3f)));
        clip.SetCurve("Glow", AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.2f, 0f), new Keyframe(1.5f, 1f), new Keyframe(TreasureSeconds, 0.85f)));
        var glowScale = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(1.2f, 0.4f), new Keyframe(1.6f, 1.5f), new Keyframe(TreasureSeconds, 1.3f));
        clip.SetCurve("Glow", AnimatedProperty.ScaleX, glowScale);
        clip.SetCurve("Glow", AnimatedProperty.ScaleY, glowScale);
        clip.SetCurve("Rays", AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.25f, 0f), new Keyframe(1.7f, 0.85f)));
        clip.SetCurve("Rays", AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, 0f, TreasureSeconds, -50f));
        clip.SetCurve("Sparkles", AnimatedProperty.Active, AnimationCurve.Step((0f, 0f), (1.25f, 1f)));
        var animation = root.AddComponent<Animation>();
        animation.AddClip(clip, clip.name);
        animation.wrapMode = WrapMode.Once;
    });

    public static byte[] ItemGetBundle() => EffectBundle(ItemGetName, (w, layers, root) =>
    {
        var rays = Quad(w, layers, root, "Rays", new Vector3(0, 0, 0.4f), new Vector2(4f, 4f), "ItemRays", RewardPictures.Rays(), new Color(1f, 0.86f, 0.5f, 0.75f));
        var halo = Quad(w, layers, root, "Halo", new Vector3(0, 0, 0.3f), new Vector2(4f, 4f), "ItemHalo", RewardPictures.Glow(), new Color(1f, 0.9f, 0.6f, 0.9f));
        var chalice = Quad(w, layers, root, "Chalice", new Vector3(0, 0, 0f), new Vector2(1.64f, 1.64f), "ItemChalice", RewardPictures.Chalice(), Color.white);
        Sparkles(w, layers, root, "Sparkles", new Vector3(0, -0.2f, -0.1f), "ItemSparkle", burst: false);

        Loop(rays, "Spin", 20f, (AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 20f, -360f)));
        var pulse = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1.12f), new Keyframe(2f, 1f));
        Loop(halo, "Pulse", 2f, (AnimatedProperty.ScaleX, pulse), (AnimatedProperty.ScaleY, pulse));
        var rise = new AnimationClip { name = "Rise", wrapMode = WrapMode.Once };
        rise.SetCurve("", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, -0.9f), new Keyframe(1f, 0.05f), new Keyframe(1.3f, 0f)));
        rise.SetCurve("", AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 0f, 0.6f, 1f));
        chalice.AddComponent<Animation>().AddClip(rise, rise.name);
    });

    private static void Loop(GameObject go, string name, float seconds, params (AnimatedProperty property, AnimationCurve curve)[] curves)
    {
        var clip = new AnimationClip { name = name, wrapMode = WrapMode.Loop };
        foreach (var (property, curve) in curves) clip.SetCurve("", property, curve);
        clip.length = seconds;
        var animation = go.AddComponent<Animation>();
        animation.wrapMode = WrapMode.Loop;
        animation.AddClip(clip, name);
    }

    /// <summary>A picture on a quad, its texture and tint carried by the template's skin.</summary>
    private static GameObject Quad(BundleWriter w, List<KelvaPartsSkin.Layer> layers, GameObject root, string name, Vector3 at, Vector2 size,
        string textureName, Texture2D texture, Color tint)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<QuadRenderer>().size = size;
        w.AddTexture(textureName, texture);
        layers.Add(new KelvaPartsSkin.Layer { child = name, texture = texture, color = tint });
        return go;
    }

    private static void Sparkles(BundleWriter w, List<KelvaPartsSkin.Layer> layers, GameObject root, string name, Vector3 at, string textureName, bool burst)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        // the system brings its renderer when it wakes; a second one would draw the particles again untextured
        if (go.GetComponent<ParticleSystemRenderer>() is null) go.AddComponent<ParticleSystemRenderer>();
        ps.randomSeed = burst ? 7 : 11;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.from = Color.white;
        ps.colorOverLifetime.to = new Color(1f, 0.8f, 0.4f, 0f);
        ps.main.startColor = new Color(1f, 0.9f, 0.55f, 1f);
        if (burst)
        {
            ps.main.loop = false;
            ps.main.duration = 1.2f;
            ps.main.startLifetime = 0.9f;
            ps.main.startSpeed = 2.6f;
            ps.main.startSize = 0.3f;
            ps.main.gravityModifier = 0.25f;
            ps.shape.radius = 0.3f;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new ParticleBurst(0f, 32));
        }
        else
        {
            ps.main.loop = true;
            ps.main.duration = 2f;
            ps.main.startLifetime = 1.8f;
            ps.main.startSpeed = 0.5f;
            ps.main.startSize = 0.2f;
            ps.main.gravityModifier = -0.08f;
            ps.shape.radius = 1.1f;
            ps.emission.rateOverTime = 14f;
        }
        var texture = RewardPictures.Sparkle();
        w.AddTexture(textureName, texture);
        layers.Add(new KelvaPartsSkin.Layer { child = name, texture = texture, color = Color.white });
    }
}
