using System.Globalization;
using Kelva.ContentKit.Pictures;

namespace Kelva.ContentKit.Ending;

/// <summary>
/// Capital letters drawn as strokes of our own, for the words painted into pictures (credits, the game's name):
/// no font file is read, so a picture is the same on every machine. Each letter is a few lines and quadratic
/// curves in a box six units high; a caller strokes the path with round ends at the width it wants.
/// </summary>
public static class StrokeLettering
{
    /// <summary>Letter box height in glyph units; the capital height given to the calls maps onto it.</summary>
    private const float Units = 6;
    private const float SpaceWidth = 2.4f;

    // Strokes split by "|"; "x,y" is a point reached by a line (the first one starts the stroke), "~cx,cy,x,y" a
    // quadratic curve through the pull of (cx, cy). y grows downward from the top of the letter.
    private static readonly Dictionary<char, (float Width, string Strokes)> Glyphs = new()
    {
        ['A'] = (4, "0,6 2,0 4,6 | 0.75,3.9 3.25,3.9"),
        ['B'] = (4, "0,3 2.5,3 ~4,3,4,4.5 ~4,6,2.5,6 0,6 0,0 2.3,0 ~3.7,0,3.7,1.5 ~3.7,3,2.3,3"),
        ['C'] = (4, "4,1 ~3.3,0,2.1,0 ~0,0,0,3 ~0,6,2.1,6 ~3.3,6,4,5"),
        ['D'] = (4, "0,0 0,6 1.6,6 ~4,6,4,3 ~4,0,1.6,0 0,0"),
        ['E'] = (3.6f, "3.6,0 0,0 0,6 3.6,6 | 0,3 3,3"),
        ['F'] = (3.6f, "3.6,0 0,0 0,6 | 0,3 3,3"),
        ['G'] = (4, "4,1 ~3.3,0,2.1,0 ~0,0,0,3 ~0,6,2.1,6 ~4,6,4,3.4 2.3,3.4"),
        ['H'] = (4, "0,0 0,6 | 4,0 4,6 | 0,3 4,3"),
        ['I'] = (0, "0,0 0,6"),
        ['J'] = (3.4f, "3.4,0 3.4,4.3 ~3.4,6,1.7,6 ~0,6,0,4.5"),
        ['K'] = (4, "0,0 0,6 | 4,0 0,3.8 | 1.5,2.4 4,6"),
        ['L'] = (3.4f, "0,0 0,6 3.4,6"),
        ['M'] = (5, "0,6 0,0 2.5,4.2 5,0 5,6"),
        ['N'] = (4, "0,6 0,0 4,6 4,0"),
        ['O'] = (4.4f, "2.2,0 ~4.4,0,4.4,3 ~4.4,6,2.2,6 ~0,6,0,3 ~0,0,2.2,0"),
        ['P'] = (3.8f, "0,6 0,0 2.3,0 ~3.8,0,3.8,1.6 ~3.8,3.2,2.3,3.2 0,3.2"),
        ['Q'] = (4.4f, "2.2,0 ~4.4,0,4.4,3 ~4.4,6,2.2,6 ~0,6,0,3 ~0,0,2.2,0 | 2.7,4.4 4.4,6.2"),
        ['R'] = (3.8f, "0,6 0,0 2.3,0 ~3.8,0,3.8,1.6 ~3.8,3.2,2.3,3.2 0,3.2 | 2,3.2 3.8,6"),
        ['S'] = (3.8f, "3.7,0.9 ~3.1,0,1.9,0 ~0,0,0,1.55 ~0,3,1.9,3 ~3.8,3,3.8,4.5 ~3.8,6,1.9,6 ~0.6,6,0,5.1"),
        ['T'] = (4, "0,0 4,0 | 2,0 2,6"),
        ['U'] = (4, "0,0 0,4 ~0,6,2,6 ~4,6,4,4 4,0"),
        ['V'] = (4.2f, "0,0 2.1,6 4.2,0"),
        ['W'] = (5.6f, "0,0 1.4,6 2.8,1.4 4.2,6 5.6,0"),
        ['X'] = (4, "0,0 4,6 | 4,0 0,6"),
        ['Y'] = (4, "0,0 2,3.2 4,0 | 2,3.2 2,6"),
        ['Z'] = (4, "0,0 4,0 0,6 4,6"),
    };

    /// <summary>Width of <paramref name="text"/> from the first letter's left edge to the last one's right edge.</summary>
    public static float Measure(string text, float capHeight, float tracking = 1.4f)
    {
        var k = capHeight / Units;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += Advance(text[i]);
            if (i < text.Length - 1) width += tracking;
        }
        return width * k;
    }

    /// <summary>The strokes of <paramref name="text"/> centred on <paramref name="centreX"/>, letters standing
    /// on <paramref name="baseline"/> and <paramref name="capHeight"/> pixels tall, <paramref name="tracking"/>
    /// glyph units apart.</summary>
    public static PicturePath Centred(string text, float centreX, float baseline, float capHeight, float tracking = 1.4f)
    {
        var k = capHeight / Units;
        var x = centreX - Measure(text, capHeight, tracking) / 2;
        var top = baseline - capHeight;
        var path = new PicturePath();
        foreach (var ch in text)
        {
            if (ch != ' ') AddGlyph(path, Glyphs[ch].Strokes, x, top, k);
            x += (Advance(ch) + tracking) * k;
        }
        return path;
    }

    private static float Advance(char ch) =>
        ch == ' ' ? SpaceWidth
        : Glyphs.TryGetValue(ch, out var g) ? g.Width
        : throw new ArgumentException($"no stroke letter for '{ch}': only capitals A to Z and spaces are drawn");

    private static void AddGlyph(PicturePath path, string strokes, float left, float top, float k)
    {
        foreach (var stroke in strokes.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var first = true;
            foreach (var token in stroke.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var curve = token[0] == '~';
                var v = (curve ? token[1..] : token).Split(',').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                float X(int i) => left + v[i] * k;
                float Y(int i) => top + v[i + 1] * k;
                if (first) path.MoveTo(X(0), Y(0));
                else if (curve) path.QuadTo(X(0), Y(0), X(2), Y(2));
                else path.LineTo(X(0), Y(0));
                first = false;
            }
        }
    }
}
