using Kelva.Engine;
using Kelva.Game.UI.Texts;

namespace Kelva.Game.Tests.UI;

public sealed class HyphenationJaTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("あいうえお、かきく", 5, "あいうえお、\nかきく")]           // a row-start mark hangs on the full row
    [InlineData("あいうAB", 4, "あいう\nAB")]                           // two Latin letters stay together
    [InlineData("あい「う", 3, "あい\n「う")]                            // an opening bracket never ends a row
    [InlineData("あい……", 3, "あい\n……")]                              // a pair of ellipses stays together
    [InlineData("あいうっ。", 3, "あい\nうっ。")]                        // two row-start marks never open a row
    [InlineData("あいう\nえ", 3, "あいう\n\nえ")]                        // a source line feed after a full row
    [InlineData("あいう", 3, "あいう")]                                  // a full last row gets no line feed
    [InlineData("あいう、", 3, "あいう、\n")]                            // a mark hung on the last row still breaks
    [InlineData("あ い う え", 3, "あいう\nえ")]                         // spaces take no cell
    [InlineData("ABCD", 2, "A\nB\nCD")]                                 // no letter pair may straddle a row end
    [InlineData("あ い", 1, "あ い")]                                    // too short a row leaves the text untouched
    [InlineData("あ い", 0, "あ い")]
    public void Breaks_rows(string text, int rowLength, string expected)
    {
        Assert.Equal(expected, TextHyphenationJa.HyphenationJa(text, rowLength, false));
    }

    [Theory]
    [InlineData("あいうえおかきく", 4, "\u3000あいうえ\n\u3000おかきく")]
    [InlineData("あいう\nえ", 3, "\u3000あいう\n\u3000\n\u3000え")]
    [InlineData("あ い", 1, "あ い")]
    public void Em_space_indents_every_row(string text, int rowLength, string expected)
    {
        Assert.Equal(expected, TextHyphenationJa.HyphenationJa(text, rowLength, true));
    }

    [Fact]
    public void Setting_the_text_shows_it_broken_on_the_label_without_keeping_it()
    {
        var go = new GameObject("Flavour", typeof(RectTransform), typeof(Text), typeof(TextHyphenationJa));
        var label = go.GetComponent<Text>()!;
        var breaker = go.GetComponent<TextHyphenationJa>()!;
        breaker.m_TargetText = label;
        breaker.rowLength = 3;

        breaker.text = "あいうえ";

        Assert.Equal("\u3000あいう\n\u3000え", label.text);
        Assert.Equal("", breaker.text);
    }
}
