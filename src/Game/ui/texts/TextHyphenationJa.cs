using System.Text;
using Kelva.Engine;

namespace Kelva.Game.UI.Texts;

/// <summary>
/// Breaks Japanese text into rows of a fixed number of character cells, keeping characters that may not begin or
/// end a row off those positions, and optionally indents every row with an ideographic space.
/// </summary>
public class TextHyphenationJa : Behaviour
{
    public const char CHAR_LF = '\n';
    public const string STRING_LF = "\n";
    public const char CHAR_EMSP = '\u3000';
    public const string STRING_EMSP = "\u3000";

    public const string LETTER_WORDS = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    public const string SEP_PWORDS = "\u2026";
    public const string TOP_PWORDS = "゛゜ヽヾゝゞ〻々・ー、。，．）」』〉］〕｝】》〙’”ぁぃぅぇぉっゃゅょゎァィゥェォヵヶッャュョヮ？！：；／％";
    public const string END_PWORDS = "〜（「『〈［〔｛【《〘〝‘“";

    /// <summary>The label that shows the broken text.</summary>
    [SerializeField] public Text? m_TargetText;
    [SerializeField] public string m_Text = "";
    [SerializeField] public int m_RowLength = 28;
    [SerializeField] public bool m_AddEmSpace = true;

    /// <summary>Reading gives the configured text; writing shows the given text on the label without keeping it.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value);
    }

    public int rowLength
    {
        get => m_RowLength;
        set => m_RowLength = value;
    }

    public bool addEmSpace
    {
        get => m_AddEmSpace;
        set => m_AddEmSpace = value;
    }

    public Text? targetText
    {
        get => m_TargetText;
        set => m_TargetText = value;
    }

    public void SetText(string text)
    {
        if (m_TargetText == null) return;
        m_TargetText.text = HyphenationJa(text, m_RowLength, m_AddEmSpace);
    }

    public static string HyphenationJa(string text, int rowLength, bool addEmSpace)
    {
        if (rowLength < 2) return text;

        string s = text.Replace(" ", "");
        var output = new StringBuilder(s.Length + s.Length / Math.Max(1, rowLength) + 1);
        int column = 0;
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == CHAR_LF)
            {
                output.Append(c);
                i++;
                column = 0;
                continue;
            }

            if (column >= rowLength - 1 && BreaksBefore(s, i))
            {
                output.Append(CHAR_LF);
                column = 0;
                continue;
            }

            output.Append(c);
            i++;
            column++;
            if (column >= rowLength && i < s.Length)
            {
                if (TOP_PWORDS.IndexOf(s[i]) >= 0)
                {
                    output.Append(s[i]);
                    i++;
                }
                output.Append(CHAR_LF);
                column = 0;
            }
        }

        string result = output.ToString();
        return addEmSpace ? AddEmSpace(result) : result;
    }

    // Whether the character at i, which would fill the last cell of its row, moves to the next row instead.
    private static bool BreaksBefore(string s, int i)
    {
        char c = s[i];
        bool hasNext = i + 1 < s.Length;
        if (hasNext && LETTER_WORDS.IndexOf(c) >= 0 && LETTER_WORDS.IndexOf(s[i + 1]) >= 0) return true;
        if (hasNext && SEP_PWORDS.IndexOf(c) >= 0 && s[i + 1] == c) return true;
        if (i + 2 < s.Length && TOP_PWORDS.IndexOf(s[i + 1]) >= 0 && TOP_PWORDS.IndexOf(s[i + 2]) >= 0) return true;
        return END_PWORDS.IndexOf(c) >= 0;
    }

    public static string AddEmSpace(string text) => STRING_EMSP + text.Replace(STRING_LF, STRING_LF + STRING_EMSP);
}
