using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// The shared paged help over the dimmer. Its pages come from a template of the help bundle; while they load the
/// dialog shows a loading label and no controls, and the close control appears only on the last page so that the
/// player reads the set through once.
/// </summary>
public class HelpDialog : Dialog
{
    public delegate void OnClosed();

    public const string SwitchSettingKey = "help_switch";

    private static readonly InstanceSlot<HelpDialog> slot = new();

    public static HelpDialog? instance => slot.Value;

    public RectTransform? adjustPanel;
    public TweenScale? boardTween;
    public GameObject? closeObject;
    public UIButton? prevButton;
    public UIButton? nextButton;
    public Text? loading;
    public GameObject? helpArea;
    [NonCloned] public HelpAsset? helpAsset;
    public int helpId;
    public OnClosed? onClosed;
    public bool onCloseBG = true;
    public int nowPage = -1;
    public string resourcePath = "Help";
    public string filename = "HelpAsset{0:D3}";

    // A page set that arrives for an earlier open (or after the close) is thrown away; this names the open it
    // belongs to.
    [NonCloned] private int loadTicket;

    static HelpDialog() => HelpAsset.RegisterTemplateComponents();

    public int maxPage => helpAsset is null ? 0 : helpAsset.pages.Length;

    /// <summary>The bundle path of a page set: "Help/HelpAsset101" for id 101.</summary>
    public string PathOf(int id) => resourcePath + "/" + string.Format(CultureInfo.InvariantCulture, filename, id);

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
        if (adjustPanel is not null && !FSUtility.IsUnderVista())
        {
            var scale = adjustPanel.localScale;
            adjustPanel.localScale = scale * 0.95f;
            adjustPanel.localPosition = new Vector3(0f, 10f * scale.Y, 0f);
        }
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    /// <summary>Whether help may show: the setting "help_switch" is on and the store review is not running. A
    /// missing setting counts as off, so a broken table never strands the player in a dialog it cannot fill.</summary>
    public static bool IsHelpOn()
    {
        if (KelvaTimer.IsReview) return false;
        var setting = GameDB.GetSettingByKey(SwitchSettingKey);
        return setting is not null && setting.param1 != 0;
    }

    public void Open(int helpId, OnClosed? onClosed, bool onCloseBG)
    {
        if (!IsHelpOn())
        {
            onClosed?.Invoke();
            return;
        }
        base.Open();
        DropPages();
        this.helpId = helpId;
        this.onClosed = onClosed;
        this.onCloseBG = onCloseBG;
        nowPage = -1;
        boardTween?.Play("Open");
        UpdateControls();
        var ticket = ++loadTicket;
        var path = PathOf(helpId);
        AssetLoader.Load(path, o => Loaded(ticket, path, o), typeof(GameObject));
    }

    private void Loaded(int ticket, string path, EngineObject? asset)
    {
        if (ticket != loadTicket || IsDestroyed || !isOpen) return;
        if (asset is not GameObject template)
        {
            Debug.LogWarning("Resource Not Found! resourceName:" + path);
            FailLoad();
            return;
        }
        var parent = helpArea is not null ? helpArea.transform : transform;
        var go = Instantiate(template, parent, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        go.name = "Help";
        var set = go.GetComponent<HelpAsset>();
        if (set is null || set.pages.Length == 0 || Array.Exists(set.pages, p => p is null))
        {
            Debug.LogWarning("HelpDialog: the help set " + path + " has no pages; closing");
            Destroy(go);
            FailLoad();
            return;
        }
        helpAsset = set;
        StartPage(0);
    }

    // The loading view has no close control, so a set that cannot be shown closes the dialog for the player.
    private void FailLoad() => Close();

    /// <summary>Loading label alone while the pages load; then the page buttons inside the set and the close
    /// controls on its last page only.</summary>
    public void UpdateControls()
    {
        var loaded = helpAsset is not null;
        var last = loaded && nowPage + 1 == maxPage;
        SetShown(loading?.gameObject, !loaded);
        SetShown(closeButton?.gameObject, last);
        SetShown(closeObject, last);
        SetShown(prevButton?.gameObject, loaded && nowPage > 0);
        SetShown(nextButton?.gameObject, loaded && nowPage < maxPage - 1);
    }

    private static void SetShown(GameObject? go, bool on) => go?.SetActive(on);

    public void StartPage(int page)
    {
        if (helpAsset is null || page < 0 || page >= maxPage) return;
        helpAsset.pages[page].Play("Open");
        nowPage = page;
        UpdateControls();
    }

    public void ChangePage(int page)
    {
        if (helpAsset is null || page < 0 || page >= maxPage) return;
        if (nowPage >= 0 && nowPage < maxPage) helpAsset.pages[nowPage].Play("Close");
        helpAsset.pages[page].Play("Open");
        nowPage = page;
        UpdateControls();
    }

    public void OnClickPrev()
    {
        if (maxPage > 0) ChangePage((nowPage + maxPage - 1) % maxPage);
    }

    public void OnClickNext()
    {
        if (maxPage > 0) ChangePage((nowPage + maxPage + 1) % maxPage);
    }

    public void OnClickClose() => Close();

    /// <summary>The quiet close, with the close sound played here and the board shrinking away.</summary>
    public override void Close()
    {
        state = State.Closing;
        EnableUI(false);
        PlaySound(closeSE);
        if (onCloseBG) DialogBackground.instance?.Close();
        boardTween?.Play("Close");
    }

    /// <summary>The page set goes before the caller hears back, so a caller that opens the next help at once
    /// starts from a clean loading view.</summary>
    public override void Closed()
    {
        base.Closed();
        loadTicket++;
        DropPages();
        onClosed?.Invoke();
    }

    private void DropPages()
    {
        if (helpAsset is not null) Destroy(helpAsset.gameObject);
        helpAsset = null;
        nowPage = -1;
    }
}
