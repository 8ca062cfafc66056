using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Texts;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Scenario;

/// <summary>
/// The story scene's objects: a story canvas drawn into a picture (backgrounds, characters, effects and the
/// in-scene overlay), that picture shown plain or through the distortion material, and the talk area above it. The
/// talk window, the phaseshift and the effects' particles take their pictures from the story atlas in the package,
/// the wait icon from the interface atlas.
/// </summary>
public static class ScenarioSceneBuilder
{
    public const int PictureWidth = 1280;
    public const int PictureHeight = 720;
    public const int ChoiceButtonCount = 4;

    /// <summary>The story picture: the landscape reference screen, centred on the screen (a 4:3 tablet shows it
    /// with bands above and below).</summary>
    private static readonly Vector2 PictureSize = new(PictureWidth, PictureHeight);
    private static readonly At Picture = At.Centre(0, 0, PictureWidth, PictureHeight);

    // the talk window across the foot of the picture, the speaker's name on its upper edge, the choices above it
    private static readonly At TalkWindow = At.LowerLeft(140, 20, 1000, 200);
    // 30 below the window's top: the first row's readings stand clear of the frame's gold lines
    private static readonly Vector2 LineOrigin = new(40, 170);
    private static readonly Vector2 LineSize = new(920, 150);
    private static readonly At WaitIcon = At.LowerLeft(960, 14, 24, 24);
    // on the window's upper edge, a part of the window: whatever hides the window hides the speaker's name too
    private static readonly At NameFrame = At.LowerLeft(20, 202, 247, 52);
    private static readonly At FirstChoice = At.LowerLeft(400, 570, 480, 84);
    private const float ChoiceStep = 110;

    // the standing characters: 480 x 800 portraits shown at four fifths, feet near the foot of the picture
    private static readonly Vector2 CharaSize = new(384, 640);
    private const float CharaFoot = 40;
    private const float CharaSideOffset = 320;

    /// <param name="configure">Changes to the scene data (pre-placed backgrounds, effect templates) made before the
    /// scene wakes.</param>
    public static GameObject Build(Action<SceneScenario>? configure = null)
    {
        var root = new GameObject("SceneScenario");
        root.SetActive(false);
        var scene = root.AddComponent<SceneScenario>();
        var art = AtlasPictures.On(root, ScenarioAtlas.Path, ScenarioAtlas.InPackage);
        var kit = AtlasPictures.On(root, InterfaceAtlas.Path, InterfaceAtlas.InPackage);

        var picture = new RenderTexture(PictureWidth, PictureHeight) { name = "ScenarioPicture" };
        var cameraGo = new GameObject("StoryCamera", typeof(Camera));
        cameraGo.transform.SetParent(root.transform, false);
        var camera = cameraGo.GetComponent<Camera>()!;
        camera.targetTexture = picture;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);

        // the story picture
        var story = UIBuild.Canvas("StoryCanvas", root.transform, 0, matchWidthOrHeight: 1f, reference: PictureSize);
        var storyCanvas = story.GetComponent<Canvas>()!;
        storyCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        storyCanvas.worldCamera = camera;
        scene.bgRoot = story.Rect("BG").gameObject;
        story.Rect("Chara", charaRoot =>
        {
            var group = charaRoot.gameObject.AddComponent<CanvasGroup>();
            scene.charas = [CharaImage("Left", charaRoot, -CharaSideOffset), CharaImage("Right", charaRoot, CharaSideOffset), CharaImage("Boss", charaRoot, 0)];
            var moveTween = charaRoot.gameObject.AddComponent<TweenPosition>();
            moveTween.target = charaRoot;
            moveTween.output = TweenPosition.Output.Anchored;
            moveTween.factors.Add(new TweenPosition.Factor { key = SceneScenario.TweenKeyDead, from = Vector3.Zero, to = new Vector3(0, -160, 0), duration = 1.2f, easingType = Easing.Type.Linear });
            var alphaTween = charaRoot.gameObject.AddComponent<TweenCanvasAlpha>();
            alphaTween.target = group;
            alphaTween.factors.Add(new TweenCanvasAlpha.Factor { key = SceneScenario.TweenKeyDead, from = 1f, to = 0f, duration = 1.2f });
            scene.charaRootTween = moveTween;
        });
        scene.instanceEffect = story.Rect("Effects");
        var phaseshift = scene.phaseshift = Phaseshift(story, art);
        story.Rect("InSceneForeground", overlay =>
        {
            var image = overlay.AddImage(Color.clear);
            image.enabled = false;
            scene.foreground = overlay.gameObject.AddComponent<ScenarioForeground>();
            scene.foreground.image = image;
        });

