/*
 * Rewrites a text mesh as a flat triangle stream, six vertices per glyph, and puts it back in
 * place of the old one. Shade finds each glyph's line through the text generator and tints its
 * vertices by their depth below the line's top. DropShadow then doubles the stream. Shading has to
 * come first, because it locates glyphs by stream length and position, and because the shadow
 * takes its alpha from the finished colours.
 */
using Kelva.Engine;
using Kelva.Game.UI.Effects;

namespace Kelva.Game.UI.Texts;

/// <summary>Shades each line of a text from a top colour to a bottom colour and drops a shadow beneath it.</summary>
public class TextDecoration : BaseMeshEffect
{
    public Text? m_TargetText;
    public bool m_Gradient = true;
    public Blending m_Blending = Blending.Multiply;
    /// <summary>
    /// Added to the ramp position: 0.5 starts each line halfway to the bottom colour.
    /// </summary>
    public float m_BlendOffset;
    public Color m_TopColor = Color.white;
    public Color m_BottomColor = new Color32(178, 178, 178, 255);
    public bool m_Shadow = true;
    public Vector2 m_ShadowOffset = new(1f, -1f);
    public Color m_ShadowColor = Color.black;

    public Text? targetText { get => m_TargetText; set => m_TargetText = value; }
    public bool gradient { get => m_Gradient; set => m_Gradient = value; }
    public Blending blending { get => m_Blending; set => m_Blending = value; }
    public float blendOffset { get => m_BlendOffset; set => m_BlendOffset = value; }
    public Color topColor { get => m_TopColor; set => m_TopColor = value; }
    public Color bottomColor { get => m_BottomColor; set => m_BottomColor = value; }
    public bool shadow { get => m_Shadow; set => m_Shadow = value; }
    public Vector2 shadowOffset { get => m_ShadowOffset; set => m_ShadowOffset = value; }
    public Color shadowColor { get => m_ShadowColor; set => m_ShadowColor = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || m_TargetText == null || vh.currentVertCount == 0) return;
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        if (m_Gradient) Shade(stream, m_TargetText);
        if (m_Shadow) DropShadow(stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }

    private void Shade(List<UIVertex> stream, Text text)
    {
        var gen = text.cachedTextGenerator;
        var font = text.font;
        if (font is null || gen.lineCount == 0) return;
        var ascent = font.Ascent(text.fontSize);
        if (ascent <= 0f) return;
        // the ramp spans the em box of the text's size, measured down from each line's top
        var h = text.fontSize * text.fontSize / ascent;
        // The generator's line tops are divided by this to match the units of the vertex
        // positions.
        var ppu = text.pixelsPerUnit;
        // the engine emits six stream vertices per drawn glyph; a stream with six for every character
        // (spaces included) is addressed by character index instead
        var perCharacter = stream.Count == gen.characterCount * 6;
        var mode = (int)m_Blending;
        // Only moves forward, which relies on the quads coming in character order.
        var line = 0;
        for (var q = 0; q < gen.quads.Count; q++)
        {
            var glyph = gen.quads[q];
            // For three characters with a space in the middle, the last glyph starts at vertex 12
            // in an 18-vertex stream, but at 6 in a 12-vertex one.
            var first = (perCharacter ? glyph.CharIndex : q) * 6;
            if (first + 6 > stream.Count) break;
            while (line + 1 < gen.lineCount && gen.lines[line + 1].startCharIdx <= glyph.CharIndex) line++;
            var top = gen.lines[line].topY / ppu;
            for (var i = first; i < first + 6; i++)
            {
                var v = stream[i];
                var t = (top - v.position.Y) / h + m_BlendOffset;
                v.color = MeshColor.Blend(v.color, Color.Lerp(m_TopColor, m_BottomColor, t), mode);
                stream[i] = v;
            }
        }
    }

    private void DropShadow(List<UIVertex> stream)
    {
        // Taken before the loop, since the list grows as copies are appended.
        var count = stream.Count;
        var offset = new Vector3(m_ShadowOffset, 0f);
        for (var i = 0; i < count; i++)
        {
            var v = stream[i];
            // The untouched copy goes to the end and the vertex in the old slot becomes the
            // shadow. Triangles are drawn in stream order, so the shadows lie beneath all the
            // glyphs.
            stream.Add(v);
            v.position += offset;
            v.color = MeshColor.Tinted(m_ShadowColor, v.color.a);
            stream[i] = v;
        }
    }
}
