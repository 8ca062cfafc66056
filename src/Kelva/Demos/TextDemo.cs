using Kelva.Engine;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Texts;

namespace Kelva.Demos;

/// <summary>A talk window with ruby over its words, a line still being revealed, and flavour text broken into
/// rows of Japanese text.</summary>
internal static class TextDemo
{
    public static void Register() => SceneManager.Register("TextDemo", Build);

    private static void Build()
    {
        var root = UIBuild.Canvas("Canvas", null, 0, reference: DemoScreen.Portrait);
        root.Image("Background", At.LowerLeft(0, 0, 1080, 1920), new Color(0.1f, 0.12f, 0.18f));
        root.Label("Title", At.LowerLeft(60, 1720, 960, 120), 64, Color.white, "ルビと文字送り", TextAnchor.UpperLeft);

        root.Image("TalkWindow", At.LowerLeft(40, 1080, 1000, 560), new Color(0.2f, 0.24f, 0.36f));
        Talk(root, 80, 1600, 0f, "[#祭:まつ]りの[#灯籠:とうろう]が、[#夕暮:ゆうぐ]れの\n[#街:まち]を[#照:て]らします。");
        Talk(root, 80, 1330, 0.04f, "[#物語:ものがたり]はまだ[#続:つづ]きます……");

        var flavour = root.Label("Flavour", At.LowerLeft(60, 400, 960, 600), 44, Color.white, alignment: TextAnchor.UpperLeft);
        flavour.lineSpacing = 1.2f;
        var breaker = flavour.gameObject.AddComponent<TextHyphenationJa>();
        breaker.targetText = flavour;
        breaker.rowLength = 16;
        breaker.text = "古い森の奥で生まれた小さな精霊。「ひかり」を集めるのが好きで、夜になると草の上でそっと踊っている……。";
    }

    /// <summary>A line label with a ruby label above it, both hung from their top-left corner; an interval of 0
    /// shows the whole line at once.</summary>
    private static void Talk(Transform root, float x, float top, float interval, string line)
    {
        var label = root.Label("Line", new At(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(x, top - 30), new Vector2(920, 240)), 52, Color.white, alignment: TextAnchor.UpperLeft);
        label.lineSpacing = 1.7f;
        var rubyLabel = root.Label("Ruby", new At(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(x, top), new Vector2(920, 40)), 24, new Color(1f, 0.85f, 0.5f), alignment: TextAnchor.UpperLeft);
        rubyLabel.horizontalOverflow = HorizontalWrapMode.Overflow;
        var ruby = rubyLabel.gameObject.AddComponent<TextRuby>();
        var talk = label.gameObject.AddComponent<TextTalk>();
        talk.textRuby = ruby;
        talk.talkInterval = interval;
        talk.Play(line);
    }
}
