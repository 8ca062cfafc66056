using System.Text;
using System.Text.RegularExpressions;
using Kelva.Engine;

namespace Kelva.Game.UI.Texts;

/// <summary>
/// Shows a line glyph by glyph: every glyph after the current one is hidden, one more appears per talk interval,
/// and <see cref="onFinish"/> is raised on the frame after the whole line shows. Ruby written as
/// "[#base:reading]" is stripped from the line; the readings go to a <see cref="TextRuby"/> on a second label.
/// </summary>
public class TextTalk : BaseMeshEffect
{
    public sealed class FinishedEvent : UIEvent { }

    public const int ShowAll = 99999;

    private static readonly Regex RubyMarkup = new(@"[[]#(.*?):(.*?)[]]", RegexOptions.CultureInvariant);
    // characters the label lays out without a glyph, and rich-text tags
    private static readonly Regex NoGlyph = new(@"[ \n\r\t\u3000\u200B]|<.*?>", RegexOptions.CultureInvariant);

    [SerializeField] public string m_Text = "";
    [SerializeField] public Text? m_TargetText;
    [SerializeField] public TextRuby? m_TextRuby;
    [SerializeField] public float m_TalkInterval = 0.2f;
    [SerializeField] public FinishedEvent m_OnFinish = new();

    [NonCloned] public bool talking;
    [NonCloned] public bool finished;
    [NonCloned] public int talkIndex;
    [NonCloned] public float talkTimer;

    public string text
    {
        get => m_Text;
        set => Play(value);
    }

    public Text? targetText
    {
        get => m_TargetText ??= GetComponent<Text>();
        set => m_TargetText = value;
    }

    public TextRuby? textRuby
    {
        get => m_TextRuby;
        set => m_TextRuby = value;
    }

    public float talkInterval
    {
        get => m_TalkInterval;
        set => m_TalkInterval = value;
    }

    public FinishedEvent onFinish
    {
        get => m_OnFinish;
        set => m_OnFinish = value;
    }

    /// <summary>
    /// Text that comes from the player (a name they typed) made safe to put into a line: neither ruby markup nor
    /// rich-text tags in it are interpreted. A zero-width space after every opening bracket breaks both markups
    /// without showing anything.
    /// </summary>
    public static string PlainText(string playerText)
    {
        if (string.IsNullOrEmpty(playerText)) return "";
        var sb = new StringBuilder(playerText.Length + 4);
        foreach (var c in playerText)
        {
            sb.Append(c);
            if (c is '<' or '[') sb.Append('\u200B');
        }
        return sb.ToString();
    }

    public void Play(string text)
    {
        text ??= "";
        m_Text = text;
        var words = new List<TextRuby.RubyInfo>();
        var ruby = new StringBuilder();
        var shown = text;
        for (var m = RubyMarkup.Match(shown); m.Success; m = RubyMarkup.Match(shown))
        {
            words.Add(new TextRuby.RubyInfo
            {
                talkIndex = m.Index,
                textIndex = m.Index,
                textWord = m.Groups[1].Value,
                rubyIndex = ruby.Length,
                rubyWord = m.Groups[2].Value,
            });
            var at = shown.IndexOf(m.Value, StringComparison.Ordinal);
            shown = shown[..at] + m.Groups[1].Value + shown[(at + m.Value.Length)..];
            ruby.Append(m.Groups[2].Value.Replace(" ", ""));
        }

        var gaps = NoGlyph.Matches(shown);
        foreach (var word in words)
            foreach (Match g in gaps)
                if (g.Index <= word.textIndex) word.talkIndex -= g.Length;

        talking = true;
        finished = false;
        talkTimer = 0;
        talkIndex = m_TalkInterval > 0 ? 0 : ShowAll;

        var label = targetText;
        if (label != null)
        {
            label.text = "";
            label.text = shown;
            label.SetVerticesDirty();
        }
        if (m_TextRuby != null)
        {
            m_TextRuby.SetRubyInfo(ruby.ToString(), words);
            m_TextRuby.SetTalkIndex(talkIndex);
        }
    }

    /// <summary>Shows the rest of the line at once; the finish event still follows.</summary>
    public void Finish()
    {
        talkIndex = ShowAll;
        m_TextRuby?.SetTalkIndex(talkIndex);
        targetText?.SetVerticesDirty();
    }

    protected override void Update()
    {
        if (!talking) return;
        if (finished)
        {
            // cleared before the event so that a listener may start the next line at once
            talking = finished = false;
            m_OnFinish.Invoke();
            return;
        }
        talkTimer += Time.deltaTime;
        if (talkTimer >= m_TalkInterval)
        {
            talkTimer -= m_TalkInterval;
            talkIndex += 1;
            m_TextRuby?.SetTalkIndex(talkIndex);
            targetText?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || !talking || targetText == null) return;
        m_TextRuby?.CalcTextWordRect(targetText);
        var count = vh.currentVertCount;
        var v = new UIVertex();
        for (var i = 0; i < count; i++)
        {
            if (i / 4 <= talkIndex) continue;
            vh.PopulateUIVertex(ref v, i);
            v.color = new Color32(v.color.r, v.color.g, v.color.b, 0);
            vh.SetUIVertex(v, i);
        }
        // a line without glyphs is complete as soon as it is laid out
        if (talkIndex + 1 >= count / 4) finished = true;
    }
}
