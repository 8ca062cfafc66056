using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Reward;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Scenes.Common;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Tests.Scenes.Roads.GameRoad;

namespace Kelva.Game.Tests.Scenes.Roads;

/// <summary>A stage chosen at home fought to its end and back home: a win, a loss and a give-up, one after the other.</summary>
[Collection(DefaultContent.Collection)]
public sealed class HomeBattleRoadTests(DefaultContent content) : IDisposable
{
    private const string Home = "/SceneTerminal/TerminalCanvas";

    private readonly GameRoad road = new("home-battle", content);

    public void Dispose() => road.Dispose();

    [Fact]
    public void A_story_stage_is_won_lost_and_given_up_from_home_and_each_comes_back_home_with_its_record()
    {
        road.BootToHome();
        road.CloseHomeDialogs();
        // the stage lists are filled while the class icons are still on their way, and show them when they come
        Assert.DoesNotContain(road.Host.LogLines(LogLevel.Error), l => l.StartsWith("UIClassIcon", StringComparison.Ordinal));
        var player = PlayerData.player!;
        var jewels = player.jewel;

        // the player panel's command sigils open their dialog with home's text and the picture of the sigils left
        var sigils = SceneTerminal.Instance!.player!.sigilIcon!;
        road.Tap(sigils.sigilIcon!);
        var dialog = SigilDetailDialog.instance!;
        road.Run(() => dialog.isDisplay);
        Assert.Equal(LocalizeDB.Translate("ui", "sigil_content"), dialog.sigilContent!.text);
        Assert.Same(dialog.sigilSprites[player.sigil], dialog.sigilRemainImage!.sprite);
        Assert.Equal("Sigil.0", Assert.Single(dialog.itemList).name);
        road.Shot("home-sigil-dialog");
        road.Tap(dialog.closeButton!);
        road.Run(() => dialog.isHidden);

        // a win on a first clear: the help of the first battle, the parts, the record card, the jewels, home
        var stage = road.OpenFirstStoryStage();
        Assert.False(stage.isCleared);
        var won = road.Fight(Outcome.Win, Home, firstHelp: true)!;
        Assert.True(won.isFirst);
        Assert.Equal(won.star, stage.rank);
        Assert.True(stage.isCleared);
        Assert.True(player.flag.GetFlag(PlayerData.Flag.Type.Battle));
        // the reward scene, then home's list, show the rank won: one star of five for each step
        var reward = SceneReward.Instance!;
        road.Run(() => Settled && Shown(reward.rootStar));
        Assert.Equal(Enumerable.Range(0, BattleRules.MaxStars).Select(i => i < won.star), reward.stars.Select(s => Shown(s)));
        road.ThroughReward(BattleContext.TerminalScene);
        Assert.True(player.jewel > jewels);
        jewels = player.jewel;
        road.Run(() => SceneTerminal.Instance is { initializing: false } && Settled);
        // a first clear may open home's next one-time help
        road.CloseHomeDialogs();
        var menu = SceneTerminal.Instance!.menu!;
        road.Run(() => Shown(menu.scrollRectScenario) && menu.listScenario.Count > 0);
        var cleared = menu.listScenario.Select(g => g.GetComponent<TerminalStageButton>()!).Single(b => b.stageId == stage.stageId);
        ScreenBoxes.AssertRankRow(cleared, won.star, "home's list after the win");
        road.Shot("home-after-battle");

        // a loss: only the consolation jewels, then home with the first-loss help once
        stage = road.OpenFirstStoryStage();
        var rank = stage.rank;
        var lost = road.Fight(Outcome.Lose, Home)!;
        Assert.Equal(1, lost.resultType);
        Assert.Equal(BattleContext.TerminalScene, Now);
        Assert.Equal(jewels + StageDB.GetLoseJewelCount(), player.jewel);
        Assert.Equal(rank, stage.rank);
        jewels = player.jewel;
        road.Run(() => SceneTerminal.Instance is { initializing: false } && Settled);
        road.Run(() => HelpDialog.instance!.isOpen);
        Assert.True(road.CloseHelpIfOpen((int)PlayerData.Flag.Type.FirstLose));
        road.Run(() => player.flag.GetFlag(PlayerData.Flag.Type.FirstLose));

        // a give-up: home again with nothing recorded, and the first-loss help does not come back
        stage = road.OpenFirstStoryStage();
        var before = (stage.rank, stage.turn, stage.isCleared);
        Assert.Null(road.Fight(Outcome.GiveUp, Home));
        Assert.Equal(BattleContext.TerminalScene, Now);
        road.Run(() => SceneTerminal.Instance is { initializing: false } && Settled);
        road.Host.RunFor(1);
        Assert.False(HelpDialog.instance!.isOpen);
        Assert.Equal(jewels, player.jewel);
        Assert.Equal(before, (stage.rank, stage.turn, stage.isCleared));

        // all of it was saved: a later run of the game reads it back
        var id = stage.stageId;
        road.Rig.Stop();
        road.BootToHome();
        var again = PlayerData.stage!.GetStageInfo(id)!;
        Assert.Equal(before, (again.rank, again.turn, again.isCleared));
        Assert.Equal(jewels, PlayerData.player!.jewel);
        Assert.Equal(4f, SaveData.GetFloat(SaveDataKey.Battle.Speed, 0f));
    }
}
