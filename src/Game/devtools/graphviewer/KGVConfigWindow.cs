using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The graph viewer's settings window: the two cross-hairs, the head scale switches, the two editors and their
/// lists, and the way out to the title. A plain panel that shows and hides itself; closed when created. At its
/// first start only the edit cross-hair is on, and each toggle that changes by that runs its handler.
/// </summary>
public class KGVConfigWindow : Behaviour
{
    private static readonly InstanceSlot<KGVConfigWindow> slot = new();

    public static KGVConfigWindow? Instance => slot.Value;

    public UIButton? configButton;
    public CanvasGroup? window;
    public UIToggle? displayHeadCursorToggle;
    public UIToggle? displayEditCursorToggle;
    public UIToggle? ignoreHeadScaleToggle;
    public UIToggle? useEditHeadScaleToggle;
    public UIToggle? editHeadOffsetToggle;
    public UIToggle? editHeadScaleToggle;
    public UIButton? headOffsetDataButton;
    public UIButton? headScaleDataButton;

    public bool isOpen => window is not null && window.gameObject.activeSelf;

    private static KGVUI? Ui => KGVUI.Instance;

    protected override void Awake()
    {
        slot.Claim(this);
        Close();
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start()
    {
        if (displayHeadCursorToggle is not null) displayHeadCursorToggle.isOn = false;
        if (displayEditCursorToggle is not null) displayEditCursorToggle.isOn = true;
        if (ignoreHeadScaleToggle is not null) ignoreHeadScaleToggle.isOn = false;
        if (useEditHeadScaleToggle is not null) useEditHeadScaleToggle.isOn = false;
        if (editHeadOffsetToggle is not null) editHeadOffsetToggle.isOn = false;
        if (editHeadScaleToggle is not null) editHeadScaleToggle.isOn = false;
        // the list buttons follow their editors from the start, whether or not a toggle changed
        if (headOffsetDataButton is not null) headOffsetDataButton.interactable = editHeadOffsetToggle?.isOn == true;
        if (headScaleDataButton is not null) headScaleDataButton.interactable = editHeadScaleToggle?.isOn == true;
    }

    public void Open() => Show(true);

    public void Close() => Show(false);

    private void Show(bool on)
    {
        configButton?.gameObject.SetActive(!on);
        DevToolKit.Show(window, on);
    }

    public void OnChange_DisplayHeadCursor(bool isOn) => KGVUI.displayHeadCursor = isOn;

    public void OnChange_DisplayEditCursor(bool isOn)
    {
        if (Ui?.editHeadOffset is { } editor) editor.displayEditCursor = isOn;
    }

    public void OnChange_IgnoreHeadScale(bool isOn)
    {
        if (Ui?.kelvaGraph is { } graph) graph.ignoreHeadScale = isOn;
    }

    public void OnChange_UseEditHeadScale(bool isOn)
    {
        if (Ui?.editHeadScale is not { } editor) return;
        editor.forceEditHeadScale = isOn;
        editor.ResetEdit();
    }

    public void OnChange_EditHeadOffset(bool isOn)
    {
        Ui?.editHeadOffset?.EnableEdit(isOn);
        if (headOffsetDataButton is not null) headOffsetDataButton.interactable = isOn;
    }

    public void OnChange_EditHeadScale(bool isOn)
    {
        Ui?.editHeadScale?.EnableEdit(isOn);
        if (headScaleDataButton is not null) headScaleDataButton.interactable = isOn;
    }

    public void OnClick_OpenHeadOffsetData() => KGVHeadOffsetDataDialog.Instance?.Open();

    public void OnClick_OpenHeadScaleData() => KGVHeadScaleDataDialog.Instance?.Open();

    public void OnClick_Exit() => SceneSequence.ChangeSceneForce("Title", 0, null, true, true);
}
