using Kelva.Engine;
using Kelva.Game.UI.Texts;

namespace Kelva.Demos;

/// <summary>A talk window with ruby over its words, a line still being revealed, and flavour text broken into
/// rows of Japanese text.</summary>
internal static class TextDemo
{
    public static void Register() => SceneManager.Register("TextDemo", Build);

    private static void Build()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvasGo.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 1f;
        var root = canvasGo.transform;

        var bg = Place<Image>("Background", root, 0, 0, 1080, 1920);
        bg.color = new Color(0.1f, 0.12f, 0.18f);

        var title = Place<Text>("Title", root, 60, 1720, 960, 120);
        title.fontSize = 64;
        title.text = "ルビと文字送り";

        var window = Place<Image>("TalkWindow", root, 40, 1080, 1000, 560);
        window.color = new Color(0.2f, 0.24f, 0.36f);
        Talk(root, 80, 1600, 0f, "[#祭:まつ]りの[#灯籠:とうろう]が、[#夕暮:ゆうぐ]れの\n[#街:まち]を[#照:て]らします。");
        Talk(root, 80, 1330, 0.04f, "[#物語:ものがたり]はまだ[#続:つづ]きます……");

        var flavour = Place<Text>("Flavour", root, 60, 400, 960, 600);
        flavour.fontSize = 44;
        flavour.lineSpacing = 1.2f;
        var breaker = flavour.gameObject.AddComponent<TextHyphenationJa>();
        breaker.targetText = flavour;
        breaker.rowLength = 16;
        breaker.text = "古い森の奥で生まれた小さな精霊。「ひかり」を集めるのが好きで、夜になると草の上でそっと踊っている……。";
    }

    /// <summary>A line label with a ruby label above it; an interval of 0 shows the whole line at once.</summary>
    private static void Talk(Transform root, float x, float top, float interval, string line)
    {
        var label = Place<Text>("Line", root, x, top - 240, 920, 240);
        label.rectTransform.pivot = new Vector2(0, 1);
        label.rectTransform.anchoredPosition = new Vector2(x, top - 30);
        label.fontSize = 52;
        label.lineSpacing = 1.7f;
        var rubyLabel = Place<Text>("Ruby", root, x, top - 30, 920, 40);
        rubyLabel.rectTransform.pivot = new Vector2(0, 1);
        rubyLabel.rectTransform.anchoredPosition = new Vector2(x, top);
        rubyLabel.fontSize = 24;
        rubyLabel.color = new Color(1f, 0.85f, 0.5f);
        rubyLabel.horizontalOverflow = HorizontalWrapMode.Overflow;
        var ruby = rubyLabel.gameObject.AddComponent<TextRuby>();
        var talk = label.gameObject.AddComponent<TextTalk>();
        talk.textRuby = ruby;
        talk.talkInterval = interval;
        talk.Play(line);
    }

    private static T Place<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go.AddComponent<T>();
    }
}
