/*
 * Paints a land picture in two passes, one behind and one in front of whatever is drawn between
 * them. ForPart picks the scene's traits once, from the part's id, class and a passed-in random
 * source, and they stay fixed in readonly fields. DrawBack then paints from far to near: sky,
 * lights, two calls to Layer, and ground that covers the near layer's foot. DrawFront adds the
 * props. The passes share no random state, since both start their own generator from the id and a
 * different word.
 */
using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>A land scene: sky, horizon, a far and a near layer of hills or buildings, and foreground props.</summary>
internal sealed class LandScenery
{
    private readonly int id;
    private readonly Tones tones;
    private readonly int timeOfDay; // 0 day, 1 dusk, 2 night
    private readonly bool buildings;
    /// <summary>
    /// Measured in pixels down from the top, so a larger value means a lower horizon and less
    /// ground.
    /// </summary>
    private readonly float horizon;
    private readonly int props;
    private readonly bool eclipse;

    private LandScenery(int id, Tones tones, int timeOfDay, bool buildings, float horizon, int props, bool eclipse)
    {
        this.id = id;
        this.tones = tones;
        this.timeOfDay = timeOfDay;
        this.buildings = buildings;
        this.horizon = horizon;
        this.props = props;
        this.eclipse = eclipse;
    }

    /// <summary>Props kind 0 means no front layer.</summary>
    public bool HasFront => props != 0;

    /// <summary>
    /// Draws time, buildings, horizon and props in that order from the caller's generator, so
    /// reordering the arguments changes which scene an id gets. The eclipse part skips the time and
    /// props draws and takes night and props 4.
    /// </summary>
    public static LandScenery ForPart(int id, int classType, PictureRandom rnd)
    {
        var eclipse = id == FigurePartPictures.EclipseLand;
        return new LandScenery(id, ClassTones(classType), eclipse ? 2 : rnd.Int(0, 3), rnd.Chance(0.5f), rnd.Range(390, 470),
            eclipse ? 4 : rnd.Int(0, 4), eclipse);
    }

    /// <summary>
    /// Indexed directly by timeOfDay, so a new time of day needs a row here. An eclipse replaces
    /// the colours it reads.
    /// </summary>
    private static readonly (Color top, Color bottom)[] Skies =
    [
        (Rgb(0x6C, 0xB4, 0xEE), Rgb(0xD8, 0xEE, 0xFA)),
        (Rgb(0x5A, 0x4A, 0x8C), Rgb(0xF6, 0xA6, 0x6E)),
        (Rgb(0x12, 0x16, 0x3A), Rgb(0x3E, 0x38, 0x72)),
    ];

    public void DrawBack(PictureCanvas c)
    {
        var w = c.Width;
        var h = c.Height;
        var (top, bottom) = Skies[timeOfDay];
        if (eclipse) (top, bottom) = (Rgb(0x10, 0x06, 0x20), Rgb(0x4A, 0x1E, 0x5E));
        c.Fill(PicturePath.Rect(0, 0, w, h), Paint.Linear(new(0, 0), top, new(0, horizon), bottom));
        // One sequence feeds the stars, sun, clouds and both layers. Adding, removing or moving a
        // draw changes what comes after it in existing pictures.
        var rnd = new PictureRandom(id, "sky");
        // An eclipse gets stars too, because ForPart gives it time 2.
        if (timeOfDay == 2)
            for (var i = 0; i < 40; i++)
                c.Fill(PicturePath.Circle(rnd.Range(0, w), rnd.Range(0, horizon - 40), rnd.Range(1, 2.6f)), WithAlpha(Color.white, rnd.Range(0.4f, 0.9f)));
        // Drawn even for an eclipse, which ignores both values; skipping them there would shift
        // the draws that shape its layers.
        var sunX = rnd.Range(90, w - 90);
        var sunY = rnd.Range(90, horizon - 120);
        if (eclipse)
        {
            c.Fill(PicturePath.Circle(w / 2f, 170, 150), Paint.Radial(new(w / 2f, 170), 150, WithAlpha(Rgb(0xFF, 0xB0, 0x60), 0.8f), WithAlpha(Rgb(0xC0, 0x40, 0xA0), 0)));
            c.Fill(PicturePath.Circle(w / 2f, 170, 70), Rgb(0xFF, 0xD8, 0x90));
            // The dark disc sits 12 right and 8 up, about 14 pixels off centre. With radii 70 and
            // 66 that leaves a bright crescent about 18 wide at the lower left.
            c.Fill(PicturePath.Circle(w / 2f + 12, 162, 66), Rgb(0x14, 0x08, 0x1E));
        }
        else
        {
            var sun = timeOfDay == 2 ? Rgb(0xF4, 0xF0, 0xD0) : timeOfDay == 1 ? Rgb(0xFF, 0xC8, 0x70) : Rgb(0xFF, 0xF4, 0xC0);
            c.Fill(PicturePath.Circle(sunX, sunY, 70), Paint.Radial(new(sunX, sunY), 70, WithAlpha(sun, 0.5f), WithAlpha(sun, 0)));
            c.Fill(PicturePath.Circle(sunX, sunY, 34), sun);
            for (var i = 0; i < 3; i++)
            {
                var cx = rnd.Range(0, w);
                var cy = rnd.Range(60, horizon - 80);
                var cloud = new PicturePath().Add(PicturePath.Ellipse(cx, cy, 60, 18)).Add(PicturePath.Circle(cx - 20, cy - 10, 22)).Add(PicturePath.Circle(cx + 18, cy - 14, 26));
                c.Fill(cloud, WithAlpha(Mix(bottom, Color.white, 0.6f), 0.7f));
            }
        }

        // The far layer leans towards the sky's lower colour so it looks distant, while the near
        // one keeps more of the class's dark tone.
        var haze = Mix(tones.Base, bottom, 0.55f);
        var near = Mix(tones.Dark, top, 0.25f);
        if (timeOfDay == 2 || eclipse) { haze = Mix(haze, Ink, 0.45f); near = Mix(near, Ink, 0.5f); }
        Layer(c, rnd, horizon - 60, haze, 0.6f, false);
        Layer(c, rnd, horizon, near, 1f, true);
        // Ground from the horizon down, darker toward the viewer.
        var ground = Mix(tones.Dark, Rgb(0x40, 0x60, 0x30), 0.5f);
        if (timeOfDay == 2 || eclipse) ground = Mix(ground, Ink, 0.5f);
        // Starts where near buildings end (their baseY + 40) and covers the last 20 pixels of near
        // hills, so it must follow the layers. A horizon of 470 needs a canvas taller than 510.
        c.Fill(PicturePath.Rect(0, horizon + 40, w, h - horizon - 40),
            Paint.Linear(new(0, horizon + 40), Mix(ground, Color.white, 0.15f), new(0, h), Mix(ground, Ink, 0.4f)).WithNoise(0.12f, 9, (uint)id));
        c.Stroke(new PicturePath().MoveTo(0, horizon + 40).LineTo(w, horizon + 40), 3, WithAlpha(Ink, 0.5f));
    }

