/*
 * Lets the player choose one of the deck's slots and acts on the choice according to the mode.
 * Open starts OpenTask, which creates the rows once, binds each to its slot, waits for their
 * figures and only then opens the window. Taps on rows or carousel cards arrive at SetActiveDeck,
 * which moves currentIndex and redraws without saving. OnClickDecide then stores the battle slot,
 * passes the slot to the combine window, or asks before copying a summoned figure. Leaving always
 * goes through a state change of the formation or summon scene.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The deck window: the ten slots of the deck as rows, each with its figure, and the status of the chosen one. In
/// formation it picks the figure that fights (<see cref="Mode.SelectDeck"/>) or the slot to combine
/// (<see cref="Mode.SelectSlot"/>); in the summon scene it picks the slot a summoned figure is copied into
/// (<see cref="Mode.SelectCopy"/>). It opens only once every row's figure has loaded.
/// </summary>
public class SelectDeckWindow : Window
{
    /// <summary>
    /// The first three values index titles and helps, so a new mode needs an entry in both arrays;
    /// ModeMax is their count, not a mode to open with.
    /// </summary>
    public enum Mode { SelectDeck = 0, SelectSlot = 1, SelectCopy = 2, ModeMax = 3 }

    public const string LocalizeSheet = "ui";
    public const float MoveTime = 0.3f;

    private static readonly InstanceSlot<SelectDeckWindow> slot = new();

    public static SelectDeckWindow? instance => slot.Value;

    public GameObject?[] titles = new GameObject?[3];
    public GameObject?[] helps = new GameObject?[3];
    public FormationEnemyInfo? enemyInfo;
    public Transform? itemRoot;
    public GameObject? statusRoot;
    public UIClassIcon? classIcon;
    public Text? textName;
    public Text? textAtk;
    public Text? textHp;
    public Text? textQuick;
    public Text? textArcane;
    public Text? textBrute;
    public UIButton? combineButton;
    public UIButton? decideButton;
    /// <summary>The template of one row, copied ten times at the first opening.</summary>
    public GameObject? itemTemplate;
    public Text? championNameText;
    public CircularRect? circularView;
    public List<SelectDeckItem> listItem = new();
    /// <summary>
    /// The chosen slot, or -1 for none; currentKelva then gives null and every row is drawn
    /// unselected.
    /// </summary>
    public int currentIndex = -1;
    public Mode mode;
    /// <summary>
    /// The index the last button or page move aimed at; -1 until there has been one.
    /// </summary>
    public int moveIndex = -1;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>The figure of the chosen slot, or none.</summary>
    public PlayerData.KelvaInfo? currentKelva =>
        currentIndex >= 0 && PlayerData.deck is { } deck && currentIndex < deck.Length ? deck[currentIndex] : null;

    /// <summary>True from an opening until every row has loaded and the window has shown itself.</summary>
    public bool isLoading { get; private set; }

    // ---- opening ----

    public void Open(Mode mode)
    {
        this.mode = mode;
        // Raised before the task starts, so a caller that polls isLoading right after Open does
        // not take the window for ready.
        isLoading = true;
        StartTask(OpenTask());
    }

    private IEnumerator OpenTask()
    {
        // The rows are kept between openings; only their contents are renewed.
        if (listItem.Count == 0) CreateItems();
        // Binds every row again at each opening, so changes made to the deck in the meantime show
        // up.
        for (var i = 0; i < listItem.Count; i++) listItem[i].Initialize(i);
        // Choosing a fighter starts from the current battle slot. The other modes start with
        // nothing chosen, so Decide stays unusable until a row is tapped.
        currentIndex = mode == Mode.SelectDeck ? PlayerData.player?.battleDeck ?? -1 : -1;

        // The loading display covers the wait, as the window itself is not open yet. With no rows
        // the wait ends at once.
        UILoading.NowLoading(true, true);
        while (listItem.Any(item => item.isLoading)) yield return null;
        UILoading.NowLoading(false, true);
        base.Open();
        yield return null;
        isLoading = false;
        UpdateUI();
    }

    private void CreateItems()
    {
        if (itemTemplate is null || itemRoot is null)
        {
            Debug.LogError("SelectDeckWindow: no row template or no place for the rows");
            return;
        }
        // Rows are added in slot order, because the position in listItem is the slot index that
        // OpenTask passes to Initialize.
        for (var i = 0; i < PlayerData.DeckCount; i++)
        {
            var row = Instantiate(itemTemplate, itemRoot, false);
            row.transform.localScale = Vector3.One;
            row.transform.localPosition = Vector3.Zero;
            // The copy is switched on explicitly, so the template itself can stay inactive.
            row.SetActive(true);
            if (row.GetComponent<SelectDeckItem>() is { } item) listItem.Add(item);
            else Debug.LogError("SelectDeckWindow: the row template has no SelectDeckItem");
        }
    }

    // ---- display ----

    public void UpdateUI()
    {
        for (var i = 0; i < listItem.Count; i++) listItem[i].SetSelect(i == currentIndex);
        var figure = currentKelva;

        // The "or" joins only the two modes, so the figure test applies to both. That makes figure
        // non-null whenever ShowStatus is called; copying never shows the status.
        var status = mode is Mode.SelectDeck or Mode.SelectSlot && figure is { isEnable: true };
        statusRoot?.SetActive(status);
        if (status) ShowStatus(figure!);

        for (var j = 0; j < titles.Length; j++) titles[j]?.SetActive(j == (int)mode);
        for (var j = 0; j < helps.Length; j++) helps[j]?.SetActive(j == (int)mode);
        combineButton?.gameObject.SetActive(mode == Mode.SelectDeck);
        // A fighter needs a complete figure. For combining or copying the slot is only a
        // destination, so an empty one will do once it is chosen.
        if (decideButton is not null)
            decideButton.interactable = mode == Mode.SelectDeck ? figure is { isEnable: true } : currentIndex >= 0;

        if (mode == Mode.SelectDeck && SceneFormation.enemyInfo is { } enemy && enemyInfo is not null) enemyInfo.SetEnemyInfo(enemy);
    }

    private void ShowStatus(PlayerData.KelvaInfo figure)
    {
        classIcon?.SetIcon((int)figure.classType, figure.iconFrameRarity);
        if (textName is not null) textName.text = figure.name;
        FigureTexts.WriteValue(textAtk, figure.battleAttack, figure.storyBonusCount);
        FigureTexts.WriteValue(textHp, figure.battleHp, figure.combineHpBonusCount);
        FigureTexts.WriteCount(textQuick, figure.countQuickCard);
        FigureTexts.WriteCount(textArcane, figure.countArcaneCard);
        FigureTexts.WriteCount(textBrute, figure.countBruteCard);
    }

    public void SetActiveDeck(int index)
    {
        // Only the selection on screen moves; the player's battle slot is not written before
        // Decide.
        currentIndex = index;
        UpdateUI();
    }

    public void SetChampionName(string text)
    {
        if (championNameText is not null) championNameText.text = text;
    }

    // ---- controls ----

    public void OnClickClose()
    {
        Debug.Log("SelectDeckWindow.OnClickClose()");
        switch (mode)
        {
            case Mode.SelectDeck:
                SceneFormation.Instance?.ChangeState(SceneFormation.ExitFormation);
                break;
            case Mode.SelectSlot:
                // Closing the slot choice returns to where the scene's mode came from: a blank
                // card when combining, the slot's own card in the battle modes.
                if (SceneFormation.Instance is { } scene)
                    scene.ChangeState(scene.mode == SceneFormation.SceneMode.Combine ? SceneFormation.CombineBlank : SceneFormation.SelectCombine);
                break;
            case Mode.SelectCopy:
                SceneSummon.Instance?.ChangeState(SceneSummon.SummonResultBack);
                break;
        }
    }

    public void OnClickCombine()
    {
        Debug.Log("SelectDeckWindow.OnClickCombine()");
        if (mode != Mode.SelectDeck || SceneFormation.Instance is not { } scene) return;
        // The edit index comes first, because the combine window reads it from the scene when it
        // builds its card.
        scene.SetEditIndex(currentIndex);
        scene.ChangeState(SceneFormation.SelectCombine);
    }

    public void OnClickDecide()
    {
        Debug.Log("SelectDeckWindow.OnClickDecide()");
        switch (mode)
        {
            case Mode.SelectDeck:
                // the button is unusable then, but a handler called otherwise must not save a slot without a figure
                if (currentKelva is not { isEnable: true }) return;
                PlayerData.player?.SetBattleDeckIndex(currentIndex);
                SceneFormation.Instance?.ChangeState(SceneFormation.ExitFormation);
                break;
            case Mode.SelectSlot:
                // An empty slot passes, as it can be filled by combining; only a missing choice or
                // scene stops here.
                if (currentIndex < 0 || SceneFormation.Instance is not { } scene) return;
                scene.SetEditIndex(currentIndex);
                scene.ChangeState(SceneFormation.SelectCombine);
                break;
            case Mode.SelectCopy:
                // The copy replaces the slot's parts, so it is confirmed first instead of being
                // written at once.
                if (currentIndex >= 0) ConfirmCopy();
                break;
        }
    }

    private void ConfirmCopy()
    {
        // Held for the callback, so a selection that changes while the dialog is open cannot
        // redirect the copy.
        var target = currentIndex;
        if (ConfirmDialog.instance is not { } dialog)
        {
            Debug.LogError("SelectDeckWindow: no confirmation dialog to ask before copying");
            return;
        }
        dialog.Open(LocalizeDB.Translate(LocalizeSheet, "dialog_copy_confirm_title"), LocalizeDB.Translate(LocalizeSheet, "dialog_copy_confirm_message"),
            result =>
            {
                if (result != ConfirmDialog.Result.Decided) return;
                // Looked up when the answer comes, not when the dialog opens; if the figure or the
                // player is gone by then, nothing is written and the window stays.
                if (SceneSummon.Instance?.currentCopyKelvaInfo is not { } copy || PlayerData.player is not { } player)
                {
                    Debug.LogError("SelectDeckWindow: no summoned figure to copy");
                    return;
                }
                // Only the part ids are handed over, the same call a combine uses to fill a slot.
                player.UpdateDeckInfo(target, copy.partsIds, true);
                SceneSummon.Instance?.ChangeState(SceneSummon.SummonResultBack);
            },
            LocalizeDB.Translate(LocalizeSheet, "dialog_copy_confirm_ok"), LocalizeDB.Translate(LocalizeSheet, "cancel"), true, true);
    }

    // ---- the carousel ----

    public void OnClickPrev() => MoveBy(-1);

    public void OnClickNext() => MoveBy(+1);

    private void MoveBy(int step)
    {
        // An empty carousel is turned away here, which also keeps the remainder below from
        // dividing by zero.
        if (circularView is not { elementCount: > 0 } view) return;
        var n = view.elementCount;
        // Adding n keeps the left operand from going negative, since C# would give -1 % 10 = -1.
        // With ten cards, centre 0 and step -1 give 9 % 10 = 9; centre 9 and step +1 give 20 % 10
        // = 0.
        moveIndex = (view.centerIndex + n + step) % n;
        view.Move(moveIndex, MoveTime);
    }

    public void OnClickPageIndex(int index)
    {
        if (circularView is null) return;
        // Set before the move starts, because OnCircularChange compares the centre with it.
        moveIndex = index;
        circularView.Move(index, MoveTime);
    }

    /// <summary>The carousel came to rest: a centre reached by a drag, or the target of the last button move,
    /// becomes the battle slot.</summary>
    public void OnCircularChange()
    {
        if (circularView is null) return;
        var k = circularView.centerIndex;
        if (moveIndex < 0 || moveIndex == k) PlayerData.player?.SetBattleDeckIndex(k);
        UpdateUI();
    }
}
