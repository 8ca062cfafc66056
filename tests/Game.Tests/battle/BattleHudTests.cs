/*
 * Drives a real battle scene on a stepped clock and checks what its HUD shows, by tapping buttons
 * or calling BattleUI directly and then stepping frames until the expected state appears.
 * AtFirstTurn prepares nearly all the tests: it places the field, grabs the audio device and stops
 * at AttackWaitState, where a turn is under way. The short properties look the manager, the
 * figures and their panels up again through the fixture on each access, so they are usable only
 * once the scene has been built. xUnit creates a new instance per test case, so scene state is not
 * carried between cases, but static values such as Time.timeScale must be put back by the test
 * that changes them.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

/// <summary>
/// The battle HUD in the battle scene on a stepped clock: the figure panels, the damage numbers, the skill dialog,
/// the cards, the speed button, the menu, the command-sigil flow and the result wait.
/// </summary>
public sealed class BattleHudTests : IDisposable
{
    private readonly BattleSceneFixture f = new();
    /// <summary>
    /// Null until AtFirstTurn has run, so Plays may be called only after it.
    /// </summary>
    private NullAudioDevice? device;

    public void Dispose() => f.Dispose();

    private BattleManager M => f.Manager;
    private BattleUI Ui => M.ui!;
    /// <summary>
    /// User 0 is the player's side and user 1 the enemy's; the panels in Ui.champions follow the
    /// same order.
    /// </summary>
    private KelvaChampion Player => f.World.users[0].kelva[0]!;
    private KelvaChampion Enemy => f.World.users[1].kelva[0]!;
    private BattleUIChampion PlayerPanel => Ui.champions[0][0];
    private BattleUIChampion EnemyPanel => Ui.champions[1][0];

    /// <summary>The battle placed without the camera and at its first turn; <paramref name="sounds"/> can be heard.</summary>
    private void AtFirstTurn(bool atlas = false, float speed = 1f, params string[] sounds)
    {
        f.ToConfirmation(atlas: atlas);
        // Taken after ToConfirmation and before the tap, so calls made during the battle are on
        // the device that Plays reads.
        device = (NullAudioDevice)AudioDevice.Current;
        foreach (var name in sounds)
        {
            var source = new GameObject("SE_" + name).AddComponent<AudioSource>();
            source.playOnAwake = false;
            // The clip carries the same name as its key in seSources because Plays compares the
            // clip name; 800 samples at 8000 Hz make a tenth of a second.
            source.clip = AudioClip.Create(name, 800, 1, 8000);
            source.transform.SetParent(AudioManager.Instance!.transform, false);
            AudioManager.Instance.seSources[name] = source;
        }
        // Has to be stored before the tap below, because the battle takes its speed from the save
        // data as it starts.
        SaveData.SetFloat(SaveDataKey.Battle.Speed, speed);
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => M.state == BattleManager.AttackWaitState);
    }

    /// <summary>
    /// Counts from the device's whole call list and never resets, so a test proves silence by
    /// finding the total unchanged after an action.
    /// </summary>
    private int Plays(string sound) => device!.Calls.Count(c => c.Operation == "Play" && c.Clip == sound);

    private void Shot(string name)
    {
        // Pictures are written only when KELVA_SHOTS names a folder; unset or empty, the method
        // returns before it encodes anything.
        if (Environment.GetEnvironmentVariable("KELVA_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), ImageCodec.EncodeToPNG(f.Host.Rasterizer.Screen!));
    }

    // ---- damage numbers ----

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(0.5f, 2.0)]
    public void A_hit_shows_its_number_on_its_colour_for_one_second_of_game_time(float timeScale, double seconds)
    {
        AtFirstTurn();
        Time.timeScale = timeScale;
        try
        {
            Ui.Damage(Enemy, 12345, 3);
            var number = Assert.Single(Ui.background!.GetComponentsInChildren<BattleUIDamage>());
            Assert.Equal("Damage12345", number.name);
            var red = number.transform.Find("Panel/Red")!;
            Assert.True(red.gameObject.activeSelf);
            Assert.False(number.transform.Find("Panel/Blue")!.gameObject.activeSelf);
            Assert.False(number.transform.Find("Panel/Silver")!.gameObject.activeSelf);
            Assert.Equal("12,345", red.Find("Value")!.GetComponent<Text>()!.text);
            // RunFor counts unscaled seconds: at a time scale of 0.5 the number has lived 0.95
            // game seconds after 1.9, and 1.05 after 2.1, so the two checks bracket its one
            // second.
            f.Host.RunFor(seconds - 0.1);
            Assert.True(number);
            f.Host.RunFor(0.2);
            // The object converts to false once it has been destroyed; the C# reference itself is
            // still not null.
            Assert.False(number);
        }
        finally { Time.timeScale = 1f; }
    }

    [Theory]
    [InlineData(1, "Blue")]
    [InlineData(2, "Silver")]
    [InlineData(3, "Red")]
    [InlineData(0, "Red")]
    public void The_plate_follows_the_compatibility_code(int code, string plate)
    {
        AtFirstTurn();
        var number = BattleUIDamage.New(Ui.damage!, Ui.background!, Player, 7, code);
        // Filtering the whole plate list proves that exactly one plate is lit, not merely that the
        // right one is; code 0 falls to Red just as 3 does.
        Assert.Equal([plate], BattleUIDamage.Plates.Where(p => number.transform.Find("Panel/" + p)!.gameObject.activeSelf));
    }

    [Fact]
    public void A_number_maps_the_world_cameras_picture_onto_the_1080_high_screen_and_follows_its_figure()
    {
        AtFirstTurn();
        var number = BattleUIDamage.New(Ui.damage!, Ui.background!, Enemy, 10, 2);
        // The mapping below depends on this size: 1080 / 720 gives a factor of 1.5, so the point
        // (640, 360) lands on (960, 540) and the origin stays where it is.
        Assert.Equal((1280, 720), (f.AR.targetWorldCamera!.targetTexture!.width, f.AR.targetWorldCamera.targetTexture.height));
        Assert.Equal(new Vector2(1920, 1080), number.ToAnchored(new Vector3(1280, 720, 0)));
        Assert.Equal(new Vector2(960, 540), number.ToAnchored(new Vector3(640, 360, 0)));
        Assert.Equal(new Vector2(0, 0), number.ToAnchored(Vector3.Zero));
        f.Host.Step();
        var camera = f.AR.targetWorldCamera;
        // Computed after the step, from the same camera and figure position the number used in
        // that frame; taken earlier, it could differ by one frame of movement.
        var expected = number.ToAnchored(camera.WorldToScreenPoint(Enemy.damageUI!.position));
        Assert.Equal(expected, ((RectTransform)number.transform).anchoredPosition);
    }

    [Fact]
    public void Without_a_render_texture_a_number_maps_from_the_cameras_own_pixels()
    {
        AtFirstTurn();
        var camera = f.AR.targetWorldCamera!;
        var texture = camera.targetTexture;
        camera.targetTexture = null;
        try
        {
            var number = BattleUIDamage.New(Ui.damage!, Ui.background!, Enemy, 10, 2);
            // With no texture to measure, the centre and the scale come from the camera's pixel
            // size; a pixel height of 720, for example, would give 1.5 again.
            Assert.Equal(new Vector3(camera.pixelWidth / 2, camera.pixelHeight / 2, 0), number.halfCamera);
            Assert.Equal(1080f / camera.pixelHeight, number.correctPosition);
            f.Host.Step();
            Assert.True(number);
        }
        finally { camera.targetTexture = texture; }
    }

    // ---- figure panels ----

    [Fact]
    public void The_gauge_runs_from_full_to_empty_with_the_life_shown_with_separators()
    {
        AtFirstTurn();
        var panel = PlayerPanel;
        var w = panel.hpGaugeWidth;
        Assert.True(w > 0);
        // The right edge stands at width * ratio - width - margin: just the margin inside at full
        // life, the whole width further left at zero.
        Assert.Equal(-BattleUIChampion.GaugeMargin, panel.hpGauge!.offsetMax.X, 3);
        // The format "#,0" groups thousands and still prints "0" for an empty gauge, which the
        // check after the life drops to zero relies on.
        Assert.Equal(Player.life.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), panel.hpValue!.text);
        var y = panel.hpGauge.offsetMax.Y;
        Player.life = 0;
        f.Host.Step();
        Assert.Equal(-w - BattleUIChampion.GaugeMargin, panel.hpGauge.offsetMax.X, 3);
        // Only the horizontal offset may move; a changed Y would alter the height of the bar.
        Assert.Equal(y, panel.hpGauge.offsetMax.Y);
        Assert.Equal("0", panel.hpValue.text);
        Player.life = Player.lifeMax / 2;
        f.Host.Step();
        // The ratio is worked out from the life actually set, not taken as 0.5, because halving an
        // odd maximum drops a point.
        Assert.Equal(w * (Player.life / (float)Player.lifeMax) - w - BattleUIChampion.GaugeMargin, panel.hpGauge.offsetMax.X, 3);
    }

    [Fact]
    public void A_panel_hides_in_the_last_tenth_of_its_figures_fade()
    {
        AtFirstTurn();
        M.Suspend(true);
        M.Resume();
        // A hit for exactly the remaining life is enough to fell the figure and start its fade.
        Enemy.Damage(Enemy.life, 0, 2);
        Assert.True(Enemy.isDestroy);
        var panel = EnemyPanel.gameObject;
        // The ratio runs down towards zero: the range checked below fits a fade of five seconds,
        // with 0.12 left after 4.4 seconds and 0.08 after 4.6, either side of the 0.1 at which the
        // panel hides.
        f.Host.RunFor(4.4);
        Assert.True(panel.activeSelf);
        f.Host.RunFor(0.2);
        Assert.False(panel.activeSelf);
        Assert.InRange(Enemy.destroyTimeRatio, 0.07f, 0.1f);
    }

    [Theory]
    [InlineData(12, 0)]
    [InlineData(10, 9 - 15)]
    public void The_counters_count_every_dealt_card_down_and_never_reset(int part, int sum)
    {
        AtFirstTurn();
        var figure = new GameObject("Counted").AddComponent<KelvaChampion>();
        figure.info = new PlayerData.KelvaInfo(part, part, part);
        figure.Initialize();
        var panel = EnemyPanel;
        // Points the enemy's panel at the new figure, so its counters start from that figure's own
        // deck.
        panel.Initiallize(figure);
        Assert.Equal(figure.cards.Count, panel.countArcane + panel.countBrute + panel.countQuick);
        // Fifteen draws empty the deck of 15 that the parts of 12 give. The parts of 10 give only
        // 9 cards, so dealing goes on past the deck's end and the counters sink to 9 - 15 = -6
        // together.
        for (var i = 0; i < 15; i++) panel.DrawCard(figure.GetCard());
        Assert.Equal(sum, panel.countArcane + panel.countBrute + panel.countQuick);
        // A sum of zero could hide one counter at 1 and another at -1, so the three are also
        // checked singly.
        if (sum == 0) Assert.Equal((0, 0, 0), (panel.countArcane, panel.countBrute, panel.countQuick));
        Assert.Equal(panel.countArcane.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.arcaneValue!.text);
    }

    [Fact]
    public void A_suspended_battle_freezes_the_panels()
    {
        AtFirstTurn();
        var before = PlayerPanel.hpValue!.text;
        // Granted without force because the battle is at AttackWaitState; the life set next must
        // stay off the panel until Resume.
        Assert.True(M.Suspend(false));
        Player.life = 1;
        f.Host.Step(3);
        Assert.Equal(before, PlayerPanel.hpValue.text);
        M.Resume();
        f.Host.Step();
        Assert.Equal("1", PlayerPanel.hpValue.text);
    }

    [Fact]
    public void The_panels_and_three_numbers_make_a_picture()
    {
        AtFirstTurn(atlas: true);
        // The forced suspension holds the turn still, so no strike adds a number of its own to the
        // three made here.
        M.Suspend(true);
        Ui.Damage(Enemy, 1234, 1);
        Ui.Damage(Player, 88, 2);
        var red = BattleUIDamage.New(Ui.damage!, Ui.background!, Enemy, 12345, 3);
        f.Host.Step(2);
        // the third number stands a little higher than the first, which follows the same figure
        ((RectTransform)red.transform).anchoredPosition += new Vector2(0, 160);
        // Without a target the number stops following its figure; otherwise the next step would
        // undo the shift just made.
        red.target = null;
        f.Host.Step();
        var screen = f.Host.Rasterizer.Screen!;
        Assert.Equal((1920, 1080), (screen.width, screen.height));
        Shot("hud-panels-numbers");
        foreach (var panel in new[] { PlayerPanel, EnemyPanel }) Assert.True(panel.gameObject.activeInHierarchy);
        // Only three frames have passed since the numbers appeared, far less than the second they
        // live.
        Assert.Equal(3, Ui.background!.GetComponentsInChildren<BattleUIDamage>().Length);
    }

    // ---- the skill dialog ----

    [Fact]
    public void The_skill_dialog_names_its_skill_closing_it_sounds_and_using_it_does_not()
    {
        AtFirstTurn(sounds: BattleUISkill.CancelSound);
        var skill = f.Host.Find("/SceneBattle/BattleManager/BattleUI/UIDialogCanvas/Dialogs/Skill")!.GetComponent<BattleUISkill>()!;
        skill.Open(2);
        Assert.Equal(Kelva.Game.Content.MasterData.LocalizeDB.Translate("battle", "skill2_name"), skill.skillName!.text);
        Assert.Equal(Kelva.Game.Content.MasterData.LocalizeDB.Translate("battle", "skill2_desc"), skill.description!.text);
        Assert.DoesNotContain("(", skill.skillName.text);
        // The dialog is given time to finish opening before a button is tapped, and to finish
        // closing before it is opened again.
        f.Run(() => skill.isDisplay);
        f.Host.Tap(skill.transform.Find("Panel/Board/BtnClose")!.gameObject);
        Assert.Equal(1, Plays(BattleUISkill.CancelSound));
        Assert.False(skill.isUseSkill);
        f.Run(() => skill.isHidden);
        f.Host.Step();
        skill.Open(1);
        f.Run(() => skill.isDisplay);
        f.Host.Tap(skill.transform.Find("Panel/Board/BtnUse")!.gameObject);
        Assert.True(skill.isUseSkill);
        // Still the one play from the close button, so using the skill added none.
        Assert.Equal(1, Plays(BattleUISkill.CancelSound));
    }

    // ---- the HUD ----

    [Fact]
    public void The_turn_counter_shows_the_turn_of_fifteen()
    {
        AtFirstTurn();
        Ui.UpdateInformations(3);
        Assert.Equal(Kelva.Game.Content.MasterData.LocalizeDB.Translate("battle", "info_turn", "3/15"), Ui.infos[BattleUI.TurnInfo].text);
        // The line above compares two results of Translate and would pass even if both lost the
        // argument; this one proves that the turn really reaches the text.
        Assert.Contains("3/15", Ui.infos[BattleUI.TurnInfo].text);
    }

    [Fact]
    public void Each_speed_shows_its_picture()
    {
        AtFirstTurn(atlas: true);
        var seen = new List<Sprite?>();
        foreach (var speed in new[] { 1f, 2f, 4f })
        {
            Ui.ChangeSpeed(speed);
            seen.Add(Ui.speedButton!.sprite);
        }
        Assert.Equal(Ui.speedImages, seen);
        // Equality with speedImages would also hold for three missing or identical pictures, so
        // presence and difference are checked separately.
        Assert.All(seen, s => Assert.NotNull(s));
        Assert.Equal(3, seen.Distinct().Count());
    }

    [Theory]
    [InlineData(0, "Win", "Lose", "Lose", "Battle")]
    [InlineData(1, "Lose", "Win", "Battle", "Lose")]
    [InlineData(2, "Lose", "Lose", "Battle", "Battle")]
    public void The_cards_show_who_won_the_match_and_the_last_turns_winner_goes_down(int jk, string player, string enemy, string endPlayer, string endEnemy)
    {
        AtFirstTurn();
        M.Suspend(true);
        // Index 0 is the player's card and index 1 the enemy's.
        string State(int i) => Ui.cardAnimators[i]!.GetCurrentAnimatorStateInfo(0).name;
        Ui.DrawCard(0, 2);
        Assert.Equal(("Battle", "Battle"), (State(0), State(1)));
        Assert.Equal(0f, Ui.DrawCard2(jk));
        // The code reads 0 for a player's win, 1 for an enemy's and 2 for a draw, where both cards
        // show Lose.
        Assert.Equal((player, enemy), (State(0), State(1)));
        Ui.DrawCard(0, 2);
        // Checked on a freshly drawn pair: the winner's card ends in Battle and the loser's in
        // Lose, while a draw leaves both in Battle.
        Ui.EndCard(jk);
        Assert.Equal((endPlayer, endEnemy), (State(0), State(1)));
    }

    [Theory]
    [InlineData(1, 3, "eff_commandSigil_m1")]
    [InlineData(2, 1, "eff_commandSigil_f3")]
    public void The_spell_plays_the_masters_sigil_for_the_spell_it_is(int gender, int left, string state)
    {
        AtFirstTurn();
        var user = f.World.users[0];
        user.masterGender = gender;
        // The state's number is 4 minus the sigils left: 3 left plays number 1 and 1 left plays
        // number 3. The gender picks the letter, m for 1 and f for 2.
        user.masterSigil = left;
        var routine = M.StartTask(Ui.SigilEffect());
        var sigil = Ui.skillEffect!.transform.Find("Master/Sigil")!.GetComponent<Animator>()!;
        // Read without a step in between, so the routine must start the animation before its first
        // wait.
        Assert.Equal(state, sigil.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(Ui.skillEffect.activeSelf);
        f.Host.RunFor(1.8);
        Assert.True(routine!.IsFinished);
        Assert.False(Ui.skillEffect.activeSelf);
    }

    [Fact]
    public void Cancelling_the_give_up_brings_the_menu_back_and_confirming_leaves_without_the_cancel_sound()
    {
        AtFirstTurn(sounds: BattleUIMenu.CancelSound);
        f.Host.Tap(f.Host.Find("/SceneBattle/BattleManager/BattleUI/UICanvas/HUD/Buttons0/BtnMenu")!);
        Assert.Equal(BattleManager.MenuState, M.state);
        var menu = Ui.menu!;
        f.Run(() => menu.isDisplay);
        // The open menu stops the card animators as well as the turn.
        Assert.Equal(0f, Ui.cardAnimators[0]!.speed);
        f.Host.Tap(menu.transform.Find("Panel/Board/BtnGiveup")!.gameObject);
        // Asking to give up hides only the menu's panel; the menu stays open underneath, and
        // cancelling shows the panel again.
        Assert.False(menu.panel!.gameObject.activeSelf);
        var confirm = menu.giveupConfirm!;
        f.Run(() => confirm.isDisplay);
        f.Host.Tap(confirm.cancelButton!.gameObject);
        f.Run(() => confirm.isHidden);
        Assert.True(menu.panel.gameObject.activeSelf);
        Assert.Equal(1, Plays(BattleUIMenu.CancelSound));
        Assert.Equal(BattleManager.MenuState, M.state);

        f.Host.Tap(menu.transform.Find("Panel/Board/BtnGiveup")!.gameObject);
        f.Run(() => confirm.isDisplay);
        f.Host.Tap(confirm.decideButton!.gameObject);
        var message = menu.giveupMessage!;
        f.Run(() => message.isDisplay);
        // Confirming is not yet giving up: the flag is set only after the message has been
        // acknowledged too.
        Assert.False(menu.isGiveup);
        f.Host.Tap(message.okButton!.gameObject);
        f.Run(() => menu.isHidden);
        Assert.True(menu.isGiveup);
        // Unchanged since the cancel above, so the confirming path played nothing.
        Assert.Equal(1, Plays(BattleUIMenu.CancelSound));
        f.Run(() => SceneSequence.Instance is { nextScene: "Terminal" });
        // The menu hands the state back to the strike even when the battle is being left.
        Assert.Equal(BattleManager.AttackWaitState, M.state);
    }

    [Fact]
    public void Closing_the_menu_goes_back_to_the_strike_where_it_stood()
    {
        AtFirstTurn(sounds: BattleUIMenu.CancelSound);
        // Two frames move the timeline off its start, so a restart from zero could not pass for a
        // resumption.
        f.Host.Step(2);
        var held = (M.sequenceIndex, M.sequenceTime);
        M.OnClickMenu();
        var menu = Ui.menu!;
        f.Run(() => menu.isDisplay);
        // Longer than a whole turn at speed 1, so a timeline that kept running would show up in
        // the next check.
        f.Host.RunFor(3);
        Assert.Equal(held, (M.sequenceIndex, M.sequenceTime));
        f.Host.Tap(menu.transform.Find("Panel/Board/BtnClose")!.gameObject);
        Assert.Equal(1, Plays(BattleUIMenu.CancelSound));
        f.Run(() => M.state == BattleManager.AttackWaitState);
        Assert.Equal(M.speed, Ui.cardAnimators[0]!.speed);
        Assert.False(menu.isGiveup);
        // The strike must also run on to its end, not just return to its state.
        f.Run(() => M.state == BattleManager.TurnEndState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sigil_flow_closes_its_dialog_when_the_players_figure_falls(bool atQuestion)
    {
        AtFirstTurn();
        M.OnClickSigil();
        var detail = Ui.sigilDetail!;
        f.Run(() => detail.isDisplay);
        Assert.Equal(Kelva.Game.Content.MasterData.LocalizeDB.Translate("ui", "sigil_content_battle"), detail.sigilContent!.text);
        // The player's figure falls either while the detail dialog is open or one step later, at
        // the question whether to use the sigil; both must close.
        if (atQuestion)
        {
            f.Host.Tap(detail.transform.Find("Panel/BtnUse")!.gameObject);
            f.Run(() => Ui.sigil!.isDisplay);
            Assert.Contains(Player.kelvaName, Ui.sigil!.message!.text);
        }
        Player.life = 0;
        f.Run(() => M.state == BattleManager.AttackWaitState);
        Assert.True(detail.isHidden && Ui.sigil!.isHidden);
        Assert.False(Ui.isUseSigil);
        Assert.False(Ui.skillEffect!.activeSelf);
        // The fixture's player begins with three sigils, so three here means that none was spent.
        Assert.Equal(3, PlayerData.player!.sigil);
    }

    [Fact]
    public void The_result_wait_ends_after_four_seconds_or_at_a_tap_on_the_battle_view()
    {
        AtFirstTurn();
        M.Suspend(true);
        var start = f.Host.World.Time.timeAsDouble;
        var wait = M.StartTask(Ui.ResultWait())!;
        f.Run(() => wait.IsFinished);
        // Compared to one decimal, which leaves room for the frame on which the wait is noticed to
        // be over.
        Assert.Equal(4.0, f.Host.World.Time.timeAsDouble - start, 1);
        wait = M.StartTask(Ui.ResultWait())!;
        // Five frames are far short of four seconds, so only the tap can have ended this second
        // wait.
        f.Host.Step(5);
        var view = Ui.cameraControl!;
        view.OnPointerDown(new PointerEventData());
        view.OnPointerUp(new PointerEventData());
        f.Host.Step(2);
        Assert.True(wait.IsFinished);
        // its listener is gone with it
        view.OnPointerUp(new PointerEventData());
    }

    [Fact]
    public void Without_a_render_texture_the_world_canvas_is_off()
    {
        f.ToConfirmation();
        var camera = f.AR.targetWorldCamera!;
        var texture = camera.targetTexture;
        camera.targetTexture = null;
        try
        {
            var hud = new GameObject("Hud");
            // Kept inactive while it is built, so BattleUI wakes only at SetActive(true), when the
            // canvas child is in place and the camera has no texture.
            hud.SetActive(false);
            var worldCanvas = new GameObject(BattleUI.WorldCanvasName, typeof(RectTransform));
            worldCanvas.transform.SetParent(hud.transform, false);
            hud.AddComponent<BattleUI>();
            hud.SetActive(true);
            Assert.False(worldCanvas.activeSelf);
        }
        finally { camera.targetTexture = texture; }
    }
}
