/*
 * Enters the kit-samples scene on a stepped host, taps its carousel and grid, and reads the
 * results from labels and log lines. The constructor does not return until both lists have
 * elements, so a test can index them at once. Tests clear the log before a tap, so that only lines
 * from that tap are compared.
 */
using Kelva.Engine;
using Kelva.Game.DevTools.KitSamples;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The kit-samples tool: its recycling grid and its carousel, tapped as the maker taps them.</summary>
public sealed class KitSamplesToolTests : IDisposable
{
    private readonly ToolSceneWorld w = new();

    public KitSamplesToolTests()
    {
        w.Enter(KitSamplesSceneBuilder.SceneName);
        // The carousel must be complete, but the grid needs only one cell, since it recycles
        // cells.
        w.Run(() => Carousel.elementCount == KitSamplesSceneBuilder.CarouselCount && Grid.elements.Count > 0);
        w.Host.Step();
    }

    public void Dispose() => w.Dispose();

    private CircularRect Carousel => w.Host.Find("/SceneKitSamples/Canvas/Carousel")!.GetComponent<CircularRect>()!;
    private GridDynamicGroup Grid => w.Host.Find("/SceneKitSamples/Canvas/GridView/Content")!.GetComponent<GridDynamicGroup>()!;
    private CircularElementSample Element(int i) => (CircularElementSample)Carousel.elements[i];

    [Fact]
    public void The_centre_element_reads_its_index_and_alone_takes_taps()
    {
        Carousel.Warp(4);
        w.Host.Step();
        Assert.Equal("[4]\n0.00\n0", Element(4).label!.text);
        // A single live button makes the centre element the only one that can be clicked.
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(i == 4, Element(i).button!.interactable));
        w.Host.ClearLog();
        w.Host.Tap(Element(4).button!);
        Assert.Equal(new[] { Element(4).name + "Clicked 4" }, w.Host.LogLines().Where(l => l.Contains("Clicked")));
        // a neighbour shows beside it, but its button takes no tap
        w.Host.ClearLog();
        w.Host.Tap(Element(5).button!);
        Assert.DoesNotContain(w.Host.LogLines(), l => l.Contains("Clicked"));
    }

    [Fact]
    public void Half_an_element_from_the_centre_the_label_is_full_blue()
    {
        Carousel.Warp(Carousel.Index2Norm(4) + Carousel.elementNorm / 2);
        w.Host.Step();
        // Blue grows with the distance from the centre: 0 at the centre, 0.5 a quarter of an
        // element away and 1 at half. The label's last line is the same value out of 255.
        Assert.Equal(255, (int)(Element(4).label!.color.b * 255f));
        Assert.EndsWith("\n255", Element(4).label!.text);
        Carousel.Warp(Carousel.Index2Norm(4) + Carousel.elementNorm / 4);
        w.Host.Step();
        Assert.Equal(0.5f, Element(4).label!.color.b, 2);
    }

    [Fact]
    public void A_grid_cell_shows_its_index_and_logs_it_when_tapped()
    {
        // Looked up by the index it shows, as recycled cells need not stand in index order; Single
        // fails if no cell or two cells show 7.
        var cell = Grid.elements.Cast<DynamicTest>().Single(e => e.index == 7);
        Assert.Equal("7", cell.text!.text);
        w.Host.ClearLog();
        w.Host.Tap(cell.panel!);
        Assert.Equal(new[] { "OnClick 7" }, w.Host.LogLines().Where(l => l.StartsWith("OnClick", StringComparison.Ordinal)));
    }
}
