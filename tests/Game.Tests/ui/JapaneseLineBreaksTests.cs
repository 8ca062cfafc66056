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
    [InlineData("報酬を受け取りました。", 8, new[] { "報酬を", "受け取りました。" })]
    [InlineData("データを読み込んでいます", 8, new[] { "データを", "読み込んでいます" })]
    [InlineData("ダウンロードします", 4, new[] { "ダウン", "ロードし", "ます" })] // a word longer than the row still breaks, never before "ー"
    [InlineData("開催まで、もうしばらくお待ちください。", 15, new[] { "開催まで、", "もうしばらくお待ちください。" })]
    public void Labels_break_between_phrases_and_never_inside_a_word(string text, int cells, string[] rows)
    {
        GameScenes.BuildSystem();
        Assert.Equal(rows, Rows(text, cells));
    }

    /// <summary>The break asked about is before the last character of <paramref name="run"/>; any character
    /// before the pair is its context.</summary>
    [Theory]
    [InlineData("、そ", true, true)]
    [InlineData("を保", true, true)]
    [InlineData("のダ", true, true)]
    [InlineData("ダウ", false, true)]
    [InlineData("存し", false, true)]
    [InlineData("ます", false, true)]
    [InlineData("す。", false, false)] // a row never begins with closing punctuation
    [InlineData("ロー", false, false)] // nor with the long-vowel mark or a small kana
    [InlineData("ット", false, true)]
    [InlineData("を「", true, true)]
    [InlineData("「あ", false, false)] // nor ends with an opening bracket
    [InlineData("AB", false, false)]
    [InlineData("……", false, false)]
    [InlineData("Bを", true, true)]
    [InlineData("受け取", false, true)] // okurigana inside a compound word
    [InlineData("読み込", false, true)]
    [InlineData("払い戻", false, true)]
    [InlineData("金の力", true, true)] // a particle after a kanji word ends its phrase
    [InlineData("面を開", true, true)]
    [InlineData("者に会", true, true)]
    [InlineData("める前", true, true)] // a longer kana ending is a phrase end
    [InlineData("タの力", true, true)]
    [InlineData("10体", false, true)] // a number keeps its counter
    [InlineData("3つ", false, true)]
    [InlineData("１０個", false, true)]
    [InlineData("ア1", true, true)] // but may begin a row
    [InlineData("くお待", false, true)] // an honorific prefix keeps its word
    [InlineData("にご参", false, true)]
    public void Break_places(string run, bool preferred, bool allowed)
    {
        var rules = new JapaneseLineBreaks();
        var earlier = run.Length > 2 ? run[^3] : -1;
        Assert.Equal((preferred, allowed), (rules.IsPreferredBreak(earlier, run[^2], run[^1]), rules.IsAllowedBreak(run[^2], run[^1])));
    }
}
