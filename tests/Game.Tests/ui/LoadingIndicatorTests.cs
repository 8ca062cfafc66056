using Kelva.Engine;
using Kelva.Game.Tests.Scenes.Common;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.UI;

public sealed class LoadingIndicatorTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });

    public LoadingIndicatorTests()
    {
        SharedCanvasBuilder.Build();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>The title checks the service under a white cover and a scene change loads under a black one: the
    /// indicator's words read over either, with every dot.</summary>
    [Theory]
    [InlineData("white", "CONNECTING")]
    [InlineData("white", "LOADING")]
    [InlineData("black", "CONNECTING")]
    public void The_indicator_reads_over_the_white_and_the_black_cover(string cover, string word)
    {
        UIForeground.Fadeout(0f, cover == "white" ? Color.white : Color.black);
        UILoading.Loading(true, word, true);
        // the dots grow every two seconds: the longest row shows after six
        host.RunFor(3 * UILoading.DotInterval + 0.1);
        var label = UILoading.Instance!.text!;
        // without the package's pictures the turning ring is a flat square, whose corners sweep into the words' margin
        label.transform.parent!.Find("Ring")!.gameObject.SetActive(false);
        Assert.Equal(word + "...", label.text);
        host.Step();
        ScreenBoxes.AssertReads(label, host.Rasterizer.Screen!, 4.5f, $"the indicator over the {cover} cover");
        var plate = ScreenBoxes.Of(label.transform.parent!.Find("Plate")!);
        var letters = ScreenBoxes.Glyphs(label).Where(g => g.width > 0).ToList();
        Assert.True(letters.Min(g => g.xMin) >= plate.xMin + 8 && letters.Max(g => g.xMax) <= plate.xMax - 8, $"\"{label.text}\" runs to the edge of its plate at {plate}");
    }
}
