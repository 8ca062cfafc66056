/*
 * Render collects the root canvases, picks a draw list for each by its render target, and walks
 * its tree with a Batcher that turns graphics into commands on that list. DrawSubtree starts the
 * same walk from an inner transform, with a matrix that replaces the canvas's own mapping. On the
 * way down DrawTree carries the alpha, the clip and the current canvas, and Emit converts each
 * mesh to target coordinates. The Batcher holds the last batch until Flush, so each walk must end
 * with one.
 */
namespace Kelva.Engine;

/// <summary>
/// Turns every root canvas into draw commands in drawing order (canvases by sorting order, then the tree depth
/// first in sibling order). Canvas-group alpha multiplies into vertex colours; masks clip their subtrees.
/// Adjacent graphics with the same texture and clip share one command.
/// </summary>
public sealed class CanvasRenderPass : IRenderPass
{
    public int Order => 100;

    public void Render(World world, FrameDrawing frame)
    {
        var canvases = RootCanvases();
        if (canvases.Count == 0) return;
        DrawList? screen = null;
        foreach (var c in canvases)
        {
            DrawList list;
            var target = c.renderMode != RenderMode.ScreenSpaceOverlay ? c.worldCamera?.targetTexture : null;
            if (target is not null)
            {
                // A list already aimed at this texture is reused, so the canvas is drawn after the
                // commands that are in it.
                list = frame.Lists.FirstOrDefault(l => ReferenceEquals(l.Target, target)) ?? Add(frame, new DrawList(target.width, target.height, target));
            }
            else
            {
                // overlays lie over every camera that draws to the screen, so they go into the last screen list:
                // in the first, a later camera's clear would paint over them
                screen ??= frame.Lists.LastOrDefault(l => l.Target is null) ?? Add(frame, new DrawList(world.ScreenWidth, world.ScreenHeight));
                list = screen;
            }
            // Each canvas gets its own batcher, so commands never merge across canvases.
            var b = new Batcher(list);
            DrawTree(c, c.transform, b, 1f, null);
            b.Flush();
        }
    }

    private static DrawList Add(FrameDrawing f, DrawList l) { f.Lists.Add(l); return l; }

