namespace Kelva.Engine;

/// <summary>
/// Projects the renderers each camera sees into a draw list for its target, cameras in depth order. Triangles are
/// clipped to the camera's near and far planes in camera space, so geometry reaching behind the camera (a large
/// ground seen from close by) keeps its part in front. Batches go by material queue, then sorting order, then far to
/// near; the queue also sets how a batch takes part in the target's depth buffer (<see cref="DepthFor"/>).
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
            var commands = new List<(DrawCommand cmd, float depth, int queue, int order, int seq)>();
            var view = new ViewClip(cam.worldToCameraMatrix, cam.projectionMatrix, px, cam.nearClipPlane, cam.farClipPlane);
            var seq = 0;
            foreach (var b in geometry.Batches)
            {
                var cmd = view.Project(b, out var depth);
                if (cmd is null) continue;
                var queue = b.Material?.renderQueue ?? GeometryQueue;
                cmd.Depth = DepthFor(queue);
                cmd.Perspective = !cam.orthographic;
                commands.Add((cmd, depth, queue, b.SortingOrder, seq++));
            }
            foreach (var (cmd, _, _, _, _) in commands.OrderBy(x => x.queue).ThenBy(x => x.order).ThenByDescending(x => x.depth).ThenBy(x => x.seq))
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

    /// <summary>The default material queue: solid and cut-out geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>From this queue on, batches are see-through: tested against what is nearer, hiding nothing.</summary>
    public const int TransparentQueue = 2500;

    /// <summary>From this queue on, batches draw over everything their camera drew before them (effects that must
    /// stay in sight).</summary>
    public const int OverlayQueue = 4000;

    public static DepthMode DepthFor(int renderQueue) =>
        renderQueue >= OverlayQueue ? DepthMode.Off : renderQueue >= TransparentQueue ? DepthMode.Test : DepthMode.Write;

    /// <summary>One camera's projection: camera-space clipping against the near and far planes, then target pixels.</summary>
    private readonly struct ViewClip(Matrix4x4 worldToCamera, Matrix4x4 projection, Rect px, float near, float far)
    {
        private readonly float near = MathF.Max(near, 1e-5f);
        private readonly float far = MathF.Max(far, MathF.Max(near, 1e-5f) + 1e-4f);

        private DrawVertex ToTarget(Vector3 c, Color32 color, Vector2 uv)
        {
            var clip = Vector4.Transform(new Vector4(c, 1f), projection);
            var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
            return new DrawVertex(new Vector3(px.x + (clip.X / w + 1f) / 2f * px.width, px.y + (clip.Y / w + 1f) / 2f * px.height, -c.Z), color, uv);
        }

        public DrawCommand? Project(GeometryBatch b, out float depth)
        {
            depth = 0;
            var n = b.Vertices.Count;
            if (n == 0 || b.Indices.Count == 0) return null;
            var cam = new Vector3[n];
            var verts = new List<DrawVertex>(n);
            for (var i = 0; i < n; i++)
            {
                var v = b.Vertices[i];
                cam[i] = Vector3.Transform(v.position, worldToCamera);
                verts.Add(ToTarget(cam[i], v.color, v.uv));
            }
            var idx = new List<int>(b.Indices.Count);
            Span<ClipVertex> poly = stackalloc ClipVertex[5];
            Span<ClipVertex> scratch = stackalloc ClipVertex[5];
            for (var t = 0; t + 2 < b.Indices.Count; t += 3)
            {
                int i0 = b.Indices[t], i1 = b.Indices[t + 1], i2 = b.Indices[t + 2];
                if ((uint)i0 >= (uint)n || (uint)i1 >= (uint)n || (uint)i2 >= (uint)n) continue;
                var o0 = Outside(cam[i0]); var o1 = Outside(cam[i1]); var o2 = Outside(cam[i2]);
                if ((o0 | o1 | o2) == 0) { idx.Add(i0); idx.Add(i1); idx.Add(i2); continue; }
                if ((o0 & o1 & o2) != 0) continue; // wholly behind one plane
                poly[0] = Of(b.Vertices[i0], cam[i0]); poly[1] = Of(b.Vertices[i1], cam[i1]); poly[2] = Of(b.Vertices[i2], cam[i2]);
                var count = ClipAgainst(poly, 3, scratch, near, keepNearer: false);
                count = ClipAgainst(scratch, count, poly, far, keepNearer: true);
                if (count < 3) continue;
                var first = verts.Count;
                for (var k = 0; k < count; k++) verts.Add(ToTarget(poly[k].position, poly[k].color, poly[k].uv));
                for (var k = 1; k + 1 < count; k++) { idx.Add(first); idx.Add(first + k); idx.Add(first + k + 1); }
            }
            if (idx.Count == 0) return null;
            var sum = 0f;
            foreach (var i in idx) sum += verts[i].position.Z;
            depth = sum / idx.Count;
            return new DrawCommand { Texture = b.Texture, Vertices = verts.ToArray(), Indices = idx.ToArray(), Clip = px, Material = b.Material };
        }

        private int Outside(Vector3 c) => (-c.Z < near ? 1 : 0) | (-c.Z > far ? 2 : 0);

        private static ClipVertex Of(WorldVertex v, Vector3 cam) => new(cam, v.color, v.uv);

        /// <summary>One plane of the polygon clip: keeps the part at distances not below (or, for the far plane, not
        /// above) <paramref name="plane"/>; a triangle clipped by both planes has at most five corners.</summary>
        private static int ClipAgainst(Span<ClipVertex> src, int count, Span<ClipVertex> dst, float plane, bool keepNearer)
        {
            var m = 0;
            for (var k = 0; k < count; k++)
            {
                var a = src[k];
                var b = src[(k + 1) % count];
                var da = keepNearer ? plane + a.position.Z : -a.position.Z - plane;
                var db = keepNearer ? plane + b.position.Z : -b.position.Z - plane;
                if (da >= 0) dst[m++] = a;
                if ((da >= 0) != (db >= 0) && m < dst.Length) dst[m++] = ClipVertex.Lerp(a, b, da / (da - db));
            }
            return m;
        }
    }

    private readonly record struct ClipVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        public static ClipVertex Lerp(ClipVertex a, ClipVertex b, float t) => new(
            Vector3.Lerp(a.position, b.position, t),
            new Color32(L(a.color.r, b.color.r, t), L(a.color.g, b.color.g, t), L(a.color.b, b.color.b, t), L(a.color.a, b.color.a, t)),
            Vector2.Lerp(a.uv, b.uv, t));

        private static byte L(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
    }
}
