using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Summon;

/// <summary>
/// The summon scene's controller: the player spends jewels on figures drawn on the device, watches each drawn
/// figure revealed as a card, sees the results and may copy one into a deck slot. A small state machine: each
/// state is the task "State" + its name, and a change fades out, closes everything and starts the next one.
/// </summary>
public partial class SceneSummon : SceneMain
{
    public const string SceneName = "Summon";
    public const string SelectSummon = "SelectSummon";
    public const string ExecSummonState = "ExecSummon";
    public const string SummonResult = "SummonResult";
    public const string SummonResultBack = "SummonResultBack";
    public const string SelectDeck = "SelectDeck";
    public const string ExitSummon = "ExitSummon";

    public const string BgmSlot = "BGM0";
    public const string WindowMusic = "102VESSARI_1";
    public const string EffectMusic = "103SUMMON_1";
    public const string EffectPath = "Summon/SummonEffect";
    public const string SavedPartsWord = "dialog_save_champion_parts";
    public const float FadeTime = 0.3f;
    public const float SkipFadeTime = 0.1f;

    private static readonly InstanceSlot<SceneSummon> slot = new();

    public static SceneSummon? Instance => slot.Value;

    public UIFooter? footer;
    public GameObject? bgRoot;
    public GameObject? waitTouch;
    public Transform? mainInstanceRoot;
    public Camera? renderCamera;
    public UIFigureCard? figureCard;
    public Camera? main3DCamera;
    public Vector3 cameraPos = new(0, 0, -10);
    public Vector3 cameraRot = Vector3.Zero;
    public float cameraFov = 40f;
    public Vector3 effectCameraPos = new(0, -0.17f, -15);
    public Vector3 effectCameraRot = Vector3.Zero;
    public float effectCameraFov = 40f;
    public CanvasScaler? scaler;
    public SafeAreaCanvas? safeAreaCanvas;

    [NonCloned] public List<PlayerData.KelvaInfo> listResultKelvaInfo = new();
    [NonCloned] public int copyIndex = -1;
    [NonCloned] public string? state;
    [NonCloned] public SummonEffect? summonEffect;
    [NonCloned] public bool isTouch;

    // the card faces of the running presentation, destroyed at the next change
    [NonCloned] private readonly List<Texture2D> captures = new();
    // from the start of a change until its state runs: a second change then would close what the first opens
    [NonCloned] private bool changing;
    [NonCloned] private bool summoning;

    static SceneSummon() => RegisterTemplateComponents();

    /// <summary>Lets the card effect's template carry its card, its renderers and its animator.</summary>
    public static void RegisterTemplateComponents()
    {
        AssetLoader.RegisterTemplateComponents();
        ComponentRegistry.Register<SummonEffect>();
        ComponentRegistry.Register<Kelva.Game.Battle.BattleEffectSkin>();
        ComponentRegistry.Register<MeshRenderer>();
        ComponentRegistry.Register<MeshFilter>();
        ComponentRegistry.Register<QuadRenderer>();
        ComponentRegistry.Register<Animator>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<ParticleSystemRenderer>();
    }

    protected override void Awake() => slot.Claim(this);

    /// <summary>True from a summon button's tap until the change it leads to, or until it was refused: the
    /// buttons take no second tap meanwhile, so the jewels are never spent twice.</summary>
    public bool isSummoning => summoning;

    /// <summary>A summon asked for by a window's button: the back-to-title check, then the draw and the change to
    /// the presentation. <paramref name="changed"/> runs when the buttons' state changes (the request starts, or is
    /// refused and the game stays).</summary>
    public void RequestSummon(int count, Action changed)
    {
        if (summoning)
        {
            Debug.LogWarning("SceneSummon.RequestSummon(" + count + "): a summon is under way; ignored");
            return;
        }
        summoning = true;
        changed();
        KelvaTimer.CheckBackTitleOpenDialog(back =>
        {
            // going back to the title: the dialog takes the game there, and nothing is drawn
            if (back || IsDestroyed) return;
            if (changing) Debug.LogWarning("SceneSummon.RequestSummon(" + count + "): the screen is changing; nothing is drawn");
            else if (ExecSummon(count))
            {
                ChangeState(ExecSummonState);
                return;
            }
            summoning = false;
            changed();
        });
    }

    public PlayerData.KelvaInfo? currentCopyKelvaInfo =>
        copyIndex >= 0 && copyIndex < listResultKelvaInfo.Count ? listResultKelvaInfo[copyIndex] : null;

