using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.ContentKit;

/// <summary>
/// Pictures of figure QR codes for the desktop, where there is no other player and no phone camera: a new profile
/// finds a few in its album (the gallery picks from there) and its camera folder, so the QR road can be played.
/// They hold figures of the default data written by another Master in the first service phase, so every phase
/// reads them: a code on its own, a share-card shot with the code in its corner, and a phone photo of a printed
/// code on a table, tilted and lit unevenly, at a phone camera's 4032 x 3024.
/// </summary>
public static class SampleQRPictures
{
    /// <summary>The unique id of the Master who "wrote" the sample codes.</summary>
    public const string Owner = "5a3c1e0f-7b2d-4e8a-9c6f-1d2e3f4a5b6c";

    /// <summary>The figures, head, body and land, in the order of the album's pictures.</summary>
    public static readonly (int head, int body, int land)[] Figures = [(4, 4, 4), (12, 30, 7), (55, 120, 55)];

    /// <summary>The camera's figure: the last camera frame shows it.</summary>
    public static readonly (int head, int body, int land) CameraFigure = (21, 21, 88);

    public const int PhotoWidth = 4032, PhotoHeight = 3024;
    public const int FrameWidth = 1280, FrameHeight = 720;

    /// <summary>The enciphered content of a sample figure's code.</summary>
    public static string Content((int head, int body, int land) f) =>
        QRCode.EncipherText(PlayerData.KelvaInfo.QrCodeString(f.head, f.body, f.land, Owner, 0));

    /// <summary>The album's pictures, file name and bytes, named in the order of <see cref="Figures"/> (the gallery lists by name).</summary>
    public static IReadOnlyList<(string name, byte[] data)> Album()
    {
        using var scope = FigureContent.WorldScope();
        return
        [
            ("qr-1-figure-" + Ids(Figures[0]) + ".png", ImageCodec.EncodeToPNG(CodeAlone(Content(Figures[0])))),
            ("qr-2-share-card-" + Ids(Figures[1]) + ".png", ImageCodec.EncodeToPNG(ShareCardShot(Content(Figures[1])))),
            ("qr-3-photo-" + Ids(Figures[2]) + ".jpg", ImageCodec.EncodeToJPG(Photo(Content(Figures[2]), PhotoWidth, PhotoHeight, 11), 88)),
        ];
    }

    /// <summary>The camera's frames: an empty table first, then the table with a tilted code on it.</summary>
    public static IReadOnlyList<(string name, byte[] data)> Camera()
    {
        using var scope = FigureContent.WorldScope();
        return
        [
            ("frame-0-table.jpg", ImageCodec.EncodeToJPG(Photo(null, FrameWidth, FrameHeight, 5), 85)),
            ("frame-1-qr-" + Ids(CameraFigure) + ".jpg", ImageCodec.EncodeToJPG(Photo(Content(CameraFigure), FrameWidth, FrameHeight, 5), 85)),
        ];
    }

    /// <summary>Fills the album and camera folders of a profile that has neither yet; a folder already there (the
    /// player's own pictures) is left alone. Gives the files written.</summary>
    public static IReadOnlyList<string> WriteForNewProfile(string albumFolder, string cameraFolder)
    {
        var written = new List<string>();
        foreach (var (folder, make) in new[] { (albumFolder, (Func<IReadOnlyList<(string, byte[])>>)Album), (cameraFolder, Camera) })
        {
            if (Directory.Exists(folder)) continue;
            Directory.CreateDirectory(folder);
            foreach (var (name, data) in make())
            {
                var path = Path.Combine(folder, name);
                File.WriteAllBytes(path, data);
                written.Add(path);
            }
        }
        return written;
    }

    private static string Ids((int head, int body, int land) f) =>
        string.Format(CultureInfo.InvariantCulture, "{0:000}-{1:000}-{2:000}", f.head, f.body, f.land);

    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>The code as the game writes it, on white with a margin.</summary>
    private static Texture2D CodeAlone(string content)
    {
        const int side = 400, size = QRCode.QRCodeSize;
        var tex = Texture2D.Solid(side, side, Color.white);
        Blit(tex, QRCodeHelper.Write(content, size, size), size, (side - size) / 2, (side - size) / 2);
        return tex;
    }

