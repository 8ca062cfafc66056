/*
 * Keeps one slot card in step with a figure record and a mode, which the entry points set together
 * before UpdateUI redraws the card from them. The card starts from a deck slot or blank. When a
 * part is picked, the tile calls back into RefreshKelvaItem, which builds a new record from the
 * three tiles and switches the window to editing too. Taps on the card's buttons leave through the
 * scene's state machine, while the detail press opens a window over the card.
 */
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The slot card of the combine window: the figure's picture, its QR code, its card counts and its three part
/// tiles. <see cref="SelectCombineWindow.Mode.Normal"/> shows the deck's own slot record; a changed tile makes an
/// edit (<see cref="SelectCombineWindow.Mode.Edit"/>) with a record of the card's own, and a blank card
/// (<see cref="SelectCombineWindow.Mode.Blank"/>) one of no parts.
/// </summary>
public class SelectCombineItem : CircularElement
{
    public UIFigureCard? figureCard;
    public UIButton? detailButton;
    public UIButton? slotButton;
    public GameObject? readyFigureCard;
    public GameObject? blankBG;
    public GameObject? editBG;
    public GameObject? noticeRoot;
    public UIClassIcon? noticeClassIcon;
    public GameObject?[] noticeAtkBonus = [];
    public GameObject?[] noticeHpBonus = [];
    public RawImage? qrCodeImage;
    public Image? qrCodeQuestion;
    public SelectCombineCommand?[] combineCommands = new SelectCombineCommand?[3];
    public SelectCombineParts?[] combineParts = new SelectCombineParts?[3];
    public GameObject? blockParts;
    /// <summary>
    /// True from the request for a figure picture until its callback; the layouts without a picture
    /// clear it at once.
    /// </summary>
    public bool isLoading;
    public SelectCombineWindow.Mode mode;
    public PlayerData.KelvaInfo? kelvaInfo;

    // the QR texture this card made; replaced and freed here, since a texture's GPU copy goes only when destroyed
    [NonSerialized] private Texture2D? qrTexture;

    /// <summary>
    /// Head, body, land: the same order as the tiles' indexes 0, 1, 2. Without a record all three
    /// are -1.
    /// </summary>
    public int[] championIds => kelvaInfo is { } k ? [k.headId, k.bodyId, k.landId] : [-1, -1, -1];

    public bool isEnableCombine => kelvaInfo is { isEnable: true };

    protected override void OnDestroy() => FreeQrTexture();

    public override void Initialize(CircularRect circularRect, int index)
    {
        InitializeItem(index);
        base.Initialize(circularRect, index);
    }

    public void InitializeItem(int index)
    {
        mode = SelectCombineWindow.Mode.Normal;
        // In range this is the deck's own object, not a copy, so an edit must replace kelvaInfo
        // rather than write into it. No deck or an index outside it gives a record of three -1
        // ids.
        kelvaInfo = PlayerData.deck is { } deck && index >= 0 && index < deck.Length ? deck[index] : new PlayerData.KelvaInfo(-1, -1, -1);
        InitializeParts(kelvaInfo.partsIds);
        UpdateUI();
    }

    public void InitializeBlank()
    {
        mode = SelectCombineWindow.Mode.Blank;
        kelvaInfo = new PlayerData.KelvaInfo(-1, -1, -1);
        InitializeParts([-1, -1, -1]);
        UpdateUI();
    }

    private void InitializeParts(int[] ids)
    {
        // Passing this card lets a tile report its change back; the position i also fixes the
        // tile's role. Ids missing from a short array become -1.
        for (var i = 0; i < combineParts.Length; i++)
            combineParts[i]?.Initialize(this, i < ids.Length ? ids[i] : -1, i);
    }

    /// <summary>A tile changed: the card shows the figure of the three tiles as an edit, and so does the window.</summary>
    public void RefreshKelvaItem()
    {
        // Reads the tiles, not the old record: with head 5 and no land, picking body 12 gives (5,
        // 12, -1). A missing tile counts as -1.
        int Id(int i) => combineParts[i]?.championId ?? -1;
        kelvaInfo = new PlayerData.KelvaInfo(Id(0), Id(1), Id(2));
        mode = SelectCombineWindow.Mode.Edit;
        UpdateUI();
        SelectCombineWindow.instance?.SetEditMode();
    }

    public void UpdateUI()
    {
        UpdateQrCode();
        UpdateCommands();
        UpdateFigureCard();
        UpdateChampionName();
        UpdateMode();
    }