    public void SetCopyIndex(int index) => copyIndex = index;

    public void OnClickWaitTouch() => isTouch = true;

    public override void OnInitializeScene()
    {
        state = null;
        changing = false;
        summoning = false;
        initializing = true;
        ChangeState(SelectSummon);
        SetCamera(false);
    }

    public override void OnReadyScene() { }

    // ---- the states ----

    /// <summary>Starts the change to <paramref name="name"/>; refused while another change is still under way.</summary>
    public void ChangeState(string name)
    {
        if (changing)
        {
            Debug.LogWarning("SceneSummon.ChangeState(" + name + "): a change is under way; ignored");
            return;
        }
        changing = true;
        StartTask(StartChangeState(name));
    }

    private IEnumerator StartChangeState(string name)
    {
        if (state is not null)
        {
            StopTask("State" + state);
            yield return WaitFade(false, FadeTime);
            yield return null;
        }
        CloseAll();
        state = name;
        Debug.Log("change state :" + name);
        changing = false;
        summoning = false;
        StartTask("State" + name);
    }

    private void CloseAll()
    {
        if (footer is not null) footer.display = false;
        CloseWindow(SelectSummonWindow.instance);
        CloseWindow(SummonResultWindow.instance);
        CloseWindow(SelectDeckWindow.instance);
        bgRoot?.SetActive(false);
        if (summonEffect is not null)
        {
            summonEffect.gameObject.SetActive(false);
            Destroy(summonEffect.gameObject);
            summonEffect = null;
        }
        waitTouch?.SetActive(false);
        // bundles nothing holds any more go by the loader's own idle unloading
        foreach (var texture in captures) Destroy(texture);
        captures.Clear();
    }

    private static void CloseWindow(Window? window)
    {
        if (window is { isOpen: true }) window.Close();
    }

    private IEnumerator StateSelectSummon()
    {
        AudioManager.PlayBGM(BgmSlot, WindowMusic, true, 1f, 0f, false);
        if (footer is not null) footer.display = true;
        SetCamera(false);
        bgRoot?.SetActive(true);
        var window = SelectSummonWindow.instance;
        if (window is null)
        {
            Debug.LogError("SceneSummon: no summon window");
            yield return WaitFade(true, FadeTime);
            yield break;
        }
        window.Open();
        while (!window.isDisplay) yield return null;
        yield return WaitFade(true, FadeTime);
    }

    private IEnumerator StateExecSummon() => Presentation();

    private IEnumerator StateSummonResult()
    {
        SetCamera(false);
        bgRoot?.SetActive(true);
        var window = SummonResultWindow.instance;
        if (window is not null)
        {
            window.Open(true);
            while (!window.isDisplay) yield return null;
        }
        else Debug.LogError("SceneSummon: no result window");
        MessageDialog.instance?.Open("", LocalizeDB.Translate("ui", SavedPartsWord), OnSavedPartsClosed, null, true);
        yield return WaitFade(true, FadeTime);
    }

    /// <summary>The first summon's help comes once, after the message that the parts were saved.</summary>
    private static void OnSavedPartsClosed()
    {
        if (PlayerData.player?.flag.GetFlag(PlayerData.Flag.Type.FirstSummon) != false) return;
        HelpDialog.instance?.Open((int)PlayerData.Flag.Type.FirstSummon,
            () => PlayerData.UpdateFlag(PlayerData.Flag.Type.FirstSummon, true, null), true);
    }

    private IEnumerator StateSummonResultBack()
    {
        SetCamera(false);
        bgRoot?.SetActive(true);
        var window = SummonResultWindow.instance;
        if (window is not null)
        {
            window.Open(false);
            while (!window.isDisplay) yield return null;
        }
        else Debug.LogError("SceneSummon: no result window");
        yield return WaitFade(true, FadeTime);
    }

    private IEnumerator StateSelectDeck()
    {
        var window = SelectDeckWindow.instance;
        if (window is not null)
        {
            window.Open(SelectDeckWindow.Mode.SelectCopy);
            while (!window.isDisplay) yield return null;
        }
        else Debug.LogError("SceneSummon: no deck window");
        yield return WaitFade(true, FadeTime);
    }

    private IEnumerator StateExitSummon()
    {
        // the change has faded out already; this scene is parked for a quick return
        SceneSequence.ChangeScene("Terminal", 0, null, loading: false, destroy: false, force: false, fadeout: false);
        yield return null;
    }

