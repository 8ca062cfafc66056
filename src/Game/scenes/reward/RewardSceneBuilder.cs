using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Scenes.Reward;

/// <summary>
/// The reward scene: the effect camera over the night with the stone effect and the two roots the chalice effects
/// are loaded under, and the interface above it (the stage's stars or the quest-clear banners, the item with its
/// arrival, the title, the message, "next" and the screen-wide tap catcher). The pictures are the scene's own and
/// ship with the program ("Reward/..." of the package resources).
/// </summary>
public static class RewardSceneBuilder
{
    public const int SortingOrder = 100;

    public const string TitleText = "報酬獲得";
    public const string QuestText = "クエスト";
    public const string ClearText = "クリア！";
    public const string NextText = "つぎへ";

    // pictures of the package, below its resource folder
    public const string StonePicture = "Reward/Stone";
    public const string StarPicture = "Reward/Star";
    public const string StarSlotPicture = "Reward/StarSlot";
    public const string RibbonPicture = "Reward/Ribbon";
    public const string RaysPicture = "Reward/Rays";
    public const string GlowPicture = "Reward/Glow";
    public const string SparklePicture = "Reward/Sparkle";


    /// <summary>Interface units per world unit for the stone camera (its orthographic size 10 spans the 720 units
    /// of the reference height) and for the chalice camera on the plane z = 0 (4 units away, 60 degrees).</summary>
    public const float StoneUnits = 36f;

    /// <summary>The rays fade out before they reach the top of the reference band, where a tablet's effect view ends.</summary>
    public const float RaysSize = 17f;
    public static readonly float ChaliceUnits = 360f / (4f * MathF.Tan(MathF.PI / 6f));

    // where the item sits on the screen, and the rest around it
    public static readonly Vector2 ItemAt = new(0, 50);
    public const float ItemSize = 240f;
    public static readonly Vector3 ItemArrivalFrom = new(0, -60, 0);
    public const float ItemArrivalTime = 0.4f;
    public const float StarsY = 255f;
    public const float StarSpacing = 104f;
    public const float StarSize = 88f;
    /// <summary>One star for each step of the rank a battle can give.</summary>
    public const int StarCount = BattleRules.MaxStars;
    private static readonly At Item = At.Centre(ItemAt.X, ItemAt.Y, ItemSize, ItemSize);
    private static readonly At Stars = At.Centre(0, StarsY, StarSpacing * StarCount, 100);
    private static readonly At QuestBanner = At.Centre(-110, StarsY, 210, 76);
    private static readonly At ClearBanner = At.Centre(110, StarsY, 210, 76);
    private static readonly At TitleRibbon = At.Centre(0, -125, 460, 84);
    private static readonly At Message = At.Centre(0, -200, 1000, 56);
    private static readonly At NextButton = At.Centre(470, -285, 220, 80);
    private const int BannerTextSize = 34;
    private const int TitleTextSize = 44;
    private const int MessageTextSize = 32;
    /// <summary>The ribbon picture is sliced 40 pixels in from its ends and 20 from its top and bottom.</summary>
    private static readonly Vector4 RibbonBorder = new(40, 20, 40, 20);
    private const float ReferenceHalfHeight = 360f;

