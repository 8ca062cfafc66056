/*
 * Checks how the champion detail window opens, fills its texts and closes, and what happens when
 * pictures are missing. The constructor loads small sheets, makes a player record, provides
 * pictures and builds the shared canvas, its dialogs and then the window. A test calls one of the
 * Open overloads, pumps frames until the window is open or shown, and reads the window's widgets
 * and UIForeground's fade state. Callback gathers each answer in results, so a test can tell a
 * single callback from none or from two.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Tests.Figures;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Texts;
using Kelva.Game.UI.Windows;
using ChampionClass = Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Tests.Scenes.Common;

/// <summary>
/// The detail window as a scene holds it, over the shared dialogs and the screen fade, on small sheets: part 1 is a
/// Blade whose extra raises the HP of the other parts, part 2 a Mage; part 9 has a row but no pictures on the device.
/// Its controls are tapped where a player would.
/// </summary>
public sealed class ChampionDetailWindowTests : FigureFixture
{
    /// <summary>
    /// Written into the value texts before an opening, so that a text the window left alone can be
    /// told from one it filled.
    /// </summary>
    private const string Sentinel = "-";
    private const string FlavorOne = "花火の河原で生まれ育った剣の使い手。見果てぬ夢だけは、だれにも譲らない。";
    private const string FlavorTwo = "霧の湖畔に暮らす騎乗の名手。澄んだ水の流れを胸に、祭りの夜をまっすぐに歩いていく。";

    private readonly ChampionDetailWindow window;
    private readonly List<ChampionDetailWindow.Result> results = new();

    public ChampionDetailWindowTests()
    {
        Settings(BaseSettings);
        Champions([
                new Part(1, ChampionClass.Blade, Card: "QQABB", Extras: [1]), new Part(2, ChampionClass.Mage, Card: "QAABB"),
                new Part(9, ChampionClass.Bowman),
            ],
            extras: "1,1,1,0,0,1,2,10\n",
            localize: "1,1,黒焔のヒスイル,黒焔の,ヒスイ,ル," + FlavorOne + ",見果てぬ夢を宿した瞳で、,剣の使い手らしい装いのまま、,花火の河原に立つ。\n"
                + "2,2,蒼夢のラウオン,蒼夢の,ラウ,オン," + FlavorTwo + ",澄んだ水の流れを秘めた面差しで、,騎乗の名手の誇りを背に、,霧の湖畔に立つ。澄んだ水面に灯籠の明かりがゆれている。\n");
        PlayerData.Initialize();
        AddPatchLoader();
        // Parts 1 and 2 get their pictures here. Part 9 gets them only inside the test for missing
        // pictures, and until then loading it fails.
        PutPart(1);
        PutPart(2);
        var shared = SharedCanvasBuilder.Build();
        // The dialogs hang on the shared canvas's dialog layer, so that canvas has to be built
        // first.
        SharedDialogsBuilder.Build(shared.dialogLayer);
        window = ChampionDetailWindowBuilder.Build(UIBuild.Canvas("SceneCanvas", null, 100));
        host.Step();
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Callback(ChampionDetailWindow.Result r) => results.Add(r);

    private static UIForeground Fade => UIForeground.Instance!;

    /// <summary>Steps until the window opens; the seconds of game time it took.</summary>
    private double UntilOpen()
    {
        // Game time rather than wall time, so the result depends on the frames stepped and not on
        // the speed of the machine.
        var start = Time.timeAsDouble;
        Pump(() => window.isOpen);
        return Time.timeAsDouble - start;
    }

    private void CloseByButton()
    {
        // The tap waits until the window is shown. Afterwards both the window and the fade must be
        // finished, so that a following Open starts from a still screen.
        UntilShown(window);
        Tap(window, "Panel/Header/BtnClose");
        Pump(() => window.isHidden && !UIForeground.isFade);
    }

    [Fact]
    public void Opened_without_fade_out_it_opens_once_the_images_have_loaded_with_a_fade_in_of_0_3_s()
    {
        // The arguments are the head, body and land ids, the callback, whether to fade out first,
        // and whether to show the combined view.
        window.Open(1, 1, 1, null, false, true);
        Assert.True(window.isHidden); // the images are still loading
        Assert.True(window.figureCard!.isFilling);
        UntilOpen();

        Assert.False(window.figureCard.isFilling);
        Assert.False(window.figureCard.kelvaGraphImage!.loadError);
        // The alpha changes while the fade runs, so it is set to 1 before comparing; only the red,
        // green and blue parts are checked.
        Assert.Equal((UIForeground.Type.Fadein, 0.3f, Color.black), (Fade.type, Fade.fadeTime, Fade.color with { a = 1 }));
        Assert.True(UIForeground.isFade);
        // The fade's 0.3 s plus two frames at 60 per second, about 0.333 s, leaves room for the
        // frame that ends the fade and takes the image away.
        host.RunFor(0.3 + 2 / 60.0);
        Assert.False(UIForeground.isFade || Fade.imageOn);
        Assert.True(window.isDisplay);
    }

    [Fact]
    public void With_fade_out_the_screen_darkens_for_0_3_s_the_images_load_and_it_fades_in_for_0_3_s()
    {
        var start = Time.timeAsDouble;
        double fadingOut = 0, loadedAt = double.NaN;
        window.Open(1, 1, 1, null, true, true);
        Assert.Equal((UIForeground.Type.Fadeout, 0.3f), (Fade.type, Fade.fadeTime));
        // Steps one frame at a time, since two moments are needed that Pump would not record.
        // fadingOut is overwritten until the last frame of the fade-out, while loadedAt keeps the
        // first frame on which the card is no longer filling; NaN means not yet.
        while (!window.isOpen)
        {
            host.Step();
            if (Fade.type == UIForeground.Type.Fadeout && UIForeground.isFade) fadingOut = Time.timeAsDouble - start;
            if (double.IsNaN(loadedAt) && !window.figureCard!.isFilling) loadedAt = Time.timeAsDouble - start;
        }
        var openedAt = Time.timeAsDouble - start;

        // the last frame of the fade-out lies within a frame of 0.3 s; the window waits for it and for the images
        Assert.InRange(fadingOut, 0.3 - 2 / 60.0, 0.3);
        // If the card never finished loading, loadedAt is still NaN, the comparison is false and
        // the test fails. The strict second comparison means the window may not open on a frame
        // where the fade-out still runs.
        Assert.True(loadedAt <= openedAt && fadingOut < openedAt);
        Assert.True(Fade.imageOn); // the screen was dark until the window came
        Assert.Equal((UIForeground.Type.Fadein, 0.3f), (Fade.type, Fade.fadeTime));
        Assert.Equal(N(new PlayerData.KelvaInfo(1, 1, 1).battleHp), window.textHp!.text);
    }

    [Fact]
    public void A_list_opening_fills_no_battle_values_counts_or_QR_code_and_shows_an_unmixed_profile_unbroken()
    {
        foreach (var t in new[] { window.textHp, window.textAtk, window.textQuick, window.textArcane, window.textBrute }) t!.text = Sentinel;
        // This overload takes one champion id for the whole figure: the HP check below compares
        // with KelvaInfo(2, 2, 2). The last argument, false, asks for the plain view instead of
        // the combined one.
        window.Open(2, Callback, true, false);
        UntilShown(window);

        Assert.All(new[] { window.textHp, window.textAtk, window.textQuick, window.textArcane, window.textBrute }, t => Assert.Equal(Sentinel, t!.text));
        Assert.Null(window.qrCodeImage!.texture);
        Assert.Equal(FlavorTwo, window.textProfile!.text);
        Assert.Equal("蒼夢のラウオン", window.textName!.text);
        Assert.Equal(ChampionDB.GetClassText(ChampionClass.Mage), window.textClass!.text);
        Assert.False(window.isCombine);
        // the card shows the profile values, and the status it has none of has no tab
        Assert.Equal(N(new PlayerData.KelvaInfo(2, 2, 2).profileHp), window.figureCard!.hpText!.text);
        Assert.False(window.toggles[1]!.gameObject.activeSelf);
        Assert.True(window.toggles[0]!.isOn);
    }

    [Fact]
    public void A_mixed_profile_breaks_into_rows_of_28_cells_each_indented_by_an_ideographic_space()
    {
        var content = window.scrollProfile!.content!;
        content.anchoredPosition = new Vector2(0, 200); // left scrolled down by an earlier opening
        window.Open(2, 2, 1, null, false, true);
        UntilShown(window);

        // The expected text is mixed from head 2, body 2 and land 1. It is first compared with the
        // hyphenation helper's own output, then the rows are checked separately, so a mistake in
        // the helper would show as well.
        var flavor = ChampionDB.GetChampionFlavor(2, 2, 1);
        var text = window.textProfile!.text;
        Assert.Equal(TextHyphenationJa.HyphenationJa(flavor, ChampionDetailWindow.ProfileRowLength, true), text);
        var rows = text.Split('\n');
        Assert.True(rows.Length >= 2, text);
        Assert.All(rows, row => Assert.Equal('\u3000', row[0]));
        // a row holds 28 cells after its indent; one closing mark may hang past them
        Assert.All(rows, row => Assert.InRange(row.Length - 1, 1, ChampionDetailWindow.ProfileRowLength + 1));
        // Dropping each row's first character and joining the rows must give the flavour back,
        // which proves that breaking neither lost nor added a character. Ordinal comparison keeps
        // culture rules from treating different text as equal.
        Assert.Equal(flavor, string.Concat(rows.Select(r => r[1..])), StringComparer.Ordinal);
        Assert.Equal(0f, content.anchoredPosition.Y, 0.01f); // back at the top
    }

    [Fact]
    public void A_combine_HP_bonus_of_2_shows_HP_in_yellow_with_the_first_two_marks_the_counts_and_the_QR_code()
    {
        // head and body are part 1, whose extra raises the HP of the land only: two steps
        var figure = new PlayerData.KelvaInfo(1, 1, 2);
        // Confirms the premise on the figure itself before the window is opened: two HP steps and
        // no story bonus. If the sheets changed, the test would fail here and not at the marks.
        Assert.Equal((2, 0), (figure.combineHpBonusCount, figure.storyBonusCount));
        window.Open(figure, null, true, true);
        UntilShown(window);

        Assert.Equal(N(figure.battleHp), window.textHp!.text);
        Assert.Equal(UIFigureCard.BonusColor, window.textHp.color);
        Assert.Equal(new[] { true, true, false }, window.hpBonusIcons.Select(m => m!.activeSelf));
        Assert.Equal(N(figure.battleAttack), window.textAtk!.text);
        Assert.Equal(Color.white, window.textAtk.color);
        Assert.All(window.atkBonusIcons, m => Assert.False(m!.activeSelf));
        // Each count is shown with an "x" before it, in the order Quick, Arcane, Brute.
        Assert.Equal(["x" + N(figure.countQuickCard), "x" + N(figure.countArcaneCard), "x" + N(figure.countBruteCard)],
            new[] { window.textQuick!.text, window.textArcane!.text, window.textBrute!.text });
        Assert.Equal("x5", window.textQuick.text); // "QQABB" twice and "QAABB" once
        // Kept in a local because the next opening puts another texture in the image, and this one
        // must then be found destroyed.
        var qr = window.qrCodeImage!.texture as Texture2D;
        Assert.NotNull(qr);
        // The code holds the enciphered form of the figure's string, so the text read back from
        // the picture is compared with that and not with the plain string.
        Assert.Equal(QRCode.EncipherText(figure.GetQrCodeString()), QRCodeHelper.Read(qr, 0));

        // the status tab shows the values; the next opening starts on the profile again and frees the old code
        Assert.True(window.toggles[1]!.gameObject.activeSelf);
        Tap(window, "Panel/TabStatus");
        Assert.True(window.toggles[1]!.isOn);
        Assert.True(window.transform.Find("Panel/PageStatus")!.gameObject.activeSelf);
        Assert.False(window.transform.Find("Panel/PageProfile")!.gameObject.activeSelf);
        CloseByButton();
        // Part 2 has no extras, so this figure earns no bonus. The checks that follow show that
        // the yellow colour and the marks of the earlier figure are reset, not left over.
        window.Open(2, 2, 2, null, true, true);
        UntilShown(window);
        Assert.True(window.toggles[0]!.isOn && !window.toggles[1]!.isOn);
        Assert.True(window.transform.Find("Panel/PageProfile")!.gameObject.activeSelf);
        Assert.True(qr.IsDestroyed);
        Assert.Equal(Color.white, window.textHp.color);
        Assert.All(window.hpBonusIcons, m => Assert.False(m!.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_button_fades_out_closes_calls_back_Closed_once_and_leaves_the_screen_uncovered(bool fadeOut)
    {
        window.Open(1, 1, 1, Callback, fadeOut, true);
        UntilShown(window);
        var close = window.transform.Find("Panel/Header/BtnClose")!.gameObject;
        // The point is taken before the first tap. The second tap is then played at the same place
        // on the screen without looking up the button again, whatever the window does in between.
        var at = TouchScript.TapPoint(host, close);
        host.Tap(close);
        Assert.Equal((UIForeground.Type.Fadeout, 0.3f), (Fade.type, Fade.fadeTime));
        host.PlayInput(TouchScript.Tap(at)); // a second tap during the fade changes nothing
        Pump(() => results.Count > 0);
        Assert.True(window.isHidden);
        Assert.Equal([ChampionDetailWindow.Result.Closed], results);
        Pump(() => !UIForeground.isFade);
        // Ten more frames give a wrongly repeated callback time to arrive before the results are
        // compared a second time.
        host.Step(10);
        Assert.Equal([ChampionDetailWindow.Result.Closed], results);
        Assert.False(Fade.imageOn);
    }

    [Fact]
    public void An_opening_while_one_waits_for_its_images_is_dropped()
    {
        window.Open(1, 1, 1, Callback, true, true);
        // No frame is stepped between the two calls, so the first opening is still waiting. Both
        // pass the same callback, and the single Closed at the end shows that the dropped one
        // never answers.
        window.Open(2, 2, 2, Callback, true, true);
        UntilShown(window);
        Assert.Equal(1, window.kelvaInfo!.headId);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("this opening is dropped", StringComparison.Ordinal));
        CloseByButton();
        Assert.Equal([ChampionDetailWindow.Result.Closed], results);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missing_pictures_report_patch_error_retry_once_and_then_close_with_the_screen_uncovered(bool arriveBeforeRetry)
    {
        window.Open(9, 9, 9, Callback, true, false);
        var message = SystemMessage.instance!;
        UntilShown(message); // raised over the screen faded back in
        Assert.Equal(LocalizeDB.Translate("ui", "patch_error"), message.message);
        Assert.True(window.isHidden);
        Assert.False(Fade.imageOn);

        // The pictures must be there before OK is tapped, because closing the message starts the
        // retry.
        if (arriveBeforeRetry) PutPart(9);
        host.Tap(message.okButton!);
        if (arriveBeforeRetry)
        {
            UntilShown(window);
            Assert.True(window.isCombine); // the retry shows the combined view
            // Neither the error message nor the retry counts as a result; the caller hears nothing
            // until the window is closed.
            Assert.Empty(results);
            CloseByButton();
            Assert.Equal([ChampionDetailWindow.Result.Closed], results);
            Assert.False(Fade.imageOn);
            return;
        }
        // With the pictures still missing the retry fails too, and the window answers Closed
        // without having been shown, so a caller waiting for it is not left hanging.
        Pump(() => results.Count > 0);
        Assert.Equal([ChampionDetailWindow.Result.Closed], results);
        Pump(() => !UIForeground.isFade);
        // Thirty further frames would reveal a second message, a second callback or a cover left
        // on the screen.
        host.Step(30);
        Assert.True(window.isHidden);
        Assert.False(message.isOpen);
        Assert.False(Fade.imageOn);
        Assert.Equal([ChampionDetailWindow.Result.Closed], results);
        // Exactly one such warning is allowed, which pins the number of retries at one.
        Assert.Single(host.LogLines(LogLevel.Warning), l => l.Contains("failed to load again", StringComparison.Ordinal));
    }
}