        // the picture on screen, and the talk area over it
        var screen = UIBuild.Canvas("ScreenCanvas", root.transform, 10, reference: PictureSize);
        // what the picture leaves of a taller or wider screen stays black
        screen.Image("Backdrop", At.Fill, Color.black).raycastTarget = false;
        var material = scene.distortionMaterial = new Material(Shader.Find(Shader.Distortion)!) { name = "ScenarioDistortion" };
        var normal = screen.Add<RawImage>("RenderNormal", Picture, image => image.texture = picture);
        var distorted = screen.Add<RawImage>("RenderDistortion", Picture, image =>
        {
            image.texture = picture;
            image.material = material;
        });
        scene.renderImages = [normal, distorted];

        UIMessageControl? message = null;
        ScenarioSelectControl? select = null;
        var talk = screen.Rect("Talk", Picture, talk =>
        {
            scene.talkMessage = message = BuildMessage(talk, art, kit);
            var frame = art.Put(((RectTransform)message.transform).Image("NameFrame", NameFrame, Palette.TalkFrame), ScenarioAtlas.NameFrame);
            frame.raycastTarget = false;
            scene.talkNameFrame = frame.rectTransform;
            // the name begins past the lantern mark in the plate's left slice and stands in the middle of its height,
            // level with the mark
            scene.talkName = frame.transform.Label("Name", new At(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(30, 6), new Vector2(-46, 40)), 28, Palette.TalkName);
            scene.talkName.alignment = TextAnchor.MiddleLeft;
            scene.talkSelect = select = BuildChoices(talk, art);
        });
        scene.talk = talk.gameObject;
        scene.effects = [Effect("CombineChampion", root.transform, art, 4.5f, new Burst(ScenarioAtlas.Spark, Palette.FlashCombine, 16, 260, 48, 0.9f, 0f),
                new Burst(ScenarioAtlas.Petal, Color.white, 12, 200, 40, 1.6f, 0.5f), new Burst(ScenarioAtlas.LanternLight, Palette.FlashCombine, 1, 0, 360, 1.2f, 0.2f)),
            Effect("Chalice", root.transform, art, 2.6f, new Burst(ScenarioAtlas.LanternLight, Palette.FlashChalice, 8, 220, 90, 1.4f, 0f),
                new Burst(ScenarioAtlas.Spark, Color.white, 10, 160, 40, 1f, 0.4f)),
            Effect("Attack", root.transform, art, 1f, new Burst(ScenarioAtlas.Slash, Color.white, 1, 0, 420, 0.35f, 0f),
                new Burst(ScenarioAtlas.Spark, Palette.FlashAttack, 10, 180, 44, 0.6f, 0.1f))];
        scene.bgs = [];

