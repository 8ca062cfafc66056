using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Draws frames in the window through rlgl: the screen's draw lists letterboxed into the game's area of the
/// window, clipped to it. Render-texture targets are drawn by the software rasteriser, since the game reads
/// their pixels.
/// </summary>
public sealed class RaylibDrawBackend : IDrawBackend, IDisposable
{
    private readonly Func<(float x, float y, float scale)> viewport;
    private readonly Dictionary<Texture, (Raylib_cs.Texture2D gpu, int version, int w, int h, FilterMode filter)> uploaded = new(ReferenceEqualityComparer.Instance);
    private List<DrawList> screen = new();

    public RaylibDrawBackend(Func<(float x, float y, float scale)> viewport)
    {
        this.viewport = viewport;
    }

    public void Draw(FrameDrawing frame)
    {
        var lists = new List<DrawList>();
        foreach (var l in frame.Lists)
        {
            if (l.Target is { } rt)
            {
                SoftwareRasterizer.DrawList(l, rt);
                rt.MarkRendered();
            }
            else lists.Add(l);
        }
        screen = lists;
    }

    /// <summary>Draws the last frame's screen lists; call between the window's begin and end of drawing.</summary>
    public void Present()
    {
        if (screen.Count == 0) return;
        var (ox, oy, scale) = viewport();
        var h = screen[0].Height;
        var w = screen[0].Width;
        var area = new Rect(ox, oy, w * scale, h * scale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var list in screen)
        {
            if (list.Clear is { } c)
            {
                Color32 k = c;
                RL.DrawRectangle((int)ox, (int)oy, (int)(w * scale), (int)(h * scale), new Raylib_cs.Color(k.r, k.g, k.b, k.a));
            }
            foreach (var cmd in list.Commands) DrawCommand(cmd, ox, oy, scale, h, area);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EvictDestroyed();
    }

    private unsafe void DrawCommand(DrawCommand cmd, float ox, float oy, float scale, int h, Rect area)
    {
        var clip = area;
        if (cmd.Clip is { } c)
        {
            var x0 = MathF.Max(area.xMin, ox + c.xMin * scale);
            var x1 = MathF.Min(area.xMax, ox + c.xMax * scale);
            var y0 = MathF.Max(area.yMin, oy + (h - c.yMax) * scale);
            var y1 = MathF.Min(area.yMax, oy + (h - c.yMin) * scale);
            if (x1 <= x0 || y1 <= y0) return;
            clip = Rect.MinMaxRect(x0, y0, x1, y1);
        }
        RL.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        var tex = cmd.Texture is null ? default : Gpu(cmd.Texture);
        var v = cmd.Vertices;
        var idx = cmd.Indices;
        const int chunk = 3 * 1024;
        for (var start = 0; start < idx.Length; start += chunk)
        {
            var end = Math.Min(idx.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // a change of drawing mode starts a call with the default texture, so the texture is set after it
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(cmd.Texture is null ? Rlgl.GetTextureIdDefault() : tex.Id);
            for (var i = start; i + 2 < end; i += 3)
                for (var k = 0; k < 3; k++)
                {
                    var n = idx[i + k];
                    if ((uint)n >= (uint)v.Length) n = 0;
                    var p = v[n];
                    Rlgl.Color4ub(p.color.r, p.color.g, p.color.b, p.color.a);
                    // textures are uploaded top row first, so v turns over
                    Rlgl.TexCoord2f(p.uv.X, 1f - p.uv.Y);
                    Rlgl.Vertex2f(ox + p.position.X * scale, oy + (h - p.position.Y) * scale);
                }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        RL.EndScissorMode();
    }

    private unsafe Raylib_cs.Texture2D Gpu(Texture t)
    {
        if (uploaded.TryGetValue(t, out var u) && u.version == t.Version && u.w == t.width && u.h == t.height && u.filter == t.filterMode) return u.gpu;
        var flipped = FlipRows(t.Pixels, t.width, t.height);
        Raylib_cs.Texture2D gpu;
        if (u.gpu.Id != 0 && u.w == t.width && u.h == t.height)
        {
            gpu = u.gpu;
            fixed (byte* p = flipped) RL.UpdateTexture(gpu, p);
        }
        else
        {
            if (u.gpu.Id != 0) RL.UnloadTexture(u.gpu);
            fixed (byte* p = flipped)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.LoadTextureFromImage(img);
            }
        }
        RL.SetTextureFilter(gpu, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        uploaded[t] = (gpu, t.Version, t.width, t.height, t.filterMode);
        return gpu;
    }

    private static byte[] FlipRows(byte[] src, int w, int h)
    {
        var dst = new byte[src.Length];
        var row = w * 4;
        for (var y = 0; y < h; y++) Buffer.BlockCopy(src, y * row, dst, (h - 1 - y) * row, row);
        return dst;
    }

    private void EvictDestroyed()
    {
        List<Texture>? gone = null;
        foreach (var t in uploaded.Keys) if (t.IsDestroyed) (gone ??= new()).Add(t);
        if (gone is null) return;
        foreach (var t in gone) { RL.UnloadTexture(uploaded[t].gpu); uploaded.Remove(t); }
    }

    public void Dispose()
    {
        if (RL.IsWindowReady()) foreach (var u in uploaded.Values) RL.UnloadTexture(u.gpu);
        uploaded.Clear();
    }
}
