using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Content.Patch;
using Kelva.Game.Figures;
using Kelva.Game.Scenario;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Tests.Scenes.Common;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes;

/// <summary>
/// The main road as a player walks it, every step a tap, a drag or typing at the screen position of a control: a
/// first run from a fresh profile to home, and a later run on the same device to home and out of it.
/// </summary>
[Collection(DefaultContent.Collection)]
public sealed class MainRoadTests(DefaultContent content) : IDisposable
{
    /// <summary>Frames of 1/30 s: fades, typing and waits take their game time in half as many frames.</summary>
    private const double FrameSeconds = 1.0 / 30.0;

    private readonly SceneRig rig = new("road", content);
    private ScreenPreset screen;

    public void Dispose() => rig.Dispose();

    public static TheoryData<string> Screens => new(ScreenPreset.All.Select(p => p.Name));

    /// <summary>The program started on the device: a new run on the rig's profile, from the first scene.</summary>
    private void Start()
    {
        rig.Start(screen: screen, frameSeconds: FrameSeconds);
        rig.StartUp();
    }

    /// <summary>The scene the sequencer stands in, once no change is running.</summary>
    private static bool At(string scene) => SceneSequence.Instance is { sceneChanging: false } s && s.nowScene == scene;

    private IEnumerable<string> Errors => rig.Host.LogLines(LogLevel.Error);

    /// <summary>Drags the text up, as a reader does, until the agree button can be used.</summary>
    private static void ReadToTheEnd(SceneRig r, Kelva.Engine.ScrollRect scroll, UIButton agree)
    {
        var height = RectTransformUtility.ScreenRect((RectTransform)scroll.transform).height;
        for (var i = 0; i < 40 && !agree.interactable; i++)
        {
            r.Host.Drag(scroll.gameObject, new Vector2(0, height * 0.8f), 8);
            r.Host.RunFor(0.3);
        }
        Assert.True(agree.interactable, "the terms never scrolled to their end");
        Assert.True(scroll.verticalNormalizedPosition < UIAgreement.EndThreshold);
    }

    /// <summary>The agree button is lit as a page opens exactly when the page's text shows whole in its view: a text
    /// whose end is in sight has been read to its end without a drag.</summary>
    private static void AssertLitWhenWhole(Kelva.Engine.ScrollRect scroll, UIButton agree, string what)
    {
        var view = ScreenBoxes.Of(scroll.transform);
        var letters = ScreenBoxes.Glyphs(scroll.content!.GetComponentInChildren<Text>()!).Where(g => g.width > 0 && g.height > 0).ToList();
        Assert.NotEmpty(letters);
        var whole = letters.All(g => g.yMin >= view.yMin && g.yMax <= view.yMax);
        Assert.True(agree.interactable == whole, $"{what}: the text {(whole ? "shows whole" : "runs past its view")}, yet the agree button is {(agree.interactable ? "lit" : "unlit")}");
    }

    /// <summary>The screen's pixels along the inside of a scroll view's top edge, as deep as its plate's rim.</summary>
    private static Color32[] TopRim(SceneRig r, Kelva.Engine.ScrollRect scroll)
    {
        var rt = (RectTransform)scroll.transform;
        var box = RectTransformUtility.ScreenRect(rt);
        var depth = InterfaceAtlas.ScrollPlateRim * box.height / rt.rect.height;
        var screen = r.Host.Rasterizer.Screen!;
        var pixels = new List<Color32>();
        for (var y = (int)MathF.Ceiling(box.yMax - depth); y < (int)MathF.Floor(box.yMax); y++)
            for (var x = (int)MathF.Ceiling(box.xMin); x < (int)MathF.Floor(box.xMax); x++)
                pixels.Add(screen.GetPixel32(x, y));
        return pixels.ToArray();
    }