    public static SceneReward Build()
    {
        var root = new GameObject("SceneReward");
        root.SetActive(false);
        var scene = root.AddComponent<SceneReward>();

        scene.camera3D = BuildCamera(root.transform);
        var world = new GameObject("World");
        world.transform.SetParent(root.transform, false);
        scene.effectStone = BuildStoneEffect(world.transform);
        scene.effectRoot = Empty("EffectRoot", world.transform, new Vector3(ItemAt.X, ItemAt.Y, 0) / ChaliceUnits);
        scene.effectRoot2D = Empty("EffectRoot2D", world.transform, new Vector3(0, -0.1f, 0));

        var canvas = UIBuild.Canvas("RewardCanvas", root.transform, SortingOrder);
        var kit = AtlasPictures.On(canvas.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // the whole reference screen stays in view; a tablet gets more height, a wide phone more width
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        scene.scaler = scaler;
        BuildBands(canvas);
        canvas.Rect("SafeArea", safe =>
        {
            scene.safeAreaCanvas = safe.gameObject.AddComponent<SafeAreaCanvas>();
            BuildStars(safe, scene);
            scene.questImage = Ribbon(safe, "QuestImage", QuestBanner, QuestText, BannerTextSize);
            scene.clearImage = Ribbon(safe, "ClearImage", ClearBanner, ClearText, BannerTextSize);
            BuildItem(safe, scene);
            scene.rootTitle = Ribbon(safe, "RootTitle", TitleRibbon, TitleText, TitleTextSize).gameObject;
            scene.messageText = safe.Label("MessageText", Message, MessageTextSize, Palette.Paper);
            var next = kit.Put(safe.TextButton("RootNext", NextButton, Palette.Accent, NextText, scene.OnClickNext), InterfaceAtlas.ButtonDecide);
            scene.rootNext = next.gameObject;
        });
        // last, so it lies over everything it catches taps for
        scene.waitTouch = canvas.TapArea("WaitTouch", scene.OnClickWaitTouch).gameObject;

        root.SetActive(true);
        return scene;
    }

    // ---- the effects ----

    private static Camera BuildCamera(Transform parent)
    {
        var go = new GameObject("Camera3D", typeof(Camera));
        go.transform.SetParent(parent, false);
        var camera = go.GetComponent<Camera>()!;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.Night;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 300f;
        return camera;
    }

    /// <summary>The stone effect behind the item: rays that open and turn, a flash and a burst of sparkles; once
    /// tapped through, only the turning rays and the glow.</summary>
    private static RewardEffectStone BuildStoneEffect(Transform world)
    {
        var holder = Empty("EffectStone", world, new Vector3(ItemAt.X, ItemAt.Y, 0) / StoneUnits);
        var stone = holder.AddComponent<RewardEffectStone>();
        var effect = Empty("Effect", holder.transform, Vector3.Zero);
        stone.effectRoot = effect;

        var opening = Empty("Opening", effect.transform, Vector3.Zero);
        var rays = Quad("Rays", opening.transform, new Vector3(0, 0, 2), RaysSize, RaysPicture, new Color(1f, 0.86f, 0.5f, 0.7f));
        Play(rays, Spin("Spin", 24f));
        Play(opening, Clip("Open", WrapMode.Once,
            (AnimatedProperty.ScaleX, AnimationCurve.EaseInOut(0f, 0.2f, 0.5f, 1f)),
            (AnimatedProperty.ScaleY, AnimationCurve.EaseInOut(0f, 0.2f, 0.5f, 1f))));
        var glow = Quad("Glow", effect.transform, new Vector3(0, 0, 1), 11f, GlowPicture, new Color(1f, 0.9f, 0.6f, 0.8f));
        var flash = Quad("Flash", effect.transform, new Vector3(0, 0, -1), 1f, GlowPicture, Color.white);
        Play(flash, Clip("Flash", WrapMode.Once,
            (AnimatedProperty.ScaleX, AnimationCurve.Linear(0f, 2f, 0.45f, 16f)),
            (AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 2f, 0.45f, 16f)),
            (AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.45f, 0f)),
            (AnimatedProperty.Active, AnimationCurve.Step((0f, 1f), (0.46f, 0f)))));
        var sparkles = Sparkles("Sparkles", effect.transform, new Vector3(0, 0, -2));

        var still = Empty("Still", effect.transform, Vector3.Zero);
        Play(Quad("Rays", still.transform, new Vector3(0, 0, 2), RaysSize, RaysPicture, new Color(1f, 0.86f, 0.5f, 0.7f)), Spin("Spin", 24f));
        Quad("Glow", still.transform, new Vector3(0, 0, 1), 11f, GlowPicture, new Color(1f, 0.9f, 0.6f, 0.8f));

