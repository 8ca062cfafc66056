using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Texts;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// The figure detail window: one figure's card, class, name and profile, and in the combined view its battle HP
/// and attack with their bonus marks, its card counts and its QR code. It covers the screen with a fade through
/// black and shows itself only once the figure's images have loaded, so the player never sees it half filled.
/// </summary>
public class ChampionDetailWindow : Window
{
    public enum Result { Refresh = 0, Closed = 1 }

    public delegate void OnClosed(Result result);

    public const string LocalizeSheet = "ui";

    /// <summary>The cells of a profile row of a mixed figure, whose text is put together from three parts.</summary>
    public const int ProfileRowLength = 28;

    private static readonly InstanceSlot<ChampionDetailWindow> slot = new();

    public static ChampionDetailWindow? instance => slot.Value;

    public UIFigureCard? figureCard;
    public Text? textClass;
    public Text? textName;
    public UIToggle?[] toggles = [];
    public ScrollRect? scrollProfile;
    public Text? textProfile;
    public RawImage? qrCodeImage;
    public Text? textHp;
    public GameObject?[] hpBonusIcons = [];
    public Text? textAtk;
    public GameObject?[] atkBonusIcons = [];
    public Text? textQuick;
    public Text? textArcane;
    public Text? textBrute;

    /// <summary>What only the combined view shows (battle values, counts, QR code); hidden in the list's view, which
    /// fills none of it.</summary>
    public GameObject?[] combineObjects = [];

    public OnClosed? onClosed;
    public Result result = Result.Closed;
    public PlayerData.KelvaInfo? kelvaInfo;
    public bool isCombine;
    public bool fade;

