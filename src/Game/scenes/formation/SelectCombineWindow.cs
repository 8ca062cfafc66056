/*
 * Shows one deck slot for combining and hands every way out to SceneFormation as a state change.
 * Open stores the mode and starts BuildTask, which opens the window, fills the card a frame later
 * and then calls UpdateUI. The mode field and the card's isEnableCombine together decide which
 * controls show and which can be used. The slot index lives in the scene, not here, so it must be
 * set there before Open. Changed parts stay on the card, and only OnClickCombine writes them to
 * the player's deck.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The combine window: one deck slot as a card with its figure, QR code, card counts and three part tiles. A tile
/// opens the part picker; a changed part turns the card into an edit, and Combine writes the three parts into the
/// slot. The window also holds Decide (in the battle modes), cancel-edit, help, share and the toggle that decides
/// whether the combine presentation plays.
/// </summary>
public class SelectCombineWindow : Window
{
    /// <summary>
    /// Normal shows the slot as stored, Edit marks parts that differ from it, and Blank shows a
    /// card tied to no slot. Only Edit allows combining and only Normal allows deciding or sharing.
    /// </summary>
    public enum Mode { Normal = 0, Edit = 1, Blank = 2 }

    public const int DeckMax = 10;
    /// <summary>
    /// The number of the player flag doubles as the id of the help page, so the two have to stay in
    /// step.
    /// </summary>
    public const int HelpId = (int)PlayerData.Flag.Type.Formation;
    public const string LocalizeSheet = "ui";

    private static readonly InstanceSlot<SelectCombineWindow> slot = new();

    public static SelectCombineWindow? instance => slot.Value;

    public GameObject? selectSlotTitleImage;
    public GameObject? combineTitleImage;
    public FormationEnemyInfo? enemyInfo;
    public Text? championNameText;
    public CircularRect? circularView;
    public UIToggle? detectionToggle;
    public UIButton? decideButton;
    public UIButton? combineButton;
    public UIButton? helpButton;
    public UIButton? tweetButton;
    public UIButton? classButton;
    public SelectCombineItem? item;
    public GameObject? pageArrow;
    public GameObject? backMask;
    public GameObject? cancelEditButton;
    public Transform? titleArea;
    public Mode mode;

    /// <summary>
    /// Raised in Open and lowered at the end of BuildTask, so a caller that polls isLoading sees
    /// true as soon as Open returns.
    /// </summary>
    [NonSerialized] private bool loading;

    /// <summary>True while an opening builds the card.</summary>
    public bool isLoading => loading;

    protected override void Awake()
    {
        // The slot is claimed here and again on each enabling, but released only on destruction,
        // so merely hiding the window does not give it up.
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>
    /// Without a scene the window acts as in plain combining: Decide and the enemy's summary stay
    /// hidden.
    /// </summary>
    private static SceneFormation.SceneMode sceneMode => SceneFormation.Instance?.mode ?? SceneFormation.SceneMode.Combine;

    /// <summary>
    /// Read from the scene at each use; without a scene it falls back to slot 0.
    /// </summary>
    private static int editIndex => SceneFormation.Instance?.editIndex ?? 0;

    // ---- opening ----

    public void Open(Mode mode)
    {
        this.mode = mode;
        loading = true;
        StartTask(BuildTask());
        // the formation help shows once per record, at the first opening
        if (PlayerData.player is { } p && !p.flag.GetFlag(PlayerData.Flag.Type.Formation) && HelpDialog.instance is { } help)
            help.Open(HelpId, () => PlayerData.UpdateFlag(PlayerData.Flag.Type.Formation, true, _ => { }), true);
    }

    private IEnumerator BuildTask()
    {
        loading = true;
        base.Open();
        // The window is already open during this one-frame wait, while isLoading still tells
        // others that the card is not ready.
        yield return null;
        circularView?.DestroyElements();
        if (item is not null)
        {
            item.gameObject.SetActive(true);
            // A blank card takes no slot index; both other modes load the slot under edit.
            if (mode == Mode.Blank) item.InitializeBlank();
            else item.InitializeItem(editIndex);
        }
        // Has to follow the card's initialization, because the buttons depend on the card's
        // isEnableCombine.
        UpdateUI();
        loading = false;
    }

    // ---- display ----

    public void UpdateUI()
    {
        var combine = sceneMode == SceneFormation.SceneMode.Combine;
        // False also when there is no card, which leaves Combine, Decide, share and the toggle
        // unusable.
        var enable = item is { isEnableCombine: true };
        selectSlotTitleImage?.SetActive(false);
        combineTitleImage?.SetActive(true);
        titleArea?.gameObject.SetActive(false);
        if (combineButton is not null)
        {
            // In combine mode the button stays visible but is usable only during an edit. In a
            // battle mode it appears only with an edit: Normal shows Decide alone, Edit shows
            // Combine alone.
            combineButton.gameObject.SetActive(combine || mode == Mode.Edit);
            combineButton.interactable = mode == Mode.Edit && enable;
        }
        if (detectionToggle is not null)
        {
            detectionToggle.interactable = mode == Mode.Edit && enable;
            // With nothing stored the default of 1 turns the presentation on.
            detectionToggle.Set(SaveData.GetInt(SaveDataKey.Formation.Detection, 1) == 1, false);
        }
        if (decideButton is not null)
        {
            // Decide and cancel-edit occupy the same place in the column; one needs Normal and the
            // other Edit, so they never show together.
            decideButton.gameObject.SetActive(!combine && mode == Mode.Normal);
            decideButton.interactable = mode == Mode.Normal && enable;
        }
        if (helpButton is not null) helpButton.interactable = true;
        if (tweetButton is not null) tweetButton.interactable = mode == Mode.Normal && enable;
        if (classButton is not null) classButton.interactable = !combine;
        if (circularView is not null) circularView.enabled = false;
        pageArrow?.SetActive(false);
        backMask?.SetActive(mode == Mode.Edit);
        cancelEditButton?.SetActive(mode == Mode.Edit);
        if (enemyInfo is not null)
        {
            // Combine mode has no opponent, so the summary is hidden there even if the scene still
            // holds an enemy.
            var enemy = combine ? null : SceneFormation.enemyInfo;
            enemyInfo.gameObject.SetActive(enemy is not null);
            if (enemy is not null) enemyInfo.SetEnemyInfo(enemy);
        }
    }

    public void SetChampionName(string text)
    {
        if (championNameText is not null) championNameText.text = text;
    }

    /// <summary>The card's parts changed: the window edits from now on.</summary>
    public void SetEditMode()
    {
        // The mode has to change before UpdateUI, which derives the mask, Combine and cancel-edit
        // from it. The deck itself is untouched.
        mode = Mode.Edit;
        UpdateUI();
    }

    // ---- controls ----

    public void OnClickClose()
    {
        Debug.Log("SelectCombineWindow.OnClickClose()");
        // Combine mode was entered without the deck window and so leaves the formation; the battle
        // modes go back to the slot choice. Neither path writes the card's parts.
        SceneFormation.Instance?.ChangeState(sceneMode == SceneFormation.SceneMode.Combine ? SceneFormation.ExitFormation : SceneFormation.SelectDeck);
    }

    public void OnClickDecide()
    {
        Debug.Log("SelectCombineWindow.OnClickDecide()");
        // the button is unusable then; a call that comes anyway must not make a slot without a figure fight
        if (mode != Mode.Normal || item is not { isEnableCombine: true }) return;
        // The battle slot is stored before the scene is told to leave.
        PlayerData.player?.SetBattleDeckIndex(editIndex);
        SceneFormation.Instance?.ChangeState(SceneFormation.ExitFormation);
    }

    public void OnClickCombine()
    {
        Debug.Log("SelectCombineWindow.OnClickCombine()");
        if (mode != Mode.Edit || item is not { isEnableCombine: true } card) return;
        // Taken at the tap, because the check below answers through a callback and the scene's
        // edit index could be another by then.
        var slotIndex = editIndex;
        var ids = card.championIds;
        KelvaTimer.CheckBackTitleOpenDialog(back =>
        {
            // A true answer abandons the combine: the deck is not written and the state does not
            // change.
            if (back) return;
            PlayerData.player?.UpdateDeckInfo(slotIndex, ids, true);
            // the toggle as it stands now decides, not what was stored
            var present = detectionToggle is { isOn: true };
            // The deck is already updated here, so the presentation is only a detour; a missing
            // toggle counts as off.
            SceneFormation.Instance?.ChangeState(present ? SceneFormation.ExecCombine : SceneFormation.SelectCombine);
        });
    }

    public void OnClickCancelEdit()
    {
        Debug.Log("SelectCombineWindow.OnClickCancelEdit()");
        // Without a dialog the edit is kept, since parts must not be dropped unasked.
        if (ConfirmDialog.instance is not { } dialog)
        {
            Debug.LogError("SelectCombineWindow: no confirmation dialog to ask before dropping the edit");
            return;
        }
        dialog.Open(LocalizeDB.Translate(LocalizeSheet, "dialog_cancel_combine_title"), LocalizeDB.Translate(LocalizeSheet, "dialog_cancel_combine_message"),
            result =>
            {
                // The parts are not restored here; the change to SelectCombine leaves the edit.
                // Any other answer keeps the card as it is.
                if (result == ConfirmDialog.Result.Decided) SceneFormation.Instance?.ChangeState(SceneFormation.SelectCombine);
            },
            LocalizeDB.Translate(LocalizeSheet, "decide"), LocalizeDB.Translate(LocalizeSheet, "cancel"), true, true);
    }

    public void OnClickHelp() => HelpDialog.instance?.Open(HelpId, null, true);

    public void OnClickTwitter() => SceneFormation.Instance?.Tweet(editIndex);

    public void OnClickDetection(bool isOn)
    {
        Debug.Log("SelectCombineWindow.OnClickDetection(" + (isOn ? "True" : "False") + ")");
        // Stored as 1 or 0, the form UpdateUI reads back at the next refresh.
        SaveData.SetInt(SaveDataKey.Formation.Detection, isOn ? 1 : 0);
    }
}
