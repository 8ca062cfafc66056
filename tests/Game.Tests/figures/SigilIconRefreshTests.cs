/*
 * Checks that a sigil icon picks its sprite from the player's gender and sigil count, and that it
 * keeps its picture when there is no player.
 */
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Tests.Figures;

public sealed class SigilIconRefreshTests : FigureFixture
{
    public SigilIconRefreshTests()
    {
        Settings(BaseSettings);
        Champions(Enumerable.Range(1, 3).Select(i => new Part(i)));
        Stages("1,1,0,0,0,s1,d,1,0,1,1,1,1\n");
    }

    /// <summary>
    /// Makes four separate sprites per gender, so Assert.Same can tell both the list and the index.
    /// </summary>
    private static UISigilIcon Icon()
    {
        var icon = new GameObject("Sigil", typeof(RectTransform)).AddComponent<UISigilIcon>();
        icon.sigilIcon = icon.gameObject.AddComponent<Image>();
        var tex = new Texture2D(8, 8);
        for (var i = 0; i < 4; i++)
        {
            icon.sigilMaleSprites.Add(Sprite.Create(tex));
            icon.sigilFemaleSprites.Add(Sprite.Create(tex));
        }
        return icon;
    }

    /// <summary>
    /// Gender 1 takes the male list and 2 the female one. The count is the index, capped at the
    /// last sprite: 9 sigils with four sprites give index 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true, 2)]
    [InlineData(2, 0, false, 0)]
    [InlineData(1, 9, true, 3)]
    public void Refresh_shows_the_players_gender_and_sigil_count(int gender, int sigils, bool male, int index)
    {
        PlayerData.Initialize();
        PlayerData.player!.gender = gender;
        PlayerData.player.sigil = sigils;
        var icon = Icon();
        icon.Refresh();
        var expected = (male ? icon.sigilMaleSprites : icon.sigilFemaleSprites)[index];
        Assert.Same(expected, icon.sigilIcon!.sprite);
    }

    /// <summary>
    /// PlayerData.Initialize is left out on purpose: Refresh must log a warning instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void Without_a_record_refresh_changes_nothing()
    {
        var icon = Icon();
        icon.Refresh();
        Assert.Null(icon.sigilIcon!.sprite);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("no player record yet"));
    }
}