    // ---- the card presentation ----

    private IEnumerator Presentation()
    {
        UILoading.NowLoading(true, true);
        var loaded = false;
        AssetLoader.Load(EffectPath, asset =>
        {
            loaded = true;
            if (IsDestroyed || state != ExecSummonState) return;
            if (asset is GameObject template && Instantiate(template) is { } copy)
            {
                if (mainInstanceRoot is not null) copy.transform.SetParent(mainInstanceRoot, false);
                copy.transform.localPosition = Vector3.Zero;
                copy.transform.localScale = Vector3.One;
                summonEffect = copy.GetComponent<SummonEffect>();
                if (summonEffect is null)
                {
                    Debug.LogError("SceneSummon: " + EffectPath + " holds no SummonEffect");
                    Destroy(copy);
                }
            }
            else Debug.LogWarning("Resource Not Found! resourceName:" + EffectPath);
        }, typeof(GameObject));

        foreach (var figure in listResultKelvaInfo)
        {
            yield return WaitFigureCard(figure.partsIds);
            captures.Add(GetTexture());
        }
        while (!loaded) yield return null;

        UILoading.NowLoading(false, true);
        var effect = summonEffect;
        if (effect is null)
        {
            // the draws are saved already: the player still sees what came
            Debug.LogError("SceneSummon: the summon effect could not be loaded; the results are shown without it");
            ChangeState(SummonResult);
            yield break;
        }

        AudioManager.PlayBGM(BgmSlot, EffectMusic, true, 1f, 0f, false);
        SetCamera(true);
        UIForeground.Fadein(FadeTime, Color.black);
        isTouch = false;
        waitTouch?.SetActive(true);

        for (var i = 0; i < listResultKelvaInfo.Count; i++)
        {
            effect.SetCards(listResultKelvaInfo[i], captures[i]);
            effect.Play(i == 0);
            isTouch = false;
            while (effect.isPlaying && !(isTouch && (effect.enableSkip || effect.enableSkipNext)))
            {
                isTouch = false;
                yield return null;
            }
            if (!effect.isPlaying && !isTouch) continue;
            if (effect.enableSkip)
            {
                yield return WaitFade(false, SkipFadeTime);
                effect.Stop();
                yield return null;
                UIForeground.Fadein(SkipFadeTime, Color.black);
                effect.PlaySkip();
                isTouch = false;
                while (effect.isPlaying && !(isTouch && effect.enableSkipNext))
                {
                    isTouch = false;
                    yield return null;
                }
            }
            if (isTouch && i < listResultKelvaInfo.Count - 1)
            {
                isTouch = false;
                yield return WaitFade(false, SkipFadeTime);
                effect.Stop();
                yield return null;
                UIForeground.Fadein(SkipFadeTime, Color.black);
            }
        }
        ChangeState(SummonResult);
    }

    // ---- cameras, captures and fades ----

    /// <summary>Places the 3D camera for the windows or for the card effect; on a tablet its view keeps to the
    /// band that the interface's reference height covers.</summary>
    public void SetCamera(bool isEffect)
    {
        if (main3DCamera is null) return;
        main3DCamera.gameObject.SetActive(true);
        var t = main3DCamera.transform;
        t.position = isEffect ? effectCameraPos : cameraPos;
        t.rotation = Rotations.Euler(isEffect ? effectCameraRot : cameraRot);
        main3DCamera.fieldOfView = isEffect ? effectCameraFov : cameraFov;
        main3DCamera.orthographic = false;
        main3DCamera.rect = FSUtility.PresentationViewport(scaler);
    }

    /// <summary>The off-screen figure card as the render camera sees it now, in a texture of its own.</summary>
    public Texture2D GetTexture() => FigureCardCapture.Take(renderCamera, figureCard);

    /// <summary>Shows one figure (a single id for all three parts, else head, body and land) on the off-screen card
    /// and ends one frame after the card has answered, so the captured frame holds it.</summary>
    public IEnumerator WaitFigureCard(int[] ids) => FigureCardCapture.Show(figureCard, ids);

    /// <summary>Fades the screen from or to black; a fade-in first tells the sequencer that the scene is ready.</summary>
    public IEnumerator WaitFade(bool isFadeIn, float time)
    {
        if (isFadeIn)
        {
            initializing = false;
            UIForeground.Fadein(time, Color.black);
        }
        else UIForeground.Fadeout(time, Color.black);
        while (UIForeground.isFade) yield return null;
    }
}
