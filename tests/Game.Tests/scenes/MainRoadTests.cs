using Kelva.Engine;
using Kelva.Game.Content.Patch;
using Kelva.Game.Figures;
using Kelva.Game.Scenario;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes;

/// <summary>
/// The main road as a player walks it, every step a tap, a drag or typing at the screen position of a control: a
/// first run from a fresh profile to home, and a later run on the same device to home and out of it.
/// </summary>
public sealed class MainRoadTests(DefaultContent content) : IClassFixture<DefaultContent>, IDisposable
{
    private RoadRig? rig;

    public void Dispose() => rig?.Dispose();

    public static TheoryData<string> Screens => new(ScreenPreset.All.Select(p => p.Name));

    private RoadRig Rig(string screen) => rig = new RoadRig(content, ScreenPreset.All.Single(p => p.Name == screen));

    /// <summary>Drags the text up, as a reader does, until the agree button can be used.</summary>
    private static void ReadToTheEnd(RoadRig r, Kelva.Engine.ScrollRect scroll, UIButton agree)
    {
        var height = RectTransformUtility.ScreenRect((RectTransform)scroll.transform).height;
        for (var i = 0; i < 40 && !agree.interactable; i++)
        {
            r.Host.Drag(scroll.gameObject, new Vector2(0, height * 0.8f), 8);
            r.Idle(0.3);
        }
        Assert.True(agree.interactable, "the terms never scrolled to their end");
        Assert.True(scroll.verticalNormalizedPosition < UIAgreement.EndThreshold);
    }

    /// <summary>The first run, from the title to the opening story; the story is left while it plays.</summary>
    private static void FirstRunToTheStory(RoadRig r, string name)
    {
        r.Start();
        var title = (Func<SceneTitle?>)(() => SceneTitle.Instance);
        r.Tap("the title's tap target", () => title()?.titleOnClick?.transform);

        // the terms: open them, read to the end, agree; then the AR terms the same way
        var terms = (Func<UIAgreement?>)(() => UIAgreement.instance);
        r.WaitFor("the terms dialog", () => terms() is { isDisplay: true });
        r.Tap("the button that opens the terms", () => terms()!.objButtion!.transform.Find("BtnOpen"));
        Assert.False(terms()!.buttonAgree!.interactable);
        ReadToTheEnd(r, terms()!.scrollView!, terms()!.buttonAgree!);
        r.Tap("agree", () => terms()!.buttonAgree);
        r.WaitFor("the AR terms", () => terms() is { isDisplay: true, mode: UIAgreement.Mode.ViewAR });
        Assert.False(terms()!.buttonAgree!.interactable);
        ReadToTheEnd(r, terms()!.scrollViewAR!, terms()!.buttonAgree!);
        r.Tap("agree to the AR terms", () => terms()!.buttonAgree);

        // the name and the figure: type, turn to the second page, decide
        var entry = (Func<NameEntryWindow?>)(() => NameEntryWindow.instance);
        r.WaitFor("the name entry", () => entry() is { isDisplay: true });
        Assert.True(PlayerData.isAgreement);
        Assert.False(entry()!.decideButton!.interactable);
        r.Tap("the name field", () => entry()!.nameInput);
        r.Host.Type(name);
        r.Host.PressKey(KeyCode.Return);
        r.Tap("the next figure", () => entry()!.transform.Find("Panel/BtnNext"));
        r.Idle(1);
        r.Tap("decide", () => entry()!.decideButton);

        // the opening's download, confirmed
        r.Tap("the download's decide button", () => ConfirmDialog.instance is { isDisplay: true } c ? c.decideButton : null);
        r.WaitFor("the opening story", () => SceneScenario.Instance is { state: "Talk" });
        Assert.Equal(name, PlayerData.MasterName);
        Assert.Equal((int)PlayerData.PlayerInfo.GenderType.Female, PlayerData.MasterGender);
    }

    /// <summary>Taps through the story: each line once it waits for the tap, each choice's first button.</summary>
    private static int TapThroughTheStory(RoadRig r)
    {
        var lines = 0;
        r.WaitFor("the story to end", () =>
        {
            var story = SceneScenario.Instance;
            if (story is null) return true;
            if (story.talkMessage is { active: true } talk)
            {
                r.Host.Tap(story.talk!.transform.Find("TapArea")!.gameObject);
                lines++;
            }
            else if (story.talkSelect is { isWait: true } select)
            {
                r.Host.Tap(select.buttons[0]!);
            }
            return false;
        }, 600);
        return lines;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AFirstRunReachesHomeThroughTheTermsTheNameTheOpeningAndTheDownloads(string screen)
    {
        var r = Rig(screen);
        FirstRunToTheStory(r, "リン");
        var lines = TapThroughTheStory(r);
        Assert.True(lines > 10, $"only {lines} lines of the opening were shown");

        // back at the title the rest of the content comes down; a tap on the finished window goes on
        r.WaitFor("home or the tap on the finished download", () => r.At("Terminal")
            || SceneTitle.Instance?.dialogProgress?.touchScreen is { } t && t.gameObject.activeInHierarchy);
        if (!r.At("Terminal")) r.Tap("the finished download", () => SceneTitle.Instance!.dialogProgress!.touchScreen);
        r.WaitFor("home", () => r.At("Terminal"));
        Assert.True(PlayerData.isEndOpening);

        // a fresh record: the login bonus, then the main-stage help
        var bonus = (Func<LoginBonusDialog?>)(() => LoginBonusDialog.instance);
        r.WaitFor("the login bonus", () => bonus() is { isDisplay: true });
        r.Tap("the login bonus's close button", () => bonus()!.transform.Find("Panel/BtnClose"));
        r.WaitFor("the bonus flag", () => PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.LoginBonus));
        r.WaitFor("the main-stage help", () => HelpDialog.instance is { isDisplay: true });
        r.Tap("the help's close button", () => HelpDialog.instance!.closeObject?.transform);
        r.WaitFor("the help flag", () => PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.MainQuest));
        Assert.Equal("リン", PlayerData.player!.name);
        Assert.DoesNotContain(r.Errors, e => e.StartsWith("fail ChangeScene", StringComparison.Ordinal));
    }
}
