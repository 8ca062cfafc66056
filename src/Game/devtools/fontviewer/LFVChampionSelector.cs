using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.DevTools.FontViewer;

/// <summary>
/// One of the font viewer's four part selectors: the first, middle and last selectors pick the part that gives the
/// composed name that part of its name; the all selector gives one id to all three. Each shows its id, icon, the
/// part's own composed name, the name part it contributes and that part's length; the all selector shows the part's
/// full name instead, yellow when it is not its three parts joined.
/// </summary>
public class LFVChampionSelector : Behaviour
{
    public enum Selector { First = 0, Middle = 1, Last = 2, All = 3 }

    public Selector selector = Selector.All;
    public Text? figId;
    public Text? figName;
    public Text? divName;
    public Text? length;
    public Image? icon;
    public int championId = 1;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (figId is not null) figId.text = championId.ToString("000", CultureInfo.InvariantCulture);
        if (icon is not null)
        {
            icon.sprite = TestUtil.GetChampionIcon(championId);
            // no icon leaves the place empty rather than a white square
            icon.enabled = icon.sprite is not null;
        }
        var row = ChampionDB.GetLocalize(championId);
        if (row is null)
        {
            Show(figName, TestUtil.MissingText, TestUtil.RED);
            Show(divName, TestUtil.MissingText, TestUtil.RED);
            Show(length, "(0)", TestUtil.RED);
            return;
        }
        Show(figName, TestUtil.GetKelvaName(championId, championId, championId, true, LFVUI.NameBright), TestUtil.WHITE);
        var part = selector switch
        {
            Selector.First => row.first_ja_JP,
            Selector.Middle => row.middle_ja_JP,
            Selector.Last => row.last_ja_JP,
            _ => row.name_ja_JP,
        };
        var joined = TestUtil.GetKelvaName(championId, championId, championId, false, LFVUI.NameBright);
        Show(divName, part, selector == Selector.All && part != joined ? TestUtil.YELLOW : TestUtil.WHITE);
        Show(length, "(" + part.Length.ToString(CultureInfo.InvariantCulture) + ")", TestUtil.WHITE);
    }

    private static void Show(Text? text, string value, Color32 color)
    {
        if (text is null) return;
        text.text = value;
        text.color = color;
    }

    /// <summary>Takes an id; the all selector hands it to the three others, and the panel recomposes once.</summary>
    public void SetChampionId(int id, bool setKelvaName)
    {
        championId = id;
        Refresh();
        if (selector == Selector.All && LFVUI.Instance is { } ui)
            foreach (var other in new[] { ui.firstSelector, ui.middleSelector, ui.lastSelector })
                other?.SetChampionId(id, false);
        if (setKelvaName) LFVUI.Instance?.SetKelvaName();
    }

    public void OnClick_SelectButton() => TestSelectChampionDialog.Open(championId, SetAndCompose);

    private void SetAndCompose(int id)
    {
        if (this != null) SetChampionId(id, true);
    }

    public void OnClick_NextButton() => SetChampionId(TestUtil.NextAllChampionId(championId), true);

    public void OnClick_PrevButton() => SetChampionId(TestUtil.PrevAllChampionId(championId), true);
}
