using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Scenes.Reward;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Tests.Scenes.Formation.FormationRig;

namespace Kelva.Game.Tests.Scenes.Formation;

/// <summary>The formation scene's states, entered from home by taps where the controls show, on the stepped clock.</summary>
[Collection(DefaultContent.Collection)]
public sealed class FormationSceneTests(DefaultContent content) : IDisposable
{
    private readonly FormationRig rig = new(content);

    private HeadlessHost Host => rig.Host;

    public void Dispose() => rig.Dispose();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private bool Fading(UIForeground.Type type, float seconds) => UIForeground.isFade && Fade.type == type && Math.Abs(Fade.fadeTime - seconds) < 1e-4f;

    /// <summary>Steps until the scene's state is <paramref name="state"/>; whether a 0.3 s fade-out ran on the way.</summary>
    private bool UntilState(string state)
    {
        var fadedOut = false;
        rig.Run(() =>
        {
            fadedOut |= Fading(UIForeground.Type.Fadeout, SceneFormation.FadeTime);
            return SceneFormation.Instance is { state: var now } && now == state;
        }, "state " + state);
        return fadedOut;
    }

    private void TapDeck(string path) => Host.Tap(Deck.transform.Find(path)!.gameObject);

    [Fact]
    public void From_the_pre_battle_window_it_opens_SelectDeck_under_black_and_Decide_returns_to_the_parked_home_which_reopens_the_window()
    {
        var home = rig.ToHome();
        Player.UpdateDeckInfo(1, 2, 2, 2, true);
        var ready = rig.OpenReady();
        var enemy = ready.enemyInfo!;

        Host.Tap(ready.transform.Find("Panel/BtnFormation")!.gameObject);
        // the first state of a visit skips the fade-out and opens its window under the black screen
        Assert.False(UntilState(SceneFormation.SelectDeck));
        Assert.True(rig.Logged("change state :SelectDeck"));
        Assert.True(Fade.imageOn);
        Assert.Equal(SceneFormation.SceneMode.Battle, FormationScene.mode);
        Assert.Same(enemy, SceneFormation.enemyInfo);
        var (black, waiting) = (true, true);
        rig.Run(() =>
        {
            if (Deck.isDisplay) return true;
            black &= Fade.imageOn;
            waiting &= FormationScene.initializing;
            return false;
        }, "the deck window");
        Assert.True(black);
        Assert.True(waiting);
        // the fade-in starts as the window shows, and ends the sequencer's wait
        Assert.True(Fading(UIForeground.Type.Fadein, SceneFormation.FadeTime));
        Assert.False(FormationScene.initializing);
        var start = Time.timeAsDouble;
        rig.Run(() => !UIForeground.isFade, "the fade-in");
        Assert.InRange(Time.timeAsDouble - start, 0.3 - 2 / 60.0, 0.3 + 2 / 60.0);
        Assert.False(Fade.imageOn);
        rig.UntilDeckShown();
        Assert.False(FormationScene.footer!.display);

        // the battle slot is chosen, with its status, and the enemy's summary beside it
        Assert.Equal(0, Deck.currentIndex);
        Assert.True(Deck.statusRoot!.activeInHierarchy);
        Assert.True(Deck.enemyInfo!.gameObject.activeInHierarchy);
        Assert.Equal([N(enemy.countQuickCard), N(enemy.countArcaneCard), N(enemy.countBruteCard)],
            new[] { Deck.enemyInfo.quickText!.text, Deck.enemyInfo.arcaneText!.text, Deck.enemyInfo.bruteText!.text });

        // Decide saves the chosen slot and goes straight home, without the overlay or the sequencer's fade-out
        Host.Tap(Deck.listItem[1].transform.Find("Touch")!.gameObject);
        TapDeck("Panel/BtnDecide");
        Assert.Equal(1, Player.battleDeck);
        Assert.Equal(1, PlayerData.PlayerInfo.LoadLocal()!.battleDeck);
        var overlay = false;
        var sequencerFade = false;
        rig.Run(() =>
        {
            // the home's own requests may show the connecting indicator on a slow machine; only the loading overlay counts
            overlay |= UILoading.Instance!.disp && UILoading.Instance.baseText == "LOADING";
            sequencerFade |= Fading(UIForeground.Type.Fadeout, 0.6f);
            return In("Terminal") && ready.isDisplay && !UIForeground.isFade;
        }, "home with the pre-battle window again");
        Assert.False(overlay);
        Assert.False(sequencerFade);
        Assert.Same(home, SceneTerminal.Instance);
        Assert.True(rig.Logged("change state :ExitFormation"));
        Assert.Equal(PlayerData.deck![1].partsIds, Player.GetBattleKelva().partsIds);

        // a second visit starts without a fade-out again, on the new battle slot
        Host.Tap(ready.transform.Find("Panel/BtnFormation")!.gameObject);
        Assert.False(UntilState(SceneFormation.SelectDeck));
        rig.UntilDeckShown();
        Assert.Equal(1, Deck.currentIndex);
    }

