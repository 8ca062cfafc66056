using System.Globalization;
using System.Text;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.DevTools.GraphViewer;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.Tests.Figures;

namespace Kelva.Game.Tests.DevTools;

/// <summary>One fixture part: its row of the parts sheet, its names, and which of its bundles exist.</summary>
public sealed record ViewerPart(int Id, int Direction = 0, float Scale = 1f, int HeadX = 512, int HeadY = 512, int HeadX2 = 0, int HeadY2 = 0,
    bool Head = true, bool Body = true, bool Land = true, bool Card = true, bool Localized = true, bool Row = true)
{
    public string PartsRow() => string.Format(CultureInfo.InvariantCulture, "{0},{0},{1},{2},{3},{4},0,0,{5},{6}\n", Id, Direction, Scale, HeadX, HeadY, HeadX2, HeadY2);

    public string LocalizeRow() => string.Format(CultureInfo.InvariantCulture, "{0},{0},{1},{2},{3},{4},,{5},{6},{7}\n",
        Id, Name(Id), First(Id), Middle(Id), Last(Id), "始" + Id + "、", "中" + Id + "、", "終" + Id + "。");

    public static string Name(int id) => "名" + id;
    public static string First(int id) => "甲" + id;
    public static string Middle(int id) => "乙" + id;
    public static string Last(int id) => "丙" + id;
}

/// <summary>
/// The graph viewer on the stepped clock: a loader world whose bundles are made by the content kit from tiny
/// pictures (each picture's width tells which part and layer it is, see <see cref="FigureImageWorld.Mark"/>), card
/// bundles whose art is as wide as the part id, fixture sheets, the sequencer and the persistent root, and the real
/// scene built by its builder. Tests play it with scripted taps and keys.
/// </summary>
public sealed class GraphViewerWorld : IDisposable
{
    public readonly LoaderWorld W;
    public HeadlessHost Host => W.Host;

    /// <param name="headOffsets">The head offset asset's JSON, none when null; likewise <paramref name="headScales"/>.</param>
    public GraphViewerWorld(IEnumerable<ViewerPart> parts, double frameSeconds = 1.0 / 60.0, bool holdFetches = false, string? headOffsets = null, string? headScales = null)
    {
        W = new LoaderWorld(frameSeconds);
        if (headOffsets is not null) W.PutPackage("Resources/" + HeadDataFile.Folder + HeadOffsetData.AssetName + ".json", Encoding.UTF8.GetBytes(headOffsets));
        if (headScales is not null) W.PutPackage("Resources/" + HeadDataFile.Folder + HeadScaleData.AssetName + ".json", Encoding.UTF8.GetBytes(headScales));
        PutParts(W, parts);
        // the scene's hooks run as in the program: under the sequencer, once the persistent root is up
        new GameObject("System", typeof(SystemRoot), typeof(SceneSequence));
        SceneSequence.Instance!.nextScene = SceneKelvaGraphViewer.SceneName;
        W.Loader.holdFetches = holdFetches;
        KelvaGraphViewerBuilder.Build();
        if (holdFetches) Host.Step(2);
        else Settle();
    }

    /// <summary>The parts' rows in the sheets and their bundles in the patch folder, as each part says.</summary>
    public static void PutParts(LoaderWorld w, IEnumerable<ViewerPart> parts)
    {
        var list = parts.ToList();
        Sets.Make<ChampionDB>(
            ("ChampionDB-Parts", FigureImageWorld.PartsHeader + string.Concat(list.Where(p => p.Row).Select(p => p.PartsRow()))),
            ("ChampionDB-Localize", FigureFixture.LocalizeHeader + string.Concat(list.Where(p => p.Localized).Select(p => p.LocalizeRow()))));
        foreach (var p in list)
        {
            var pictures = FigureImageWorld.Pictures(p.Id);
            if (p.Head) w.PutPatch(FigureContent.HeadBundlePath(p.Id), FigureContent.HeadBundle(pictures));
            if (p.Body) w.PutPatch(FigureContent.BodyBundlePath(p.Id), FigureContent.BodyBundle(pictures));
            if (p.Land) w.PutPatch(FigureContent.LandBundlePath(p.Id), FigureContent.LandBundle(pictures));
            if (p.Card) w.PutPatch(FigureCardContent.BundlePath(p.Id), FigureCardContent.Bundle(new(p.Id, Png(p.Id), Png(1))));
        }
    }

