using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Reward;

/// <summary>
/// The reward scene's controller. A won battle that granted stones or chalices leaves them here for the scene,
/// with the stage they came from and the scene to go back to. Stones are shown first; when chalices are pending
/// too, "next" loads the scene once more for the chalice presentation.
/// </summary>
public class SceneReward : SceneMain
{
    public enum Mode { Stone = 0, Chalice = 1 }

    public const string SceneName = "Reward";
    public const string TerminalScene = "Terminal";
    public const string QRScene = "QR";
    public const string BgmSlot = "BGM0";
    public const string TitleSound = "sy5";
    public const string ChaliceSound = "OTHER_7";
    public const string FadeInKey = "FadeIn";

    private static readonly InstanceSlot<SceneReward> slot = new();

    public static SceneReward? Instance => slot.Value;

    /// <summary>The story or free stage played; 0 or less when the reward came from a QR stage.</summary>
    public static int stageId = -1;

    /// <summary>The QR stage played, read when <see cref="stageId"/> is not positive.</summary>
    public static string stageKey = "";

    public static int stoneCount;
    public static int chaliceCount;

    /// <summary>Where the player goes after the rewards: "Terminal" or "QR".</summary>
    public static string nextScene = "";

    static SceneReward()
    {
        RegisterTemplateComponents();
        GameStatics.ResetOnWorldStart(() =>
        {
            stageId = -1;
            stageKey = "";
            stoneCount = 0;
            chaliceCount = 0;
            nextScene = "";
        });
    }

    /// <summary>Lets the chalice effects' templates carry their pictures, particles and animations.</summary>
    public static void RegisterTemplateComponents()
    {
        AssetLoader.RegisterTemplateComponents();
        ComponentRegistry.Register<KelvaPartsSkin>();
        ComponentRegistry.Register<QuadRenderer>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<ParticleSystemRenderer>();
        ComponentRegistry.Register<Animation>();
    }

    public Vector3 normalCameraPos = new(0, 0, -100);
    public Vector3 normalCameraRot = Vector3.Zero;
    public float normalCameraSize = 10f;
    public Vector3 chaliceCameraPos = new(0, 0, -4);
    public Vector3 chaliceCameraRot = Vector3.Zero;
    public float chaliceCameraFov = 60f;
    public CanvasScaler? scaler;
    public SafeAreaCanvas? safeAreaCanvas;
    public Camera? camera3D;
    public GameObject? rootTitle;
    public GameObject? rootStar;
    public GameObject?[] stars = [];
    public Image? questImage;
    public Image? clearImage;
    public GameObject? rootNext;
    public Text? messageText;
    public GameObject? itemRoot;
    public Image? itemImage;
    public TweenAlpha? itemImageTweenAlpha;
    public TweenPosition? itemImageTweenPosition;
    public GameObject? waitTouch;
    public GameObject? effectRoot;
    public GameObject? effectRoot2D;
    public RewardEffectStone? effectStone;
    public string resourcePath = "Reward";
    public string effectTreasureGetFilename = "EffectTreasureGet";
    public string effectFilename = "EffectItemGet";
    public string spriteFilename = "Chalice";

    [NonCloned] public Mode mode = Mode.Stone;
    [NonCloned] public GameObject? effectChalice;
    [NonCloned] public GameObject? effectTreasureGet;
    [NonCloned] public bool isTouch;

    private const int ChaliceAssetCount = 3;
    // how many of the chalice assets have answered
    [NonCloned] private int answered;

    protected override void Awake() => slot.Claim(this);

    public override void OnInitializeScene()
    {
        initializing = true;
        Show(waitTouch, false);

        if (stoneCount > 0) mode = Mode.Stone;
        else if (chaliceCount > 0) mode = Mode.Chalice;
        else Debug.LogError("Not Found Reward!");

        var chalice = mode == Mode.Chalice;
        Show(questImage, chalice);
        Show(clearImage, chalice);
        Show(rootStar, !chalice);
        if (!chalice)
        {
            var rank = StageRank();
            for (var i = 0; i < stars.Length; i++) Show(stars[i], i < rank);
        }
        Show(rootTitle, false);
        Show(messageText, false);
        Show(rootNext, false);
        Show(itemRoot, false);

        SetUpCamera();

        if (chalice) LoadChalice();
        else Ready();
    }

