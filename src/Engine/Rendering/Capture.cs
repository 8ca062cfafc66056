namespace Kelva.Engine;

/// <summary>Pictures of a canvas subtree or of what a camera sees, as RGBA32 textures with rows bottom-up.</summary>
public static class Capture
{
    /// <summary>
    /// Draws a rect's subtree so that its rect fills a texture of the given size (its rect's size when 0), on a
    /// transparent background. Inactive subtrees give a transparent picture.
    /// </summary>
    public static Texture2D CanvasSubtree(RectTransform root, int width = 0, int height = 0)
    {
        ArgumentNullException.ThrowIfNull(root);
        LayoutSystem.RebuildAll();
        var r = root.rect;
        if (width <= 0) width = Math.Max(1, (int)MathF.Round(r.width));
        if (height <= 0) height = Math.Max(1, (int)MathF.Round(r.height));
        var tex = new Texture2D(width, height);
        Draw(root, tex);
        return tex;
    }

    /// <summary>
    /// <see cref="CanvasSubtree(RectTransform, int, int)"/> into a texture of the caller's, whose size is the
    /// picture's: all of it is drawn over, so one texture serves capture after capture.
    /// </summary>
    public static void CanvasSubtree(RectTransform root, Texture2D into)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(into);
        LayoutSystem.RebuildAll();
        Draw(root, into);
    }

    private static void Draw(RectTransform root, Texture2D tex)
    {
        var r = root.rect;
        int width = tex.width, height = tex.height;
        var canvas = Canvas.NearestOf(root);
        if (canvas is null || !root.gameObject.activeInHierarchy || r.width <= 0 || r.height <= 0)
        {
            SoftwareRasterizer.Fill(tex, Color.clear);
            tex.Apply();
            return;
        }
        var toTarget = root.worldToLocalMatrix
            * Matrix4x4.CreateTranslation(-r.xMin, -r.yMin, 0)
            * Matrix4x4.CreateScale(width / r.width, height / r.height, 1);
        var list = new DrawList(width, height) { Clear = Color.clear };
        CanvasRenderPass.DrawSubtree(canvas, root, list, toTarget);
        SoftwareRasterizer.DrawList(list, tex);
        tex.Apply();
    }

    /// <summary>
    /// What a camera draws this instant: every render pass runs and the lists aimed at the camera's target (the
    /// screen when it has none) are rasterised into a texture the size of its pixel area.
    /// </summary>
    public static Texture2D Camera(ICameraView camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var world = World.Current;
        var system = world.Services.TryGet<RenderSystem>() ?? throw new InvalidOperationException("no render system is installed");
        LayoutSystem.RebuildAll();
        var frame = system.Compose(world);
        var px = camera.pixelRect;
        var target = camera.targetTexture;
        var w = Math.Max(1, (int)MathF.Round(target is null ? px.width : target.width));
        var h = Math.Max(1, (int)MathF.Round(target is null ? px.height : target.height));
        var tex = new Texture2D(w, h);
        var shift = target is null ? Matrix4x4.CreateTranslation(-px.x, -px.y, 0) : Matrix4x4.Identity;
        foreach (var list in frame.Lists)
        {
            if (!ReferenceEquals(list.Target, target)) continue;
            if (list.Clear is { } c) SoftwareRasterizer.Fill(tex, c);
            foreach (var cmd in list.Commands) SoftwareRasterizer.DrawCommand(Shifted(cmd, shift), tex);
        }
        tex.Apply();
        return tex;
    }

    private static DrawCommand Shifted(DrawCommand c, Matrix4x4 m)
    {
        if (m.IsIdentity) return c;
        var vs = new DrawVertex[c.Vertices.Length];
        for (var i = 0; i < vs.Length; i++) { vs[i] = c.Vertices[i]; vs[i].position = Vector3.Transform(vs[i].position, m); }
        Rect? clip = c.Clip is { } r ? new Rect(r.x + m.M41, r.y + m.M42, r.width, r.height) : null;
        return new DrawCommand { Texture = c.Texture, Vertices = vs, Indices = c.Indices, Clip = clip, Material = c.Material };
    }
}
