/*
 * Paints one glyph on the caller's canvas, centred on (x, y) and sized by r, with y growing
 * downwards. Draw first prepares the gradient, outline colour and outline width that most glyphs
 * share, then handles the two marks just past the classes and returns early. Any other number is
 * wrapped into the class range and picks its shape in the switch. Later shapes cover earlier ones,
 * so the order of calls inside a case is part of the drawing.
 */
using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>One simple glyph per class, readable at 32 pixels: shapes, not letters; past the classes, a question
/// mark for a figure that is not known and a lock for a closed stage.</summary>
public static class Emblems
{
    public static void Draw(PictureCanvas c, int classType, float x, float y, float r, Tones tones)
    {
        // The gradient is fixed to the glyph's whole height and not to each shape, so the pieces
        // of a blade or key shade as one object.
        var fill = Paint.Linear(new(x, y - r), Color.white, new(x, y + r), Mix(tones.Light, Color.white, 0.3f));
        var ink = tones.Outline;
        var ow = r * 0.12f;
        // Points are given as fractions of r from the centre: with x and y 64 and r 50, (0.2,
        // -0.7) becomes (74, 29).
        PicturePath P(params (float dx, float dy)[] pts) => PicturePath.Polygon(pts.Select(p => new Vector2(x + p.dx * r, y + p.dy * r)).ToArray());
        // Both marks must be tested before the switch, whose wrapping would turn ClassCount into 0
        // and draw the shield.
        if (classType == ClassCount)
        {
            c.Stroke(new PicturePath().MoveTo(x - r * 0.45f, y - r * 0.35f).QuadTo(x - r * 0.45f, y - r * 0.9f, x, y - r * 0.9f)
                .QuadTo(x + r * 0.5f, y - r * 0.9f, x + r * 0.5f, y - r * 0.45f).QuadTo(x + r * 0.5f, y - r * 0.1f, x, y + r * 0.1f)
                .LineTo(x, y + r * 0.35f), r * 0.24f, Color.white);
            // The hook ends at 0.35 r below the centre and the dot begins at 0.6 r, which keeps a
            // gap between them. Neither uses the tones.
            c.Fill(PicturePath.Circle(x, y + r * 0.75f, r * 0.15f), Color.white);
            return;
        }
        if (classType == ClassCount + 1)
        {
            // The shackle comes first: its legs run down to y, and the body, whose top is at y -
            // 0.1 r, covers their open ends.
            c.Stroke(new PicturePath().MoveTo(x - r * 0.38f, y).LineTo(x - r * 0.38f, y - r * 0.45f).QuadTo(x - r * 0.38f, y - r * 0.9f, x, y - r * 0.9f)
                .QuadTo(x + r * 0.38f, y - r * 0.9f, x + r * 0.38f, y - r * 0.45f).LineTo(x + r * 0.38f, y), r * 0.2f, Color.white);
            c.FillOutlined(PicturePath.RoundedRect(x - r * 0.65f, y - r * 0.1f, r * 1.3f, r * 0.95f, r * 0.15f), fill, ink, ow);
            c.Fill(PicturePath.Circle(x, y + r * 0.3f, r * 0.14f), ink);
            return;
        }
        // The remainder keeps the sign of its left side in C#, so ClassCount is added and the
        // remainder taken again: -1 becomes ClassCount - 1, and ClassCount + 2 becomes 2.
        switch (((classType % ClassCount) + ClassCount) % ClassCount)
        {
            case 0: // shield
                c.FillOutlined(new PicturePath().MoveTo(x - r * 0.8f, y - r * 0.8f).LineTo(x + r * 0.8f, y - r * 0.8f)
                    .QuadTo(x + r * 0.8f, y + r * 0.5f, x, y + r).QuadTo(x - r * 0.8f, y + r * 0.5f, x - r * 0.8f, y - r * 0.8f).Close(), fill, ink, ow);
                break;
            case 1: // blade
                // The guard is painted over the foot of the blade at 0.4 r, and the grip starts
                // where the guard ends, at 0.55 r.
                c.FillOutlined(P((0, -1), (0.2f, -0.7f), (0.15f, 0.4f), (-0.15f, 0.4f), (-0.2f, -0.7f)), fill, ink, ow);
                c.FillOutlined(P((-0.55f, 0.4f), (0.55f, 0.4f), (0.55f, 0.55f), (-0.55f, 0.55f)), fill, ink, ow);
                c.FillOutlined(P((-0.1f, 0.55f), (0.1f, 0.55f), (0.1f, 1), (-0.1f, 1)), fill, ink, ow);
                break;
            case 2: c.FillOutlined(PicturePath.Star(x, y + r * 0.08f, r, r * 0.45f, 5), fill, ink, ow); break;
            case 3: // drop
                // A curve only leans towards its control point: the one at 1.2 r brings the bottom
                // of the drop to 0.9 r.
                c.FillOutlined(new PicturePath().MoveTo(x, y - r).QuadTo(x + r * 0.9f, y + r * 0.1f, x + r * 0.6f, y + r * 0.6f)
                    .QuadTo(x, y + r * 1.2f, x - r * 0.6f, y + r * 0.6f).QuadTo(x - r * 0.9f, y + r * 0.1f, x, y - r).Close(), fill, ink, ow);
                break;
            case 4: // flame
                c.FillOutlined(new PicturePath().MoveTo(x, y + r).QuadTo(x - r, y + r, x - r * 0.6f, y - r * 0.1f).QuadTo(x - r * 0.3f, y - r * 0.4f, x - r * 0.25f, y - r * 0.2f)
                    .QuadTo(x - r * 0.1f, y - r * 0.8f, x + r * 0.2f, y - r).QuadTo(x + r * 0.1f, y - r * 0.4f, x + r * 0.5f, y - r * 0.3f)
                    .QuadTo(x + r, y + r, x, y + r).Close(), fill, ink, ow);
                break;
            case 5: // leaf
                c.FillOutlined(new PicturePath().MoveTo(x - r * 0.8f, y + r * 0.8f).QuadTo(x - r * 0.8f, y - r * 0.8f, x + r * 0.9f, y - r * 0.9f)
                    .QuadTo(x + r * 0.8f, y + r * 0.8f, x - r * 0.8f, y + r * 0.8f).Close(), fill, ink, ow);
                // The vein is stroked over the filled leaf, from the stem corner and stopping
                // short of the tip.
                c.Stroke(new PicturePath().MoveTo(x - r * 0.8f, y + r * 0.8f).LineTo(x + r * 0.4f, y - r * 0.4f), ow, ink);
                break;
            case 6: // crescent
                // One closed path: the first two curves run round the outside, and the last
                // returns to the start through the hollow.
                c.FillOutlined(new PicturePath().MoveTo(x + r * 0.2f, y - r).QuadTo(x - r * 1.3f, y - r * 0.6f, x - r * 0.2f, y + r * 0.8f)
                    .QuadTo(x + r * 0.6f, y + r * 1.1f, x + r * 0.9f, y + r * 0.4f).QuadTo(x - r * 0.4f, y + r * 0.3f, x + r * 0.2f, y - r).Close(), fill, ink, ow);
                break;
            case 7: c.FillOutlined(P((0.15f, -1), (-0.6f, 0.15f), (-0.05f, 0.15f), (-0.2f, 1), (0.6f, -0.2f), (0.05f, -0.2f)), fill, ink, ow); break;
            case 8: // eye
                c.FillOutlined(new PicturePath().MoveTo(x - r, y).QuadTo(x, y - r * 1.1f, x + r, y).QuadTo(x, y + r * 1.1f, x - r, y).Close(), fill, ink, ow);
                // The lids reach 0.55 r above and below the centre, so a pupil of 0.35 r stays
                // clear of them.
                c.Fill(PicturePath.Circle(x, y, r * 0.35f), ink);
                break;
            case 9: c.FillOutlined(P((-0.9f, 0.6f), (-0.9f, -0.6f), (-0.45f, -0.1f), (0, -0.8f), (0.45f, -0.1f), (0.9f, -0.6f), (0.9f, 0.6f)), fill, ink, ow); break;
            case 10: // wing
                c.FillOutlined(new PicturePath().MoveTo(x - r * 0.9f, y + r * 0.8f).QuadTo(x - r * 0.7f, y - r * 0.9f, x + r, y - r * 0.8f)
                    .LineTo(x + r * 0.4f, y - r * 0.3f).LineTo(x + r * 0.7f, y - r * 0.2f).LineTo(x + r * 0.1f, y + r * 0.25f).LineTo(x + r * 0.35f, y + r * 0.35f).Close(), fill, ink, ow);
                break;
            case 11: c.FillOutlined(P((0, -1), (0.7f, 0), (0, 1), (-0.7f, 0)), fill, ink, ow); break;
            case 12: // key
                c.FillOutlined(PicturePath.Circle(x - r * 0.4f, y - r * 0.4f, r * 0.45f), fill, ink, ow);
                // One corner of the shaft lies inside the ring, which joins the two, yet stays
                // outside the hole painted last.
                c.FillOutlined(P((-0.2f, -0.1f), (0.1f, -0.3f), (0.9f, 0.6f), (0.6f, 0.9f)), fill, ink, ow);
                c.Fill(PicturePath.Circle(x - r * 0.4f, y - r * 0.4f, r * 0.15f), ink);
                break;
            default: // eclipse
                // The dark disc is shifted 0.25 r up and to the right, so it covers that edge and
                // leaves a bright rim, about 0.37 r at its thickest, at the lower left. Only the
                // outline takes the class's tones.
                c.FillOutlined(PicturePath.Circle(x, y, r * 0.9f), Paint.Radial(new(x, y), r, Gold, Rgb(0xFF, 0x90, 0xD0)), ink, ow);
                c.Fill(PicturePath.Circle(x + r * 0.2f, y - r * 0.15f, r * 0.78f), Rgb(0x14, 0x08, 0x1E));
                break;
        }
    }
}
