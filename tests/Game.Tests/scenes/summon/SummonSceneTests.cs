/*
 * Drives the summon scene on a headless host through SummonFixture and checks its state changes,
 * timings, windows and saved results. A test calls fixture.Start with a jewel count, enters the
 * scene by EnterSummon or EnterAndWatchOpening, then alternates taps with Run or Timed, which step
 * the game until a condition holds. Assertions right after a tap check its direct effect; those
 * after Run check the scene once it has settled. The scene, its windows and the player record are
 * reached through statics, so the fixture must start first. fixture.States() lists the states
 * entered so far, in order, so tests can also prove that no extra change took place.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Tests.Scenes.Summon.SummonFixture;

namespace Kelva.Game.Tests.Scenes.Summon;

/// <summary>
/// The summon scene's states, presentation and windows on the stepped clock, played by taps where the controls
/// show, from a stand-in home with our own card effect.
/// </summary>
public sealed class SummonSceneTests : IDisposable
{
    /// <summary>
    /// Both paths end in a slash so that a control's name can be appended, as in Window +
    /// "BtnSummon1".
    /// </summary>
    private const string Window = "/SceneSummon/SummonCanvas/SafeArea/SelectSummonWindow/Panel/Board/";
    private const string Result = "/SceneSummon/SummonCanvas/SafeArea/SummonResultWindow/Panel/Board/";
    /// <summary>
    /// One step at 60 frames a second, used as the tolerance of the timing checks, since a
    /// condition is only seen to hold at a frame boundary.
    /// </summary>
    private const double Frame = 1.0 / 60;

    private readonly SummonFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private HeadlessHost Host => fixture.Host;

    private void Run(string what, Func<bool> done) => fixture.Run(what, done);

    private static PlayerData.PlayerInfo P => PlayerData.player!;

    /// <summary>
    /// Throws rather than returning null, so use it only while a card effect exists; where it may
    /// be gone, the tests read scene.summonEffect instead.
    /// </summary>
    private static SummonEffect Effect => Controller.summonEffect ?? throw new InvalidOperationException("no effect");

    /// <summary>
    /// Name of the clip on the animator's layer 0, which tells the stages of a reveal apart:
    /// summon_ready_, summon_rarity_ and summon_skip.
    /// </summary>
    private static string Playing => Effect.anim!.GetCurrentAnimatorStateInfo(0).name;

    private static bool Ready(SceneSummon scene) => !scene.initializing && !Fading;

    /// <summary>Steps until <paramref name="done"/>; the game seconds it took.</summary>
    private double Timed(string what, Func<bool> done)
    {
        // Measured in game time, not wall time, so the result does not depend on how fast the
        // machine steps frames.
        var from = Time.timeAsDouble;
        Run(what, done);
        return Time.timeAsDouble - from;
    }

    /// <summary>From the scene's first frame: its window opens at once, with no fade-out before, and the screen
    /// then fades in over 0.3 s.</summary>
    private void AssertOpening()
    {
        var scene = Controller;
        var opening = Timed("the fade-in starts", () => !scene.initializing);
        Assert.Equal(SceneSummon.SelectSummon, scene.state);
        // A fade-out before the window would take about FadeTime by itself, so an opening at least
        // 0.05 s shorter shows that none was played.
        Assert.InRange(opening, 0, SceneSummon.FadeTime - 0.05);
        // Two frames of slack either way: with a fade of 0.3 s, roughly 0.267 to 0.333 s passes.
        Assert.InRange(Timed("the fade-in ends", () => !Fading), SceneSummon.FadeTime - 2 * Frame, SceneSummon.FadeTime + 2 * Frame);
    }

    private void EnterAndWatchOpening()
    {
        // destroy: false keeps the home scene parked instead of destroyed. A fade-out is requested
        // here, yet AssertOpening still expects the summon scene to open without one of its own.
        Assert.True(SceneSequence.ChangeScene("Summon", 0, null, loading: true, destroy: false, force: false, fadeout: true));
        // On a second visit the list already holds the states of the first, so entry is recognised
        // by the list growing and not by it being non-empty. The count must be taken before any
        // frame is stepped.
        var before = fixture.States().Length;
        Run("the summon scene", () => fixture.States().Length > before);
        AssertOpening();
        Run("the summon window", () => SelectSummonWindow.instance is { isDisplay: true } && Idle);
    }

    /// <summary>
    /// Three jewels pay for one draw but not for ten, so exactly one of the two summon buttons is
    /// usable. The second visit must reuse the same scene object, which is why its states are added
    /// to the same history.
    /// </summary>
    [Fact]
    public void The_summon_window_fades_in_without_a_fade_out_first_on_each_visit_and_its_close_returns_to_the_parked_home()
    {
        fixture.Start(jewel: 3);
        var home = EngineObject.FindObjectOfType<HomeProbe>()!;
        EnterAndWatchOpening();
        var scene = Controller;
        var window = SelectSummonWindow.instance!;
        Assert.Equal("3", window.stoneText!.text);
        Assert.True(window.summonButton1!.interactable);
        Assert.False(window.summonButton10!.interactable);
        Assert.True(Shown(scene.footer!.panel));
        Assert.True(Shown(scene.bgRoot));

        Host.Tap(Window + "BtnClose");
        // The probe counts its entries: one at the start and a second on this return. Waiting for
        // 2 avoids taking the first entry for the return.
        Run("home again", () => Idle && Now == "Terminal" && home.entered == 2);
        Assert.Same(home, EngineObject.FindObjectOfType<HomeProbe>());
        // The summon scene is parked in turn: its object stays alive but inactive, which lets the
        // next visit find the same controller.
        Assert.False(scene.gameObject.activeSelf);

        // the parked scene starts over at the summon window
        EnterAndWatchOpening();
        Assert.Same(scene, Controller);
        Assert.Equal([SceneSummon.SelectSummon, SceneSummon.ExitSummon, SceneSummon.SelectSummon], fixture.States());
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2048, 1536)]
    public void The_3D_camera_sees_the_whole_screen_on_a_phone_and_the_interface_band_on_a_tablet(int width, int height)
    {
        fixture.Start(jewel: 3, width: width, height: height);
        fixture.EnterSummon();
        var scene = Controller;
        var camera = scene.main3DCamera!;
        // The share of the canvas height that the reference layout fills. It is 1 when the canvas
        // is exactly as tall as the reference and falls below 1 as the canvas grows taller.
        var h = scene.scaler!.referenceResolution.Y / ((RectTransform)scene.scaler.transform).rect.height;
        // Only a 4:3 screen gets the band: 2048 * 3 and 1536 * 4 are both 6144, while 1920 * 3 is
        // 5760 against 4320. The band is centred, so the (1 - h) left over is split equally above
        // and below.
        var expected = width * 3 == height * 4 ? new Rect(0, (1 - h) / 2, 1, h) : new Rect(0, 0, 1, 1);
        Assert.Equal(expected, camera.rect);
        // Keeps the tablet case meaningful: with h at 1 the band would equal the full screen and
        // the comparison above would prove nothing.
        Assert.True(h < 1 || width * 3 != height * 4);
        Assert.Equal((scene.cameraPos, scene.cameraFov, false), (camera.transform.position, camera.fieldOfView, camera.orthographic));
        Assert.Equal((new Vector3(0, 0, -10), new Vector3(0, -0.17f, -15), 40f, 40f), (scene.cameraPos, scene.effectCameraPos, scene.cameraFov, scene.effectCameraFov));
    }

    [Fact]
    public void A_change_asked_for_while_another_runs_is_ignored()
    {
        // The two ChangeState calls follow each other with no frame between them, so the second
        // arrives while the first is still under way. It is dropped, not queued, and the history
        // therefore ends at SummonResult.
        fixture.Start(jewel: 3);
        fixture.EnterSummon();
        Controller.ChangeState(SceneSummon.SummonResult);
        Controller.ChangeState(SceneSummon.ExitSummon);
        Run("the result", () => Controller.state == SceneSummon.SummonResult && SummonResultWindow.instance!.isDisplay);
        Assert.Equal([SceneSummon.SelectSummon, SceneSummon.SummonResult], fixture.States());
        Assert.True(fixture.Rig.Logged("SceneSummon.ChangeState(ExitSummon): a change is under way; ignored"));
    }

    [Fact]
    public void One_draw_reveals_its_card_a_tap_skips_its_opening_and_the_result_offers_one_draw_again()
    {
        // Six jewels pay for exactly two draws of 3, one from the summon window and one from the
        // results, after which the button must be disabled.
        fixture.Start(jewel: 6, settings: "30,help_switch,1,0\n");
        fixture.EnterSummon();
        var scene = Controller;

        Host.Tap(Window + "BtnSummon1");
        Assert.Equal(3, P.jewel);
        Assert.Single(scene.listResultKelvaInfo);
        // All three conditions are needed: the effect plays, the touch area can take the skip tap,
        // and the opening clip is the one running.
        Run("the reveal", () => scene.summonEffect is { isPlaying: true } && Shown(scene.waitTouch) && Playing.StartsWith("summon_ready_", StringComparison.Ordinal));
        Assert.Equal(SceneSummon.ExecSummonState, scene.state);
        Run("the summon window closed", () => SelectSummonWindow.instance!.isHidden);
        Assert.False(scene.footer!.display);
        // the captured card is on the effect's face
        var face = Assert.IsAssignableFrom<Texture2D>(Effect.card!.material.GetTexture(SummonEffect.MainTexture));
        Assert.Equal((SummonSceneBuilder.CardTextureWidth, SummonSceneBuilder.CardTextureHeight), (face.width, face.height));
        // the card's frame and plates are in it, drawn by the render camera for the capture alone
        Assert.True(face.GetPixels32().Count(p => p.a > 0) > face.width * face.height / 20, "the captured card is empty");
        // The canvas that holds the card for the capture must be off again afterwards, or the flat
        // card would be drawn along with the effect.
        Assert.False(scene.figureCard!.GetComponentInParent<Canvas>()!.enabled);

        // during the opening clip it fades out for 0.1 s, stops the reveal and plays the skip
        Run("skipping allowed", () => Effect.enableSkip && !Fading);
        Host.Tap(scene.waitTouch!);
        Assert.True(Fading);
        var skip = Timed("the skip", () => Playing == "summon_skip");
        // With a skip fade of 0.1 s and a frame of about 0.017 s, the skip must start between
        // roughly 0.083 and 0.15 s after the tap.
        Assert.InRange(skip, SceneSummon.SkipFadeTime - Frame, SceneSummon.SkipFadeTime + 3 * Frame);
        Assert.True(Shown(Effect.effectRoot));

        // while the skip runs to the figure, neither skipping nor going on is allowed: a tap does nothing
        Run("the skip faded in", () => !Fading);
        Assert.False(Effect.enableSkip || Effect.enableSkipNext);
        Host.Tap(scene.waitTouch!);
        Host.Step(2);
        Assert.Equal("summon_skip", Playing);
        Assert.False(Fading);

        // a tap while the figure is shown ends the last card: the change fades out and the results come
        Run("the figure shown", () => Effect.enableSkipNext && !Fading);
        Host.Tap(scene.waitTouch!);
        Run("the result", () => scene.state == SceneSummon.SummonResult && MessageDialog.instance!.isDisplay);
        // The effect is released once the results are reached, so from here on the Effect property
        // would throw.
        Assert.Null(scene.summonEffect);
        Assert.False(Shown(scene.waitTouch));
        var message = MessageDialog.instance!;
        Assert.Equal(LocalizeDB("dialog_save_champion_parts"), message.message!.text);
        var result = SummonResultWindow.instance!;
        Run("the result window", () => result.isDisplay && !Fading);
        Assert.Single(result.itemList);
        Assert.Equal("Result.0", result.itemList[0].name);
        Assert.True(Shown(result.summonButton1) && result.summonButton1!.interactable);
        Assert.False(Shown(result.summonButton10));
        Assert.Equal("3", result.stoneText!.text);
        // The text reads owned parts, a slash, then the total. Owned() adds up the head, body and
        // land lists after the draw, so parts drawn twice need no special case here.
        Assert.Equal(Owned() + "/" + (3 + 3 * Parts), result.partsCountText!.text);

        // the first summon's help comes once, when the message is closed
        Host.Tap(message.okButton!);
        var help = HelpDialog.instance!;
        Run("the first summon's help", () => help.helpId == (int)PlayerData.Flag.Type.FirstSummon && help.isOpen);
        // The flag is what makes this help appear only once, so it must be set before the second
        // summon below.
        Run("its flag", () => P.flag.GetFlag(PlayerData.Flag.Type.FirstSummon) && help.isHidden);

        // summoning again from the results: the same size, then no help after the message
        Host.Tap(Result + "BtnSummon1");
        Assert.Equal(0, P.jewel);
        Run("the second reveal", () => scene.summonEffect is { isPlaying: true });
        Run("the second result", () => scene.state == SceneSummon.SummonResult && MessageDialog.instance!.isDisplay && !Fading);
        Assert.False(result.summonButton1.interactable);
        // A marker that no opened help would leave in place: if a help were shown during the
        // following second, helpId would no longer be -1.
        help.helpId = -1;
        Host.Tap(message.okButton!);
        Host.RunFor(1);
        Assert.Equal(-1, help.helpId);
    }

    private static string LocalizeDB(string word) => Kelva.Game.Content.MasterData.LocalizeDB.Translate("ui", word);

    private static int Owned() => P.headChampions.Length + P.bodyChampions.Length + P.landChampions.Length;

    [Fact]
    public void Ten_draws_play_ten_cards_a_tap_on_a_shown_figure_goes_to_the_next_and_the_results_offer_ten_again()
    {
        // Ten draws cost 30, so 59 leaves 29, one short of another ten. The ten-draw button on the
        // results must therefore be shown but disabled.
        fixture.Start(jewel: 59);
        fixture.EnterSummon();
        var scene = Controller;
        Host.Tap(Window + "BtnSummon10");
        Assert.Equal(29, P.jewel);
        Assert.Equal(10, scene.listResultKelvaInfo.Count);

        // the first card stands ready; once its figure shows, a tap fades out 0.1 s and the next card shows its rarity
        Run("the first figure shown", () => scene.summonEffect is { enableSkipNext: true } && !Fading);
        Assert.Same(scene.listResultKelvaInfo[0], Effect.kelvaInfo);
        Host.Tap(scene.waitTouch!);
        Assert.True(Fading);
        Run("the second card", () => ReferenceEquals(Effect.kelvaInfo, scene.listResultKelvaInfo[1]));
        Assert.StartsWith("summon_rarity_0", Playing);

        // the rest play through untouched, each card after the one before
        var seen = new List<PlayerData.KelvaInfo>();
        // The condition also records: each time it is evaluated it adds the effect's card if that
        // differs from the last one added. Once the effect is gone the pattern does not match and
        // nothing is added.
        Run("the result", () =>
        {
            if (scene.summonEffect?.kelvaInfo is { } k && (seen.Count == 0 || !ReferenceEquals(seen[^1], k))) seen.Add(k);
            return scene.state == SceneSummon.SummonResult;
        });
        // Recording began when the second card was already up, so the list must hold cards 1 to 9
        // in draw order, with none skipped or repeated.
        Assert.Equal(scene.listResultKelvaInfo.Skip(1), seen);

        var result = SummonResultWindow.instance!;
        Run("the result window", () => result.isDisplay && MessageDialog.instance!.isDisplay && !Fading);
        Assert.Equal(10, result.itemList.Count);
        Assert.False(Shown(result.summonButton1));
        Assert.True(Shown(result.summonButton10));
        Assert.False(result.summonButton10!.interactable);
        Host.Tap(MessageDialog.instance!.okButton!);
        Run("the message closed", () => MessageDialog.instance!.isHidden && HelpDialog.instance!.isHidden);

        // choosing a card: a tap selects it and makes Decide usable; Decide opens the deck window to copy into
        Host.Tap(result.editFormationButton!);
        // Choosing a card is a mode of the result window and not a scene state; the scene changes
        // state only when Decide is tapped.
        Assert.Equal(SummonResultWindow.Mode.SelectCard, result.mode);
        Assert.True(Shown(result.decideButton) && !result.decideButton!.interactable);
        Assert.False(Shown(result.summonButton10));
        Host.Tap(result.itemList[3].gameObject.transform.Find("Tap")!.gameObject);
        Assert.Equal(3, result.currentIndex);
        Assert.Equal([false, false, false, true, false, false, false, false, false, false], result.itemList.Select(i => Shown(i.selected)));
        Assert.True(result.decideButton.interactable);
        Host.Tap(result.decideButton);
        var deck = SelectDeckWindow.instance!;
        Run("the deck window", () => scene.state == SceneSummon.SelectDeck && deck.isDisplay && !deck.isLoading && !Fading);
        var chosen = scene.listResultKelvaInfo[3];
        // The deck window copies from this field, so it must be the very object drawn at index 3
        // and not merely one with equal parts.
        Assert.Same(chosen, scene.currentCopyKelvaInfo);
        Assert.Equal(SelectDeckWindow.Mode.SelectCopy, deck.mode);

        // the copy's confirmation overwrites slot 0 and saves, and the results come back still choosing a card
        Host.Tap(deck.listItem[0].transform.Find("Touch")!.gameObject);
        Host.Tap(deck.decideButton!);
        var confirm = ConfirmDialog.instance!;
        Run("the copy's confirmation", () => confirm.isDisplay && !Fading);
        // Counted before the confirmation, because earlier steps may have saved too; only a rise
        // after the tap shows that the copy itself was saved.
        var saves = fixture.Rig.Lines("save PlayerData [").Length;
        Host.Tap(confirm.decideButton!);
        // Returning from the deck uses its own state, SummonResultBack, which restores card
        // choosing with the ten results kept and the selection cleared to -1.
        Run("the results again", () => scene.state == SceneSummon.SummonResultBack && result.isDisplay && !Fading);
        Assert.Equal(chosen.partsIds, P.deckInfos[0].partsIds);
        Assert.True(fixture.Rig.Lines("save PlayerData [").Length > saves);
        Assert.Equal(SummonResultWindow.Mode.SelectCard, result.mode);
        Assert.Equal(-1, result.currentIndex);
        Assert.False(result.decideButton.interactable);
        Assert.Equal(10, result.itemList.Count);
    }

    [Fact]
    public void The_result_window_closes_to_results_then_to_the_summon_window_then_home()
    {
        // Three jewels pay for the single draw and leave none, so the one-draw button is disabled
        // once the summon window is back.
        fixture.Start(jewel: 3);
        var home = EngineObject.FindObjectOfType<HomeProbe>()!;
        fixture.EnterSummon();
        var scene = Controller;
        Host.Tap(Window + "BtnSummon1");
        Run("the result", () => scene.state == SceneSummon.SummonResult && MessageDialog.instance!.isDisplay && !Fading);
        Host.Tap(MessageDialog.instance!.okButton!);
        var result = SummonResultWindow.instance!;
        Run("the message closed", () => MessageDialog.instance!.isHidden);

        Host.Tap(result.editFormationButton!);
        Host.Tap(Result + "BtnClose");
        // The first close only leaves the card-choosing mode, with the scene state unchanged; the
        // second close, made in Result mode, leaves the results.
        Assert.Equal(SummonResultWindow.Mode.Result, result.mode);
        Assert.Equal(SceneSummon.SummonResult, scene.state);
        Host.Tap(Result + "BtnClose");
        Run("the summon window", () => scene.state == SceneSummon.SelectSummon && SelectSummonWindow.instance!.isDisplay && !Fading);
        Assert.False(SelectSummonWindow.instance!.summonButton1!.interactable);
        Host.Tap(Window + "BtnClose");
        Run("home", () => Idle && Now == "Terminal" && home.entered == 2);
    }

    [Fact]
    public void Without_its_effect_a_summon_shows_its_results_at_once_with_everything_saved()
    {
        fixture.Start(jewel: 3, effect: false);
        fixture.EnterSummon();
        var scene = Controller;
        Host.Tap(Window + "BtnSummon1");
        Run("the result", () => scene.state == SceneSummon.SummonResult && SummonResultWindow.instance!.isDisplay);
        // The reveal state is still entered without an effect and passes straight on to the
        // results, so the draw and its payment are the same as usual.
        Assert.Equal([SceneSummon.SelectSummon, SceneSummon.ExecSummonState, SceneSummon.SummonResult], fixture.States());
        Assert.Equal(0, P.jewel);
        Assert.True(fixture.Rig.Logged("SceneSummon: the summon effect could not be loaded; the results are shown without it"));
        Assert.Single(SummonResultWindow.instance!.itemList);
    }

    [Fact]
    public void A_second_tap_on_a_summon_button_before_the_change_draws_nothing_more()
    {
        // Six jewels would pay for both calls, so the 3 left over and the single draw logged show
        // that the second was refused because a summon was under way and not for lack of jewels.
        fixture.Start(jewel: 6);
        fixture.EnterSummon();
        var window = SelectSummonWindow.instance!;
        // Called directly and back to back, so no frame runs in between in which the state change
        // could begin.
        window.OnClickSummon(1);
        window.OnClickSummon(1);
        Assert.Equal(3, P.jewel);
        Assert.Single(fixture.Rig.Lines("Get Champion: "));
        Assert.False(window.summonButton1!.interactable);
        Assert.True(fixture.Rig.Logged("SceneSummon.RequestSummon(1): a summon is under way; ignored"));
    }
}
