using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The formation scene: the player fills the deck's ten slots with figures combined from owned parts, picks the
/// slot that fights and watches the combine presentation. A small state machine; each state opens the deck window
/// or the combine window, plays the presentation or leaves. The scene is parked when it is left, so every visit
/// starts its machine again on the same objects.
/// </summary>
public class SceneFormation : SceneMain
{
    public enum SceneMode { Combine = 0, Battle = 1, BattleQR = 2 }

    public const string CacheDirectory = "_capture";
    public const string prefix = "Vyq_";
    public const string CombineEffectPath = "Formation/CombineEffect";
    public const string CombineEffectResultPath = "Formation/CombineEffectResult";
    public const string Bgm = "102VESSARI_1";
    public const float FadeTime = 0.3f;
    /// <summary>The share's additional text, shown in the result message and never shared.</summary>
    public const string TweetAdditive = "aaa";

    public const string SelectDeck = "SelectDeck";
    public const string SelectSlot = "SelectSlot";
    public const string CombineBlank = "CombineBlank";
    public const string SelectCombine = "SelectCombine";
    public const string ExecCombine = "ExecCombine";
    public const string ExitFormation = "ExitFormation";

    private static readonly InstanceSlot<SceneFormation> slot = new();

    public static SceneFormation? Instance => slot.Value;

    /// <summary>The enemy of the stage being prepared, written by the pre-battle window before the change; the
    /// scene reads it and never clears it.</summary>
    public static PlayerData.KelvaInfo? enemyInfo;

    static SceneFormation()
    {
        GameStatics.ResetOnWorldStart(() => enemyInfo = null);
        CombineEffect.RegisterTemplateComponents();
    }

    public UIFooter? footer;
    /// <summary>The workshop picture behind the windows; it gives way to the presentation camera's view.</summary>
    public GameObject? background;
    public GameObject? waitTouch;
    public GameObject? nextImage;
    public GameObject? block;
    public Camera? renderCamera;
    public UIFigureCard? figureCard;
    public Camera? main3DCamera;
    public Transform? mainInstanceRoot;
    public Vector3 effectCameraPos = new(0, 0, -10);
    public Vector3 effectCameraRot = Vector3.Zero;
    public float effectCameraFov = 40f;
    public Vector3 resultCameraPos = new(0, 0, -100);
    public Vector3 resultCameraRot = Vector3.Zero;
    public float resultCameraSize = 43.2f;
    public CanvasScaler? scaler;
    public Camera? tweetRenderCamera;
    public RawImage? qrCodeImage;
    public UIFigureCard? tweetFigureCard;
    public Text? tweetClassText;
    public Text? tweetNameText;
    public SelectCombineParts?[] tweetCombineParts = new SelectCombineParts?[3];
    public Text?[] tweetCommandCards = new Text?[3];
    public SceneMode mode;
    public int editIndex;
    public string? state;
    public bool isTouch;

    // a change runs from its call until the next state's task has started; a second call meanwhile is dropped
    [NonSerialized] private bool changing;
    // textures a state captured or made, freed when the state ends (a texture's GPU copy goes only when destroyed)
    [NonSerialized] private readonly List<Texture> stateTextures = new();
    [NonSerialized] private Texture2D? tweetQrTexture;