    /// <summary>Drags the terms to their end; a line scrolled half out over the top is cut inside the plate's rim,
    /// which shows as it did before the drag.</summary>
    private static void ReadToTheEndCutInsideTheRim(SceneRig r, Kelva.Engine.ScrollRect scroll, UIButton agree, string what)
    {
        r.Host.RunFor(0.5);
        var before = TopRim(r, scroll);
        ReadToTheEnd(r, scroll, agree);
        r.Host.RunFor(1);
        var after = TopRim(r, scroll);
        Assert.True(before.Length > 0, $"{what}: the rim has no pixels");
        var changed = before.Zip(after).Count(p => !p.First.Equals(p.Second));
        Assert.True(changed == 0, $"{what}: {changed} of {before.Length} pixels of the plate's top rim changed when the text scrolled under it");
    }

    /// <summary>The label's letters all begin right of the plate's left slice, where the plate's arrow is drawn.</summary>
    private static void AssertRightOfArrow(string what, Image plate, Text label)
    {
        var xs = new SortedSet<float>();
        var mesh = plate.GetMesh();
        var v = new UIVertex();
        for (var i = 0; i < mesh.currentVertCount; i++)
        {
            mesh.PopulateUIVertex(ref v, i);
            xs.Add(MathF.Round(plate.transform.TransformPoint(v.position).X, 2));
        }
        // the edges of its columns: the left slice ends at the second (a plate too narrow for both end slices has
        // no middle column)
        Assert.True(xs.Count >= 3, $"{what}: the plate is not laid in slices ({xs.Count} edges)");
        var sliceEnd = xs.ElementAt(1);
        var glyphs = ScreenBoxes.Glyphs(label);
        Assert.True(glyphs.Count > 0 && glyphs.All(g => g.xMin >= sliceEnd), $"{what}: letters from {glyphs.Min(g => g.xMin)} meet the plate's arrow, which ends at {sliceEnd}");
    }

    /// <summary>No button on a header band covers the lantern caps that hang at the band's two ends.</summary>
    private static void AssertHeaderLanternsShow(string step)
    {
        foreach (var band in EngineObject.FindObjectsOfType<Image>().Where(i => i.isActiveAndEnabled && i.sprite?.name == TerminalAtlas.Header))
        {
            var box = ScreenBoxes.Of(band.transform);
            var scale = box.height / band.rectTransform.rect.height;
            var (inset, half) = (Kelva.ContentKit.Pictures.TerminalArt.HeaderLanternInset * scale, Kelva.ContentKit.Pictures.TerminalArt.HeaderLanternRadius * scale);
            foreach (var button in band.GetComponentsInChildren<Selectable>().Where(b => b.isActiveAndEnabled))
            {
                var at = ScreenBoxes.Of(button.transform);
                foreach (var x in new[] { box.xMin + inset, box.xMax - inset })
                    Assert.False(at.xMin < x + half && at.xMax > x - half, $"{step}: {TouchScript.PathOf(button.gameObject)} at {at} covers the header's lantern at {x}");
            }
        }
    }

