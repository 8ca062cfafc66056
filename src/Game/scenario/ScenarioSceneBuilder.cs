using static Kelva.Game.UI.Kit.UiBuild;
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Texts;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Scenario;

/// <summary>
/// The story scene's objects: a story canvas drawn into a picture (backgrounds, characters, effects and the
/// in-scene overlay), that picture shown plain or through the distortion material, and the talk area above it.
/// </summary>
public static class ScenarioSceneBuilder
{
    public const int PictureWidth = 640;
    public const int PictureHeight = 1136;
    public const int ChoiceButtonCount = 4;

    private static readonly Color WindowColour = new(0.08f, 0.07f, 0.16f, 0.86f);
    private static readonly Color FrameColour = new(0.93f, 0.72f, 0.36f, 1f);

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
        var story = Canvas(root.transform, "StoryCanvas", 0);
        var storyCanvas = story.GetComponent<Canvas>()!;
        storyCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        storyCanvas.worldCamera = camera;
        var bgRoot = Stretch("BG", story);
        var charaRoot = Stretch("Chara", story);
        charaRoot.gameObject.AddComponent<CanvasGroup>();
        var charas = new Image?[3];
        charas[0] = CharaImage("Left", charaRoot, -150);
        charas[1] = CharaImage("Right", charaRoot, 150);
        charas[2] = CharaImage("Boss", charaRoot, 0);
        var moveTween = charaRoot.gameObject.AddComponent<TweenPosition>();
        moveTween.target = charaRoot;
        moveTween.output = TweenPosition.Output.Anchored;
        moveTween.factors.Add(new TweenPosition.Factor { key = SceneScenario.TweenKeyDead, from = Vector3.Zero, to = new Vector3(0, -160, 0), duration = 1.2f, easingType = Easing.Type.Linear });
        var alphaTween = charaRoot.gameObject.AddComponent<TweenCanvasAlpha>();
        alphaTween.target = charaRoot.GetComponent<CanvasGroup>();
        alphaTween.factors.Add(new TweenCanvasAlpha.Factor { key = SceneScenario.TweenKeyDead, from = 1f, to = 0f, duration = 1.2f });
        var effectRoot = Stretch("Effects", story);
        var phaseshift = Phaseshift(story);
        var overlay = Stretch("InSceneForeground", story);
        var overlayImage = overlay.gameObject.AddComponent<Image>();
        overlayImage.color = Color.clear;
        overlayImage.enabled = false;
        var foreground = overlay.gameObject.AddComponent<ScenarioForeground>();
        foreground.image = overlayImage;

        // the picture on screen, and the talk area over it
        var screen = Canvas(root.transform, "ScreenCanvas", 10);
        var material = new Material(Shader.Find(Shader.Distortion)!) { name = "ScenarioDistortion" };
        var normal = Fitted<RawImage>("RenderNormal", screen);
        normal.texture = picture;
        var distorted = Fitted<RawImage>("RenderDistortion", screen);
        distorted.texture = picture;
        distorted.material = material;

        var talk = FittedRect("Talk", screen);
        var message = BuildMessage(talk, scene);
        var nameFrame = Place<Image>("NameFrame", talk, 30, 262, 247, 52);
        nameFrame.color = FrameColour;
        nameFrame.raycastTarget = false;
        var nameLabel = Place<Text>("Name", nameFrame.rectTransform, 16, 6, 0, 40);
        nameLabel.rectTransform.anchorMax = new Vector2(1, 0);
        nameLabel.rectTransform.sizeDelta = new Vector2(-32, 40);
        nameLabel.fontSize = 28;
        nameLabel.color = new Color(0.15f, 0.08f, 0.05f, 1f);
        var select = BuildChoices(talk);

        scene.talk = talk.gameObject;
        scene.talkNameFrame = nameFrame.rectTransform;
        scene.talkName = nameLabel;
        scene.talkMessage = message;
        scene.talkSelect = select;
        scene.phaseshift = phaseshift;
        scene.instanceEffect = effectRoot;
        scene.bgRoot = bgRoot.gameObject;
        scene.charas = charas;
        scene.charaRootTween = moveTween;
        scene.foreground = foreground;
        scene.distortionMaterial = material;
        scene.renderImages = [normal, distorted];
        scene.effects = [Effect("CombineChampion", root.transform, new Color(1f, 0.95f, 0.8f, 0.9f), 4.5f),
            Effect("Chalice", root.transform, new Color(1f, 0.82f, 0.4f, 0.85f), 2.6f),
            Effect("Attack", root.transform, new Color(1f, 0.35f, 0.3f, 0.8f), 1f)];
        scene.bgs = [];

