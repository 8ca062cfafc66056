/*
 * Drives a battle scene through its hand-over, first calibration, start and exit, and checks the
 * state each stage leaves. Tests reach the placement question through ToConfirmation, or through
 * Start when the help switch and the battle flag matter, and then act by taps or direct calls.
 * f.Run waits for a condition, so the assertions after it read a settled state, while a plain Step
 * is used where the exact frame matters. Exits are observed through a LeaveProbe in the next
 * scene, which holds the mode that was passed on.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

public sealed class SceneBattleTests : IDisposable
{
    private readonly BattleSceneFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(BattleSceneFixture.NormalStage, 1.5f)]
    [InlineData(BattleSceneFixture.EventStage, 2.5f)]
    public void A_battle_from_the_hand_over_loads_both_sides_and_the_effects_then_asks_where_to_place_the_field(int stage, float x)
    {
        f.ToConfirmation(stage);
        var users = f.World.users;
        Assert.Equal(2, users.Length);
        var (player, enemy) = (users[0], users[1]);
        Assert.Equal((true, "Aki", 2, 3), (player.isPlayer, player.masterName, player.masterGender, player.masterSigil));
        Assert.Equal((false, "Dravik", 1, 3), (enemy.isPlayer, enemy.masterName, enemy.masterGender, enemy.masterSigil));
        // The two sides stand mirrored about the origin: 1.5 to either side on the normal stage,
        // 2.5 on the event stage.
        Assert.Equal(new Vector3(x, 0, 0), player.transform.localPosition);
        Assert.Equal(new Vector3(-x, 0, 0), enemy.transform.localPosition);
        Assert.True(player.isInitialized && enemy.isInitialized);
        Assert.Equal(stage == BattleSceneFixture.EventStage, f.Manager.isEvent);
        // Comparing two booleans checks both directions: body 408 must be the enemy on the event
        // stage and must not be on the normal one.
        Assert.Equal(408 == enemy.kelva[0]!.bodyID, stage == BattleSceneFixture.EventStage);
        // both machines came from the battle bundle, and the registry holds every effect the figures ask for
        Assert.NotNull(player.kelva[0]!.GetComponent<Animator>()!.runtimeAnimatorController);
        Assert.All(BattleAssets.EffectNames, n => Assert.NotNull(KelvaResource.Instance!.effects.GetValueOrDefault(n)));
        // The registered effects must stay inactive themselves; an active one here would already
        // be showing before any figure asked for it.
        Assert.All(KelvaResource.Instance!.effects.Values, e => Assert.False(e.gameObject.activeSelf));
        // the first calibration holds the battle before it starts, with the HUD and the scenery away
        Assert.False(f.Scene.initializing);
        Assert.Equal("Initialize", f.Manager.state);
        Assert.True(f.Manager.isSuspend);
        Assert.False(f.Manager.ui!.gameObject.activeSelf);
        Assert.False(f.World.bg!.activeSelf);
        Assert.True(f.Scene.isFirstCalibration);
    }

    [Fact]
    public void Command_sigils_are_spent_from_the_record_on_the_players_side_and_from_the_count_on_the_enemys()
    {
        f.ToConfirmation();
        var (player, enemy) = (f.World.users[0], f.World.users[1]);
        player.UseSigil(1);
        enemy.UseSigil(2);
        // The player starts with 3 sigils, so spending 1 leaves 2 both in the record and on the
        // user. The enemy's 3 less 2 leaves 1, and the record must not follow that.
        Assert.Equal((2, 2), (PlayerData.player!.sigil, player.masterSigil));
        Assert.Equal(1, enemy.masterSigil);
        // The serialized record must hold the new count as well, so changing only the object in
        // memory is not enough.
        Assert.Contains("\"sigil\":2", SaveData.GetString(SaveDataKey.Player.Master, null));
        Assert.True(player.isUseSigil && enemy.isUseSigil);
    }

    [Fact]
    public void Without_the_camera_the_field_is_placed_at_once_and_the_battle_starts()
    {
        f.ToConfirmation();
        var confirm = f.AR.arMarkerConfirm!;
        f.Host.Tap(confirm.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => f.Manager.state == "Start");
        Assert.False(f.Scene.isFirstCalibration);
        Assert.False(f.Manager.isSuspend);
        Assert.True(f.AR.isARNoUse);
        Assert.True(f.Manager.ui!.gameObject.activeSelf);
        Assert.True(f.World.bg!.activeSelf);
        Assert.False(f.AR.isAREnabled);
        Assert.True(f.Manager.ui.cameraControl!.isEnabled);
    }

    [Fact]
    public void A_cancelled_placement_is_asked_for_again_on_the_next_frame()
    {
        f.ToConfirmation();
        var confirm = f.AR.arMarkerConfirm!;
        f.Host.Tap(confirm.decideButton!.gameObject);
        f.Run(() => f.AR.isCalibration);
        Assert.True(f.AR.planeFindUI!.gameObject.activeSelf);
        f.Host.Tap(f.AR.planeFindUI.Find("BtnCancel")!.gameObject);
        // The cancel raises retryCalibration during the tap and the next step consumes it, so the
        // flag has to be read before that step. The battle stays suspended and the first
        // calibration stays open throughout.
        Assert.True(f.Scene.retryCalibration);
        Assert.NotEqual("Start", f.Manager.state);
        f.Host.Step();
        Assert.False(f.Scene.retryCalibration);
        f.Run(() => confirm.isDisplay);
        Assert.True(f.Scene.isFirstCalibration);
        Assert.True(f.Manager.isSuspend);
    }

    [Theory]
    [InlineData("Scenario", 2)]
    [InlineData("QR", 2)]
    [InlineData("Terminal", 0)]
    [InlineData("Reward", 0)]
    public void Leaving_passes_the_mode_the_next_scene_expects(string scene, int mode)
    {
        f.ToConfirmation();
        f.Scene.OnBattleQuit(scene);
        // Finding a probe is not enough: its mode must also have reached 0 or more, which is why
        // the wait tests both before the mode is compared.
        f.Run(() => EngineObject.FindObjectOfType<LeaveProbe>() is { mode: >= 0 });
        Assert.Equal(mode, EngineObject.FindObjectOfType<LeaveProbe>()!.mode);
        Assert.Equal(scene, SceneSequence.Instance!.nowScene);
        Assert.Null(SceneBattle.Instance);
        Assert.False(Input.multiTouchEnabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_battle_of_a_record_shows_its_help_first(bool helpOn)
    {
        f.Start(help: helpOn, battleFlag: false);
        f.Run(() => !f.Scene.initializing);
        var help = HelpDialog.instance!;
        // Waits for whichever comes first, the help or the placement question, so the case without
        // help does not wait for a dialog that stays closed.
        f.Run(() => help.isOpen || f.AR.arMarkerConfirm!.isDisplay);
        Assert.Equal(helpOn, help.isOpen);
        if (helpOn)
        {
            Assert.Equal(111, help.helpId);
            Assert.False(f.AR.arMarkerConfirm!.isOpen);
            // no pages in this content: the help closes itself, as it does for the player
            f.Run(() => f.AR.arMarkerConfirm!.isDisplay);
        }
        // The battle flag is set in both cases, so switching the help off still counts as having
        // had the first battle.
        Assert.True(PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.Battle));
    }

    [Fact]
    public void A_battle_entered_with_nothing_set_up_goes_home()
    {
        GameScenesDirect();
        // The scene name alone could match while the change is still running, so the wait also
        // needs sceneChanging to be false and the probe to exist.
        f.Run(() => SceneSequence.Instance is { nowScene: "Terminal", sceneChanging: false } && EngineObject.FindObjectOfType<LeaveProbe>() is not null);
        Assert.Contains(f.Host.LogLines(LogLevel.Error), l => l.Contains("no battle is set up"));
    }

    private void GameScenesDirect()
    {
        // Terminal is registered after RegisterAll with an object that carries a LeaveProbe, which
        // the calling test waits for. Everything must be registered before Boot, which enters the
        // battle directly without a hand-over.
        Kelva.Game.Scenes.GameScenes.RegisterAll();
        SceneManager.Register("Terminal", () => new GameObject("SceneTerminal", typeof(LeaveProbe)));
        Kelva.Game.Scenes.GameScenes.RegisterDirect("Battle");
        f.Host.Boot("BootBattle");
    }
}