    /// <summary>The best stars of the stage the reward came from; 0 when the scene was given no stage or the
    /// player's record no longer holds it.</summary>
    private static int StageRank()
    {
        PlayerData.StageInfo? info = null;
        if (stageId > 0) info = PlayerData.stage?.GetStageInfo(stageId);
        else if (!string.IsNullOrEmpty(stageKey)) info = PlayerData.qrStage?.GetStageInfo(stageKey);
        if (info is not null) return info.rank;
        Debug.LogWarning("Not Found Stage Info: id[" + stageId + "] key[" + stageKey + "]");
        return 0;
    }

    private void SetUpCamera()
    {
        if (camera3D is null) return;
        var t = camera3D.transform;
        if (mode == Mode.Chalice)
        {
            t.position = chaliceCameraPos;
            t.rotation = Rotations.Euler(chaliceCameraRot);
            camera3D.orthographic = false;
            camera3D.fieldOfView = chaliceCameraFov;
        }
        else
        {
            t.position = normalCameraPos;
            t.rotation = Rotations.Euler(normalCameraRot);
            camera3D.orthographic = true;
            camera3D.orthographicSize = normalCameraSize;
        }

        // the effects follow the interface: shifted with the safe area, and on a tablet kept to the band the
        // interface's reference height covers
        float x = 0f, y = 0f, height = 1f;
        if (safeAreaCanvas is not null)
        {
            var width = safeAreaCanvas.canvasResolution.X;
            var margin = safeAreaCanvas.margin;
            if (width > 0f) x = (margin.left - margin.right) / width;
        }
        if (FSUtility.IsTablet() && scaler is not null && scaler.transform is RectTransform scaled && scaled.rect.height > 0f)
        {
            height = scaler.referenceResolution.Y / scaled.rect.height;
            y = (1f - height) * 0.5f;
        }
        camera3D.rect = new Rect(x, y, 1f, height);
    }

    private void Ready()
    {
        if (messageText is not null)
        {
            var (item, count) = mode == Mode.Chalice ? ("reward_chalice", chaliceCount) : ("reward_stone", stoneCount);
            messageText.text = LocalizeDB.Translate("ui", "reward_get_item", LocalizeDB.Translate("ui", item), count);
        }
        Show(messageText, true);
        initializing = false;
    }

    // ---- the chalice assets ----

    private void LoadChalice()
    {
        answered = 0;
        Request(effectTreasureGetFilename, (o, path) => effectTreasureGet = Place(o, path, effectRoot2D, "TreasureGet"));
        Request(effectFilename, (o, path) => effectChalice = Place(o, path, effectRoot, "ItemGet"));
        Request(spriteFilename, SetChaliceSprite);
    }

    /// <summary>Asks for one of the chalice assets; the last of the three answers finishes the set-up, whatever order
    /// they come in.</summary>
    private void Request(string file, Action<EngineObject?, string> take)
    {
        var path = resourcePath + "/" + file;
        AssetLoader.Load(path, o =>
        {
            if (IsDestroyed) return;
            take(o, path);
            if (++answered == ChaliceAssetCount) Ready();
        }, typeof(GameObject));
    }

    /// <summary>A copy of a loaded effect, hidden until its turn comes; null when the effect is missing.</summary>
    private static GameObject? Place(EngineObject? asset, string path, GameObject? parent, string name)
    {
        if (asset is not GameObject template)
        {
            Debug.LogWarning("Resource Not Found! resourceName:" + path);
            return null;
        }
        var copy = Instantiate(template, parent?.transform);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localScale = Vector3.One;
        copy.name = name;
        copy.SetActive(false);
        return copy;
    }

    /// <summary>The chalice's picture for the item; a missing one leaves the item without a picture rather than
    /// showing the stone in its place.</summary>
    private void SetChaliceSprite(EngineObject? asset, string path)
    {
        Texture2D? texture = null;
        if (asset is not GameObject template) Debug.LogWarning("Resource Not Found! resourceName:" + path);
        else if (template.GetComponent<AttachTexture>() is not { } holder) Debug.LogWarning("SceneReward: " + path + " holds no texture");
        else texture = holder.GetTexture(0);
        if (itemImage is null) return;
        if (texture is null)
        {
            itemImage.enabled = false;
            return;
        }
        itemImage.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
        itemImage.SetNativeSize();
        itemImage.enabled = true;
    }

    // ---- the presentations ----

    public override void OnReadyScene() => AudioManager.StopBGM(BgmSlot, 0f);

