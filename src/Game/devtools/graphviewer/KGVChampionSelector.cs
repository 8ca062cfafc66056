using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// One of the graph viewer's five part selectors: the head, body and land selectors load their part into the
/// composed image, the all selector composes the unmixed figure of one id together with its art, and the art
/// selector loads the art alone. Each shows its id, icon, name and part row, its icon red when its last load failed.
/// </summary>
public class KGVChampionSelector : Behaviour
{
    public enum Selector { Head = 0, Body = 1, Land = 2, All = 3, Orig = 4 }

    /// <summary>The brightness of the three colours of the composed name on the message line.</summary>
    public const int NameBright = 221;

    public Selector selector = Selector.All;
    public Text? figId;
    public Text? figName;
    public Image? icon;
    public Text? info;
    public int championId = 1;
    public bool loadError;
    /// <summary>The arrow of a part row's facing: 0, 1 and 2.</summary>
    public string[] dirs = ["←", "↓", "→"];

    private static UIKelvaGraphImage? Graph => KGVUI.Instance?.kelvaGraph;

    protected override void Start()
    {
        Refresh();
        // the scene opens with the unmixed figure of the all selector's id; the others wait for a choice
        if (selector == Selector.All) Load(championId);
    }

    /// <summary>Shows the id, icon, name and part row.</summary>
    public void Refresh() => Show(championId, loadError, figId, icon, figName, info, dirs);

    /// <summary>A part selector's row: the id, the icon (red after a failed load), the name and the part row's facing
    /// and scale, "(null)" in red for a missing row. The model viewer's selectors show their part the same way.</summary>
    public static void Show(int championId, bool loadError, Text? figId, Image? icon, Text? figName, Text? info, string[] dirs)
    {
        if (figId is not null) figId.text = championId.ToString("000", CultureInfo.InvariantCulture);
        if (icon is not null)
        {
            icon.sprite = TestUtil.GetChampionIcon(championId);
            icon.color = loadError ? TestUtil.RED : TestUtil.WHITE;
        }
        if (figName is not null)
        {
            var localize = ChampionDB.GetLocalize(championId);
            figName.text = localize?.name_ja_JP ?? TestUtil.MissingText;
            figName.color = localize is null ? TestUtil.RED : TestUtil.WHITE;
        }
        if (info is not null)
        {
            var parts = ChampionDB.GetParts(championId);
            info.text = parts is null
                ? TestUtil.MissingText
                : string.Format(CultureInfo.InvariantCulture, "dir {0} {1}\nscl {2:0.00}", parts.direction, Arrow(parts.direction, dirs), parts.scale);
            info.color = parts is null ? TestUtil.RED : TestUtil.WHITE;
        }
    }

    // a facing the arrows do not cover (the battle reads 3 as one too) shows as a question, not as a failure
    private static string Arrow(int direction, string[] dirs) => direction >= 0 && direction < dirs.Length ? dirs[direction] : "?";

    /// <summary>Takes an id without loading it: the all selector hands its id to the others this way.</summary>
    private void Take(int id)
    {
        championId = id;
        loadError = false;
        Refresh();
    }

    /// <summary>Loads the selector's part; the screen takes no touch until the load has ended.</summary>
    public void Load(int id)
    {
        Take(id);
        KGVUI.interactable = false;
        if (selector == Selector.Orig)
        {
            TestUtil.LoadFigureCard(id, (art, _) =>
            {
                if (this == null) return;
                AttachFigureCard(art);
                EndLoad(art is null);
            });
            return;
        }
        if (Graph is not { } graph)
        {
            Debug.LogError("KGVChampionSelector.Load(" + id.ToString(CultureInfo.InvariantCulture) + ") : no figure image");
            EndLoad(true);
            return;
        }
        switch (selector)
        {
            case Selector.Head: graph.LoadHead(id, ok => Answered(!ok)); break;
            case Selector.Body: graph.LoadBody(id, ok => Answered(!ok)); break;
            case Selector.Land: graph.LoadLand(id, ok => Answered(!ok), true); break;
            default: LoadAll(graph, id); break;
        }
    }

