/*
 * Drives the title scene through its branches: declined terms, a closed service, the return from
 * the opening, a failed download and an unreachable status server. Boot starts the rig, enters the
 * title and writes saved values before any state reads them; the tests then press the windows'
 * handlers and wait with Run for the next window or log line. The order of states is judged by the
 * "change state[" lines in the log, so their wording is part of what these tests rely on. The last
 * test checks the patch size text alone and needs no scene.
 */
using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Content.Network;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Title;

/// <summary>The title scene entered on the persistent root, against the served default content and a scripted
/// status server, on a stepped device clock.</summary>
[Collection(DefaultContent.Collection)]
public sealed class TitleSceneTests(DefaultContent content) : IDisposable
{
    private readonly SceneRig rig = new("title", content);

    private HeadlessHost host => rig.Host;

    public void Dispose() => rig.Dispose();

    /// <summary>Enters the title; <paramref name="saved"/> writes the save keys of earlier runs once the store exists.</summary>
    private HeadlessHost Boot(string instant = SceneRig.DefaultInstant, Action? saved = null, Action? started = null, string? package = null)
    {
        rig.Start(instant, package);
        // Runs after the rig has started but before the title is entered, which is the place for
        // statics the scene looks at on its way in.
        started?.Invoke();
        rig.Enter("Title");
        saved?.Invoke(); // the status answer takes longer than one frame, so no state has read them yet
        return host;
    }