    /// <summary>Root canvases in drawing order: camera and world canvases first, overlays last, then by sorting order.</summary>
    internal static List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in Canvas.Active)
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        // The index is the last key: canvases with equal sorting orders keep their order in
        // Canvas.Active.
        return list.Select((c, i) => (c, i))
            .OrderBy(x => x.c.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0)
            .ThenBy(x => x.c.sortingOrder)
            .ThenBy(x => x.i)
            .Select(x => x.c).ToList();
    }

    /// <summary>Draws one subtree (for captures too) into a list.</summary>
    internal static void DrawSubtree(Canvas canvas, Transform root, DrawList list, Matrix4x4? toTarget)
    {
        var b = new Batcher(list) { Extra = toTarget };
        // The walk starts below the root's ancestors, so their group alpha is passed in here; a
        // group on the root itself is applied by DrawTree. The clip starts as null, so masks above
        // the root do not cut the picture.
        DrawTree(canvas, root, b, root.parent is null ? 1f : CanvasGroup.AlphaOf(root.parent), null);
        b.Flush();
    }

    /// <summary>
    /// Scratch space shared by all walks: the corners are used up by ScreenRect before the
    /// recursion overwrites them, and two walks must not run at once.
    /// </summary>
    private static readonly Vector3[] corners = new Vector3[4];

    private static void DrawTree(Canvas canvas, Transform t, Batcher b, float alpha, Rect? clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // With an inherited alpha of 0.5, a group of 0.4 gives 0.2, or 0.4 when it ignores its
        // parents.
        if (go.GetComponent<CanvasGroup>() is { enabled: true } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        // Masks narrow only childClip; this object's own graphics are still drawn with the clip it
        // inherited.
        var childClip = clip;
        Mask? mask = null;
        foreach (var comp in go.Components)
        {
            if (comp.IsDestroyed) continue;
            if (comp is RectMask2D { enabled: true } rm)
            {
                rm.GetClipCorners(corners);
                childClip = Intersect(childClip, ScreenRect(canvas, corners, b));
            }
            else if (comp is Mask { enabled: true } m)
            {
                mask = m;
                m.rectTransform.GetWorldCorners(corners);
                // The clip is the upright box around the mask's corners, so a rotated mask clips
                // to its bounds and not to its slanted edges.
                childClip = Intersect(childClip, ScreenRect(canvas, corners, b));
            }
        }
        // From here on the nested canvas maps positions for this object's graphics and its
        // children, while the mask corners above went through the outer one. It keeps its place in
        // sibling order.
        if (go.GetComponent<Canvas>() is { } nested && !ReferenceEquals(nested, canvas) && nested.enabled) canvas = nested;
        foreach (var comp in go.Components)
        {
            if (comp is not Graphic gr || !gr.enabled || comp.IsDestroyed) continue;
            // A hidden mask graphic is left out, but its mask still clips the children.
            if (mask is not null && ReferenceEquals(mask.graphic, gr) && !mask.showMaskGraphic) continue;
            Emit(canvas, gr, b, alpha, clip);
        }
        foreach (var child in t.Children)
            DrawTree(canvas, child, b, alpha, childClip);
    }

    private static Rect? Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var x0 = MathF.Max(r.xMin, b.xMin); var y0 = MathF.Max(r.yMin, b.yMin);
        var x1 = MathF.Min(r.xMax, b.xMax); var y1 = MathF.Min(r.yMax, b.yMax);
        // Rects that do not meet give an empty clip, not a negative one: 0 to 10 against 20 to 30
        // gives x0 = 20 and x1 = 10, which becomes 20 to 20.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private static Rect ScreenRect(Canvas canvas, Vector3[] corners, Batcher b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in corners)
        {
            var p = b.ToTarget(canvas, w);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static void Emit(Canvas canvas, Graphic g, Batcher b, float alpha, Rect? clip)
    {
        var mesh = g.GetMesh();
        var vs = mesh.Vertices;
        var ids = mesh.Indices;
        if (ids.Count == 0) return;
        var tint = g.canvasRendererColor;
        var a = alpha * tint.a;
        if (a <= 0) return;
        var m = g.transform.localToWorldMatrix;
        // Begin must precede the vertices: it may flush the previous batch, and it fixes the
        // offset that Indices adds.
        b.Begin(g.mainTexture, clip, g.material, vs.Count, ids.Count);
        foreach (var v in vs)
        {
            var p = b.ToTarget(canvas, Vector3.Transform(v.position, m));
            var c = v.color;
            // The cast truncates, so adding 0.5 rounds to nearest: 255 at a tint of 0.5 is 127.5,
            // stored as 128.
            var col = new Color32((byte)(c.r * tint.r + 0.5f), (byte)(c.g * tint.g + 0.5f), (byte)(c.b * tint.b + 0.5f), (byte)(c.a * a + 0.5f));
            b.Vertex(new DrawVertex(p, col, new Vector2(v.uv0.X, v.uv0.Y)));
        }
        b.Indices(ids);
    }

    /// <summary>Gathers vertices into as few commands as the texture and clip changes allow.</summary>
    private sealed class Batcher(DrawList list)
    {
        private readonly List<DrawVertex> verts = new();
        private readonly List<int> idx = new();
        private Texture? tex;
        private Rect? clip;
        private object? material;
        private int baseVertex;
        public Matrix4x4? Extra;

        public Vector3 ToTarget(Canvas canvas, Vector3 world)
        {
            var p = Extra is { } m ? Vector3.Transform(world, m) : canvas.WorldToTarget(world);
            if (Extra is null && canvas.renderMode == RenderMode.ScreenSpaceCamera && canvas.worldCamera?.targetTexture is not null)
            {
                // The texture's own origin is (0, 0), so the offset of the canvas's pixel area is
                // taken off.
                var pr = canvas.pixelRect;
                p = new Vector3(p.X - pr.x, p.Y - pr.y, p.Z);
            }
            return p;
        }

        public void Begin(Texture t, Rect? c, object? mat, int vertexCount, int indexCount)
        {
            // A batch of 59990 vertices is flushed before a mesh of 20 joins it, since 60010
            // passes the limit. A single larger mesh is not split.
            if (verts.Count > 0 && (!ReferenceEquals(t, tex) || c != clip || !ReferenceEquals(mat, material) || verts.Count + vertexCount > 60000)) Flush();
            tex = t; clip = c; material = mat;
            baseVertex = verts.Count;
        }

        public void Vertex(DrawVertex v) => verts.Add(v);

        public void Indices(List<int> ids)
        {
            // Mesh indices count from 0, so they are shifted past the vertices already gathered:
            // after a quad of 4, indices 0, 1, 2 become 4, 5, 6.
            foreach (var i in ids) idx.Add(baseVertex + i);
        }

        public void Flush()
        {
            if (verts.Count == 0) return;
            // ToArray copies, so the command keeps its data when the lists are cleared for the
            // next batch.
            list.Add(new DrawCommand { Texture = tex, Vertices = verts.ToArray(), Indices = idx.ToArray(), Clip = clip, Material = material });
            verts.Clear();
            idx.Clear();
        }
    }
}