        talk.gameObject.SetActive(false);
        message.gameObject.SetActive(false);
        select.gameObject.SetActive(false);
        phaseshift.SetActive(false);
        configure?.Invoke(scene);
        root.SetActive(true);
        return root;
    }

    /// <summary>Size of the readings; the talk line's spacing leaves a gap of more than their height between rows.</summary>
    public const int RubySize = 14;

    private static float LineHeight(Font? font, int size) => font?.LineHeight(size) ?? size * 1.2f;

    private static UIMessageControl BuildMessage(RectTransform talk, SceneScenario scene)
    {
        var window = Place<Image>("Message", talk, 20, 30, 600, 230);
        window.color = WindowColour;
        // taps on the window fall through to the tap area below it
        window.raycastTarget = false;
        var control = window.gameObject.AddComponent<UIMessageControl>();
        // the ruby label shares the line's top-left origin, since readings are placed from the line's cursor
        var label = Place<Text>("Line", window.rectTransform, 30, 30, 540, 150);
        label.rectTransform.pivot = new Vector2(0, 1);
        label.rectTransform.anchoredPosition = new Vector2(30, 180);
        label.fontSize = 30;
        label.lineSpacing = 1.6f;
        label.color = Color.white;
        var rubyLabel = Place<Text>("Ruby", window.rectTransform, 30, 180, 540, 24);
        rubyLabel.rectTransform.pivot = new Vector2(0, 1);
        rubyLabel.fontSize = RubySize;
        // Each reading is moved to the top of its base word's row. Centred on that row's top, it lies in the gap
        // that the line spacing leaves between the row's glyphs and those of the row above, clear of both.
        rubyLabel.rectTransform.anchoredPosition = new Vector2(30, 180 + LineHeight(rubyLabel.font, RubySize) / 2f);
        rubyLabel.color = new Color(1f, 0.85f, 0.55f, 1f);
        rubyLabel.horizontalOverflow = HorizontalWrapMode.Overflow;
        var ruby = rubyLabel.gameObject.AddComponent<TextRuby>();
        var typing = label.gameObject.AddComponent<TextTalk>();
        typing.textRuby = ruby;
        typing.talkInterval = 0.04f;
        typing.onFinish.AddPersistentListener(new BoundListener { target = control, method = nameof(UIMessageControl.OnFinished) });
        var icon = Place<Image>("WaitIcon", window.rectTransform, 560, 14, 24, 24).rectTransform;
        icon.GetComponent<Image>()!.color = FrameColour;
        icon.gameObject.SetActive(false);
        control.panel = window.gameObject;
        control.textTalk = typing;
        control.waitImage = icon;
        // the whole screen is the tap area of the talk window
        var tapArea = Fitted<UIButton>("TapArea", talk);
        tapArea.transform.SetAsFirstSibling();
        tapArea.gameObject.AddComponent<NullImage>();
        tapArea.onClick.AddPersistentListener(new BoundListener { target = control, method = nameof(UIMessageControl.OnClickButton) });
        _ = scene;
        return control;
    }

    private static ScenarioSelectControl BuildChoices(RectTransform talk)
    {
        var area = Stretch("Select", talk);
        var control = area.gameObject.AddComponent<ScenarioSelectControl>();
        var buttons = new UIButton?[ChoiceButtonCount];
        var texts = new Text?[ChoiceButtonCount];
        for (var i = 0; i < ChoiceButtonCount; i++)
        {
            var board = Place<Image>("Button" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), area, 80, 760 - i * 110, 480, 84);
            board.color = WindowColour;
            var button = board.gameObject.AddComponent<UIButton>();
            button.onClick.AddPersistentListener(new BoundListener { target = control, method = nameof(ScenarioSelectControl.OnClickButton), argument = i, hasArgument = true });
            var label = Place<Text>("Label", board.rectTransform, 20, 20, 440, 44);
            label.fontSize = 28;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.white;
            buttons[i] = button;
            texts[i] = label;
        }
        control.buttons = buttons;
        control.texts = texts;
        return control;
    }

    private static GameObject Phaseshift(RectTransform story)
    {
        var rt = Stretch("Phaseshift", story);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0.16f, 0.04f, 0.3f, 1f);
        for (var i = 0; i < 3; i++)
        {
            var ring = Place<Image>("Ring" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), rt, 320 - 90 * (i + 1), 568 - 90 * (i + 1), 180 * (i + 1), 180 * (i + 1));
            ring.color = new Color(0.8f, 0.5f, 1f, 0.25f);
        }
        var label = Place<Text>("Caption", rt, 0, 540, PictureWidth, 60);
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.text = "— 位相転移 —";
        return rt.gameObject;
    }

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
        var image = Place<Image>(name, parent, PictureWidth / 2f - 240 + x, 180, 480, 800);
        image.gameObject.SetActive(false);
        return image;
    }

    private static RectTransform Canvas(Transform parent, string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.transform.SetParent(parent, false);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = order;
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(PictureWidth, PictureHeight);
        scaler.matchWidthOrHeight = 1f;
        return (RectTransform)go.transform;
    }

    /// <summary>A picture-sized rectangle centred on its parent, so the portrait picture keeps its shape.</summary>
    private static T Fitted<T>(string name, RectTransform parent) where T : Component => FittedRect(name, parent).gameObject.AddComponent<T>();

    private static RectTransform FittedRect(string name, RectTransform parent)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(PictureWidth, PictureHeight);
        return rt;
    }

    private static T Place<T>(string name, RectTransform parent, float x, float y, float w, float h) where T : Component
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt.gameObject.AddComponent<T>();
    }
}
