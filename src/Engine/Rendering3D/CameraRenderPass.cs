namespace Kelva.Engine;

/// <summary>
/// Projects the renderers each camera sees into a draw list for its target, cameras in depth order. Within a
/// camera, batches are painted far to near (the game's scenes hold few overlapping quads).
/// </summary>
public sealed class CameraRenderPass : IRenderPass
{
    public int Order => 0;

    public void Render(World world, FrameDrawing frame)
    {
        var cameras = Camera.allCameras;
        // stable by depth: equal depths keep hierarchy order
        foreach (var cam in cameras.Select((c, i) => (c, i)).OrderBy(x => x.c.depth).ThenBy(x => x.i).Select(x => x.c))
        {
            frame.Lists.Add(RenderCamera(cam));
            cam.targetTexture?.MarkRendered();
        }
    }

    internal static DrawList RenderCamera(Camera cam)
    {
        var (w, h) = cam.TargetSize;
        var list = new DrawList(w, h, cam.targetTexture);
        var px = cam.pixelRect;
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            var full = px.x <= 0 && px.y <= 0 && px.xMax >= w && px.yMax >= h;
            if (full) list.Clear = cam.backgroundColor;
            else
            {
                Color32 bg = cam.backgroundColor;
                list.AddQuad(null, new DrawVertex(new Vector3(px.xMin, px.yMin, 0), bg, Vector2.Zero), new DrawVertex(new Vector3(px.xMin, px.yMax, 0), bg, Vector2.Zero),
                    new DrawVertex(new Vector3(px.xMax, px.yMax, 0), bg, Vector2.Zero), new DrawVertex(new Vector3(px.xMax, px.yMin, 0), bg, Vector2.Zero), px);
            }
        }
        var videos = EngineObject.FindObjectsOfType<VideoPlayer>().Where(v => v.enabled && v.targetCamera == cam && v.texture is not null).ToArray();
        foreach (var v in videos) if (v.renderMode == VideoRenderMode.CameraFarPlane) AddVideo(list, v, cam);
        var previous = Camera.current;
        Camera.current = cam;
        try
        {
            var geometry = new RenderGeometry();
            foreach (var r in EngineObject.FindObjectsOfType<Renderer>())
            {
                if (!r.enabled) continue;
                if ((cam.cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
                foreach (var c in r.gameObject.Components)
                    if (c is IWillRenderObject cb && c is not Behaviour { enabled: false } && !c.IsDestroyed)
                    {
                        try { cb.OnWillRenderObject(); }
                        catch (Exception e) { Log.Exception(e); }
                    }
                try { r.BuildGeometry(cam, geometry); }
                catch (Exception e) { Log.Exception(e); }
            }
            var commands = new List<(DrawCommand cmd, float depth, int order, int seq)>();
            var w2c = cam.worldToCameraMatrix;
            var proj = cam.projectionMatrix;
            var near = cam.nearClipPlane;
            var far = cam.farClipPlane;
            var seq = 0;
            foreach (var b in geometry.Batches)
            {
                var cmd = Project(b, w2c, proj, px, near, far, out var depth);
                if (cmd is not null) commands.Add((cmd, depth, b.SortingOrder, seq++));
            }
            foreach (var (cmd, _, _, _) in commands.OrderBy(x => x.order).ThenByDescending(x => x.depth).ThenBy(x => x.seq))
                list.Add(cmd);
            foreach (var v in videos) if (v.renderMode == VideoRenderMode.CameraNearPlane) AddVideo(list, v, cam);
        }
        finally { Camera.current = previous; }
        return list;
    }

    private static void AddVideo(DrawList list, VideoPlayer v, Camera cam)
    {
        var r = v.CameraRect(cam);
        Color32 c = new Color(1, 1, 1, Mathf.Clamp01(v.targetCameraAlpha));
        list.AddQuad(v.texture, new DrawVertex(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(0, 0)), new DrawVertex(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(0, 1)),
            new DrawVertex(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(1, 1)), new DrawVertex(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(1, 0)), cam.pixelRect);
    }

    private static DrawCommand? Project(GeometryBatch b, Matrix4x4 w2c, Matrix4x4 proj, Rect px, float near, float far, out float depth)
    {
        depth = 0;
        var n = b.Vertices.Count;
        if (n == 0 || b.Indices.Count == 0) return null;
        var verts = new DrawVertex[n];
        var inFront = new bool[n];
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var v = b.Vertices[i];
            var c = Vector3.Transform(v.position, w2c);
            var clip = Vector4.Transform(new Vector4(c, 1f), proj);
            var dist = -c.Z;
            inFront[i] = dist >= near - 1e-5f && dist <= far + 1e-3f;
            var wv = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
            var sx = px.x + (clip.X / wv + 1f) / 2f * px.width;
            var sy = px.y + (clip.Y / wv + 1f) / 2f * px.height;
            verts[i] = new DrawVertex(new Vector3(sx, sy, dist), v.color, v.uv);
            sum += dist;
        }
        // triangles reaching behind the near plane are dropped rather than clipped
        var idx = new List<int>(b.Indices.Count);
        for (var t = 0; t + 2 < b.Indices.Count; t += 3)
        {
            int a = b.Indices[t], bb = b.Indices[t + 1], c = b.Indices[t + 2];
            if (inFront[a] && inFront[bb] && inFront[c]) { idx.Add(a); idx.Add(bb); idx.Add(c); }
        }
        if (idx.Count == 0) return null;
        depth = sum / n;
        return new DrawCommand { Texture = b.Texture, Vertices = verts, Indices = idx.ToArray(), Clip = px, Material = b.Material };
    }
}