    /// <summary>The share pictures' folder under the temporary cache.</summary>
    public static string cachePath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.temporaryCachePath, CacheDirectory);

    public bool enableBlock
    {
        get => block is not null && block.activeSelf;
        set => block?.SetActive(value);
    }

    /// <summary>True from a state change's call until its state's task has started.</summary>
    public bool isChanging => changing;

    protected override void Awake()
    {
        slot.Claim(this);
        var path = cachePath;
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // only the share needs the folder; it reports its own failure to write there
            Debug.LogWarning("SceneFormation: cannot make " + path + ": " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
        FreeStateTextures();
        FreeTweetQr();
    }

    public override void OnInitializeScene()
    {
        mode = (SceneMode)integer;
        AudioManager.PlayBGM("BGM0", Bgm, true, 1f, 0f, false);
        Initialize();
    }

    public override void OnReadyScene() { }

    public void Initialize()
    {
        state = null;
        changing = false;
        initializing = true;
        main3DCamera?.gameObject.SetActive(false);
        enableBlock = false;
        ChangeState(mode == SceneMode.Combine ? CombineBlank : SelectDeck);
    }

    // ---- states ----

    /// <summary>Ends the current state (after a fade to black, but for the first of a visit) and starts
    /// <paramref name="name"/>.</summary>
    public void ChangeState(string name)
    {
        if (changing)
        {
            // two quick taps would otherwise run two states over each other
            Debug.LogWarning("SceneFormation.ChangeState(" + name + "): a change to " + state + " is still running; ignored");
            return;
        }
        changing = true;
        StartTask(ChangeStateTask(name));
    }

    private IEnumerator ChangeStateTask(string name)
    {
        if (state is not null)
        {
            StopTask("State" + state);
            yield return FadeTask(false);
            yield return null;
        }
        CloseAllWindow();
        DestroyEffect();
        waitTouch?.SetActive(false);
        nextImage?.SetActive(false);
        main3DCamera?.gameObject.SetActive(false);
        background?.SetActive(true);
        FreeStateTextures();

        state = name;
        Debug.Log("change state :" + name);
        changing = false;
        StartTask("State" + name);
    }

    /// <summary>The screen fade of a state: fade-in uncovers the screen (and ends the sequencer's wait on entry),
    /// fade-out covers it; both 0.3 s through black, waited for.</summary>
    public IEnumerator FadeTask(bool fadeIn)
    {
        if (fadeIn)
        {
            initializing = false;
            UIForeground.Fadein(FadeTime, SceneTerminal.FadeColor);
        }
        else UIForeground.Fadeout(FadeTime, SceneTerminal.FadeColor);
        while (UIForeground.isFade) yield return null;
    }

    private IEnumerator StateSelectDeck() => OpenDeck(SelectDeckWindow.Mode.SelectDeck);

    private IEnumerator StateSelectSlot() => OpenDeck(SelectDeckWindow.Mode.SelectSlot);

    private IEnumerator StateCombineBlank() => OpenCombine(SelectCombineWindow.Mode.Blank);

    private IEnumerator StateSelectCombine() => OpenCombine(SelectCombineWindow.Mode.Normal);

    private IEnumerator OpenDeck(SelectDeckWindow.Mode deckMode)
    {
        if (SelectDeckWindow.instance is { } window)
        {
            window.Open(deckMode);
            while (!window.isDisplay) yield return null;
        }
        else Debug.LogError("SceneFormation: no deck window in the scene");
        yield return FadeTask(true);
    }

    private IEnumerator OpenCombine(SelectCombineWindow.Mode combineMode)
    {
        if (SelectCombineWindow.instance is { } window)
        {
            window.Open(combineMode);
            yield return null;
            while (window.isLoading) yield return null;
        }
        else Debug.LogError("SceneFormation: no combine window in the scene");
        yield return FadeTask(true);
    }

    /// <summary>The combine presentation of slot <see cref="editIndex"/>, saved already: the three parts' own
    /// figures and the new one are filmed, the combine effect merges the three and the result raises the new card;
    /// a tap skips to the result's end, the next tap after the marker goes back to "SelectCombine".</summary>
    private IEnumerator StateExecCombine()
    {
        UILoading.NowLoading(true, true);
        var deck = PlayerData.player?.deckInfos;
        var figure = deck is not null && editIndex >= 0 && editIndex < deck.Length ? deck[editIndex] : null;

        var (loadingCombine, loadingResult) = (true, true);
        CombineEffect? combine = null;
        CombineEffectResult? result = null;
        LoadAsset(CombineEffectPath, go =>
        {
            combine = Placed<CombineEffect>(go, CombineEffectPath);
            loadingCombine = false;
        });
        LoadAsset(CombineEffectResultPath, go =>
        {
            result = Placed<CombineEffectResult>(go, CombineEffectResultPath);
            loadingResult = false;
        });

        var textures = new Texture?[4];
        if (figure is not null)
        {
            int[][] shots = [[figure.headId], [figure.bodyId], [figure.landId], [figure.headId, figure.bodyId, figure.landId]];
            for (var i = 0; i < shots.Length; i++)
            {
                yield return WaitFigureCard(shots[i]);
                var texture = GetTexture();
                AddStateTexture(texture);
                textures[i] = texture;
            }
        }
        else Debug.LogError("SceneFormation: no figure in deck slot " + editIndex.ToString(CultureInfo.InvariantCulture) + " to present");
        while (loadingCombine || loadingResult) yield return null;
        UILoading.NowLoading(false, true);

        if (combine is null || result is null || figure is null)
        {
            // the slot is saved already: the player is only spared the effects, and taps on as after them
            Debug.LogError("SceneFormation: the combine presentation cannot be played; the combined figure is saved");
            isTouch = false;
            waitTouch?.SetActive(true);
            yield return FadeTask(true);
        }
        else
        {
            SetCamera(false);
            combine.SetCards(textures);
            combine.Play();
            isTouch = false;
            waitTouch?.SetActive(true);

            while (combine.isPlaying && !isTouch) yield return null;
            if (isTouch)
            {
                combine.Stop();
                while (combine.isPlaying) yield return null;
            }
            yield return null;

            SetCamera(true);
            result.SetCard(textures[3]);
            if (!isTouch)
            {
                result.Play();
                isTouch = false;
                while (result.isPlaying && !isTouch) yield return null;
            }
            if (isTouch)
            {
                result.PlaySkip();
                while (result.isPlaying) yield return null;
            }
        }

        // taps before the marker are not the final tap
        isTouch = false;
        nextImage?.SetActive(true);
        while (!isTouch) yield return null;
        AudioManager.PlaySE("BUTTON_PUSH_1", 1f);
        ChangeState(SelectCombine);
    }

    /// <summary>The effect's component of a loaded instance, placed at the effect root's origin; null when nothing
    /// loaded or the instance is not that effect (it is then removed).</summary>
    private T? Placed<T>(GameObject? go, string path) where T : Behaviour
    {
        if (go is null) return null;
        if (IsDestroyed || state != ExecCombine || go.GetComponent<T>() is not { } effect)
        {
            if (!IsDestroyed && state == ExecCombine) Debug.LogError("SceneFormation: " + path + " holds no " + typeof(T).Name);
            Destroy(go);
            return null;
        }
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        return effect;
    }

    /// <summary>Places the presentation camera for the combine effect (perspective) or for the result
    /// (orthographic); on a tablet it keeps to the band the interface's reference height covers.</summary>
    public void SetCamera(bool isResult)
    {
        if (main3DCamera is null) return;
        main3DCamera.gameObject.SetActive(true);
        background?.SetActive(false);
        var t = main3DCamera.transform;
        t.position = isResult ? resultCameraPos : effectCameraPos;
        t.rotation = Rotations.Euler(isResult ? resultCameraRot : effectCameraRot);
        main3DCamera.orthographic = isResult;
        if (isResult) main3DCamera.orthographicSize = resultCameraSize;
        else main3DCamera.fieldOfView = effectCameraFov;
        main3DCamera.rect = FSUtility.PresentationViewport(scaler);
    }

    /// <summary>The off-screen figure card as the render camera sees it now, in a new texture of its target's size.</summary>
    public Texture2D GetTexture() => FigureCardCapture.Take(renderCamera, figureCard);

    /// <summary>Shows one figure on the off-screen card (one part id in all three roles, or head, body and land)
    /// and ends once the card has loaded it, at least a frame later.</summary>
    public IEnumerator WaitFigureCard(int[] championIds) => FigureCardCapture.Show(figureCard, championIds);

    private IEnumerator StateExitFormation()
    {
        // the screen is black from the change's fade-out; the sequencer neither shows its overlay nor fades
        if (mode == SceneMode.BattleQR)
            SceneSequence.ChangeScene("QR", 1, null, loading: false, destroy: false, force: false, fadeout: false);
        else
            SceneSequence.ChangeScene("Terminal", 0, null, loading: false, destroy: false, force: false, fadeout: false);
        yield break;
    }

    // ---- the windows' and the presentation's calls ----

    public void SetEditIndex(int index) => editIndex = index;

    /// <summary>Shares the figure of deck slot <paramref name="deckIndex"/> on the share card. It runs beside the
    /// state machine, under the blocker from start to end.</summary>
    public void Tweet(int deckIndex) => StartTask(TweetTask(deckIndex));

    private IEnumerator TweetTask(int deckIndex)
    {
        enableBlock = true;
        try
        {
            if (PlayerData.deck is not { } deck || deckIndex < 0 || deckIndex >= deck.Length || deck[deckIndex] is not { } figure)
            {
                Debug.LogError("SceneFormation.Tweet: no figure in deck slot " + deckIndex.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            FillTweetCard(figure);
            var loaded = tweetFigureCard is null;
            tweetFigureCard?.SetFigureCard(figure, _ => loaded = true, true);
            do yield return null; while (!loaded);

            Debug.Log("StartCapture");
            var path = SaveTweetImage() ?? "";
            Debug.Log("StartTweet");
            if (TwitterManager.Instance is not { } manager) yield break;
            if (manager.Check() == 1) yield break;
            yield return StartTask(manager.CheckPermission());
            if (!manager.isPermission)
            {
                enableBlock = false;
                MessageDialog.instance?.Open(LocalizeDB.Translate("ui", "dialog_error_photo_permission_title"),
                    LocalizeDB.Translate("ui", "dialog_error_photo_permission_message"), null, null, true);
                yield break;
            }
            manager.Tweet(path, TweetAdditive);
            while (manager.isTweet) yield return null;
            enableBlock = false;
            if (manager.errorCode != 0) yield break;
            MessageDialog.instance?.Open("", string.Format(CultureInfo.InvariantCulture, LocalizeDB.Translate("ui", "tweet_result_message"), TweetAdditive),
                null, null, true);
            var count = SaveData.GetInt(SaveDataKey.Metaps.Tweet, 0) + 1;
            MetapsHelper.SendTweet(count);
            SaveData.SetInt(SaveDataKey.Metaps.Tweet, count);
        }
        finally
        {
            // every way out, a stopped task too, gives the screen back
            enableBlock = false;
        }
    }

    private void FillTweetCard(PlayerData.KelvaInfo figure)
    {
        if (tweetClassText is not null) tweetClassText.text = ChampionDB.GetClassText(figure.classType);
        if (tweetNameText is not null) tweetNameText.text = figure.name;
        var parts = figure.partsIds;
        for (var i = 0; i < tweetCombineParts.Length && i < parts.Length; i++) tweetCombineParts[i]?.Initialize(null, parts[i], i);
        int[] counts = [figure.countQuickCard, figure.countArcaneCard, figure.countBruteCard];
        for (var i = 0; i < tweetCommandCards.Length && i < counts.Length; i++)
            if (tweetCommandCards[i] is { } text) text.text = counts[i].ToString(CultureInfo.InvariantCulture);
        if (qrCodeImage is not null)
        {
            FreeTweetQr();
            tweetQrTexture = QRCode.GenerateQRCode(figure);
            qrCodeImage.texture = tweetQrTexture;
        }
    }

    private void FreeTweetQr()
    {
        if (tweetQrTexture is null) return;
        if (qrCodeImage is not null && ReferenceEquals(qrCodeImage.texture, tweetQrTexture)) qrCodeImage.texture = null;
        EngineObject.Destroy(tweetQrTexture);
        tweetQrTexture = null;
    }

    /// <summary>Films the share card into a JPEG in the capture folder, named by the device's local time on the
    /// 12-hour clock, and answers its path; null, with an error, when nothing could be written.</summary>
    public string? SaveTweetImage()
    {
        if (FigureCardCapture.Filming(tweetFigureCard, () => CameraCapture.Jpeg(tweetRenderCamera, opaque: false)) is not { } jpeg) return null;
        var path = cachePath + "/" + prefix + DeviceClock.Now.ToString("yyyy_MM_dd_hh_mm_ss", CultureInfo.InvariantCulture) + ".jpg";
        try
        {
            Directory.CreateDirectory(cachePath);
            File.WriteAllBytes(path, jpeg);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("SceneFormation.SaveTweetImage: " + path + " could not be written: " + e.Message);
            return null;
        }
        Debug.Log("create file: " + path);
        return path;
    }

    public void OnClickWaitTouch() => isTouch = true;

    public void CloseAllWindow()
    {
        if (footer is not null) footer.display = false;
        // a window that is already closing or hidden is left alone
        if (SelectDeckWindow.instance is { IsDestroyed: false, isOpen: true } deck) deck.Close();
        if (SelectCombineWindow.instance is { IsDestroyed: false, isOpen: true } combine) combine.Close();
    }

    public void DestroyEffect()
    {
        if (mainInstanceRoot is null) return;
        for (var i = mainInstanceRoot.childCount - 1; i >= 0; i--) Destroy(mainInstanceRoot.GetChild(i).gameObject);
    }

    /// <summary>Loads the scene-object asset at <paramref name="path"/> and hands the callback an instance of it
    /// under the effect root, or null (with a warning) when there is none.</summary>
    public void LoadAsset(string path, Action<GameObject?> callback)
    {
        AssetLoader.Load(path, asset =>
        {
            if (asset is not GameObject template)
            {
                Debug.LogWarning("Resource Not Found! resourceName:" + path);
                callback(null);
                return;
            }
            callback(Instantiate(template, mainInstanceRoot, false));
        }, typeof(GameObject));
    }

    /// <summary>Hands a texture the current state made to the scene, which destroys it when the state ends.</summary>
    public void AddStateTexture(Texture texture)
    {
        if (!stateTextures.Contains(texture)) stateTextures.Add(texture);
    }

    private void FreeStateTextures()
    {
        foreach (var texture in stateTextures)
            if (!texture.IsDestroyed) Destroy(texture);
        stateTextures.Clear();
    }
}