        stone.normalObjects = [opening, glow, flash, sparkles];
        stone.skipObjects = [still];
        return stone;
    }

    private static GameObject Empty(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>A square picture facing the camera; without its picture the quad stays dark rather than white.</summary>
    private static GameObject Quad(string name, Transform parent, Vector3 at, float size, string picture, Color tint)
    {
        var go = Empty(name, parent, at);
        var quad = go.AddComponent<QuadRenderer>();
        quad.size = new Vector2(size, size);
        var texture = Resources.Load<Texture2D>(picture);
        quad.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = name, mainTexture = texture, color = tint };
        quad.enabled = texture is not null;
        return go;
    }

    private static GameObject Sparkles(string name, Transform parent, Vector3 at)
    {
        var go = Empty(name, parent, at);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 1.6f;
        ps.main.startLifetime = 1.1f;
        ps.main.startSpeed = 7f;
        ps.main.startSize = 1.1f;
        ps.main.startColor = Palette.LanternLit;
        ps.main.gravityModifier = 0.4f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 28), new ParticleBurst(0.35f, 16));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 1.5f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.from = Color.white;
        ps.colorOverLifetime.to = new Color(1f, 0.8f, 0.4f, 0f);
        var texture = Resources.Load<Texture2D>(SparklePicture);
        var renderer = go.GetComponent<ParticleSystemRenderer>() ?? go.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = name, mainTexture = texture };
        renderer.enabled = texture is not null;
        return go;
    }

    private static AnimationClip Spin(string name, float secondsPerTurn) =>
        Clip(name, WrapMode.Loop, (AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, 0f, secondsPerTurn, -360f)));

    private static AnimationClip Clip(string name, WrapMode wrap, params (AnimatedProperty property, AnimationCurve curve)[] curves)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap };
        foreach (var (property, curve) in curves) clip.SetCurve("", property, curve);
        return clip;
    }

    /// <summary>Plays the clip whenever the object is shown.</summary>
    private static void Play(GameObject go, AnimationClip clip)
    {
        var animation = go.AddComponent<Animation>();
        animation.wrapMode = clip.wrapMode;
        animation.AddClip(clip, clip.name);
    }

    // ---- the interface ----

    /// <summary>Night above and below the reference band, which only a screen taller than it shows.</summary>
    private static void BuildBands(RectTransform canvas)
    {
        var top = new At(new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var bottom = new At(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        foreach (var (name, at, inner) in new[] { ("BandTop", top, ReferenceHalfHeight), ("BandBottom", bottom, -ReferenceHalfHeight) })
        {
            var band = canvas.Image(name, at, Palette.Night);
            band.raycastTarget = false;
            // from the edge of the reference band to the edge of the screen
            if (inner > 0) band.rectTransform.offsetMin = new Vector2(0, inner);
            else band.rectTransform.offsetMax = new Vector2(0, inner);
        }
    }

    private static void BuildStars(RectTransform parent, SceneReward scene)
    {
        var stars = new GameObject?[StarCount];
        scene.rootStar = parent.Rect("RootStar", Stars, row =>
        {
            for (var i = 0; i < StarCount; i++)
            {
                var at = At.Centre((i - (StarCount - 1) / 2f) * StarSpacing, 0, StarSize, StarSize);
                Picture(row.Rect("Slot" + i, at), StarSlotPicture);
                stars[i] = Picture(row.Rect("Star" + i, at), StarPicture).gameObject;
            }
        }).gameObject;
        scene.stars = stars;
    }

    private static void BuildItem(RectTransform parent, SceneReward scene)
    {
        var item = parent.Rect("ItemRoot", Item);
        scene.itemRoot = item.gameObject;
        var picture = item.Rect("ItemImage", Item with { Position = Vector2.Zero });
        var image = Picture(picture, StonePicture);
        scene.itemImage = image;

        var alpha = picture.gameObject.AddComponent<TweenAlpha>();
        alpha.target = image;
        alpha.factors.Add(new TweenAlpha.Factor { key = SceneReward.FadeInKey, from = 0f, to = 1f, duration = ItemArrivalTime });
        scene.itemImageTweenAlpha = alpha;
        var position = picture.gameObject.AddComponent<TweenPosition>();
        position.target = picture;
        position.output = TweenPosition.Output.Anchored;
        position.factors.Add(new TweenPosition.Factor
        {
            key = SceneReward.FadeInKey,
            from = ItemArrivalFrom,
            to = Vector3.Zero,
            duration = ItemArrivalTime,
            easingType = Easing.Type.EaseOutQuad,
        });
        scene.itemImageTweenPosition = position;
    }

    /// <summary>A ribbon with its caption; the ribbon's own image is what the scene shows and hides.</summary>
    private static Image Ribbon(RectTransform parent, string name, At at, string caption, int size)
    {
        var texture = Resources.Load<Texture2D>(RibbonPicture);
        var sprite = texture is null ? null : Image.SpriteFromTexture(texture, new Vector2(0.5f, 0.5f), RibbonBorder);
        var ribbon = parent.Image(name, at, texture is null ? Palette.Lantern : Color.white, sprite, rt => rt.Label("Label", At.Fill, size, Palette.Ink, caption));
        ribbon.raycastTarget = false;
        return ribbon;
    }

    /// <summary>An image of a picture of the package; hidden when the picture is missing, so no white square
    /// stands in for it.</summary>
    private static Image Picture(RectTransform rt, string picture)
    {
        var texture = Resources.Load<Texture2D>(picture);
        var image = rt.AddImage(Color.white, texture is null ? null : Image.SpriteFromTexture(texture, new Vector2(0.5f, 0.5f)));
        image.raycastTarget = false;
        image.enabled = texture is not null;
        return image;
    }
}