    private void Answered(bool failed)
    {
        if (this != null) EndLoad(failed);
    }

    /// <summary>The unmixed figure of <paramref name="id"/>: every selector takes the id, the art comes first, then
    /// the three parts together.</summary>
    private void LoadAll(UIKelvaGraphImage graph, int id)
    {
        var ui = KGVUI.Instance;
        foreach (var other in new[] { ui?.headSelector, ui?.bodySelector, ui?.landSelector, ui?.origSelector })
            if (other is not null && other != this) other.Take(id);
        TestUtil.LoadFigureCard(id, (art, _) =>
        {
            if (this == null) return;
            AttachFigureCard(art);
            Mark(ui?.origSelector, art is null);
            graph.Load(id, id, id, ok =>
            {
                if (this == null) return;
                Mark(ui?.headSelector, graph.errorHead);
                Mark(ui?.bodySelector, graph.errorBody);
                Mark(ui?.landSelector, graph.errorLand);
                // a refused load (the image busy) is a failure too, though no part of it failed
                EndLoad(art is null || !ok);
            });
        });
    }

    private static void Mark(KGVChampionSelector? selector, bool failed)
    {
        if (selector is null) return;
        selector.loadError = failed;
        selector.Refresh();
    }

    /// <summary>Ends a load: the mark, the screen live again, the cross-hair on the head, the editors restarted
    /// after a head or body change, and the composed name and text of the three part selectors.</summary>
    public void EndLoad(bool loadError)
    {
        this.loadError = loadError;
        Refresh();
        KGVUI.interactable = true;
        if (KGVUI.Instance is not { } ui) return;
        if (ui.kelvaGraph is { } graph) KGVUI.headCursorPosition = graph.headPosition;
        if (selector is Selector.Head or Selector.Body or Selector.All)
        {
            ui.editHeadScale?.ResetEdit();
            ui.editHeadOffset?.ResetEdit();
        }
        int head = ui.headSelector?.championId ?? 0, body = ui.bodySelector?.championId ?? 0, land = ui.landSelector?.championId ?? 0;
        KGVUI.Message(TestUtil.GetKelvaName(head, body, land, true, NameBright));
        if (ui.kelvaName is not null) ui.kelvaName.text = TestUtil.GetKelvaName(head, body, land, false, NameBright);
        if (ui.kelvaText is not null) ui.kelvaText.text = TestUtil.GetKelvaText(head, body, land);
        // back to the start of the new text
        if (ui.kelvaTextArea is not null) ui.kelvaTextArea.verticalNormalizedPosition = 1f;
    }

    /// <summary>Shows the art, and lays it over the composed image as the blueprint when there is one.</summary>
    public void AttachFigureCard(Texture2D? backTex)
    {
        if (KGVUI.Instance is not { } ui) return;
        // a raw image without a texture would draw a white panel: no art shows nothing
        if (ui.figureCard is { } card)
        {
            card.texture = backTex;
            card.enabled = backTex is not null;
        }
        if (ui.bluePrint is { } print)
        {
            print.texture = backTex;
            print.enabled = backTex is not null;
        }
    }

    /// <summary>Opens the part picker on this selector's id and loads what comes back.</summary>
    public void OnClick_SelectButton() => TestSelectChampionDialog.Open(championId, Load);

    public void OnClick_NextButton() => Load(TestUtil.NextAllChampionId(championId));

    public void OnClick_PrevButton() => Load(TestUtil.PrevAllChampionId(championId));

    /// <summary>Shows or hides the layers of this selector's part.</summary>
    public void OnChange_DispButton(bool flag)
    {
        if (Graph is not { } graph) return;
        switch (selector)
        {
            case Selector.Head: graph.displayHead = flag; break;
            case Selector.Body: graph.displayBody = flag; break;
            case Selector.Land: graph.displayLand = flag; break;
        }
    }

    /// <summary>The body selector takes the head's id; every other selector takes the body's.</summary>
    public void OnClick_SyncButton()
    {
        var ui = KGVUI.Instance;
        var source = selector == Selector.Body ? ui?.headSelector : ui?.bodySelector;
        if (source is not null) Load(source.championId);
    }
}