    [Fact]
    public void A_later_change_fades_out_waits_a_frame_and_clears_the_screen_and_a_second_change_meanwhile_is_ignored()
    {
        rig.ToHome();
        Host.Tap(rig.OpenReady().transform.Find("Panel/BtnFormation")!.gameObject);
        rig.UntilDeckShown();
        var scene = FormationScene;
        TapDeck("Panel/BtnCombine");
        Assert.True(Fading(UIForeground.Type.Fadeout, SceneFormation.FadeTime));
        // what the ended state may have left
        var effect = new GameObject("Effect");
        effect.transform.SetParent(scene.mainInstanceRoot, false);
        scene.waitTouch!.SetActive(true);
        scene.nextImage!.SetActive(true);
        scene.main3DCamera!.gameObject.SetActive(true);
        scene.footer!.display = true;
        var start = Time.timeAsDouble;
        // the fade covers the window from taps; a second call, as from another window or the presentation, is dropped
        scene.ChangeState(SceneFormation.SelectSlot);
        Assert.Contains(Host.LogLines(LogLevel.Warning), l => l.Contains("is still running; ignored", StringComparison.Ordinal));
        rig.Run(() => !UIForeground.isFade, "the fade-out");
        var fadeEnded = Time.timeAsDouble;
        Assert.InRange(fadeEnded - start, 0.3 - 2 / 60.0, 0.3 + 2 / 60.0);
        Assert.Equal(SceneFormation.SelectDeck, scene.state);
        UntilState(SceneFormation.SelectCombine);
        Assert.True(Time.timeAsDouble - fadeEnded >= 1 / 60.0 - 1e-6); // one more frame after the fade

        Assert.Equal(0, scene.editIndex);
        Assert.True(Deck.isClose);
        Assert.True(effect.IsDestroyed);
        Assert.False(scene.waitTouch.activeSelf || scene.nextImage.activeSelf || scene.main3DCamera.gameObject.activeSelf || scene.footer.display);
        Assert.Single(Host.LogLines(LogLevel.Info), l => l == "change state :SelectCombine");
    }

    [Fact]
    public void Entered_for_a_QR_stage_it_leaves_for_the_QR_scene_with_1_and_a_missing_effect_answers_null()
    {
        rig.ToHome();
        SceneFormation.enemyInfo = new PlayerData.KelvaInfo(2, 2, 2);
        Assert.True(SceneSequence.ChangeScene("Formation", (int)SceneFormation.SceneMode.BattleQR, null, loading: true, destroy: false, force: false, fadeout: true));
        rig.UntilDeckShown();
        Assert.Equal(SceneFormation.SceneMode.BattleQR, FormationScene.mode);

        var answered = false;
        GameObject? loaded = new("NotNull");
        FormationScene.LoadAsset("Formation/NoSuchEffect", go =>
        {
            answered = true;
            loaded = go;
        });
        rig.Run(() => answered, "the effect's answer");
        Assert.Null(loaded);
        Assert.True(rig.Logged("Resource Not Found! resourceName:Formation/NoSuchEffect"));

        TapDeck("Panel/Header/BtnClose");
        rig.Run(() => In("QR"), "the QR scene");
        Assert.Equal(1, EngineObject.FindObjectOfType<ArrivalProbe>()!.enteredWith);
        Assert.True(rig.Logged("ChangeScene: end:Formation next:QR D:False F:False L:False"));
    }
}