        talk.gameObject.SetActive(false);
        message!.gameObject.SetActive(false);
        select!.gameObject.SetActive(false);
        phaseshift.SetActive(false);
        configure?.Invoke(scene);
        root.SetActive(true);
        return root;
    }

    /// <summary>Size of the readings; the talk line's spacing leaves a gap of more than their height between rows.</summary>
    public const int RubySize = 14;

    private static float LineHeight(Font? font, int size) => font?.LineHeight(size) ?? size * 1.2f;

    private static UIMessageControl BuildMessage(RectTransform talk, AtlasPictures art, AtlasPictures kit)
    {
        var window = art.Put(talk.Image("Message", TalkWindow, Palette.TalkWindow), ScenarioAtlas.TalkWindow);
        // taps on the window, its line, its readings and the name plate fall through to the tap area below them
        window.raycastTarget = false;
        var control = window.gameObject.AddComponent<UIMessageControl>();
        control.panel = window.gameObject;
        // the ruby label shares the line's top-left origin, since readings are placed from the line's cursor
        var label = window.transform.Label("Line", new At(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), LineOrigin, LineSize), 30, Color.white, alignment: TextAnchor.UpperLeft);
        label.lineSpacing = 1.6f;
        var rubyLabel = window.transform.Label("Ruby", new At(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), LineOrigin, new Vector2(LineSize.X, 24)), RubySize, Palette.TalkRuby, alignment: TextAnchor.UpperLeft);
        // Each reading is moved to the top of its base word's row. Centred on that row's top, it lies in the gap
        // that the line spacing leaves between the row's glyphs and those of the row above, clear of both.
        rubyLabel.rectTransform.anchoredPosition = LineOrigin + new Vector2(0, LineHeight(rubyLabel.font, RubySize) / 2f);
        rubyLabel.horizontalOverflow = HorizontalWrapMode.Overflow;
        var ruby = rubyLabel.gameObject.AddComponent<TextRuby>();
        var typing = control.textTalk = label.gameObject.AddComponent<TextTalk>();
        typing.textRuby = ruby;
        typing.talkInterval = 0.04f;
        typing.onFinish.Bind(control.OnFinished);
        var icon = control.waitImage = kit.Put(window.transform.Image("WaitIcon", WaitIcon, Palette.TalkFrame), InterfaceAtlas.WaitIcon).rectTransform;
        icon.gameObject.SetActive(false);
        // the whole screen is the tap area of the talk window
        var tapArea = talk.Add<UIButton>("TapArea", Picture);
        tapArea.transform.SetAsFirstSibling();
        tapArea.gameObject.AddComponent<NullImage>();
        tapArea.onClick.Bind(control.OnClickButton);
        return control;
    }

    private static ScenarioSelectControl BuildChoices(RectTransform talk, AtlasPictures art)
    {
        var area = talk.Rect("Select");
        var control = area.gameObject.AddComponent<ScenarioSelectControl>();
        var buttons = new UIButton?[ChoiceButtonCount];
        var texts = new Text?[ChoiceButtonCount];
        for (var i = 0; i < ChoiceButtonCount; i++)
        {
            var board = art.Put(area.Image("Button" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), FirstChoice.Moved(0, -i * ChoiceStep), Palette.TalkWindow), ScenarioAtlas.ChoiceButton);
            buttons[i] = board.gameObject.AddComponent<UIButton>();
            buttons[i]!.onClick.Bind(control.OnClickButton, i);
            texts[i] = board.transform.Label("Label", At.LowerLeft(20, 20, 440, 44), 28, Color.white);
            texts[i]!.raycastTarget = true;
        }
        control.buttons = buttons;
        control.texts = texts;
        return control;
    }

    // the phaseshift: a swirl of light turning over the night, the title on its band
    private const float SwirlSize = 1000f;
    private const float SwirlTurnSeconds = 6f;
    private static readonly At PhaseshiftTitle = At.LowerLeft(40, PictureHeight / 2 - 40, PictureWidth - 80, 80);

    private static GameObject Phaseshift(RectTransform story, AtlasPictures art) => art.Put(story.Image("Phaseshift", At.Fill, Palette.Phaseshift, children: rt =>
    {
        var swirl = art.Put(rt.Image("Swirl", At.Centre(0, 0, SwirlSize, SwirlSize), Palette.PhaseshiftRing), ScenarioAtlas.PhaseshiftSwirl);
        swirl.raycastTarget = false;
        Motion.Spin(swirl.gameObject, SwirlTurnSeconds);
        art.Put(rt.Image("Band", PhaseshiftTitle, Palette.TalkWindow), ScenarioAtlas.PhaseshiftBand).raycastTarget = false;
        var label = rt.Label("Caption", PhaseshiftTitle, 40, Color.white, "— 位相転移 —");
        label.raycastTarget = true;
    }), ScenarioAtlas.PhaseshiftBackground).gameObject;

    /// <summary>One burst of an effect: <paramref name="Count"/> pictures flying <paramref name="Reach"/> units out
    /// from the middle (a lone one grows in place), <paramref name="Size"/> units wide, fading over
    /// <paramref name="Seconds"/> after <paramref name="Delay"/>.</summary>
    private readonly record struct Burst(string Sprite, Color Color, int Count, float Reach, float Size, float Seconds, float Delay);

    /// <summary>An effect template: bursts of pictures drawn in the story picture. Its particle system emits
    /// nothing: it lasts <paramref name="seconds"/>, which is how the scene knows when a copy has played out.</summary>
    private static GameObject Effect(string name, Transform parent, AtlasPictures art, float seconds, params Burst[] bursts)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        go.SetActive(false);
        var life = go.AddComponent<ParticleSystem>();
        life.main.loop = false;
        life.main.duration = seconds;
        life.emission.rateOverTime = 0f;
        var rt = (RectTransform)go.transform;
        var n = 0;
        foreach (var burst in bursts)
            for (var i = 0; i < burst.Count; i++)
            {
                // spread evenly round the middle, every other one a little shorter, so a burst reads as a spray
                var angle = MathF.Tau * (i + 0.5f * (n % 2)) / burst.Count;
                var reach = burst.Reach * (i % 2 == 0 ? 1f : 0.7f);
                var piece = art.Put(rt.Image(burst.Sprite + n.ToString(System.Globalization.CultureInfo.InvariantCulture), At.Centre(0, 0, burst.Size, burst.Size), burst.Color), burst.Sprite, keepColor: true);
                piece.raycastTarget = false;
                piece.preserveAspect = true;
                Fly(piece, burst.Count == 1 ? Vector2.Zero : new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, burst);
                n++;
            }
        return go;
    }

    /// <summary>Sends a piece of a burst out to <paramref name="to"/>, growing a little and fading out, each time
    /// its copy is shown.</summary>
    private static void Fly(Image piece, Vector2 to, Burst burst)
    {
        var fly = piece.gameObject.AddComponent<TweenPosition>();
        fly.target = piece.rectTransform;
        fly.output = TweenPosition.Output.Anchored;
        fly.playMode = Tween.PlayMode.OnEnable;
        fly.factors.Add(new TweenPosition.Factor { key = fly.defaultKey, from = Vector3.Zero, to = new Vector3(to, 0f), duration = burst.Seconds, delay = burst.Delay, easingType = Easing.Type.EaseOutQuad });
        var grow = piece.gameObject.AddComponent<TweenScale>();
        grow.target = piece.rectTransform;
        grow.playMode = Tween.PlayMode.OnEnable;
        grow.factors.Add(new TweenScale.Factor { key = grow.defaultKey, from = new Vector3(0.4f), to = new Vector3(1.2f), duration = burst.Seconds, delay = burst.Delay, easingType = Easing.Type.EaseOutQuad });
        var fade = piece.gameObject.AddComponent<TweenAlpha>();
        fade.target = piece;
        fade.playMode = Tween.PlayMode.OnEnable;
        fade.factors.Add(new TweenAlpha.Factor { key = fade.defaultKey, from = burst.Color.a, to = 0f, duration = burst.Seconds, delay = burst.Delay, easingType = Easing.Type.EaseInQuad });
        // nothing shows before its burst begins
        piece.color = burst.Color.WithAlpha(0f);
    }

    private static Image CharaImage(string name, RectTransform parent, float x)
    {
        var image = parent.Add<Image>(name, At.LowerLeft(PictureWidth / 2f - CharaSize.X / 2 + x, CharaFoot, CharaSize.X, CharaSize.Y));
        image.gameObject.SetActive(false);
        return image;
    }
}