    /// <summary>
    /// The compiler passes the condition's own source text as the label, so callers need not
    /// describe what they are waiting for.
    /// </summary>
    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);

    /// <summary>
    /// In the order logged, so [^1] is the latest change and an empty array means that no state has
    /// run.
    /// </summary>
    private string[] States() => rig.Lines("change state[");

    private bool Logged(string start) => rig.Lines(start).Length > 0;

    private static SceneTitle Title => SceneTitle.Instance!;

    /// <summary>
    /// Matches Title against a pattern despite its null-forgiving getter, because this can be
    /// polled before the scene has set its instance.
    /// </summary>
    private void ToTapTarget() => Run(() => Title is { } t && t.titleOnClick!.activeSelf);

    [Fact]
    public void Declining_the_terms_shows_why_and_returns_to_the_tap_screen()
    {
        Boot();
        ToTapTarget();
        Title.OnClick_Title();
        var d = UIAgreement.instance!;
        Run(() => d.isDisplay);
        d.OnClickDisagree();
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay);
        Assert.Equal(LocalizeDB.Translate("title", "required_agree"), message.message!.text);
        message.OnClickOk();
        ToTapTarget();
        Assert.False(PlayerData.isAgreement);
        Assert.True(Logged("is not agree."));
        Assert.Equal("change state[Agreement]->[Title]", States()[^1]);
        // The refusal is not remembered as an answer: the next press opens the terms again.
        Title.OnClick_Title();
        Run(() => d.isDisplay && d.mode == UIAgreement.Mode.Button); // asked again
    }

    [Theory]
    [InlineData("2021-04-02T01:00+09:00", 1, "after_service")]
    [InlineData("2021-03-31T20:00+09:00", 0, "before_service")]
    public void A_closed_service_shows_its_notice_and_quits_without_any_state(string instant, int serverPhase, string word)
    {
        // Set before Boot, because the title asks the status server as soon as it is entered.
        rig.Phase = serverPhase;
        Boot(instant);
        Run(() => MessageDialog.instance?.isDisplay == true);
        var message = MessageDialog.instance!;
        Assert.Equal(LocalizeDB.Translate("title", word), message.message!.text);
        Assert.Equal(LocalizeDB.Translate("title", word + "_title"), message.title!.text);
        // The notice alone does not end the game; the quit is requested only after OK.
        Assert.False(host!.QuitRequested);
        message.OnClickOk();
        Run(() => host.QuitRequested);
        Assert.Empty(States());
    }

    [Fact]
    public void Coming_back_from_the_opening_skips_the_check_and_waits_for_the_background_download()
    {
        // The static mark says that the opening was left with a download still running. The title
        // uses it up: it goes from BranchPatch to PatchContinue, marks the opening as seen and
        // clears the mark.
        Boot(started: () => SceneTitle.isBackDownload = true, saved: () =>
        {
            PlayerData.isAgreement = true;
            PlayerData.SetMasterName("Aki", 1);
        });
        Run(() => Logged("change state[BranchPatch]->[PatchContinue]"));
        Assert.True(PlayerData.isEndOpening);
        // Alpha is forced to 1 before comparing, so only the cover's colour counts and not how far
        // its fade has come.
        Assert.Equal(Color.black, UIForeground.currentColor with { a = 1 }); // a forced return is covered in black
        Assert.False(SceneTitle.isBackDownload);
        var progress = Title.dialogProgress!;
        Run(() => progress.isDisplay);
        // The test reports the background download as failed itself, so the outcome does not hang
        // on a real transfer.
        SceneTitle.CallbackBackDownloadPatch(false);
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay);
        Assert.Equal(LocalizeDB.Translate("title", "patch_error"), message.message!.text);
        Assert.False(progress.isOpen);
        message.OnClickOk();
        Run(() => Logged("change state[PatchContinue]->[Title]"));
        // Checked at the end, so it covers the whole run: neither the start nor the way back to
        // the title asked for the service status.
        Assert.Equal(0, rig.Status.Hits("/status.json"));
    }

    [Fact]
    public void A_failed_opening_download_closes_the_patch_window_and_says_why()
    {
        // a package whose copy of the story scripts is missing: the opening's files cannot all be had
        var package = Path.Combine(rig.Profile, "package");
        // Rebuilds the package folder by folder out of symbolic links, leaving out only the story
        // scripts. Nothing is copied, and the shared content stays untouched for other tests.
        foreach (var file in Directory.GetFiles(content.Package, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(content.Package, file);
            if (rel.EndsWith("scenariodb.abd", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(package, rel))!);
            File.CreateSymbolicLink(Path.Combine(package, rel), file);
        }
        Boot(package: package, saved: () =>
        {
            PlayerData.isAgreement = true;
            PlayerData.SetMasterName("Aki", 1);
        });
        ToTapTarget();
        Title.OnClick_Title();
        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay);
        var progress = Title.dialogProgress!;
        Assert.True(progress.isOpen); // the confirmation stands on the patch window
        confirm.OnClickDecide();
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay);
        Assert.Equal(LocalizeDB.Translate("title", "network_error"), message.message!.text);
        Assert.False(progress.isOpen);
        message.OnClickOk();
        Run(() => Logged("change state[PatchOpening]->[Title]"));
        ToTapTarget();
        Assert.False(SceneTitle.isBackDownload);
    }

    [Fact]
    public void Without_the_status_server_the_start_shows_the_network_error_over_its_cover_and_asks_again_after_it()
    {
        // nothing listens on the status address: every send of the start's service check fails at once
        string dead;
        // The server is started just to obtain an address and is disposed at once, so connections
        // to that address are refused.
        using (var gone = new ScriptedServer()) dead = gone.BaseUrl;
        rig.Start(endpoints: new ContentEndpoints(dead));
        rig.Enter("Title");
        Run(() => Logged("OpenRetryMessage() [Title]"));
        rig.Tap("the network-error message's OK", () => SystemMessage.instance is { isDisplay: true } m ? m.okButton : null);
        // The cover must still be there after the message closes, with no fade running.
        Run(() => UIForeground.coverColor is not null && !UIForeground.isFade);
        // A second line can only come from a second failed check, which proves that OK led to
        // another attempt.
        Run(() => rig.Lines("OpenRetryMessage() [Title]").Length == 2);
        Assert.Empty(States());
    }

    /// <summary>
    /// Units are decimal, and a limit belongs to the smaller unit: 1,000,000 is still 1000KB and
    /// one byte more is 1.00MB. Kilobytes are cut to whole numbers but never fall below 1, so 1,999
    /// reads 1KB, while larger units round to two places, so 1,999,999 reads 2.00MB.
    /// </summary>
    [Theory]
    [InlineData(1, "1KB")]
    [InlineData(999, "1KB")]
    [InlineData(1_999, "1KB")]
    [InlineData(1_000_000, "1000KB")]
    [InlineData(1_000_001, "1.00MB")]
    [InlineData(1_500_000, "1.50MB")]
    [InlineData(1_999_999, "2.00MB")]
    [InlineData(1_000_000_000, "1000.00MB")]
    [InlineData(1_500_000_000, "1.50GB")]
    public void Patch_sizes_read_as_the_confirmation_shows_them(int size, string text) => Assert.Equal(text, SceneTitle.SizeText(size));
}