    /// <summary>A 1280 x 720 screenshot of a share card: a coloured card with the code in its lower right square.</summary>
    private static Texture2D ShareCardShot(string content)
    {
        var tex = new Texture2D(FrameWidth, FrameHeight);
        var px = tex.GetPixels32();
        for (var y = 0; y < FrameHeight; y++)
            for (var x = 0; x < FrameWidth; x++)
            {
                var t = (float)y / FrameHeight;
                px[y * FrameWidth + x] = new Color32((byte)(40 + 60 * t), (byte)(30 + 20 * t), (byte)(90 + 70 * t), 255);
            }
        tex.SetPixels32(px);
        // the reader's last try on such a shot is the square 40 pixels in from the right and the bottom
        Blit(tex, QRCodeHelper.Write(content, 240, 240), 240, FrameWidth - 280, 40);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A photo of a printed code lying on a table: the paper seen at an angle (a perspective quadrilateral), the
    /// light falling off towards one corner, and sensor noise. Without content, only the table. Rows bottom-up, as
    /// the engine keeps pictures, so the code keeps its handedness.
    /// </summary>
    private static Texture2D Photo(string? content, int width, int height, int seed)
    {
        const int codeSize = 300;
        var code = content is null ? null : QRCodeHelper.Write(content, codeSize, codeSize);
        // the paper's corners as fractions of the photo, counter-clockwise from its lower left (y up)
        (float x, float y)[] corners = [(0.38f, 0.16f), (0.83f, 0.24f), (0.79f, 0.86f), (0.33f, 0.80f)];
        var toPaper = Homography.SquareTo(corners.Select(c => new Vector2(c.x * width, c.y * height)).ToArray()).Inverse();
        var tex = new Texture2D(width, height);
        var px = tex.Pixels;
        Parallel.For(0, height, y =>
        {
            var noise = new Random(seed * 7919 + y);
            for (var x = 0; x < width; x++)
            {
                // light from the upper left, a little vignette
                var fx = (float)x / width;
                var fy = (float)y / height;
                var light = 0.72f + 0.35f * fy - 0.22f * fx - 0.25f * ((fx - 0.5f) * (fx - 0.5f) + (fy - 0.5f) * (fy - 0.5f));
                // a wooden table with a grain along x
                var grain = 0.9f + 0.06f * MathF.Sin(y * 0.021f + MathF.Sin(x * 0.003f) * 2.5f) + 0.04f * MathF.Sin(y * 0.13f + x * 0.002f);
                float r = 150 * grain, g = 104 * grain, b = 68 * grain;
                if (code is not null)
                {
                    var uv = toPaper.Apply(new Vector2(x + 0.5f, y + 0.5f));
                    if (uv.X is >= 0 and < 1 && uv.Y is >= 0 and < 1)
                    {
                        // the paper: white, with the code in its middle 80 per cent
                        var cu = (uv.X - 0.1f) / 0.8f;
                        var cv = (uv.Y - 0.1f) / 0.8f;
                        var ink = cu is >= 0 and < 1 && cv is >= 0 and < 1 ? Sample(code, codeSize, cu, cv) : 1f;
                        r = g = b = 28 + 214 * ink;
                        b -= 6;
                    }
                }
                var n = (float)(noise.NextDouble() * 12 - 6);
                var i = (y * width + x) * 4;
                px[i] = Byte(r * light + n);
                px[i + 1] = Byte(g * light + n);
                px[i + 2] = Byte(b * light + n);
                px[i + 3] = 255;
            }
        });
        tex.Apply();
        return tex;
    }

    /// <summary>The code's brightness (0 black, 1 white) at (u, v), bilinear, so the edges blur as a lens does.</summary>
    private static float Sample(Color32[] code, int size, float u, float v)
    {
        var x = u * size - 0.5f;
        var y = v * size - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(x), 0, size - 1), y0 = Math.Clamp((int)MathF.Floor(y), 0, size - 1);
        int x1 = Math.Min(x0 + 1, size - 1), y1 = Math.Min(y0 + 1, size - 1);
        float ax = Math.Clamp(x - x0, 0, 1), ay = Math.Clamp(y - y0, 0, 1);
        float At(int cx, int cy) => code[cy * size + cx].r / 255f;
        return (At(x0, y0) * (1 - ax) + At(x1, y0) * ax) * (1 - ay) + (At(x0, y1) * (1 - ax) + At(x1, y1) * ax) * ay;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    internal static void Blit(Texture2D tex, Color32[] code, int size, int x, int y)
    {
        var px = tex.GetPixels32();
        for (var j = 0; j < size; j++)
            Array.Copy(code, j * size, px, (y + j) * tex.width + x, size);
        tex.SetPixels32(px);
        tex.Apply();
    }

    /// <summary>A plane projective map, 3 x 3, row-major.</summary>
    private sealed class Homography(float[] m)
    {
        /// <summary>The map of the unit square's corners (0,0), (1,0), (1,1), (0,1) onto <paramref name="q"/>.</summary>
        public static Homography SquareTo(Vector2[] q)
        {
            float dx1 = q[1].X - q[2].X, dx2 = q[3].X - q[2].X, dy1 = q[1].Y - q[2].Y, dy2 = q[3].Y - q[2].Y;
            float sx = q[0].X - q[1].X + q[2].X - q[3].X, sy = q[0].Y - q[1].Y + q[2].Y - q[3].Y;
            var den = dx1 * dy2 - dx2 * dy1;
            var g = (sx * dy2 - dx2 * sy) / den;
            var h = (dx1 * sy - sx * dy1) / den;
            return new Homography([
                q[1].X - q[0].X + g * q[1].X, q[3].X - q[0].X + h * q[3].X, q[0].X,
                q[1].Y - q[0].Y + g * q[1].Y, q[3].Y - q[0].Y + h * q[3].Y, q[0].Y,
                g, h, 1,
            ]);
        }

        public Homography Inverse()
        {
            float a = m[0], b = m[1], c = m[2], d = m[3], e = m[4], f = m[5], g = m[6], h = m[7], i = m[8];
            var det = a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);
            return new Homography([
                (e * i - f * h) / det, (c * h - b * i) / det, (b * f - c * e) / det,
                (f * g - d * i) / det, (a * i - c * g) / det, (c * d - a * f) / det,
                (d * h - e * g) / det, (b * g - a * h) / det, (a * e - b * d) / det,
            ]);
        }

        public Vector2 Apply(Vector2 p)
        {
            var w = m[6] * p.X + m[7] * p.Y + m[8];
            return new Vector2((m[0] * p.X + m[1] * p.Y + m[2]) / w, (m[3] * p.X + m[4] * p.Y + m[5]) / w);
        }
    }
}