    /// <summary>
    /// True just for an enabled deck record. An edit stays false even when its three parts make an
    /// enabled figure, so it gets no QR code or figure picture.
    /// </summary>
    private bool isNormalFigure => mode == SelectCombineWindow.Mode.Normal && isEnableCombine;

    public void UpdateQrCode()
    {
        var show = isNormalFigure;
        // the code shown before goes whatever replaces it, the question mark too
        FreeQrTexture();
        if (show && qrCodeImage is not null)
        {
            qrTexture = QRCode.GenerateQRCode(kelvaInfo!);
            qrCodeImage.texture = qrTexture;
        }
        qrCodeImage?.gameObject.SetActive(show);
        qrCodeQuestion?.gameObject.SetActive(!show);
    }

    public void UpdateCommands()
    {
        var known = isNormalFigure || mode == SelectCombineWindow.Mode.Edit;
        var figure = kelvaInfo;
        // A count of -1 makes the counter show its mask and "?". An edit shows its record's counts
        // even while that record is not enabled.
        int[] counts = known && figure is not null ? [figure.countQuickCard, figure.countArcaneCard, figure.countBruteCard] : [-1, -1, -1];
        for (var i = 0; i < combineCommands.Length && i < counts.Length; i++) combineCommands[i]?.SetCount(counts[i]);
    }

    public void UpdateFigureCard()
    {
        if (isNormalFigure)
        {
            figureCard?.gameObject.SetActive(true);
            detailButton?.gameObject.SetActive(true);
            slotButton?.gameObject.SetActive(false);
            readyFigureCard?.SetActive(false);
            // Set before the request, so a callback that runs immediately is not overwritten and
            // the flag cannot stick at true.
            isLoading = figureCard is not null;
            figureCard?.SetFigureCard(kelvaInfo!, _ => isLoading = false, true);
            return;
        }
        figureCard?.gameObject.SetActive(false);
        detailButton?.gameObject.SetActive(false);
        // Blank cards and deck slots without an enabled figure keep the slot button; an edit hides
        // it.
        slotButton?.gameObject.SetActive(mode != SelectCombineWindow.Mode.Edit);
        readyFigureCard?.SetActive(true);
        blankBG?.SetActive(mode == SelectCombineWindow.Mode.Blank);
        editBG?.SetActive(mode != SelectCombineWindow.Mode.Blank);
        isLoading = false;

        // The class and bonus preview appears once the edited parts form an enabled figure.
        var notice = mode == SelectCombineWindow.Mode.Edit && isEnableCombine;
        noticeRoot?.SetActive(notice);
        if (!notice) return;
        var figure = kelvaInfo!;
        noticeClassIcon?.SetIcon((int)figure.classType, figure.iconFrameRarity);
        // Lights the first icons up to the count: a count of 2 lights indexes 0 and 1, and 0
        // lights none.
        for (var i = 0; i < noticeAtkBonus.Length; i++) noticeAtkBonus[i]?.SetActive(i < figure.storyBonusCount);
        for (var i = 0; i < noticeHpBonus.Length; i++) noticeHpBonus[i]?.SetActive(i < figure.combineHpBonusCount);
    }

    public void UpdateChampionName()
    {
        // Only clears the window's name; for a normal figure it leaves the name untouched.
        if (!isNormalFigure) SelectCombineWindow.instance?.SetChampionName("");
    }

    public void UpdateMode() => blockParts?.SetActive(mode == SelectCombineWindow.Mode.Blank);

    public void OnClickSlot() => SceneFormation.Instance?.ChangeState(SceneFormation.SelectSlot);

    public void OnClickDetail() => SceneFormation.Instance?.ChangeState(SceneFormation.SelectSlot);

    public void OnPressDetail()
    {
        if (kelvaInfo is { isEnable: true } figure) ChampionDetailWindow.instance?.Open(figure.partsIds, null, true, true);
    }

    private void FreeQrTexture()
    {
        // Runs on each redraw and on destruction, so having no texture is normal. The image is
        // detached first, and only if it still shows this texture, so it never points at a
        // destroyed one.
        if (qrTexture is null) return;
        if (qrCodeImage is { IsDestroyed: false } image && ReferenceEquals(image.texture, qrTexture)) image.texture = null;
        Destroy(qrTexture);
        qrTexture = null;
    }
}
