using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Title;

/// <summary>Content that downloads whole and checks out against its list, but holds a master-data sheet that cannot
/// be read: the player is told, the title comes back and nothing saved moves on over the damaged tables.</summary>
[Collection(DefaultContent.Collection)]
public sealed class TitleDamagedContentTests(DefaultContent content) : IDisposable
{
    private readonly SceneRig rig = new("damaged", content);

    public void Dispose() => rig.Dispose();

    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);

    private string[] States() => rig.Lines("change state[");

    /// <summary>The sheet's text as each damage leaves it: cut inside its fourth row, one number cell made a word,
    /// or the sheet left out of its bundle (null).</summary>
    private static string? Damaged(string text, string damage) => damage switch
    {
        "cut" => text[..(text.IndexOf("\n4,", StringComparison.Ordinal) + 13)],
        "word" => text.Replace(",0.70\n", ",abc\n", StringComparison.Ordinal),
        _ => null,
    };

    public static TheoryData<string, string, string> Damages() => new()
    {
        // the story scripts, read before the opening plays
        { "CSV/scenariodb.abd", "ScenarioDB-Talk", "cut" },
        // the master data, read after the login patch
        { "CSV/masterdb.abd", "StageDB-Stage", "word" },
        { "CSV/masterdb.abd", "ChampionDB-Parts", "cut" },
        { "CSV/masterdb.abd", "GameDB-Setting", "left out" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_sheet_that_cannot_be_read_is_told_and_the_title_comes_back_with_the_record_as_it_was(string bundle, string sheet, string damage)
    {
        var opening = sheet.StartsWith("ScenarioDB", StringComparison.Ordinal);
        string? record = null;
        if (!opening)
        {
            // a record of an earlier run on sound content; the next day's content is damaged
            rig.LaterRunToHome();
            record = SaveData.GetString(SaveDataKey.Player.Master, null);
            rig.Stop();
        }
        rig.ServeChangedSheet(bundle, sheet, text => Damaged(text, damage));
        rig.ClearLines();
        rig.Start(width: 1280, height: 720);
        rig.Enter("Title");
        PlayerData.isAgreement = true;
        PlayerData.SetMasterName("Aki", 2);
        rig.Tap("the title's tap target", () => SceneTitle.Instance?.titleOnClick is { activeInHierarchy: true } t ? t.transform : null);
        rig.Tap("the download's decide button", () => ConfirmDialog.instance is { isDisplay: true } c ? c.decideButton : null);
        if (!opening)
            rig.Tap("the finished download", () => SceneTitle.Instance?.dialogProgress?.touchScreen is { } t && t.gameObject.activeInHierarchy ? t : null);

        var message = MessageDialog.instance!;
        Run(() => message.isDisplay && !UIForeground.isFade);
        Assert.Equal(LocalizeDB.Translate("title", "content_error"), message.message!.text);
        Assert.Contains(sheet, rig.Lines("SceneTitle: the ").Single());
        Assert.False(SceneTitle.Instance!.dialogProgress!.isOpen);
        rig.Tap("the message's OK", () => message.okButton);

        Run(() => SceneTitle.Instance?.titleOnClick is { activeInHierarchy: true } && !message.isOpen && !UIForeground.isFade);
        Assert.Equal("change state[" + (opening ? "PatchOpening" : "LoadData") + "]->[Title]", States()[^1]);
        Assert.DoesNotContain(States(), s => s.Contains("MoveOpening") || s.Contains("MoveTerminal"));
        Assert.False(SceneTitle.isBackDownload);
        Assert.Equal(!opening, PlayerData.isEndOpening); // the opening is still to be seen after a failed story read
        Assert.Equal(record, SaveData.GetString(SaveDataKey.Player.Master, null));
        Preferences.Save();
        rig.Stop();
    }
}
