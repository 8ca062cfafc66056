using Kelva.Engine;
using Kelva.Game.DevTools.GraphViewer;

namespace Kelva.Game.DevTools.ModelViewer;

/// <summary>
/// One of the model viewer's two part selectors, the head's or the body's: a load first composes the 2D image of
/// the pair, then loads the selector's model part; it shows its id, icon, name and part row as the graph viewer's
/// selectors do, the icon red when the model did not load.
/// </summary>
public class KMVChampionSelector : Behaviour
{
    public enum Selector { Head = 0, Body = 1 }

    public Selector selector = Selector.Head;
    public Text? figId;
    public Text? figName;
    public Image? icon;
    public Text? info;
    public int championId = 1;
    public bool loadError;
    public string[] dirs = ["←", "↓", "→"];

    private static KMVKelvaModel? Model => KMVWorld.Instance?.kelvaModel;

    protected override void Start() => Load(championId);

    public void Load(int id)
    {
        // one part at a time: a choice made while a model part loads is dropped
        if (Model is { isLoading: true }) return;
        championId = id;
        loadError = false;
        Refresh();
        KMVUI.interactable = false;
        var ui = KMVUI.Instance;
        var graph = ui?.kelvaGraph;
        int head = ui?.headSelector?.championId ?? id, body = ui?.bodySelector?.championId ?? id;
        if (graph is null) LoadModel(id);
        // the image's answer does not matter: it shows what it could, and the model comes next either way
        else graph.Load(head, body, body, _ => { if (this != null) LoadModel(id); });
    }

    private void LoadModel(int id)
    {
        if (Model is not { } model)
        {
            EndLoad(true);
            return;
        }
        Action<bool> done = s => { if (this != null) EndLoad(!s); };
        if (selector == Selector.Head) model.LoadHead(id, done);
        else model.LoadBody(id, done);
    }

    public void EndLoad(bool loadError)
    {
        this.loadError = loadError;
        KMVUI.interactable = true;
        Refresh();
    }

    public void Refresh() => KGVChampionSelector.Show(championId, loadError, figId, icon, figName, info, dirs);

    public void OnClick_SelectButton() => TestSelectChampionDialog.Open(championId, Load);

    public void OnClick_NextButton() => Load(TestUtil.NextAllChampionId(championId));

    public void OnClick_PrevButton() => Load(TestUtil.PrevAllChampionId(championId));

    public void OnChange_Display(bool isOn)
    {
        if (Model is not { } model) return;
        if (selector == Selector.Head) model.DisplayHead(isOn);
        else model.DisplayBody(isOn);
    }

    /// <summary>The body selector takes the head's id, the head selector the body's.</summary>
    public void OnClick_SyncButton()
    {
        var ui = KMVUI.Instance;
        var source = selector == Selector.Body ? ui?.headSelector : ui?.bodySelector;
        if (source is not null) Load(source.championId);
    }
}
