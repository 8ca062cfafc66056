using Kelva.Engine;
using Kelva.Game.Scenes;
using Kelva.Game.UI.Texts;

namespace Kelva.Game.Tests.UI;

/// <summary>Labels of the game wrap Japanese between phrases; the rules come with the persistent root.</summary>
public sealed class JapaneseLineBreaksTests : IDisposable
{
    private readonly HeadlessHost host = UITrees.Host();

    public void Dispose() => host.Dispose();

    /// <summary>The rows a label of <paramref name="cells"/> full-width characters shows.</summary>
    private static string[] Rows(string text, int cells)
    {
        var t = UITrees.Place("Label", UITrees.Canvas().transform, 0, 0, 30 * cells + 5, 1000).gameObject.AddComponent<Text>();
        t.fontSize = 30;
        t.text = text;
        t.GetMesh();
        var lines = t.cachedTextGenerator.lines;
        return lines.Select((l, i) => text[l.startCharIdx..(i + 1 < lines.Count ? lines[i + 1].startCharIdx : text.Length)]).ToArray();
    }

    [Theory]
    [InlineData("データを保存します。", 7, new[] { "データを", "保存します。" })]
    [InlineData("データのダウンロードに失敗しました。", 8, new[] { "データの", "ダウンロードに", "失敗しました。" })]
    [InlineData("追加データ（1KB）をダウンロードします。", 12, new[] { "追加データ（1KB）を", "ダウンロードします。" })]
    [InlineData("はい、そうです", 5, new[] { "はい、", "そうです" })]
    [InlineData("ダウンロードします", 4, new[] { "ダウン", "ロードし", "ます" })] // a word longer than the row still breaks, never before "ー"
    public void Labels_break_between_phrases_and_never_inside_a_word(string text, int cells, string[] rows)
    {
        GameScenes.BuildSystem();
        Assert.Equal(rows, Rows(text, cells));
    }

    [Theory]
    [InlineData('、', 'そ', true, true)]
    [InlineData('を', '保', true, true)]
    [InlineData('の', 'ダ', true, true)]
    [InlineData('ダ', 'ウ', false, true)]
    [InlineData('存', 'し', false, true)]
    [InlineData('ま', 'す', false, true)]
    [InlineData('す', '。', false, false)] // a row never begins with closing punctuation
    [InlineData('ロ', 'ー', false, false)] // nor with the long-vowel mark or a small kana
    [InlineData('ッ', 'ト', false, true)]
    [InlineData('を', '「', true, true)]
    [InlineData('「', 'あ', false, false)] // nor ends with an opening bracket
    [InlineData('A', 'B', false, false)]
    [InlineData('…', '…', false, false)]
    [InlineData('B', 'を', true, true)]
    public void Break_places(char before, char after, bool preferred, bool allowed)
    {
        var rules = new JapaneseLineBreaks();
        Assert.Equal((preferred, allowed), (rules.IsPreferredBreak(before, after), rules.IsAllowedBreak(before, after)));
    }
}
