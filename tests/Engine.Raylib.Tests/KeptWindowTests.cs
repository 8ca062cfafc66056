using Kelva.Engine;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// A window that keeps its pixels from frame to frame is drawn again only where the screen changed: frame after
/// frame it must show exactly what drawing the whole window shows, while drawing fewer pixels.
/// </summary>
[Collection(WindowThread.Collection)]
public sealed class KeptWindowTests(WindowThread window)
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Faint = new(0, 255, 0, 120), Blue = new(0, 0, 255, 255);

    private static DrawVertex V(float x, float y, Color32 c, float u, float v) => new(new Vector3(x, y, 0), c, new Vector2(u, v));

    private static void Rect(DrawList list, Texture? tex, float x0, float y0, float x1, float y1, Color32 c, Rect? clip = null) =>
        list.AddQuad(tex, V(x0, y0, c, 0, 0), V(x0, y1, c, 0, 1), V(x1, y1, c, 1, 1), V(x1, y0, c, 1, 0), clip);

    [Fact]
    public void Frame_after_frame_the_kept_window_shows_what_a_whole_drawing_shows() => window.Run(() =>
    {
        var size = Raylib_cs.Raylib.GetScreenWidth();
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = size, ScreenHeight = size });
        // a smooth picture magnified over all of it but its edge, so the window is cleared under it every frame
        var backdrop = TestPictures.Pattern(8, 8, (x, y) => new Color32((byte)(x * 30), (byte)(y * 30), 90, 255), FilterMode.Bilinear);
        var sprite = TestPictures.Pattern(4, 4, (x, y) => new Color32(255, 255, 255, (byte)(60 * x)), FilterMode.Bilinear);
        var target = new RenderTexture(16, 16);
        // frames as a progress screen has them: a backdrop and a moving sprite in one command, a growing bar,
        // a picture whose pixels change, a quad put in and taken out in the middle, a render texture drawn anew
        DrawList Screen(int frame)
        {
            var list = new DrawList(size, size);
            list.AddQuad(backdrop, V(1, 1, Color.white, 0, 0), V(1, size - 1, Color.white, 0, 1), V(size - 1, size - 1, Color.white, 1, 1), V(size - 1, 1, Color.white, 1, 0));
            Rect(list, backdrop, 6 + 3 * (frame % 4), 30, 22 + 3 * (frame % 4), 46, Faint);
            if (frame is 2 or 3) Rect(list, null, 30, 30, 40, 40, Red);
            Rect(list, sprite, 8, 8, 12 + 4 * frame, 16, Color.white);
            Rect(list, null, 40, 4, 60, 10, frame == 5 ? Blue : Red, clip: new Rect(40, 4, 10 + frame * 2, 6));
            if (frame >= 6) Rect(list, target, 44, 44, 60, 60, Color.white);
            return list;
        }
        void Change(int frame)
        {
            if (frame == 4)
            {
                sprite.SetPixel(3, 3, Blue);
                sprite.Apply();
            }
        }
        using var kept = new RaylibDrawBackend(() => (0f, 0f, 1f)) { WindowKept = true };
        using var whole = new RaylibDrawBackend(() => (0f, 0f, 1f));
        const int frames = 9;
        var keptImages = new byte[frames][];
        var drawn = new long[frames];
        for (var f = 0; f < frames; f++)
        {
            Change(f);
            var before = kept.Counters.PixelsDrawn;
            keptImages[f] = Frame(kept, Screen(f), f >= 6 ? (target, f) : null);
            drawn[f] = kept.Counters.PixelsDrawn - before;
        }
        var all = (long)size * size;
        Assert.Equal(all, drawn[0]);
        Assert.All(drawn.Skip(1), d => Assert.InRange(d, 1, all / 2));
        // nothing changed: nothing drawn
        Frame(kept, Screen(frames - 1), null);
        Assert.Equal(drawn.Sum(), kept.Counters.PixelsDrawn);
        // the same frames drawn whole, from the same starting pictures
        sprite.SetPixel(3, 3, new Color32(255, 255, 255, 180));
        sprite.Apply();
        for (var f = 0; f < frames; f++)
        {
            Change(f);
            var image = Frame(whole, Screen(f), f >= 6 ? (target, f) : null);
            var (wrong, at) = TestPictures.Differences(keptImages[f], image, size, 0);
            Assert.True(wrong == 0, $"frame {f}: {wrong} pixels differ; the first at {at}");
        }
    });

    /// <summary>Draws a frame into the window without swapping its buffers and reads the window back, rows top
    /// first; with <paramref name="redraw"/>, a render texture on the screen is drawn anew first.</summary>
    private static byte[] Frame(RaylibDrawBackend gpu, DrawList screen, (RenderTexture target, int frame)? redraw)
    {
        var frame = new FrameDrawing();
        if (redraw is var (target, n))
        {
            var list = new DrawList(target.width, target.height, target) { Clear = new Color(0.1f * n, 0.5f, 0.2f, 1f) };
            Rect(list, null, n, 2, n + 6, 12, Red);
            frame.Lists.Add(list);
        }
        frame.Lists.Add(screen);
        gpu.Draw(frame);
        Raylib_cs.Raylib.BeginDrawing();
        gpu.Present();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
            return bytes;
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
