using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Title;

/// <summary>Starts of the title over saved data that a crash or a broken disk left damaged: the player is told and
/// chooses with taps, and nothing of what was there is lost.</summary>
[Collection(DefaultContent.Collection)]
public sealed class TitleStorageTests(DefaultContent content) : IDisposable
{
    private readonly SceneRig rig = new("titlestore", content);

    private HeadlessHost host => rig.Host;
    private string Prefs => Path.Combine(rig.Data, "prefs.json");

    public void Dispose() => rig.Dispose();

    private void Boot()
    {
        rig.ClearLines();
        rig.Start(width: 1280, height: 720);
        rig.Enter("Title");
    }

    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done, () =>
        "confirm " + ConfirmDialog.instance?.isDisplay + " message " + MessageDialog.instance?.isDisplay
        + " title " + (SceneTitle.Instance is not null) + " scene " + SceneSequence.Instance?.nowScene);

    private string[] States() => rig.Lines("change state[");

    private bool AtTapTarget() => SceneTitle.Instance is { } t && t.titleOnClick!.activeSelf;

    /// <summary>A tap on the middle of a control, as the player taps it.</summary>
    private void Tap(Component control) => host.Tap(control);

    /// <summary>A first run up to the tap screen, which leaves a key file and a store behind; gives the key file.</summary>
    private string FirstRun()
    {
        Boot();
        Run(AtTapTarget);
        var key = SaveData.keyFilePath;
        rig.Stop();
        return key;
    }

    [Fact]
    public void An_unusable_key_asks_first_and_starting_anew_keeps_the_old_files_aside()
    {
        var key = FirstRun();
        var oldKey = File.ReadAllBytes(key);
        var oldPrefs = File.ReadAllBytes(Prefs);
        File.WriteAllText(key, "torn\n");
        Boot();

        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay && !UIForeground.isFade);
        Assert.Equal(LocalizeDB.Translate("title", "savekey_damaged"), confirm.message!.text);
        Assert.Equal(LocalizeDB.Translate("title", "savekey_reset"), confirm.decideText!.text);
        Assert.Equal(LocalizeDB.Translate("title", "savekey_quit"), confirm.cancelText!.text);
        Assert.Empty(States()); // no state runs, so nothing reads or writes a saved value yet
        Tap(confirm.decideButton!);

        Run(AtTapTarget);
        Assert.True(SaveData.Instance!.hasKey);
        Assert.Equal("torn\n", File.ReadAllText(key + ".damaged-1"));
        Assert.Equal(oldPrefs, File.ReadAllBytes(Prefs + ".damaged-1"));
        Assert.NotEqual(oldKey, File.ReadAllBytes(key));
        Assert.True(SaveData.GetInt(SaveDataKey.Login.FirstBootTime, -1) > 0); // a first start again, splash and all
        Assert.Equal("change state[]->[Splash]", States()[0]);
        Assert.False(MessageDialog.instance!.isDisplay); // what was set aside by choice is not reported again
    }

    [Fact]
    public void An_unusable_key_lets_the_player_quit_with_everything_left_as_it_was()
    {
        var key = FirstRun();
        StandIn.Make(key, StandIn.Kind.Folder, []);
        var prefs = File.ReadAllBytes(Prefs);
        Boot();
        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay && !UIForeground.isFade);
        Tap(confirm.cancelButton!);
        Run(() => host!.QuitRequested);
        Assert.Empty(States());
        Assert.True(StandIn.IsIntact(key, StandIn.Kind.Folder, []));
        Assert.Equal(prefs, File.ReadAllBytes(Prefs));
        Assert.False(File.Exists(Prefs + ".damaged-1"));
    }

    [Fact]
    public void A_damaged_store_is_reported_once_and_kept_aside()
    {
        FirstRun();
        StandIn.Make(Prefs, StandIn.Kind.Garbage, []);
        File.Delete(Prefs + ".bak");
        Boot();
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay && !UIForeground.isFade);
        Assert.Equal(LocalizeDB.Translate("title", "savedata_damaged"), message.message!.text);
        Assert.Equal(LocalizeDB.Translate("title", "savedata_damaged_title"), message.title!.text);
        Assert.Empty(States());
        Tap(message.okButton!);

        Run(AtTapTarget);
        Assert.True(StandIn.IsIntact(Prefs + ".damaged-1", StandIn.Kind.Garbage, []));
        Assert.True(SceneTitle.storageNoticeShown);
        Assert.False(message.isDisplay);

        // the next start finds a sound store and says nothing
        rig.Stop();
        Boot();
        Run(AtTapTarget);
        Assert.False(SceneTitle.storageNoticeShown);
        Assert.False(File.Exists(Prefs + ".damaged-2"));
    }

    [Fact]
    public void Saves_the_disk_refuses_are_told_once_and_play_goes_on_with_the_files_as_they_were()
    {
        FirstRun();
        // the next start is a first start again (its splash writes the first boot's time), over a store whose file
        // can no longer be replaced: a folder stands where each new generation is written first
        new PreferenceStore(Prefs).DeleteKey(SaveData.GetKey(SaveDataKey.Login.FirstBootTime));
        var stored = File.ReadAllBytes(Prefs);
        Directory.CreateDirectory(Prefs + ".tmp");
        Boot();

        var message = SystemMessage.instance!;
        Run(() => message.isDisplay);
        Assert.Equal("change state[]->[Splash]", States()[0]);
        Assert.NotEmpty(rig.Lines("Preferences: could not save"));
        Assert.False(UIForeground.isFade || UIForeground.coverColor is not null, "the message waits until no cover hides it");
        Assert.Equal(LocalizeDB.Translate("title", "savedata_unwritable"), message.messageLabel!.text);
        Assert.Equal(LocalizeDB.Translate("title", "savedata_unwritable_title"), message.title!.text);
        Tap(message.okButton!);

        // play goes on on what is held in memory; a later failure is not told again
        Run(() => message.isHidden && AtTapTarget());
        Assert.True(SaveData.GetInt(SaveDataKey.Login.FirstBootTime, -1) > 0);
        PlayerData.isAgreement = true;
        Tap(SceneTitle.Instance!.titleOnClick!.transform);
        Run(() => States().Any(s => s.StartsWith("change state[Title]->", StringComparison.Ordinal)));
        host.Step(120);
        Assert.True(message.isHidden);
        Assert.Single(rig.Lines("SaveFailureNotice:"));
        Assert.True(rig.Lines("Preferences: could not save").Length > 1);
        Assert.Equal(stored, File.ReadAllBytes(Prefs));
        Assert.Empty(new PreferenceStore(Prefs).SetAside);
    }

    [Fact]
    public void A_download_the_disk_cannot_hold_is_named_before_any_file_is_fetched()
    {
        Boot();
        SaveData.SetInt(SaveDataKey.Login.FirstBootTime, 1);
        PlayerData.isAgreement = true;
        PlayerData.SetMasterName("Aki", 2);
        PlayerData.isEndOpening = true;
        rig.Platform!.Device.FreeDiskSpace = 3_000_000;
        Run(AtTapTarget);
        Tap(SceneTitle.Instance!.titleOnClick!.transform);

        var confirm = ConfirmDialog.instance!;
        Run(() => confirm.isDisplay && !UIForeground.isFade);
        Tap(confirm.decideButton!);
        var message = MessageDialog.instance!;
        Run(() => message.isDisplay && !UIForeground.isFade);
        var needed = rig.Lines("SceneTitle: not enough free space").Single();
        var bytes = long.Parse(needed[(needed.IndexOf("needed[", StringComparison.Ordinal) + 7)..needed.IndexOf(']')], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(bytes > 3_000_000);
        Assert.Equal(LocalizeDB.Translate("title", "patch_no_space", SceneTitle.SizeText(bytes), "3.00MB"), message.message!.text);
        Assert.Empty(rig.Lines("patch download success. File[AssetBundles"));

        Tap(message.okButton!);
        Run(() => States().Length > 0 && States()[^1] == "change state[PatchLogin]->[Title]");
    }
}
