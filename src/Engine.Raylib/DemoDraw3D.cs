using Raylib_cs;

namespace Kelva.Engine.Raylib;

/// <summary>
/// A minimal window drawer for the screen's camera draw lists (textured, vertex-coloured triangles), used by
/// the media demo until the shared draw back end takes over.
/// </summary>
public sealed class DemoDraw3D
{
    private readonly DesktopHost host;
    private readonly RenderSystem render;
    private readonly Dictionary<Texture, (Raylib_cs.Texture2D gpu, int version)> uploaded = new();

    private DemoDraw3D(DesktopHost host, RenderSystem render)
    {
        this.host = host;
        this.render = render;
    }

    /// <summary>Adds the camera pass to the host's render system (creating one when missing) and draws its screen list.</summary>
    public static void Attach(DesktopHost host)
    {
        var render = host.GetSystem<RenderSystem>();
        if (render is null) { render = new RenderSystem(); host.AddSystem(render); }
        render.AddPass(new CameraRenderPass());
        var d = new DemoDraw3D(host, render);
        host.AddDrawer(d.Draw);
    }

    private void Draw()
    {
        var frame = render.LastFrame;
        if (frame is null) return;
        var (ox, oy, scale) = host.Viewport();
        var h = host.World.ScreenHeight;
        // camera-facing quads come in either winding once y is flipped for the window
        Rlgl.DisableBackfaceCulling();
        foreach (var list in frame.Lists)
        {
            if (list.Target is not null) continue;
            if (list.Clear is { } c)
            {
                Color32 cc = c;
                Raylib_cs.Raylib.DrawRectangle((int)ox, (int)oy, (int)(host.World.ScreenWidth * scale), (int)(h * scale), new Raylib_cs.Color(cc.r, cc.g, cc.b, (byte)255));
            }
            foreach (var cmd in list.Commands)
            {
                var tex = cmd.Texture is { } t ? Gpu(t) : (uint?)null;
                Rlgl.SetTexture(tex ?? Rlgl.GetTextureIdDefault());
                // quads mode keeps the texture bound (a triangles batch starts on the default texture);
                // each triangle goes in as a quad with its last corner twice
                Rlgl.Begin(DrawMode.Quads);
                for (var i = 0; i + 2 < cmd.Indices.Length; i += 3)
                {
                    for (var j = 0; j < 4; j++)
                    {
                        var v = cmd.Vertices[cmd.Indices[i + Math.Min(j, 2)]];
                        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(ox + v.position.X * scale, oy + (h - v.position.Y) * scale);
                    }
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        // the batch is drawn when flushed: flush it before culling comes back on
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private unsafe uint Gpu(Texture t)
    {
        if (uploaded.TryGetValue(t, out var u) && u.version == t.Version) return u.gpu.Id;
        if (u.gpu.Id != 0 && (u.gpu.Width != t.width || u.gpu.Height != t.height)) { Raylib_cs.Raylib.UnloadTexture(u.gpu); u = default; }
        if (u.gpu.Id == 0)
        {
            var img = Raylib_cs.Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
            u.gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.UnloadImage(img);
            Raylib_cs.Raylib.SetTextureFilter(u.gpu, TextureFilter.Bilinear);
        }
        // rows are bottom-up like the engine's uvs, so they go up as they are
        fixed (byte* p = t.Pixels) Raylib_cs.Raylib.UpdateTexture(u.gpu, p);
        uploaded[t] = (u.gpu, t.Version);
        return u.gpu.Id;
    }
}