    public override void OnStartScene() => StartTask(mode == Mode.Chalice ? nameof(StartChalice) : nameof(StartStone));

    private IEnumerator StartStone()
    {
        isTouch = false;
        Show(waitTouch, true);
        effectStone?.Play();

        yield return WaitUnlessTouched(1.6f);
        if (isTouch)
        {
            EndStone(true);
            yield break;
        }

        Show(itemRoot, true);
        itemImageTweenAlpha?.Play(FadeInKey);
        itemImageTweenPosition?.Play(FadeInKey);
        yield return WaitUnlessTouched(0.7f);
        if (isTouch)
        {
            EndStone(true);
            yield break;
        }

        Show(rootTitle, true);
        AudioManager.PlaySE(TitleSound, 1f);
        yield return WaitUnlessTouched(1.5f);
        if (isTouch)
        {
            EndStone(false);
            yield break;
        }

        Show(rootNext, true);
        Show(waitTouch, false);
    }

    /// <summary>Waits the seconds out, frame by frame, unless the player taps first.</summary>
    private IEnumerator WaitUnlessTouched(float seconds)
    {
        for (var timer = 0f; timer < seconds && !isTouch; timer += Time.deltaTime) yield return null;
    }

    /// <summary>Jumps the stone presentation to its end state.</summary>
    public void EndStone(bool playSe)
    {
        effectStone?.Skip();
        Show(itemRoot, true);
        itemImageTweenAlpha?.Stop();
        itemImageTweenPosition?.Stop();
        if (itemImage is not null)
        {
            itemImage.rectTransform.anchoredPosition = Vector2.Zero;
            itemImage.color = new Color(1f, 1f, 1f, 1f);
        }
        Show(rootTitle, true);
        if (playSe) AudioManager.PlaySE(TitleSound, 1f);
        Show(rootNext, true);
    }

    private IEnumerator StartChalice()
    {
        Show(effectTreasureGet, true);
        yield return new WaitForSeconds(0.5f);

        var opening = effectTreasureGet != null ? effectTreasureGet.GetComponentInChildren<Animation>() : null;
        while (opening != null && opening.isPlaying) yield return null;
        yield return new WaitForSeconds(1.5f);

        UIForeground.Fadeout(0.3f, Color.white);
        while (UIForeground.isFade) yield return null;

        Show(effectTreasureGet, false);
        Show(effectChalice, true);
        AudioManager.PlaySE(ChaliceSound, 1f);
        yield return new WaitForSeconds(0.25f);

        UIForeground.Fadein(0.75f, Color.white);
        yield return new WaitForSeconds(0.75f);
        yield return new WaitForSeconds(2.5f);

        UIForeground.Fadeout(1f, Color.white);
        yield return new WaitForSeconds(1f);

        Show(itemRoot, true);
        yield return new WaitForSeconds(0.16f);

        UIForeground.Fadein(0.33f, Color.white);
        yield return new WaitForSeconds(0.33f);
        yield return new WaitForSeconds(0.33f);

        Show(rootTitle, true);
        yield return new WaitForSeconds(3f);

        Show(rootNext, true);
    }

    // ---- controls ----

    public void OnClickWaitTouch()
    {
        isTouch = true;
        Show(waitTouch, false);
    }

    public void OnClickNext()
    {
        if (mode != Mode.Chalice && chaliceCount > 0)
        {
            SceneSequence.ChangeSceneForce(SceneName, 1, null, loading: true, fadeout: true);
            return;
        }
        var next = nextScene;
        if (string.IsNullOrEmpty(next))
        {
            // only a battle's hand-over names where to go; without one, home is the way back
            Debug.LogWarning("SceneReward.OnClickNext() : no next scene, back to " + TerminalScene);
            next = TerminalScene;
        }
        SceneSequence.ChangeSceneForce(next, next == QRScene ? 2 : 0, null, loading: true, fadeout: true);
    }

    public override void OnEndScene()
    {
        stageId = -1;
        stageKey = "";
        stoneCount = 0;
        if (mode == Mode.Chalice) chaliceCount = 0;
        // the stone presentation's change to the chalice one keeps where to go afterwards
        if (nextScene == SceneSequence.Instance?.nextScene) nextScene = "";
    }

    private static void Show(GameObject? go, bool show)
    {
        if (go != null) go.SetActive(show);
    }

    private static void Show(Component? c, bool show)
    {
        if (c != null) c.gameObject.SetActive(show);
    }
}