    private void Layer(PictureCanvas c, PictureRandom rnd, float baseY, Color colour, float detail, bool front)
    {
        var w = c.Width;
        var outline = WithAlpha(Ink, front ? 0.7f : 0.35f);
        if (buildings)
        {
            // Starts up to 40 pixels off the left edge so the row doesn't always begin with a
            // whole house.
            var x = -rnd.Range(0, 40);
            while (x < w)
            {
                var bw = rnd.Range(50, 110);
                // At detail 0.6 walls are 72 to 144 high; at 1 they are 100 to 220.
                var bh = rnd.Range(70, 190) * detail + 30;
                var roof = rnd.Int(0, 3);
                var house = new PicturePath().MoveTo(x, baseY + 40).LineTo(x, baseY + 40 - bh);
                // For a house 100 wide the gable rises 45. The curve below has its control point
                // 60 up, so it rises only 30; other values leave a flat roof.
                if (roof == 0) house.LineTo(x + bw / 2, baseY + 40 - bh - bw * 0.45f);
                else if (roof == 1) house.QuadTo(x + bw / 2, baseY + 40 - bh - bw * 0.6f, x + bw, baseY + 40 - bh);
                house.LineTo(x + bw, baseY + 40 - bh).LineTo(x + bw, baseY + 40).Close();
                c.FillOutlined(house, colour, outline, 3);
                if (front)
                    for (var wy = baseY + 40 - bh + 18; wy < baseY + 10; wy += 34)
                        for (var wx = x + 12; wx < x + bw - 20; wx += 26)
                            if (rnd.Chance(0.6f))
                                c.Fill(PicturePath.RoundedRect(wx, wy, 12, 16, 3), timeOfDay == 0 ? Mix(colour, Color.white, 0.3f) : Rgb(0xFF, 0xD0, 0x70));
                // Advances at least 44 pixels (50 - 6), so the loop ends; a negative gap overlaps
                // neighbours.
                x += bw + rnd.Range(-6, 14);
            }
        }
        else
        {
            var hills = new PicturePath().MoveTo(0, baseY + 60);
            var y = baseY - rnd.Range(10, 60) * detail;
            hills.LineTo(0, y);
            var step = w / 4f;
            for (var i = 1; i <= 4; i++)
            {
                var ny = baseY - rnd.Range(0, 110) * detail;
                // The control point lies above the higher end (y grows downwards), so the span
                // bulges up and dips where it meets the next.
                hills.QuadTo(i * step - step / 2, Math.Min(y, ny) - rnd.Range(30, 90) * detail, i * step, ny);
                y = ny;
            }
            hills.LineTo(w, baseY + 60).Close();
            c.FillOutlined(hills, Paint.Linear(new(0, baseY - 120), Mix(colour, Color.white, 0.12f), new(0, baseY + 60), colour), outline, 3);
        }
    }

