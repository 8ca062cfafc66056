/*
 * Turns a string and its settings into rows, character positions and textured glyph quads.
 * Populate is the way in: Parse splits the text into items, one per code point or tag, with style
 * and advance; Populate then cuts the items into rows, measures them, aligns the block and fills
 * the public lists. The private item list is the state the helpers share, so Measure and its like
 * need Parse to have run. The preferred-size methods take the same path on a second generator with
 * copied settings. Layout works in text units; characters and lines are converted to screen
 * pixels, quads are not.
 */
using System.Globalization;

namespace Kelva.Engine;

/// <summary>
/// The order of the names matters: Populate takes the value modulo 3 as the column and divided by 3
/// as the row.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Where a character of the string was placed: its cursor (left edge, top of its line) and advance, in
/// pixels on screen (label units times the label's pixels per unit).</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}

/// <summary>A laid-out line: the string index it starts at, its height and the y of its top.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public int height;
    public float topY;
    /// <summary>
    /// Row height beyond the font's own line height, in pixels; it is negative when lineSpacing
    /// lies between 0 and 1.
    /// </summary>
    public float leading;
}

public sealed class TextGenerationSettings
{
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle;
    public Color color = Color.white;
    public float lineSpacing = 1f;
    public bool richText = true;
    public TextAnchor textAnchor = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>
    /// A width of zero or less turns wrapping off; the height decides how many rows Truncate keeps.
    /// </summary>
    public Vector2 generationExtents;
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Atlas pixels per text unit (the canvas scale), so glyphs stay sharp on screen.</summary>
    public float scaleFactor = 1f;

    /// <summary>Where rows may break between characters without a space; null breaks around any CJK character.</summary>
    public ILineBreakRules? lineBreaks;
}