    // the three joining flags of the current opening
    [NonSerialized] private bool isDoneImages;
    [NonSerialized] private bool isLoadedImages;
    [NonSerialized] private bool isDoneFade;
    // an opening waits for its images or its fade; its join has not run yet
    [NonSerialized] private bool waiting;
    [NonSerialized] private bool isRetry;
    [NonSerialized] private bool closePending;
    // the QR texture this window made; the window frees it, since a texture's copy on the GPU goes only when destroyed
    [NonSerialized] private Texture2D? qrTexture;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
        FreeQrTexture();
    }

    /// <summary>True from an opening until the window shows or gives up.</summary>
    public bool isWaiting => waiting;

    // ---- opening ----

    /// <summary>Shows the figure once its images have loaded, after fading the screen out when
    /// <paramref name="fadeOut"/>; the combined view adds battle values, card counts and the QR code. The callback
    /// is called once, when the window has closed.</summary>
    public void Open(PlayerData.KelvaInfo kelvaInfo, OnClosed? onClosed, bool fadeOut, bool isCombine) =>
        CommonOpen(kelvaInfo, onClosed, fadeOut, isCombine, false);

    public void Open(int headId, int bodyId, int landId, OnClosed? onClosed, bool fadeOut, bool isCombine) =>
        Open(new PlayerData.KelvaInfo(headId, bodyId, landId), onClosed, fadeOut, isCombine);

    public void Open(int[] partsIds, OnClosed? onClosed, bool fadeOut, bool isCombine) =>
        Open(new PlayerData.KelvaInfo(partsIds), onClosed, fadeOut, isCombine);

    /// <summary>The unmixed figure of one part.</summary>
    public void Open(int championId, OnClosed? onClosed, bool fadeOut, bool isCombine) =>
        Open(championId, championId, championId, onClosed, fadeOut, isCombine);

    private void CommonOpen(PlayerData.KelvaInfo figure, OnClosed? onClosed, bool fadeOut, bool isCombine, bool retry)
    {
        ArgumentNullException.ThrowIfNull(figure);
        // one opening at a time, from a closed window: a second long press while the first still loads is dropped
        if (waiting || !isHidden)
        {
            Debug.LogWarning("ChampionDetailWindow.Open: the window is already opening or open; this opening is dropped");
            return;
        }
        fade = fadeOut;
        kelvaInfo = figure;
        this.onClosed = onClosed;
        this.isCombine = isCombine;
        result = Result.Closed;
        isRetry = retry;
        closePending = false;

        waiting = true;
        isDoneImages = false;
        isLoadedImages = false;
        isDoneFade = !fadeOut;
        UpdateUI(loaded =>
        {
            isDoneImages = true;
            isLoadedImages = loaded;
            WaitCallback();
        });
        if (fadeOut)
            FadeOut(() =>
            {
                isDoneFade = true;
                WaitCallback();
            });
    }

    /// <summary>The join of the image load and the fade-out: runs once both have ended.</summary>
    public void WaitCallback()
    {
        if (!waiting || !isDoneImages || !isDoneFade) return;
        waiting = false;
        if (!isLoadedImages)
        {
            if (isRetry) GiveUp(true);
            else OpenRetryMessage();
            return;
        }
        FadeIn(null);
        base.Open();
        // every opening starts on the first tab
        if (toggles.Length > 0 && toggles[0] is { } first) first.isOn = true;
        for (var i = 1; i < toggles.Length; i++)
            if (toggles[i] is { } tab) tab.isOn = false;
    }

    // The message is raised over the screen faded back in, since it sits under the fade and a dark screen would hide
    // it; its close tries the same figure once more, fading out again as a first opening does.
    private void OpenRetryMessage()
    {
        var ids = kelvaInfo!.partsIds;
        var callback = onClosed;
        FadeIn(null);
        if (SystemMessage.instance is not { } message)
        {
            Debug.LogError("ChampionDetailWindow: no system message in the scene to report the failed load");
            GiveUp(false);
            return;
        }
        message.Open(null, LocalizeDB.Translate(LocalizeSheet, "patch_error"),
            () => CommonOpen(new PlayerData.KelvaInfo(ids), callback, true, true, true), null, true);
    }

    // A second failed load means a part the device does not have for now: the window ends as a close would, with
    // the screen shown again, instead of asking the player the same question for ever behind a dark screen.
    private void GiveUp(bool fadeIn)
    {
        Debug.LogWarning("ChampionDetailWindow: the figure's images failed to load again; the window is not opened");
        CallClosed();
        if (fadeIn) FadeIn(null);
    }

    /// <summary>Fills the window from <see cref="kelvaInfo"/>; the callback gets whether the figure's images loaded.</summary>
    public void UpdateUI(Action<bool>? callback)
    {
        var figure = kelvaInfo;
        if (figure is null)
        {
            callback?.Invoke(false);
            return;
        }
        if (textClass is not null) textClass.text = ChampionDB.GetClassText(figure.classType);
        if (textName is not null) textName.text = figure.name;

        // a mixed figure's profile is put together from three parts' lines, so it is broken into rows here
        var profile = figure.isOriginalChampion ? figure.flavor : TextHyphenationJa.HyphenationJa(figure.flavor, ProfileRowLength, true);
        foreach (var shown in combineObjects) shown?.SetActive(isCombine);
        if (isCombine)
        {
            FigureTexts.WriteValue(textHp, figure.battleHp, figure.combineHpBonusCount);
            FigureTexts.WriteValue(textAtk, figure.battleAttack, figure.storyBonusCount);
            ShowMarks(atkBonusIcons, figure.storyBonusCount);
            ShowMarks(hpBonusIcons, figure.combineHpBonusCount);
            FigureTexts.WriteCount(textQuick, figure.countQuickCard);
            FigureTexts.WriteCount(textArcane, figure.countArcaneCard);
            FigureTexts.WriteCount(textBrute, figure.countBruteCard);
        }
        ShowProfile(profile);
        if (isCombine && qrCodeImage is not null)
        {
            FreeQrTexture();
            qrTexture = QRCode.GenerateQRCode(figure);
            qrCodeImage.texture = qrTexture;
            qrCodeImage.gameObject.SetActive(true);
        }
        // the card last: its answer may come at once, and the join may then open the window
        if (figureCard is null) callback?.Invoke(true);
        else figureCard.SetFigureCard(figure, callback, isCombine);
    }

    private void ShowProfile(string profile)
    {
        if (textProfile is not null) textProfile.text = profile;
        if (scrollProfile is not null) scrollProfile.verticalNormalizedPosition = 1f;
    }

    private static void ShowMarks(GameObject?[] marks, int count)
    {
        for (var i = 0; i < marks.Length; i++) marks[i]?.SetActive(i < count);
    }

    private void FreeQrTexture()
    {
        if (qrTexture is null) return;
        if (qrCodeImage is { IsDestroyed: false } image && ReferenceEquals(image.texture, qrTexture)) image.texture = null;
        Destroy(qrTexture);
        qrTexture = null;
    }

    // ---- closing ----

    /// <summary>Fades the screen out, then closes.</summary>
    public override void Close()
    {
        if (closePending || !isOpen) return;
        closePending = true;
        EnableUI(false);
        FadeOut(() =>
        {
            closePending = false;
            base.Close();
        });
    }

    public override void Closed()
    {
        base.Closed();
        CallClosed();
        // the close faded the screen out, whatever the opening did, so the screen is always shown again
        FadeIn(null);
    }

    private void CallClosed()
    {
        var callback = onClosed;
        onClosed = null;
        callback?.Invoke(result);
    }

    public void OnClickClose() => Close();

    // ---- screen fades ----

    public void FadeOut(Action? callback) => StartTask(CoverFade.Run(false, callback));

    public void FadeIn(Action? callback) => StartTask(CoverFade.Run(true, callback));
}