    public void DrawFront(PictureCanvas c)
    {
        var w = c.Width;
        var h = c.Height;
        var rnd = new PictureRandom(id, "props");
        var ow = 4f;
        // Props 0 matches no case and draws nothing, in line with HasFront.
        switch (props)
        {
            case 1: // grass tufts and flowers along the bottom
                for (var i = 0; i < 9; i++)
                {
                    var x = rnd.Range(0, w);
                    var y = h - rnd.Range(0, 50);
                    var tuft = new PicturePath().MoveTo(x - 30, y).QuadTo(x - 25, y - 50, x - 40, y - 80).QuadTo(x - 5, y - 50, x, y - 95)
                        .QuadTo(x + 5, y - 50, x + 40, y - 75).QuadTo(x + 25, y - 45, x + 30, y).Close();
                    c.FillOutlined(tuft, Paint.Linear(new(0, y - 90), Rgb(0x8C, 0xC8, 0x58), new(0, y), Rgb(0x3A, 0x78, 0x30)), Ink, ow);
                    if (rnd.Chance(0.5f)) c.FillOutlined(PicturePath.Star(x, y - 90, 12, 6, 5), tones.Light, Ink, 3);
                }
                break;
            case 2: // a fence of posts and a rail
                c.FillOutlined(PicturePath.Rect(-10, h - 150, w + 20, 14), Rgb(0x9A, 0x6A, 0x42), Ink, ow);
                // Posts run 10 pixels past the bottom edge, which hides their rounded feet.
                for (var x = 20f; x < w; x += 95)
                    c.FillOutlined(PicturePath.RoundedRect(x, h - 190, 22, 200, 6), Paint.Linear(new(x, 0), Rgb(0xB8, 0x84, 0x56), new(x + 22, 0), Rgb(0x80, 0x56, 0x34)), Ink, ow);
                break;
            case 3: // festival lanterns on a string
                var line = new PicturePath().MoveTo(-10, 40).QuadTo(w / 2f, 150, w + 10, 40);
                c.Stroke(line, 4, Ink);
                for (var i = 1; i <= 5; i++)
                {
                    var t = i / 6f;
                    var x = -10 + (w + 20) * t;
                    // Repeats the string's curve, so change both together. At t = 0.5, y is 10 +
                    // 75 + 10 = 95; x is linear because the control point is midway.
                    var y = (1 - t) * (1 - t) * 40 + 2 * (1 - t) * t * 150 + t * t * 40;
                    var lantern = Hsl(rnd.Range(0, 60), 0.8f, 0.55f);
                    c.Fill(PicturePath.Circle(x, y + 35, 40), Paint.Radial(new(x, y + 35), 40, WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0.5f), WithAlpha(Rgb(0xFF, 0xD0, 0x80), 0)));
                    c.FillOutlined(PicturePath.Ellipse(x, y + 35, 20, 26), Paint.Linear(new(0, y + 10), Mix(lantern, Color.white, 0.4f), new(0, y + 60), lantern), Ink, ow);
                    c.Fill(PicturePath.Rect(x - 10, y + 6, 20, 6), Ink);
                }
                break;
            case 4: // the eclipse lantern rising over the land, off to the side so the figure's head stays clear
                // Moves the centre w / 2 to 0.82 of the width: for w = 500, 250 * 0.6 + 260 = 410.
                // The lantern's centre height becomes 150 * 0.6 + 10 = 100.
                c.Transform = new PictureTransform(0.6f, new Vector2(w * 0.82f - w / 2f * 0.6f, 10));
                c.Fill(PicturePath.Circle(w / 2f, 150, 130), Paint.Radial(new(w / 2f, 150), 130, WithAlpha(Rgb(0xFF, 0x90, 0xD0), 0.55f), WithAlpha(Rgb(0x80, 0x30, 0xC0), 0)));
                c.FillOutlined(PicturePath.Ellipse(w / 2f, 150, 56, 72), Paint.Linear(new(0, 78), Rgb(0xE8, 0xB0, 0xFF), new(0, 222), Rgb(0x6A, 0x2A, 0x9A)), Ink, 5);
                c.Fill(PicturePath.Circle(w / 2f + 11, 142, 32), Rgb(0x20, 0x0A, 0x30));
                c.FillOutlined(PicturePath.Rect(w / 2f - 28, 72, 56, 12), Gold, GoldDark, 4);
                c.FillOutlined(PicturePath.Rect(w / 2f - 28, 216, 56, 12), Gold, GoldDark, 4);
                // The transform belongs to the canvas, so without this later drawing on it would
                // be shrunk and shifted too.
                c.Transform = PictureTransform.Identity;
                break;
        }
    }
}
