using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Scenes;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

/// <summary>The player's road into a battle over the served default content: from the AR start-up through the
/// title to home, a story stage, the pre-battle window's battle button, then the battle scene.</summary>
[Collection(DefaultContent.Collection)]
public sealed class BattleFromHomeTests(DefaultContent content) : IDisposable
{
    private readonly SceneRig rig = new("battle-home", content);

    private HeadlessHost host => rig.Host;

    public void Dispose() => rig.Dispose();

    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);

    [Fact]
    public void The_battle_button_of_the_pre_battle_window_loads_both_figures_and_the_effects_and_asks_where_to_place_the_field()
    {
        rig.LaterRunToHome("InitializeAR");
        var scene = SceneTerminal.Instance!;
        // a new record meets the login bonus and the home help first
        var bonus = LoginBonusDialog.instance!;
        Run(() => bonus.isDisplay);
        host.Tap(bonus.transform.Find("Panel/BtnClose")!.gameObject);
        var help = HelpDialog.instance!;
        Run(() => help.isOpen || PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.MainQuest));
        if (help.isOpen) help.Close();
        Run(() => PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.MainQuest) && scene.listTutorial.Count == 0 && !scene.block!.activeSelf);

        host.Tap("/SceneTerminal/TerminalCanvas/TerminalMenu/Top/BtnScenario");
        var menu = scene.menu!;
        Run(() => menu.scrollRectScenario!.gameObject.activeInHierarchy && !scene.block!.activeSelf);
        host.Step(2);
        var stage = menu.listScenario[^1].GetComponent<TerminalStageButton>()!;
        host.Tap(stage.button!.gameObject);
        var ready = BattleReadyWindow.instance!;
        Run(() => ready.isDisplay && !UIForeground.isFade);
        host.Tap("/SceneTerminal/TerminalCanvas/BattleReadyWindow/Panel/BtnBattle");

        Run(() => SceneBattle.Instance is { initializing: false });
        var battle = SceneBattle.Instance!;
        // the first battle of the record opens its help before anything else
        Run(() => help.isOpen || ARManager.Instance!.arMarkerConfirm!.isDisplay);
        if (help.isOpen)
        {
            Assert.Equal(111, help.helpId);
            help.Close();
        }
        var ar = ARManager.Instance!;
        Run(() => ar.arMarkerConfirm!.isDisplay);
        var users = battle.manager!.world!.users;
        Assert.Equal(2, users.Length);
        Assert.All(users, u => Assert.True(u.isInitialized));
        Assert.Equal("Aki", users[0].masterName);
        var figure = PlayerData.player!.GetBattleKelva()!;
        Assert.Equal((figure.headId, figure.bodyId), (users[0].kelva[0]!.headID, users[0].kelva[0]!.bodyID));
        Assert.All(users, u => Assert.NotNull(u.kelva[0]!.GetComponent<Animator>()!.runtimeAnimatorController));
        Assert.All(BattleAssets.EffectNames, n => Assert.NotNull(KelvaResource.Instance!.effects.GetValueOrDefault(n)));
        Assert.Equal("Initialize", battle.manager.state);
        Assert.True(battle.isFirstCalibration && battle.manager.isSuspend);
        // the placement question is the AR manager's own; the shared confirmation stays the shared one
        Assert.NotSame(ar.arMarkerConfirm, ConfirmDialog.instance);
    }
}
