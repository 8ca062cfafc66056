/*
 * Checks the enemy window of the battle through the texts and masks it shows. The fixture supplies
 * the window, the stage data and Pump, which is given the condition to wait for. The window counts
 * as open at once while its card is filled later, so a test pumps until isFilling falls before it
 * reads the texts with Shown.
 */
using System.Globalization;
using Kelva.Game.Figures;

namespace Kelva.Game.Tests.Battle;

public sealed class EnemyInfoWindowTests : BattleWindowFixture
{
    /// <summary>
    /// Gathers the texts in a tuple, which compares by value, so two ways of opening can be checked
    /// against each other in one assert.
    /// </summary>
    private (string counts, string hp, string atk, string name) Shown()
    {
        var card = enemyWindow.figureCard!;
        return (string.Join(" ", enemyWindow.combineCommands.Select(c => c!.commandCountText!.text)), card.hpText!.text, card.atkText!.text, card.nameText!.text);
    }

    [Fact]
    public void Opening_by_a_qr_stage_figure_part_ids_shows_what_opening_by_its_record_shows()
    {
        var figure = PlayerData.qrStage!.GetStageInfo(RivalKey)!.enemy!;
        enemyWindow.Open(figure.partsIds);
        Assert.True(enemyWindow.isOpen); // at once, before the picture
        // Part ids lead to a record other than the stage's own, while opening by the record below
        // keeps that very object.
        Assert.NotSame(figure, enemyWindow.kelvaInfo);
        Pump(() => enemyWindow.isDisplay && !enemyWindow.figureCard!.isFilling);
        var byIds = Shown();
        Assert.Equal("x9 x6 x0", byIds.counts);
        Assert.Equal(figure.battleHp.ToString(CultureInfo.InvariantCulture), byIds.hp);

        enemyWindow.Open(figure);
        Pump(() => !enemyWindow.figureCard!.isFilling);
        Assert.Same(figure, enemyWindow.kelvaInfo);
        Assert.Equal(byIds, Shown());
        Assert.All(enemyWindow.combineCommands, c => Assert.False(c!.commandCardMask!.activeSelf));
    }

    [Fact]
    public void Opening_twice_in_a_row_shows_the_second_figure_and_a_missing_picture_does_not_keep_the_window_shut()
    {
        var first = S.GetStageInfo(1)!.enemy!;
        var second = S.GetStageInfo(3)!.enemy!; // its pictures are not on the device
        enemyWindow.Open(first);
        // Called with no pumping after the first, so whatever the first still loads must not
        // replace the second.
        enemyWindow.Open(second);
        UntilShown(enemyWindow);
        Pump(() => !enemyWindow.figureCard!.isFilling);
        Assert.Same(second, enemyWindow.kelvaInfo);
        Assert.Equal(second.battleHp.ToString(CultureInfo.InvariantCulture), Shown().hp);
        Assert.Equal(second.name, Shown().name);
        Assert.True(enemyWindow.figureCard!.kelvaGraphImage!.loadError);

        Tap(enemyWindow, "Panel/Board/BtnClose");
        Pump(() => enemyWindow.isHidden);
    }

    /// <summary>
    /// Zero is a count like any other and shows x0; the negative row is the one that brings the
    /// mask.
    /// </summary>
    [Theory]
    [InlineData(3, "x3", false)]
    [InlineData(0, "x0", false)]
    [InlineData(12, "x12", false)]
    [InlineData(-1, "?", true)]
    public void A_counter_shows_x_and_the_count_or_a_mask_and_a_question_mark(int count, string text, bool masked)
    {
        var counter = enemyWindow.combineCommands[0]!;
        counter.SetCount(count);
        Assert.Equal(text, counter.commandCountText!.text);
        Assert.Equal(masked, counter.commandCardMask!.activeSelf);
    }
}