/// <summary>
/// Lays text out from font metrics: lines, wrapping, alignment and colour tags. Every visible glyph becomes one
/// quad of four vertices; spaces, line feeds and tags make none.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Position is in text units relative to the pivot, Uv in fractions of the atlas texture. Slant
    /// is a fifth of the glyph's height for italics and 0 otherwise.
    /// </summary>
    public readonly record struct GlyphQuad(int CharIndex, Rect Position, Rect Uv, Color32 Color, float Slant);

    private struct Item
    {
        public int Index;
        public int Codepoint;
        /// <summary>
        /// Counted in UTF-16 units of the string: 2 for a surrogate pair, the whole tag with its
        /// brackets for a tag.
        /// </summary>
        public int Length;
        public bool Tag;
        public Color Color;
        public int Size;
        public bool Italic;
        public Font? Font;
        public int Glyph;
        public float Advance;
    }

    /// <summary>
    /// Filled by Parse and indexed by the row ranges in Populate. Item indexes drift from string
    /// indexes once the text holds a tag or a surrogate pair.
    /// </summary>
    private readonly List<Item> items = new();

    public List<UICharInfo> characters { get; } = new();
    public List<UILineInfo> lines { get; } = new();
    public List<GlyphQuad> quads { get; } = new();

    public int characterCount => characters.Count;
    public int lineCount => lines.Count;

    /// <summary>Visible glyphs drawn (after truncation).</summary>
    public int characterCountVisible => quads.Count;

    /// <summary>The ascent of the font at the last laid-out size, in pixels on screen.</summary>
    public float ascent { get; private set; }

    /// <summary>Width and height the text needs (without wrapping for the width).</summary>
    public Vector2 size { get; private set; }

    /// <summary>
    /// Line feeds still split the text, so the result is the widest of its rows. Measuring on a
    /// fresh generator keeps this one's lists intact.
    /// </summary>
    public float GetPreferredWidth(string text, TextGenerationSettings s)
    {
        var copy = Copy(s);
        copy.horizontalOverflow = HorizontalWrapMode.Overflow;
        copy.verticalOverflow = VerticalWrapMode.Overflow;
        var g = new TextGenerator();
        g.Populate(text, copy, measureOnly: true);
        return g.size.X;
    }

    /// <summary>
    /// Keeps the caller's horizontal mode, so the height counts the rows that wrapping at
    /// generationExtents.X produces.
    /// </summary>
    public float GetPreferredHeight(string text, TextGenerationSettings s)
    {
        var copy = Copy(s);
        copy.verticalOverflow = VerticalWrapMode.Overflow;
        var g = new TextGenerator();
        g.Populate(text, copy, measureOnly: true);
        return g.size.Y;
    }

    private static TextGenerationSettings Copy(TextGenerationSettings s) => (TextGenerationSettings)s.MemberwiseCloneSettings();

    public void Populate(string text, TextGenerationSettings s, bool measureOnly = false)
    {
        items.Clear(); characters.Clear(); lines.Clear(); quads.Clear();
        text ??= "";
        var font = s.font;
        Parse(text, s);
        if (font is null)
        {
            // One empty entry per UTF-16 unit keeps characters indexable by string position even
            // without a font; lines and quads stay empty.
            foreach (var _ in text) characters.Add(default);
            size = Vector2.Zero;
            ascent = 0;
            return;
        }
        ascent = font.Ascent(s.fontSize) * MathF.Max(0.01f, s.scaleFactor);

        // break into lines of item ranges
        var width = s.generationExtents.X;
        var wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && width > 0;
        var ranges = new List<(int start, int end, float width)>();
        var lineStart = 0;
        var x = 0f;
        // the last places before which the row may break: a preferred one, and one that is merely allowed
        var preferred = -1;
        var allowed = -1;
        var previous = -1;
        var earlier = -1;
        var rules = s.lineBreaks;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // Tags leave previous and earlier alone, so the break rules see the characters on both
            // sides of a tag as neighbours.
            if (it.Tag) continue;
            if (it.Codepoint == '\n')
            {
                // The line feed belongs to the row it ends: "a\nb" gives the item ranges 0-2 and
                // 2-3, and a trailing line feed leaves an empty last row.
                ranges.Add((lineStart, i + 1, x));
                lineStart = i + 1; x = 0; preferred = allowed = previous = earlier = -1;
                continue;
            }
            var isSpace = it.Codepoint == ' ' || it.Codepoint == '\t' || it.Codepoint == 0x3000;
            // A space is not itself a place to break; the place is the first character after it,
            // which leaves the spaces hanging at the end of the upper row.
            if (previous >= 0 && !isSpace)
            {
                var before = items[previous].Codepoint;
                if (before is ' ' or '\t' or 0x3000) preferred = allowed = i;
                else if (rules is not null)
                {
                    if (rules.IsPreferredBreak(earlier >= 0 ? items[earlier].Codepoint : -1, before, it.Codepoint)) preferred = i;
                    if (rules.IsAllowedBreak(before, it.Codepoint)) allowed = i;
                }
                else if (IsCjk(before) || IsCjk(it.Codepoint)) preferred = allowed = i;
            }
            // Spaces may run past the edge without forcing a break, and 0.01 absorbs rounding. A
            // row must already hold a character before it is cut, so one wider than the label gets
            // a row of its own rather than an empty row above it.
            if (wrap && !isSpace && x + it.Advance > width + 0.01f && HasVisibleBefore(lineStart, i))
            {
                // Falls back from a preferred place to an allowed one, then to a cut right before
                // the character that overflows. With width 30 and advances of 10, "ab cdef" is cut
                // before c, the place after the space, and then before f, where no place is left:
                // rows "ab ", "cde" and "f".
                var cut = preferred > lineStart ? preferred : allowed > lineStart ? allowed : i;
                ranges.Add((lineStart, cut, Measure(lineStart, cut)));
                lineStart = cut;
                while (lineStart < items.Count && (items[lineStart].Codepoint == ' ') && !items[lineStart].Tag) lineStart++;
                preferred = allowed = -1;
                // Items between the cut and i move to the new row, so x restarts at their width;
                // the advance of i itself is added below.
                x = Measure(lineStart, i);
            }
            x += it.Advance;
            earlier = previous;
            previous = i;
        }
        // Added unconditionally, so even empty text has one range and size reports the height of
        // one line.
        ranges.Add((lineStart, items.Count, Measure(lineStart, items.Count)));

        // line heights
        var heights = new float[ranges.Count];
        var maxSize = new int[ranges.Count];
        for (var l = 0; l < ranges.Count; l++)
        {
            var m = 0;
            for (var i = ranges[l].start; i < ranges[l].end; i++) if (!items[i].Tag) m = Math.Max(m, items[i].Size);
            // A row of nothing but tags, or the empty row after a last line feed, has no character
            // to take its size from.
            if (m == 0) m = CurrentSizeAt(ranges[l].start, s.fontSize);
            maxSize[l] = m;
            heights[l] = font.LineHeight(m) * s.lineSpacing;
        }
        var total = 0f;
        // A negative lineSpacing gives negative heights, so the space taken is summed from
        // absolute values.
        foreach (var h in heights) total += MathF.Abs(h);
        var maxWidth = 0f;
        foreach (var r in ranges) maxWidth = MathF.Max(maxWidth, r.width);
        // Covers the rows that truncation will hide too, and is in text units.
        size = new Vector2(maxWidth, total);

        var ext = s.generationExtents;
        // The origin is the pivot and y points up: extents of 100 by 40 with a centred pivot give
        // left -50, bottom -20 and top 20.
        var left = -s.pivot.X * ext.X;
        var bottom = -s.pivot.Y * ext.Y;
        var top = bottom + ext.Y;
        var a = (int)s.textAnchor;
        // MiddleRight is 5: 5 % 3 = 2 gives 1 (flush right), and 5 / 3 = 1 gives 0.5 (centred
        // vertically).
        var hFrac = (a % 3) * 0.5f;
        var vFrac = (a / 3) * 0.5f;

        // how many lines fit when truncating
        var shown = ranges.Count;
        // Rows are kept or dropped whole. With rows 16 high and an extent of 40, the sums 16 and
        // 32 fit and 48 does not, so two are shown; a first row that is too tall leaves none.
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            var acc = 0f;
            shown = 0;
            for (var l = 0; l < ranges.Count; l++)
            {
                acc += MathF.Abs(heights[l]);
                if (acc > ext.Y + 0.01f) break;
                shown++;
            }
        }
        var shownHeight = 0f;
        for (var l = 0; l < shown; l++) shownHeight += MathF.Abs(heights[l]);
        // Aligns what is drawn: the kept rows when truncating, else the whole block, which may
        // stick out. A total of 60 in an extent of 40, centred, starts 10 above the top.
        var blockTop = top - (ext.Y - (s.verticalOverflow == VerticalWrapMode.Truncate ? shownHeight : total)) * vFrac;

        var infos = new UICharInfo[text.Length];
        var y = blockTop;
        var unitsToPixels = MathF.Max(0.01f, s.scaleFactor);
        // Runs over hidden rows as well, so characters and lines describe the full text;
        // truncation holds back quads alone.
        for (var l = 0; l < ranges.Count; l++)
        {
            var (start, end, w) = ranges[l];
            var lx = left + (ext.X - w) * hFrac;
            var lineTop = y;
            // Splits the extra line spacing evenly above and below the text: a line height of 20
            // stretched to 30 moves the baseline down by 5.
            var baseline = lineTop - font.Ascent(maxSize[l]) - (MathF.Abs(heights[l]) - font.LineHeight(maxSize[l])) / 2f;
            lines.Add(new UILineInfo
            {
                startCharIdx = start < items.Count ? items[start].Index : text.Length,
                height = (int)MathF.Round(MathF.Abs(heights[l]) * unitsToPixels),
                topY = lineTop * unitsToPixels,
                leading = (MathF.Abs(heights[l]) - font.LineHeight(maxSize[l])) * unitsToPixels,
            });
            var cx = lx;
            for (var i = start; i < end; i++)
            {
                var it = items[i];
                infos[it.Index] = new UICharInfo { cursorPos = new Vector2(cx, lineTop) * unitsToPixels, charWidth = it.Tag ? 0 : it.Advance * unitsToPixels };
                // The other units of a surrogate pair or tag repeat the first one's entry, so a
                // lookup by any string index finds a position.
                for (var k = 1; k < it.Length; k++) infos[it.Index + k] = infos[it.Index];
                if (it.Tag) continue;
                if (!measureOnly && l < shown && !IsInvisible(it.Codepoint))
                {
                    // Glyphs are fetched at screen size and their metrics divided back into text
                    // units: size 14 at scale 2 asks for 28 pixels, and a 20-pixel-wide glyph
                    // makes a quad 10 wide.
                    var px = (int)MathF.Round(it.Size * unitsToPixels);
                    var e = GlyphAtlas.Shared.Get(it.Font, it.Glyph, Math.Max(1, px));
                    if (e.W > 0)
                    {
                        var gx = cx + e.OffsetX / unitsToPixels;
                        var gyTop = baseline - e.OffsetY / unitsToPixels;
                        var gw = e.W / unitsToPixels;
                        var gh = e.H / unitsToPixels;
                        var tex = GlyphAtlas.Shared.Texture;
                        var uv = new Rect((float)e.X / tex.width, (float)e.Y / tex.height, (float)e.W / tex.width, (float)e.H / tex.height);
                        quads.Add(new GlyphQuad(it.Index, new Rect(gx, gyTop - gh, gw, gh), uv, it.Color, it.Italic ? gh * 0.2f : 0f));
                    }
                }
                cx += it.Advance;
            }
            y -= heights[l];
        }
        characters.AddRange(infos);
        // Empty text reports no lines, though size keeps its one line of height.
        if (text.Length == 0) lines.Clear();
    }

    /// <summary>
    /// Counts spaces too: anything that is not a tag will do.
    /// </summary>
    private bool HasVisibleBefore(int start, int i)
    {
        for (var k = start; k < i; k++) if (!items[k].Tag) return true;
        return false;
    }

    private int CurrentSizeAt(int i, int fallback) => i < items.Count ? items[i].Size : items.Count > 0 ? items[^1].Size : fallback;

    /// <summary>
    /// Sums the advances of a row without its line feed, then takes back the spaces at its end,
    /// looking past tags. Tabs and U+3000 at the end keep their width.
    /// </summary>
    private float Measure(int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end && i < items.Count; i++) if (!items[i].Tag && items[i].Codepoint != '\n') w += items[i].Advance;
        // trailing spaces do not count toward a line's width
        for (var i = Math.Min(end, items.Count) - 1; i >= start; i--)
        {
            if (items[i].Tag) continue;
            if (items[i].Codepoint is ' ' or '\n') { if (items[i].Codepoint == ' ') w -= items[i].Advance; continue; }
            break;
        }
        return MathF.Max(0, w);
    }

    internal static bool IsInvisible(int cp) => cp is ' ' or '\n' or '\r' or '\t' or 0x3000 or 0x200B;

    private static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x30FF;

    /// <summary>
    /// Colours and sizes nest through stacks, italics through a counter. Without a font the items
    /// keep a zero advance.
    /// </summary>
    private void Parse(string text, TextGenerationSettings s)
    {
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        var italic = 0;
        var baseItalic = s.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        for (var i = 0; i < text.Length;)
        {
            // Read before the tag is applied, so a tag's own item carries the style in force in
            // front of it.
            var col = colors.Count > 0 ? colors.Peek() : s.color;
            var sz = sizes.Count > 0 ? sizes.Peek() : s.fontSize;
            // When TryTag refuses, the "<" is laid out as ordinary text, so "a < b" shows as
            // written.
            if (s.richText && text[i] == '<' && TryTag(text, i, out var len, colors, sizes, ref italic, s.color))
            {
                items.Add(new Item { Index = i, Length = len, Tag = true, Color = col, Size = sz });
                i += len;
                continue;
            }
            int cp, n;
            // A valid surrogate pair becomes one item two units long; a lone surrogate stays an
            // item of its own.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); n = 2; }
            else { cp = text[i]; n = 1; }
            var item = new Item { Index = i, Codepoint = cp, Length = n, Color = col, Size = sz, Italic = baseItalic || italic > 0 };
            if (s.font is not null)
            {
                if (cp == '\n' || cp == '\r') item.Advance = 0;
                else
                {
                    item.Font = s.font.Resolve(cp);
                    // A tab borrows the space glyph and is four spaces wide.
                    if (item.Font is null && cp == '\t') item.Font = s.font.Resolve(' ');
                    if (item.Font is not null)
                    {
                        item.Glyph = item.Font.GlyphIndex(cp == '\t' ? ' ' : cp);
                        item.Advance = item.Font.Advance(item.Glyph, sz) * (cp == '\t' ? 4 : 1);
                    }
                    else if (IsInvisible(cp)) item.Advance = s.font.Advance(s.font.GlyphIndex(' '), sz);
                    else
                    {
                        // no font has it: a box, so the gap is visible and the layout stays stable
                        item.Glyph = 0;
                        // Integer division with lower bounds: size 14 gives 7 + 2 = 9, and size 4
                        // gives 3 + 2 = 5.
                        item.Advance = Math.Max(3, sz / 2) + Math.Max(2, sz / 6);
                    }
                }
            }
            items.Add(item);
            i += n;
        }
    }

    /// <summary>
    /// Matches tag names exactly, including case, and touches the stacks only when it accepts the
    /// tag. A closing tag with nothing open is still accepted, and so hidden.
    /// </summary>
    private static bool TryTag(string text, int at, out int length, Stack<Color> colors, Stack<int> sizes, ref int italic, Color baseColor)
    {
        length = 0;
        var close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = text.Substring(at + 1, close - at - 1);
        length = close - at + 1;
        switch (body)
        {
            case "b": case "/b": return true;
            case "i": italic++; return true;
            case "/i": if (italic > 0) italic--; return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
        }
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = body[6..].Trim('"', '\'');
            if (!Color.TryParseHtmlString(v, out var c)) return false;
            colors.Push(c);
            return true;
        }
        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            // Whole numbers from 1 to 1000 pass; "size=20px" or "size=0" is refused and appears as
            // text.
            if (!int.TryParse(body[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var sz) || sz <= 0 || sz > 1000) return false;
            sizes.Push(sz);
            return true;
        }
        return false;
    }
}

internal static class SettingsCopy
{
    /// <summary>
    /// Copies field by field, so a new setting must be added here too or measuring will use its
    /// default. The font and break rules are shared, not cloned.
    /// </summary>
    public static TextGenerationSettings MemberwiseCloneSettings(this TextGenerationSettings s) => new()
    {
        font = s.font, fontSize = s.fontSize, fontStyle = s.fontStyle, color = s.color, lineSpacing = s.lineSpacing, richText = s.richText,
        textAnchor = s.textAnchor, horizontalOverflow = s.horizontalOverflow, verticalOverflow = s.verticalOverflow,
        generationExtents = s.generationExtents, pivot = s.pivot, scaleFactor = s.scaleFactor, lineBreaks = s.lineBreaks,
    };
}