    /// <summary>The terms board stands over the title: no label of the title shows cut by the board's edge, and a tap
    /// beside the board lands on the dimmer, which keeps it from the title and leaves the terms as they were.</summary>
    private static void AssertOverTheTitle(SceneRig r, UIAgreement terms)
    {
        var board = RectTransformUtility.ScreenRect((RectTransform)terms.panel!.transform);
        foreach (var label in SceneTitle.Instance!.panelTitle!.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled))
        {
            var glyphs = ScreenBoxes.Glyphs(label).Where(g => g.width > 0 && g.height > 0).ToList();
            var under = glyphs.Count(g => g.Overlaps(board));
            Assert.True(under == 0 || under == glyphs.Count, $"the title's {label.name} \"{label.text}\": {under} of {glyphs.Count} letters under the edge of the terms board at {board}");
        }
        var beside = new Vector2(board.xMin / 2, board.center.Y);
        var hits = EventSystem.current!.RaycastAll(beside);
        Assert.True(hits.Count > 0 && hits[0].gameObject!.GetComponentInParent<DialogBackground>() is not null,
            $"a tap beside the terms at {beside} reaches {(hits.Count == 0 ? "nothing" : TouchScript.PathOf(hits[0].gameObject!))}, not the dimmer");
        r.Host.PlayInput(TouchScript.Tap(beside));
        r.Host.RunFor(0.5);
        Assert.True(terms is { isDisplay: true, mode: UIAgreement.Mode.Button }, "a tap beside the terms changed them");
    }

    /// <summary>What stands under a plate does not show through it: the plate's pixels, inside its rim (at its top
    /// <paramref name="top"/> and at its foot <paramref name="foot"/> units deep), stay as they were when
    /// <paramref name="beneath"/> is hidden for a frame.</summary>
    private static void AssertHides(SceneRig r, RectTransform plate, GameObject beneath, string what, float top = 50, float foot = 0)
    {
        const float Rim = 50;
        var box = RectTransformUtility.ScreenRect(plate);
        var unit = box.width / plate.rect.width;
        var inset = Rim * unit;
        Texture2D Pixels()
        {
            r.Host.Step();
            var screen = r.Host.Rasterizer.Screen!;
            var copy = new Texture2D(screen.width, screen.height);
            copy.SetPixels32(screen.GetPixels32());
            return copy;
        }
        var before = Pixels();
        beneath.SetActive(false);
        var after = Pixels();
        beneath.SetActive(true);
        var (changed, total) = (0, 0);
        var first = "";
        for (var y = (int)MathF.Ceiling(Math.Max(0, box.yMin + foot * unit)); y < (int)MathF.Floor(Math.Min(before.height, box.yMax - top * unit)); y++)
            for (var x = (int)MathF.Ceiling(Math.Max(0, box.xMin + inset)); x < (int)MathF.Floor(Math.Min(before.width, box.xMax - inset)); x++)
            {
                total++;
                if (!before.GetPixel32(x, y).Equals(after.GetPixel32(x, y)) && changed++ == 0) first = $" (first at {x},{y}: {before.GetPixel32(x, y)} then {after.GetPixel32(x, y)})";
            }
        Assert.True(total > 0, $"{what}: no pixels");
        Assert.True(changed == 0, $"{what}: {changed} of {total} pixels changed when {beneath.name} under it was hidden{first}");
    }

    /// <summary>The title's states of this run, in order.</summary>
    private static string[] States(SceneRig r) =>
        r.Host.LogLines().Where(l => l.StartsWith("change state[", StringComparison.Ordinal)).Select(l => l[(l.LastIndexOf('[') + 1)..^1]).ToArray();

    /// <summary>Checks that nothing on the screen is cut or crowds its button, and keeps a picture of the step when
    /// asked to.</summary>
    private static void Look(SceneRig r, string step)
    {
        r.Shot(step);
        r.AssertNothingCut(step);
        AssertHeaderLanternsShow(step);
        var crowded = ScreenBoxes.CrowdedCaptions();
        Assert.True(crowded.Count == 0, $"{step} on {r.Host.World.ScreenWidth}x{r.Host.World.ScreenHeight}, captions crowding their buttons:\n" + string.Join("\n", crowded));
    }

    /// <summary>The first run, from the title to the opening story; the story is left while it plays.</summary>
    private void FirstRunToTheStory(SceneRig r, string name)
    {
        Start();
        var title = (Func<SceneTitle?>)(() => SceneTitle.Instance);
        r.Run("the title's tap target", () => title()?.titleOnClick?.activeInHierarchy == true);
        r.Host.RunFor(0.5);
        Look(r, "01-title");
        r.Tap("the title's tap target", () => title()?.titleOnClick?.transform);

        // the terms: open them, read to the end, agree; then the AR terms the same way
        var terms = (Func<UIAgreement?>)(() => UIAgreement.instance);
        r.Run("the terms dialog", () => terms() is { isDisplay: true });
        Look(r, "02-terms");
        AssertOverTheTitle(r, terms()!);
        r.Tap("the button that opens the terms", () => terms()!.objButtion!.transform.Find("BtnOpen"));
        AssertLitWhenWhole(terms()!.scrollView!, terms()!.buttonAgree!, "the terms");
        ReadToTheEndCutInsideTheRim(r, terms()!.scrollView!, terms()!.buttonAgree!, "the terms");
        Look(r, "03-terms-read");
        r.Tap("agree", () => terms()!.buttonAgree);
        r.Run("the AR terms", () => terms() is { isDisplay: true, mode: UIAgreement.Mode.ViewAR });
        Look(r, "04-ar-terms");
        AssertLitWhenWhole(terms()!.scrollViewAR!, terms()!.buttonAgree!, "the AR terms");
        ReadToTheEndCutInsideTheRim(r, terms()!.scrollViewAR!, terms()!.buttonAgree!, "the AR terms");
        r.Tap("agree to the AR terms", () => terms()!.buttonAgree);

        // the name and the figure: type, turn to the second page, decide
        var entry = (Func<NameEntryWindow?>)(() => NameEntryWindow.instance);
        r.Run("the name entry", () => entry() is { isDisplay: true });
        Look(r, "05-name");
        Assert.True(PlayerData.isAgreement);
        Assert.False(entry()!.decideButton!.interactable);
        r.Tap("the name field", () => entry()!.nameInput);
        r.Host.Type(name);
        r.Host.PressKey(KeyCode.Return);
        r.Tap("the next figure", () => entry()!.transform.Find("Panel/BtnNext"));
        r.Host.RunFor(1);
        Look(r, "06-name-typed");
        r.Tap("decide", () => entry()!.decideButton);

        // the opening's download, confirmed
        r.Run("the download's confirmation", () => ConfirmDialog.instance is { isDisplay: true });
        Look(r, "07-download-confirm");
        // the opening's content first; the rest comes while the story plays
        Assert.StartsWith(LocalizeDB.Translate("title", "patch_message_back", "").Split('（')[0], ConfirmDialog.instance!.message!.text);
        Assert.False(entry()!.isOpen); // closed under the cover
        r.Tap("the download's decide button", () => ConfirmDialog.instance!.decideButton);
        r.Run("the opening story", () => SceneScenario.Instance is { state: "Talk" });
        Assert.Equal(["Splash", "Title", "Agreement", "BranchPatch", "SetName", "PatchOpening", "MoveOpening"], States(r));
        Assert.Equal(name, PlayerData.MasterName);
        Assert.Equal((int)PlayerData.PlayerInfo.GenderType.Female, PlayerData.MasterGender);
    }

    /// <summary>Taps through the story: each line once it waits for the tap, each choice's first button.</summary>
    private static int TapThroughTheStory(SceneRig r)
    {
        var lines = 0;
        r.Run("the story to end", () =>
        {
            var story = SceneScenario.Instance;
            if (story is null) return true;
            if (story.talkMessage is { active: true } talk)
            {
                if (lines == 3) Look(r, "08-story");
                r.Host.Tap(story.talk!.transform.Find("TapArea")!.gameObject);
                lines++;
            }
            else if (story.talkSelect is { isWait: true } select)
            {
                r.Host.Tap(select.buttons[0]!);
            }
            return false;
        });
        return lines;
    }

    /// <summary>The help board stands clear of the screen's header and footer: none of their letters or buttons
    /// shows cut by its edge.</summary>
    private static void AssertClearOfTheBands(HelpDialog help, string step)
    {
        var board = ScreenBoxes.Of(help.adjustPanel!);
        var bands = EngineObject.FindObjectsOfType<Image>().Where(i => i.isActiveAndEnabled && i.sprite?.name == TerminalAtlas.Header).Select(i => i.transform)
            .Concat(EngineObject.FindObjectsOfType<UIFooter>().Where(f => f.isActiveAndEnabled).Select(f => f.transform));
        var cut = new List<string>();
        foreach (var band in bands)
        {
            foreach (var button in band.GetComponentsInChildren<Selectable>().Where(b => b.isActiveAndEnabled))
                if (ScreenBoxes.Of(button.transform) is var at && at.Overlaps(board)) cut.Add($"{TouchScript.PathOf(button.gameObject)} at {at}");
            foreach (var label in band.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled))
                if (ScreenBoxes.Glyphs(label).Count(g => g.width > 0 && g.Overlaps(board)) is > 0 and var under)
                    cut.Add($"{under} letters of \"{label.text}\"");
        }
        Assert.True(cut.Count == 0, $"{step}: the help board at {board} stands over the header or footer:\n" + string.Join("\n", cut));
    }

    /// <summary>Waits for a help set, turns its pages with the next button and closes it. Once opened, the board
    /// stands at 0.95 of its size on a screen of 11:6 or wider and at its full size on the others, at every open.</summary>
    private void ReadTheHelp(SceneRig r, string step)
    {
        var help = HelpDialog.instance!;
        r.Run("the help's pages", () => help.isDisplay && help.maxPage > 0 && !help.boardTween!.isPlaying);
        Look(r, step);
        AssertClearOfTheBands(help, step);
        var board = (RectTransform)help.boardTween!.target!;
        var root = (RectTransform)help.transform;
        var unit = ScreenBoxes.Of(root).height / root.rect.height;
        var scale = ScreenBoxes.Of(board).width / (board.rect.width * unit);
        Assert.True(MathF.Abs(scale - (screen.Width * 6 >= screen.Height * 11 ? 0.95f : 1f)) < 0.002f, $"{step}: the help board opened at {scale:0.###} of its size");
        while (help.nowPage < help.maxPage - 1)
        {
            var page = help.nowPage;
            r.Tap("the help's next page", () => help.nextButton);
            r.Run("the next help page", () => help.nowPage > page);
        }
        r.Tap("the help's close button", () => help.closeButton);
        r.Run("the help to close", () => help.isHidden);
    }

    /// <summary>The first run from a fresh profile to home; the player puts the phone away with the login bonus up.</summary>
    private void FirstRun(SceneRig r)
    {
        FirstRunToTheStory(r, "リン");
        var lines = TapThroughTheStory(r);
        Assert.True(lines > 10, $"only {lines} lines of the opening were shown");

        // back at the title the rest of the content comes down; a tap on the finished window goes on
        r.Run("home or the tap on the finished download", () => At("Terminal")
            || SceneTitle.Instance?.dialogProgress?.touchScreen is { } t && t.gameObject.activeInHierarchy);
        if (!At("Terminal"))
        {
            Look(r, "09-download-done");
            r.Tap("the finished download", () => SceneTitle.Instance!.dialogProgress!.touchScreen);
        }
        r.Run("home", () => At("Terminal"));
        Assert.True(PlayerData.isEndOpening);
        Assert.Equal("リン", PlayerData.player!.name);
        r.Run("the login bonus", () => LoginBonusDialog.instance is { isDisplay: true });
        Look(r, "10-home-first-run");
        Assert.DoesNotContain(Errors, e => e.StartsWith("fail ChangeScene", StringComparison.Ordinal));
    }

    /// <summary>A later run: the title, the day's new content, home, the login bonus and the help, a stage, the footer
    /// and my room.</summary>
    private void LaterRun(SceneRig r)
    {
        Start();
        var title = (Func<SceneTitle?>)(() => SceneTitle.Instance);
        r.Tap("the title's tap target", () => title()?.titleOnClick?.transform);

        // the login patch: the new content is confirmed, downloaded and the finished window tapped
        r.Run("the download's confirmation", () => ConfirmDialog.instance is { isDisplay: true });
        Look(r, "11-login-patch-confirm");
        r.Tap("the download's decide button", () => ConfirmDialog.instance!.decideButton);
        r.Tap("the finished download", () => title()!.dialogProgress!.touchScreen is { } t && t.gameObject.activeInHierarchy ? t : null);
        r.Run("home", () => At("Terminal"));
        Assert.Equal(["Splash", "Title", "Agreement", "BranchPatch", "PatchLogin", "LoadData", "MoveTerminal"], States(r));

        // the login bonus, granted once, then the main-stage help
        var bonus = LoginBonusDialog.instance!;
        r.Run("the login bonus", () => bonus.isDisplay);
        Look(r, "12-login-bonus");
        // its two sentences, each on a row of its own: the second is not broken inside its verb
        Assert.Equal(2, ScreenBoxes.Rows(bonus.transform.Find("Panel/Text")!.GetComponent<Text>()!));
        r.Tap("the login bonus's close button", () => bonus.transform.Find("Panel/BtnClose"));
        r.Run("the bonus flag", () => PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.LoginBonus));
        var scene = SceneTerminal.Instance!;
        var jewels = GameDB.GetSettingByKey(SceneTerminal.LoginBonusSettingKey)!.param1;
        Assert.Equal(jewels, PlayerData.player!.jewel);
        Assert.Equal(jewels.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.player!.jewelCount!.text);
        Assert.False(scene.player.championImage!.loadError);
        // the home figure's picture stands inside the player panel's gold line and above its name plate
        var panel = (RectTransform)scene.player.transform;
        var line = Kelva.ContentKit.Pictures.TerminalArt.PanelLine * panel.lossyScale.X;
        var edge = RectTransformUtility.ScreenRect(panel);
        var figure = RectTransformUtility.ScreenRect((RectTransform)panel.Find("FigureArea")!);
        var plate = RectTransformUtility.ScreenRect((RectTransform)panel.Find("NamePlate")!);
        Assert.True(figure.xMin >= edge.xMin + line && figure.xMax <= edge.xMax - line && figure.yMax <= edge.yMax - line && figure.yMin >= plate.yMax - 0.5f,
            $"the home figure at {figure} crosses the panel's gold line at {line} in from {edge} or meets the name plate at {plate}");
        ReadTheHelp(r, "13-help");
        r.Run("the help flag", () => PlayerData.player!.flag.GetFlag(PlayerData.Flag.Type.MainQuest));
        // the switch-time reminder was scheduled at both loads, once
        Assert.Single(r.Platform!.Notifications.scheduled);

        // the story stages: the list slides in and a stage button reaches the pre-battle window
        var menu = scene.menu!;
        r.Tap("the main-stage list button", () => menu.objectTop!.transform.Find("BtnScenario"));
        r.Run("the story list", () => TerminalMenu.mode == TerminalMenu.Mode.Scenario && !scene.block!.activeSelf && menu.listScenario.Count > 0);
        r.Host.RunFor(0.5);
        Look(r, "14-stage-list");
        // each button's rank row holds its five stars clear of the figures and counts beside it, on every screen
        foreach (var button in menu.listScenario) ScreenBoxes.AssertRankRow(button.GetComponent<TerminalStageButton>()!, 0, "a stage button");
        var ids = menu.listScenario.Select(go => go.GetComponent<TerminalStageButton>()!.stageId).ToArray();
        Assert.Equal(ids.OrderByDescending(i => i), ids); // the newest story stage first
        Assert.All(menu.listRandom, go => Assert.True(go.GetComponent<TerminalStageButton>()!.stageId >= StageDB.MinFreeStageId));
        // a listed stage button (a copy of one template) opens the pre-battle window with both figures, their counts
        // and their marks
        var first = menu.listScenario[0].GetComponent<TerminalStageButton>()!;
        r.Tap("a stage button", () => first.button);
        r.Run("the stage button's way to the pre-battle window",
            () => r.Logged("TerminalStageButton.OnClickStage(): StageId(" + first.stageId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")"));
        var ready = BattleReadyWindow.instance!;
        r.Run("the pre-battle window", () => ready.isDisplay && !UIForeground.isFade);
        Look(r, "15-pre-battle");
        var stage = PlayerData.stage!.GetStageInfo(first.stageId)!;
        Assert.Same(stage.enemy, ready.enemyInfo);
        Assert.True(ready.enemyFigureCard!.gameObject.activeSelf && ready.playerFigureCard!.gameObject.activeSelf);
        Assert.False(ready.enemyFigureCard.kelvaGraphImage!.loadError);
        Assert.Equal(stage.enemy!.countQuickCard.ToString(System.Globalization.CultureInfo.InvariantCulture), ready.enemyCards[0]!.text);
        Assert.Single(ready.enemyWeak, m => m!.activeSelf);
        Assert.Single(ready.playerWeak, m => m!.activeSelf);

        // the enemy button shows the enemy over it
        r.Tap("the enemy button", () => ready.transform.Find("Panel/BtnEnemy"));
        var enemyWindow = EnemyInfoWindow.instance!;
        r.Run("the enemy window", () => enemyWindow.isDisplay);
        Assert.Same(stage.enemy, enemyWindow.kelvaInfo);
        r.Tap("the enemy window's close button", () => enemyWindow.transform.Find("Panel/Board/BtnClose"));
        r.Run("the enemy window to close", () => enemyWindow.isHidden);

        // a long press on the player's card shows its details over the window, in the combined view
        r.Run("the player's card free", () => !UIForeground.isFade);
        r.Host.Press(ready.playerFigureCard.panelButton!.gameObject, 1.2);
        var detail = ChampionDetailWindow.instance!;
        r.Run("the figure's details", () => detail.isDisplay && !UIForeground.isFade);
        var mine = PlayerData.player.GetBattleKelva();
        Assert.Equal(mine.partsIds, detail.kelvaInfo!.partsIds);
        Assert.True(detail.isCombine);
        Assert.Equal(mine.battleHp.ToString(System.Globalization.CultureInfo.InvariantCulture), detail.textHp!.text);
        Assert.Equal(mine.name, detail.textName!.text);
        Assert.False(detail.figureCard!.kelvaGraphImage!.loadError);
        Assert.NotNull(detail.qrCodeImage!.texture);
        Assert.Equal(UIFigureCard.Mode.Normal, ready.playerFigureCard.mode); // the press did not zoom the card
        r.Tap("the details' close button", () => detail.transform.Find("Panel/Header/BtnClose"));
        r.Run("the details to close", () => detail.isHidden && !UIForeground.isFade);
        Assert.True(ready.isDisplay);
        Assert.False(UIForeground.Instance!.imageOn);

        r.Tap("the pre-battle window's close button", () => ready.transform.Find("Panel/Header/BtnClose"));
        r.Run("the pre-battle window to close", () => ready.isHidden && !UIForeground.isFade);
        r.Tap("the header's back button", () => scene.header!.objectBack?.transform);
        r.Run("the top menu", () => TerminalMenu.mode == TerminalMenu.Mode.Top && !scene.block!.activeSelf);

        // the free stages: the list's refresh button stands clear of every other control, asks first and then counts
        // its cooldown down
        var refresh = scene.refresh!;
        r.Tap("the free-stage list button", () => menu.objectTop!.transform.Find("BtnRandom"));
        r.Run("the free list with its refresh button", () => TerminalMenu.mode == TerminalMenu.Mode.Random && !scene.block!.activeSelf && refresh.gameObject.activeInHierarchy);
        Look(r, "15b-free-stages");
        r.AssertAlone("the refresh button", refresh.button!);
        var word = refresh.transform.Find("Label")!.GetComponent<Text>()!;
        AssertRightOfArrow("the refresh button's word", (Image)refresh.button!.targetGraphic!, word);
        r.Tap("the refresh button", () => refresh.button);
        r.Run("the refresh's question", () => ConfirmDialog.instance is { isDisplay: true });
        r.Tap("the question's decide button", () => ConfirmDialog.instance!.decideButton);
        r.Run("the refreshed list, the button in its cooldown", () => !scene.block!.activeSelf && refresh.gameObject.activeInHierarchy && refresh.mask!.gameObject.activeSelf);
        r.Host.Step();
        Look(r, "15c-free-stages-refresh-cooldown");
        // the count stands where the word stood, over a plate that hides the word: neither is read through the other
        AssertRightOfArrow("the cooldown's count", refresh.mask!, refresh.counter!);
        Assert.Equal(1f, refresh.mask!.color.a);
        Assert.True(ScreenBoxes.Glyphs(refresh.counter!).Count > 0, "the cooldown shows no count");
        r.Tap("the header's back button", () => scene.header!.objectBack?.transform);
        r.Run("the top menu", () => TerminalMenu.mode == TerminalMenu.Mode.Top && !scene.block!.activeSelf);

        // the footer: my room opens and leads back (the footer's other scenes have roads of their own)
        var footer = scene.GetComponentInChildren<UIFooter>()!;
        r.Tap("the footer's menu button", () => footer.closePanelObject!.transform.Find("BtnMenu"));
        r.Run("the open footer", () => footer.menuMode == UIFooter.MenuMode.Open && footer.openPanelObject!.activeSelf);
        r.Host.RunFor(0.5);
        Look(r, "16-footer-open");
        AssertHides(r, footer.widget!, scene.player!.gameObject, "the open footer's bar");
        r.Tap("my room's footer button", () => footer.myRoomButton);
        r.Run("my room", () => At("MyRoom"));
        var room = Kelva.Game.Scenes.MyRoom.SceneMyRoom.Instance!;
        r.Run("my room's figure", () => room.player!.buttonChampion!.interactable);
        Look(r, "17-my-room");
        r.Run("my room's fade-in", () => !UIForeground.isFade);
        AssertHides(r, (RectTransform)room.transform.Find("MyRoomCanvas/Header")!, room.transform.Find("MyRoomCanvas/Background")!.gameObject, "my room's header band",
            top: 1, foot: Kelva.ContentKit.Pictures.TerminalArt.HeaderShadow + 1); // a unit more at each edge, where the picture is sampled soft
        Assert.Equal("リン", room.player!.masterName!.text);
        r.Tap("the rights button", () => room.transform.Find("MyRoomCanvas/Menu/BtnRight"));
        var rights = Kelva.Game.Scenes.MyRoom.RightDialog.instance!;
        r.Run("the rights notice", () => rights.isDisplay);
        Look(r, "18-rights");
        Assert.Contains("権利表記", rights.transform.Find("Panel/Text")!.GetComponent<Text>()!.text);
        r.Tap("the notice's close button", () => rights.transform.Find("Panel/BtnClose"));
        r.Run("the notice to close", () => rights.isHidden);
        r.Tap("my room's help button", () => room.transform.Find("MyRoomCanvas/Menu/BtnHelp"));
        r.Run("my room's help", () => HelpDialog.instance is { isDisplay: true, helpId: Kelva.Game.Scenes.MyRoom.SceneMyRoom.MyRoomHelpId });
        ReadTheHelp(r, "18b-my-room-help");
        r.Tap("the way home", () => room.transform.Find("MyRoomCanvas/Menu/BtnHome"));
        r.Run("home again", () => At("Terminal") && SceneTerminal.Instance is { initializing: false });
        Assert.Null(Kelva.Game.Scenes.MyRoom.SceneMyRoom.Instance);
        r.Host.RunFor(1);
        Assert.False(LoginBonusDialog.instance!.isOpen); // once per record
        Look(r, "19-home-again");

        // the home built anew lists the stages again; the battle button hands the stage and the figure on to the battle
        scene = SceneTerminal.Instance!;
        menu = scene.menu!;
        r.Tap("the main-stage list button", () => menu.objectTop!.transform.Find("BtnScenario"));
        r.Run("the story list", () => TerminalMenu.mode == TerminalMenu.Mode.Scenario && !scene.block!.activeSelf && menu.listScenario.Count > 0);
        var again = menu.listScenario[0].GetComponent<TerminalStageButton>()!;
        Assert.Equal(first.stageId, again.stageId);
        r.Tap("a stage button", () => again.button);
        ready = BattleReadyWindow.instance!;
        r.Run("the pre-battle window", () => ready.isDisplay && !UIForeground.isFade);
        r.Tap("the battle button", () => ready.transform.Find("Panel/BtnBattle"));
        r.Run("the battle scene", () => At(SceneBattle.SceneName));
        Assert.Same(stage, BattleContext.Instance!.stageInfo);
        Assert.Same(PlayerData.player.GetBattleKelva(), BattleContext.Instance.playerInfo);
        Assert.Null(SceneTerminal.Instance);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_first_run_and_a_later_run_reach_home_by_taps_alone(string screenName)
    {
        screen = ScreenPreset.All.Single(p => p.Name == screenName);
        var r = rig;
        FirstRun(r);
        r.Stop();
        r.PublishUpdate();
        LaterRun(r);
    }
}
