/*
 * Checks the help dialog from opening through paging to closing, with help sets served as patch
 * bundles by the loader world. Switch writes the settings table that turns help on or off, and
 * must run before Open. Loading takes several frames, so tests pump the host until the asset or
 * the callback arrives, then run half a second for fades and closing to finish. Controls sums up
 * which buttons show at each stage.
 */
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.UI;

public sealed class HelpDialogTests : IDisposable
{
    private readonly LoaderWorld w = new();
    private readonly SharedCanvasBuilder.Built shared;
    private readonly HelpDialog help;
    private readonly KelvaTimer timer;

    private static readonly HelpContent.HelpSet One = new(901, "ひとつ", 10, ["一枚だけのページ。"]);
    private static readonly HelpContent.HelpSet Three = new(903, "みっつ", 200, ["一枚目。", "二枚目。", "三枚目。"]);

    /// <summary>
    /// Bundles exist for 901 and 903 only; the failure test relies on 902 having none. The shared
    /// canvas comes before the dialog, which is built into its dialog layer.
    /// </summary>
    public HelpDialogTests()
    {
        w.PutPatch(HelpContent.BundlePath(One.Id), HelpContent.Bundle(One));
        w.PutPatch(HelpContent.BundlePath(Three.Id), HelpContent.Bundle(Three));
        shared = SharedCanvasBuilder.Build();
        help = SharedDialogsBuilder.BuildHelp(shared.dialogLayer);
        timer = new GameObject("Timer", typeof(KelvaTimer)).GetComponent<KelvaTimer>()!;
        w.Host.Step();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Null writes a row with another key, so the table is valid but holds no help_switch at all.
    /// </summary>
    private void Switch(string? param1)
    {
        var rows = param1 is null ? "1,qr_stage_max,40,0\n" : $"1,help_switch,{param1},0\n";
        Sets.Make<GameDB>(("GameDB-Setting", "id,key,param1,param2\n" + rows), ("GameDB-NGWord", "id,word\n"));
    }

    private bool Shown(GameObject? go) => go is not null && go.activeSelf;

    /// <summary>
    /// Order matters when reading the expected tuples: loading, close button, corner close,
    /// previous, next.
    /// </summary>
    private (bool loading, bool close, bool corner, bool prev, bool next) Controls() =>
        (Shown(help.loading!.gameObject), Shown(help.closeButton!.gameObject), Shown(help.closeObject), Shown(help.prevButton!.gameObject), Shown(help.nextButton!.gameObject));

    /// <summary>
    /// Either condition is enough: the second case has help switched on but is in review. The count
    /// is checked before any host step, proving the callback is not deferred, and again after one
    /// to catch a second call.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData(null, false)] // a missing switch counts as off
    public void Help_switched_off_or_in_review_calls_back_within_the_call(string? param1, bool review)
    {
        Switch(param1);
        KelvaTimer.IsReview = review;
        var calls = 0;
        help.Open(101, () => calls++, true);
        Assert.Equal(1, calls);
        Assert.True(help.isHidden);
        Assert.False(help.panel!.gameObject.activeSelf);
        w.Host.Step();
        Assert.True(shared.dimmer.isHidden);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_one_page_set_shows_the_close_controls_at_once_and_no_page_buttons()
    {
        Switch("1");
        var calls = 0;
        help.Open(901, () => calls++, true);
        Assert.Equal((true, false, false, false, false), Controls()); // loading: no way out yet, nor pages
        w.Pump(() => help.helpAsset is not null);

        Assert.Equal(901, help.helpAsset!.id);
        Assert.Equal("Help", help.helpAsset.name);
        Assert.Same(help.helpArea!.transform, help.helpAsset.transform.parent);
        Assert.Equal(0, help.nowPage);
        // A single page is both first and last, so closing is offered and neither page button is.
        Assert.Equal((false, true, true, false, false), Controls());
        Assert.Equal("一枚だけのページ。", help.helpAsset.pages[0].GetComponent<HelpPage>()!.textLabel!.text);

        help.OnClickClose();
        w.Host.RunFor(0.5);
        Assert.Equal(1, calls);
        Assert.Null(help.helpAsset);
        Assert.Empty(help.helpArea.transform.Children);
        Assert.True(shared.dimmer.isHidden);
    }

    [Fact]
    public void Paging_through_three_pages_fades_one_page_out_and_the_next_in()
    {
        Switch("1");
        // Opened without a callback, so closing at the end also covers the null case.
        help.Open(903, null, false);
        w.Pump(() => help.helpAsset is not null);
        var pages = help.helpAsset!.pages;
        Assert.Equal(3, help.maxPage);
        // Pages stay active throughout; which one is seen depends on its value, 1 for the current
        // page and 0 for the others.
        Assert.All(pages, p => Assert.True(p.gameObject.activeSelf));
        Assert.Equal((false, false, false, false, true), Controls());

        help.nextButton!.onClick.Invoke();
        w.Host.RunFor(0.5);
        Assert.Equal(1, help.nowPage);
        Assert.Equal([0f, 1f, 0f], pages.Select(p => p.value));
        // On the middle page both page buttons show but no way to close. The close controls appear
        // on the last page and go away again on paging back.
        Assert.Equal((false, false, false, true, true), Controls());

        help.OnClickNext();
        w.Host.RunFor(0.5);
        Assert.Equal(2, help.nowPage);
        Assert.Equal([0f, 0f, 1f], pages.Select(p => p.value));
        Assert.Equal((false, true, true, true, false), Controls());

        help.prevButton!.onClick.Invoke();
        w.Host.RunFor(0.5);
        Assert.Equal(1, help.nowPage);
        Assert.Equal([0f, 1f, 0f], pages.Select(p => p.value));
        Assert.Equal((false, false, false, true, true), Controls());

        // closed with its dimmer flag off, the dimmer stays for a dialog underneath
        help.OnClickNext();
        // Called straight after paging to the last page, with no time for the fade to end, so
        // closing must also work during a fade.
        help.OnClickClose();
        w.Host.RunFor(0.5);
        Assert.True(help.isHidden);
        Assert.True(shared.dimmer.isDisplay);
    }

    [Fact]
    public void A_help_set_that_cannot_load_closes_the_dialog_and_calls_back()
    {
        Switch("1");
        var calls = 0;
        help.Open(902, () => calls++, true);
        Assert.Equal("Help/HelpAsset902", help.PathOf(902));
        // Waits on the callback because the asset never arrives for this set.
        w.Pump(() => calls > 0);
        Assert.Contains("Resource Not Found! resourceName:Help/HelpAsset902", w.Host.LogLines(LogLevel.Warning));
        Assert.True(help.isHidden);
        Assert.Null(help.helpAsset);
        Assert.Equal(1, calls);
        w.Host.RunFor(0.5);
        // Opened with the dimmer flag on, so the failed load must take the dimmer away too, as a
        // normal close does.
        Assert.True(shared.dimmer.isHidden);
    }
}