    /// <summary>Waits until the loads have ended, then one frame more, so the panel has read the result.</summary>
    public void Settle()
    {
        W.Pump(() => Ready);
        Host.Step();
    }

    private static byte[] Png(int width) => ImageCodec.EncodeToPNG(new Texture2D(width, 2));

    public void Dispose() => W.Dispose();

    public static KGVUI Panel => KGVUI.Instance!;
    public static UIKelvaGraphImage Graph => Panel.kelvaGraph!;

    /// <summary>Nothing loads and the screen takes touches.</summary>
    public static bool Ready => KGVUI.Instance is { } ui && !ui.kelvaGraph!.isLoading && KGVUI.interactable;

    public const string Stage = "/SceneKelvaGraphViewer/Canvas/Stage/";

    /// <summary>Taps a control where a player would, then waits until the load it started has ended.</summary>
    public void Tap(string path)
    {
        Host.Step(); // the layout settles before the position is read
        Host.Tap(Stage + path);
        Settle();
    }

    /// <summary>Taps a control of a selector row ("Head", "Body", "Land", "All", "Orig").</summary>
    public void TapSelector(string row, string control) => Tap(row + "Selector/" + control);

    /// <summary>Picks <paramref name="id"/> for a selector through the part picker.</summary>
    public void Pick(string row, int id)
    {
        TapSelector(row, "SelectButton");
        Assert.True(TestSelectChampionDialog.Instance!.isOpen);
        var cell = TestSelectChampionDialog.Instance.items.Single(i => i.championId == id);
        Host.Tap(cell.gameObject);
        Settle();
    }

    /// <summary>Every fetch held so far answers, and those that follow answer at once; waits for the loads.</summary>
    public void ReleaseFetches()
    {
        W.Loader.holdFetches = false;
        foreach (var (_, done) in W.Loader.held.ToArray()) done(true);
        W.Loader.held.Clear();
        Settle();
    }

    public static KGVChampionSelector Selector(string row) => row switch
    {
        "Head" => Panel.headSelector!,
        "Body" => Panel.bodySelector!,
        "Land" => Panel.landSelector!,
        "All" => Panel.allSelector!,
        _ => Panel.origSelector!,
    };

    /// <summary>Width of the layer's texture, 0 for none, -1 when the layer is off (see <see cref="FigureImageWorld.Shown"/>).</summary>
    public static int[] Layers() =>
        new[] { Graph.imageLandB, Graph.imageBodyB, Graph.imageHeadB, Graph.imageBodyM, Graph.imageHeadF, Graph.imageBodyF, Graph.imageLandF }
            .Select(FigureImageWorld.Shown).ToArray();

    /// <summary>The layer marks of the figure composed from these three parts.</summary>
    public static int[] LayersOf(int head, int body, int land) =>
    [
        FigureImageWorld.Mark(land, 6), FigureImageWorld.Mark(body, 3), FigureImageWorld.Mark(head, 1), FigureImageWorld.Mark(body, 4),
        FigureImageWorld.Mark(head, 2), FigureImageWorld.Mark(body, 5), FigureImageWorld.Mark(land, 7),
    ];

    public static string Status => Panel.status!.text;

    public const string Settings = Stage + "ConfigWindow/";

    /// <summary>Opens the settings, taps each of <paramref name="controls"/> in its window, and closes it again
    /// unless the last control opened a list over it.</summary>
    public void Configure(params string[] controls)
    {
        Tap("ConfigWindow/ConfigButton");
        Assert.True(KGVConfigWindow.Instance!.isOpen);
        foreach (var control in controls) Tap("ConfigWindow/Window/" + control);
        if (controls.Length == 0 || !controls[^1].EndsWith("DataButton", StringComparison.Ordinal)) Tap("ConfigWindow/Window/CloseButton");
    }

    /// <summary>Presses these keys together once (one frame down, one frame up).</summary>
    public void Press(params KeyCode[] keys)
    {
        Keys(keys);
        Host.Step();
        Keys();
        Host.Step();
    }

    /// <summary>Holds these keys (none: every key up) for the frames that follow.</summary>
    public void Keys(params KeyCode[] keys) => Host.NextInput = new InputFrame().Key(keys);

    /// <summary>The head position the image computes from the part rows alone, without any edit.</summary>
    public static Vector2 ComputedHeadPosition()
    {
        var (position, scale) = (Graph.headPosition, Graph.headScale);
        Graph.Calculate();
        var computed = Graph.headPosition;
        (Graph.headPosition, Graph.headScale) = (position, scale);
        return computed;
    }
}
