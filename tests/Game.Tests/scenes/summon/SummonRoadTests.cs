using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Scenes.Formation;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Summon;

/// <summary>
/// The summon road on the default content, by taps where the controls show: from home by the banner to the summon
/// window, a ten-draw through its reveals (our own card effect stands in for the content's), the results with
/// the saved-parts message and a figure opened in the detail window, back home, and in again by the footer.
/// </summary>
[Collection(DefaultContent.Collection)]
public sealed class SummonRoadTests(DefaultContent content) : IDisposable
{
    private const string Home = "/SceneTerminal/TerminalCanvas/";
    private const string Window = "/SceneSummon/SummonCanvas/SafeArea/SelectSummonWindow/Panel/Board/";
    private const string Result = "/SceneSummon/SummonCanvas/SafeArea/SummonResultWindow/Panel/Board/";

    private readonly FormationRig rig = new(content);

    public void Dispose() => rig.Dispose();

    private HeadlessHost Host => rig.Host;

    private void Run(string what, Func<bool> done) => rig.Run(done, what);

    private static PlayerData.PlayerInfo P => PlayerData.player!;

    private static bool Fading => UIForeground.isFade;

    private static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    private static bool In(string scene) => FormationRig.In(scene) && !Fading;

    [Fact]
    public void From_home_by_the_banner_a_ten_draw_reveals_ten_cards_shows_the_results_and_the_footer_leads_back_in()
    {
        rig.ToHome();
        P.jewel = 30;
        SummonEffectBundle.Install();

        Host.Tap(Home + "TerminalMenu/Top/Banner");
        Run("the summon window", () => In("Summon") && SelectSummonWindow.instance is { isDisplay: true });
        var window = SelectSummonWindow.instance!;
        Assert.Equal("30", window.stoneText!.text);
        Assert.True(window.summonButton10!.interactable);

        Host.Tap(Window + "BtnSummon10");
        var scene = SceneSummon.Instance!;
        Assert.Equal(0, P.jewel);
        Assert.Equal(10, scene.listResultKelvaInfo.Count);
        Assert.All(scene.listResultKelvaInfo, k => Assert.True(k.isEnable));

        // the first reveal is skipped by a tap during its opening, then each card goes on by a tap while its figure shows
        Run("the first opening", () => scene.summonEffect is { enableSkip: true } && !Fading);
        Host.Tap(scene.waitTouch!);
        Run("the skip", () => scene.summonEffect!.anim!.GetCurrentAnimatorStateInfo(0).name == "summon_skip");
        for (var i = 0; i < 10; i++)
        {
            var card = scene.listResultKelvaInfo[i];
            Run("card " + i + " shown", () => scene.summonEffect is { enableSkipNext: true } e && ReferenceEquals(e.kelvaInfo, card) && !Fading);
            Host.Tap(scene.waitTouch!);
        }

        var result = SummonResultWindow.instance!;
        var message = MessageDialog.instance!;
        Run("the results", () => result.isDisplay && message.isDisplay && !Fading);
        Assert.Equal(10, result.itemList.Count);
        Assert.All(result.itemList, item => Assert.False(item.figureCard!.kelvaGraphImage!.loadError));
        Assert.True(Shown(result.summonButton10) && !result.summonButton10!.interactable);
        Assert.False(Shown(result.summonButton1));
        Host.Tap(message.okButton!);
        Run("the message closed", () => message.isHidden && !Fading);

        // in the result mode a card opens the figure detail window
        Host.Tap(result.itemList[2].transform.Find("Tap")!.gameObject);
        var detail = ChampionDetailWindow.instance!;
        Run("the figure's details", () => detail.isDisplay && !Fading);
        Assert.Equal(scene.listResultKelvaInfo[2].partsIds, detail.kelvaInfo!.partsIds);
        Assert.True(detail.isCombine);
        Host.Tap("/SceneSummon/SummonCanvas/SafeArea/ChampionDetailWindow/Panel/Header/BtnClose");
        Run("the details closed", () => detail.isHidden && !Fading && result.isDisplay);

        // close the results, then the summon window: home again, with the summon scene parked
        Host.Tap(Result + "BtnClose");
        Run("the summon window again", () => scene.state == SceneSummon.SelectSummon && window.isDisplay && !Fading);
        Host.Tap(Window + "BtnClose");
        Run("home again", () => In("Terminal"));

        // the footer's summon button leads back into the same scene
        Host.Tap(Home + "UIFooter/FooterRoot/Widget/ClosePanel/BtnMenu");
        Run("the footer open", () => FindShown(Home + "UIFooter/FooterRoot/Widget/OpenPanel/BtnSummon"));
        Host.RunFor(0.5);
        Host.Tap(Home + "UIFooter/FooterRoot/Widget/OpenPanel/BtnSummon");
        Run("the summon window by the footer", () => In("Summon") && window.isDisplay);
        Assert.Same(scene, SceneSummon.Instance);
        Assert.False(window.summonButton1!.interactable);
    }

    private static bool FindShown(string path) => GameObject.Find(path) is { activeInHierarchy: true };
}
