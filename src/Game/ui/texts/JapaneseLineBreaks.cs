using Kelva.Engine;

namespace Kelva.Game.UI.Texts;

/// <summary>
/// How labels wrap Japanese: never inside the pairs that <see cref="TextHyphenationJa"/> keeps together (a row
/// does not begin with a small kana, a long-vowel mark or closing punctuation, does not end with an opening
/// bracket, and keeps two Latin letters or a pair of ellipses together), and by preference only between phrases:
/// after punctuation, before an opening bracket, where kana gives way to a kanji, katakana or Latin word, or
/// where Latin text meets Japanese. So a word such as "ダウンロード" or a verb ending such as "します。" stays whole
/// unless it is longer than the row. A single kana between two kanji is read as the first kanji's okurigana inside
/// one word (受け取る, 読み込み, 払い戻し), not as a phrase end, unless it is a particle (金の力, 画面を開く); a number
/// keeps the counter after it (10体, 3つ), and an honorific お or ご the word after it (お待ち, ご参加).
/// </summary>
public sealed class JapaneseLineBreaks : ILineBreakRules
{
    /// <summary>Punctuation after which a new phrase begins.</summary>
    private const string PhraseEnds = "、。，．！？」』）〉］〕｝】》〙’”…";

    /// <summary>One-kana particles: after a kanji word they end its phrase.</summary>
    private const string Particles = "のはをがにでとへもやか";

    private const string HonorificPrefixes = "おご";

    public bool IsAllowedBreak(int before, int after)
    {
        if (IsIn(TextHyphenationJa.TOP_PWORDS, after) || IsIn(TextHyphenationJa.END_PWORDS, before)) return false;
        if (IsIn(TextHyphenationJa.LETTER_WORDS, before) && IsIn(TextHyphenationJa.LETTER_WORDS, after)) return false;
        if (IsIn(TextHyphenationJa.SEP_PWORDS, before) && before == after) return false;
        // other Latin text breaks only at its spaces
        return IsJapanese(before) || IsJapanese(after);
    }

    public bool IsPreferredBreak(int earlier, int before, int after)
    {
        if (!IsAllowedBreak(before, after)) return false;
        if (IsIn(PhraseEnds, before) || IsIn(TextHyphenationJa.END_PWORDS, after)) return true;
        // a number and its counter read as one word (10体, 3つ)
        if (IsDigit(before) && (IsKanji(after) || IsHiragana(after))) return false;
        // an honorific prefix belongs to the word after it (お待ち, ご参加)
        if (IsIn(HonorificPrefixes, before) && IsKanji(after)) return false;
        if (IsHiragana(before) && IsKanji(after) && IsKanji(earlier)) return IsIn(Particles, before);
        if (IsHiragana(before)) return IsKanji(after) || IsKatakana(after) || IsLatin(after);
        // Latin text next to Japanese
        return IsLatin(before) != IsLatin(after);
    }

    private static bool IsIn(string set, int c) => c <= char.MaxValue && set.Contains((char)c);

    private static bool IsHiragana(int c) => c is >= 0x3041 and <= 0x309F;

    private static bool IsKatakana(int c) => c is >= 0x30A0 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F;

    private static bool IsKanji(int c) => c is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF or 0x3005;

    private static bool IsDigit(int c) => c is >= '0' and <= '9' or >= 0xFF10 and <= 0xFF19;

    private static bool IsLatin(int c) => c is >= '0' and <= '9' or >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= 0xFF10 and <= 0xFF19 or >= 0xFF21 and <= 0xFF3A or >= 0xFF41 and <= 0xFF5A;

    private static bool IsJapanese(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x30FF or 0x2026 or 0x2018 or 0x2019 or 0x201C or 0x201D;
}
