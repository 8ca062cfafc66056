using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Texts;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Scenario;

/// <summary>
/// The story scene's objects: a story canvas drawn into a picture (backgrounds, characters, effects and the
/// in-scene overlay), that picture shown plain or through the distortion material, and the talk area above it.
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
    private static readonly Vector2 LineOrigin = new(40, 180);
    private static readonly Vector2 LineSize = new(920, 150);
    private static readonly At WaitIcon = At.LowerLeft(960, 14, 24, 24);
    private static readonly At NameFrame = At.LowerLeft(160, 222, 247, 52);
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
        var phaseshift = scene.phaseshift = Phaseshift(story);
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
            scene.talkMessage = message = BuildMessage(talk);
            var frame = talk.Image("NameFrame", NameFrame, Palette.TalkFrame);
            frame.raycastTarget = false;
            scene.talkNameFrame = frame.rectTransform;
            scene.talkName = frame.transform.Label("Name", new At(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(16, 6), new Vector2(-32, 40)), 28, Palette.TalkName);
            scene.talkName.alignment = TextAnchor.UpperLeft;
            scene.talkName.raycastTarget = true;
            scene.talkSelect = select = BuildChoices(talk);
        });
        scene.talk = talk.gameObject;
        scene.effects = [Effect("CombineChampion", root.transform, Palette.FlashCombine, 4.5f),
            Effect("Chalice", root.transform, Palette.FlashChalice, 2.6f),
            Effect("Attack", root.transform, Palette.FlashAttack, 1f)];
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

    private static UIMessageControl BuildMessage(RectTransform talk)
    {
        var window = talk.Image("Message", TalkWindow, Palette.TalkWindow);
        // taps on the window fall through to the tap area below it
        window.raycastTarget = false;
        var control = window.gameObject.AddComponent<UIMessageControl>();
        control.panel = window.gameObject;
        // the ruby label shares the line's top-left origin, since readings are placed from the line's cursor
        var label = window.transform.Label("Line", new At(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), LineOrigin, LineSize), 30, Color.white, alignment: TextAnchor.UpperLeft);
        label.lineSpacing = 1.6f;
        label.raycastTarget = true;
        var rubyLabel = window.transform.Label("Ruby", new At(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), LineOrigin, new Vector2(LineSize.X, 24)), RubySize, Palette.TalkRuby, alignment: TextAnchor.UpperLeft);
        // Each reading is moved to the top of its base word's row. Centred on that row's top, it lies in the gap
        // that the line spacing leaves between the row's glyphs and those of the row above, clear of both.
        rubyLabel.rectTransform.anchoredPosition = LineOrigin + new Vector2(0, LineHeight(rubyLabel.font, RubySize) / 2f);
        rubyLabel.horizontalOverflow = HorizontalWrapMode.Overflow;
        rubyLabel.raycastTarget = true;
        var ruby = rubyLabel.gameObject.AddComponent<TextRuby>();
        var typing = control.textTalk = label.gameObject.AddComponent<TextTalk>();
        typing.textRuby = ruby;
        typing.talkInterval = 0.04f;
        typing.onFinish.Bind(control.OnFinished);
        var icon = control.waitImage = window.transform.Image("WaitIcon", WaitIcon, Palette.TalkFrame).rectTransform;
        icon.gameObject.SetActive(false);
        // the whole screen is the tap area of the talk window
        var tapArea = talk.Add<UIButton>("TapArea", Picture);
        tapArea.transform.SetAsFirstSibling();
        tapArea.gameObject.AddComponent<NullImage>();
        tapArea.onClick.Bind(control.OnClickButton);
        return control;
    }

    private static ScenarioSelectControl BuildChoices(RectTransform talk)
    {
        var area = talk.Rect("Select");
        var control = area.gameObject.AddComponent<ScenarioSelectControl>();
        var buttons = new UIButton?[ChoiceButtonCount];
        var texts = new Text?[ChoiceButtonCount];
        for (var i = 0; i < ChoiceButtonCount; i++)
        {
            var board = area.Image("Button" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), FirstChoice.Moved(0, -i * ChoiceStep), Palette.TalkWindow);
            buttons[i] = board.gameObject.AddComponent<UIButton>();
            buttons[i]!.onClick.Bind(control.OnClickButton, i);
            texts[i] = board.transform.Label("Label", At.LowerLeft(20, 20, 440, 44), 28, Color.white);
            texts[i]!.raycastTarget = true;
        }
        control.buttons = buttons;
        control.texts = texts;
        return control;
    }

    private static GameObject Phaseshift(RectTransform story) => story.Image("Phaseshift", At.Fill, Palette.Phaseshift, children: rt =>
    {
        for (var i = 0; i < 3; i++)
        {
            var size = 180 * (i + 1);
            rt.Image("Ring" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), At.LowerLeft(PictureWidth / 2 - size / 2, PictureHeight / 2 - size / 2, size, size), Palette.PhaseshiftRing);
        }
        var label = rt.Label("Caption", At.LowerLeft(0, PictureHeight / 2 - 30, PictureWidth, 60), 40, Color.white, "— 位相転移 —");
        label.raycastTarget = true;
    }).gameObject;

    /// <summary>An effect template: a flash that lives as long as its particle system.</summary>
    private static GameObject Effect(string name, Transform parent, Color colour, float seconds)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = seconds;
        ps.main.startLifetime = 0.5f;
        ps.main.startColor = colour;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 24));
        go.SetActive(false);
        return go;
    }

    private static Image CharaImage(string name, RectTransform parent, float x)
    {
        var image = parent.Add<Image>(name, At.LowerLeft(PictureWidth / 2f - CharaSize.X / 2 + x, CharaFoot, CharaSize.X, CharaSize.Y));
        image.gameObject.SetActive(false);
        return image;
    }
}
