using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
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
        started?.Invoke();
        rig.Enter("Title");
        saved?.Invoke(); // the status answer takes longer than one frame, so no state has read them yet
        return host;
    }

    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);

    private string[] States() => rig.Lines("change state[");

    private bool Logged(string start) => rig.Lines(start).Length > 0;

    private static SceneTitle Title => SceneTitle.Instance!;

    private void ToTapTarget() => Run(() => Title is { } t && t.titleOnClick!.activeSelf);

    private void AgreeTwice()
    {
        var d = UIAgreement.instance!;
        Run(() => d.isDisplay);
        Assert.Equal(UIAgreement.Mode.Button, d.mode);
        d.OnClickOpenAgreement();
        Assert.False(d.buttonAgree!.interactable);
        d.OnValueChangedScroll(new Vector2(0, 0.5f));
        Assert.False(d.buttonAgree.interactable); // half-way down is not the end
        d.OnValueChangedScroll(Vector2.Zero);
        d.OnValueChangedScroll(Vector2.One); // scrolling back up keeps it usable
        Assert.True(d.buttonAgree.interactable);
        d.OnClickAgree();
        Run(() => d.isDisplay && d.mode == UIAgreement.Mode.ViewAR);
        Assert.False(d.buttonAgree.interactable); // the AR terms must be read again to the end
        Assert.False(PlayerData.isAgreement);
        d.OnValueChangedScroll(Vector2.Zero);
        d.OnClickAgree();
    }

    [Fact]
    public void A_first_run_goes_through_splash_terms_and_name_to_the_opening()
    {
        Boot();
        ToTapTarget();
        Assert.True(SaveData.GetInt(SaveDataKey.Login.FirstBootTime, -1) > 0);
        Assert.All(Title.splash, s => Assert.False(s.activeSelf));
        Title.OnClick_Title();
        AgreeTwice();

        var name = NameEntryWindow.instance!;
        Run(() => name.isDisplay);
        Assert.True(PlayerData.isAgreement);
        Assert.False(name.decideButton!.interactable);
        name.nameInput!.text = " リン ";
        name.OnEndEdit();
        Assert.True(name.decideButton.interactable);
        name.OnClickNameOk();

        // the opening's content needs a download: the confirmation names its size
        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay);
        Assert.StartsWith(LocalizeDB.Translate("title", "patch_message_back", "").Split('（')[0], confirm.message!.text);
        Assert.False(name.isOpen); // closed under the cover
        confirm.OnClickDecide();

        Run(() => Logged("change state[PatchOpening]->[MoveOpening]"));
        Assert.Equal(new[]
        {
            "change state[]->[Splash]", "change state[Splash]->[Title]", "change state[Title]->[Agreement]",
            "change state[Agreement]->[BranchPatch]", "change state[BranchPatch]->[SetName]",
            "change state[SetName]->[PatchOpening]", "change state[PatchOpening]->[MoveOpening]",
        }, States());
        Assert.Equal(" リン ", PlayerData.MasterName); // stored as entered
        Assert.Equal((int)PlayerData.PlayerInfo.GenderType.Male, PlayerData.MasterGender);
        Assert.True(SceneTitle.isBackDownload);
        Assert.False(SceneTitle.endBackDownload);
    }

    [Fact]
    public void A_later_run_patches_loads_and_leaves_for_home()
    {
        Boot(saved: () =>
        {
            SaveData.SetInt(SaveDataKey.Login.FirstBootTime, 1);
            PlayerData.isAgreement = true;
            PlayerData.SetMasterName("Aki", 2);
            PlayerData.isEndOpening = true;
        });
        ToTapTarget();
        Assert.Equal("change state[Splash]->[Title]", States()[1]);
        Title.OnClick_Title();

        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay);
        confirm.OnClickDecide();
        var progress = Title.dialogProgress!;
        Run(() => progress.touchScreen!.gameObject.activeInHierarchy);
        progress.OnClick_TouchScreen();
        Run(() => Logged("change state[LoadData]->[MoveTerminal]"));
        Assert.Equal(new[] { "Splash", "Title", "Agreement", "BranchPatch", "PatchLogin", "LoadData", "MoveTerminal" },
            States().Select(s => s[(s.LastIndexOf('[') + 1)..^1]));
        Assert.Equal("Aki", PlayerData.player!.name); // the new record takes the stored name
        Assert.Equal(2, PlayerData.player.gender);
    }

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
        Title.OnClick_Title();
        Run(() => d.isDisplay && d.mode == UIAgreement.Mode.Button); // asked again
    }

    [Theory]
    [InlineData("2021-04-02T01:00+09:00", 1, "after_service")]
    [InlineData("2021-03-31T20:00+09:00", 0, "before_service")]
    public void A_closed_service_shows_its_notice_and_quits_without_any_state(string instant, int serverPhase, string word)
    {
        rig.Phase = serverPhase;
        Boot(instant);
        Run(() => MessageDialog.instance?.isDisplay == true);
        var message = MessageDialog.instance!;
        Assert.Equal(LocalizeDB.Translate("title", word), message.message!.text);
        Assert.Equal(LocalizeDB.Translate("title", word + "_title"), message.title!.text);
        Assert.False(host!.QuitRequested);
        message.OnClickOk();
        Run(() => host.QuitRequested);
        Assert.Empty(States());
    }

    [Fact]
    public void Coming_back_from_the_opening_skips_the_check_and_waits_for_the_background_download()
    {
        Boot(started: () => SceneTitle.isBackDownload = true, saved: () =>
        {
            PlayerData.isAgreement = true;
            PlayerData.SetMasterName("Aki", 1);
        });
        Run(() => Logged("change state[BranchPatch]->[PatchContinue]"));
        Assert.True(PlayerData.isEndOpening);
        Assert.Equal(Color.black, UIForeground.currentColor with { a = 1 }); // a forced return is covered in black
        Assert.False(SceneTitle.isBackDownload);
        var progress = Title.dialogProgress!;
        Run(() => progress.isDisplay);
        SceneTitle.CallbackBackDownloadPatch(false);
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay);
        Assert.Equal(LocalizeDB.Translate("title", "patch_error"), message.message!.text);
        Assert.False(progress.isOpen);
        message.OnClickOk();
        Run(() => Logged("change state[PatchContinue]->[Title]"));
        Assert.Equal(0, rig.Status.Hits("/status.json"));
    }

    [Fact]
    public void A_failed_opening_download_closes_the_patch_window_and_says_why()
    {
        // a package whose copy of the story scripts is missing: the opening's files cannot all be had
        var package = Path.Combine(rig.Profile, "package");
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
