/*
 * Turns a sprite or a raw texture into coloured quads or triangles for the UI. Setters such as
 * sprite and type store a value and mark the graphic dirty; the geometry is made later in
 * OnPopulateMesh, which clears the vertex helper and refills it from the current fields. Image
 * takes the override sprite if there is one and branches on its type to a plain quad, Sliced or
 * Filled, with Radial behind the latter.
 */
namespace Kelva.Engine;

/// <summary>Draws a sprite: stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    private Sprite? m_Sprite;
    private Sprite? m_Override;
    private Type m_Type;
    private FillMethod m_FillMethod = FillMethod.Radial360;
    private float m_FillAmount = 1f;
    /// <summary>
    /// Read according to the fill method: for the straight fills 1 means right or top and other
    /// values mean left or bottom, while the radial fill takes 0 to 3.
    /// </summary>
    private int m_FillOrigin;
    private bool m_FillCenter = true;
    private bool m_FillClockwise = true;
    private bool m_PreserveAspect;

    public Sprite? sprite { get => m_Sprite; set { if (!ReferenceEquals(m_Sprite, value)) { m_Sprite = value; SetAllDirty(); } } }

    /// <summary>Shown instead of the sprite while set (selectables swap sprites through it).</summary>
    public Sprite? overrideSprite { get => m_Override ?? m_Sprite; set { if (!ReferenceEquals(m_Override, value)) { m_Override = value; SetAllDirty(); } } }

    public Type type { get => m_Type; set { m_Type = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => m_FillMethod; set { m_FillMethod = value; SetVerticesDirty(); } }
    public float fillAmount { get => m_FillAmount; set { var v = Mathf.Clamp01(value); if (v != m_FillAmount) { m_FillAmount = v; SetVerticesDirty(); } } }
    public int fillOrigin { get => m_FillOrigin; set { m_FillOrigin = value; SetVerticesDirty(); } }
    public bool fillCenter { get => m_FillCenter; set { m_FillCenter = value; SetVerticesDirty(); } }
    public bool fillClockwise { get => m_FillClockwise; set { m_FillClockwise = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => m_PreserveAspect; set { m_PreserveAspect = value; SetVerticesDirty(); } }
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    private Sprite? active => m_Override ?? m_Sprite;

    public override Texture mainTexture => active?.texture ?? Texture2D.whiteTexture;

    public bool hasBorder => active is { } s && s.border != Vector4.Zero;

    /// <summary>
    /// Sprite pixels per canvas unit, relative to the canvas reference. A sprite at 200 against a
    /// reference of 100 gives 2, so 64 sprite pixels take 32 units; without a sprite it is 1.
    /// </summary>
    public override float pixelsPerUnit
    {
        get
        {
            var s = active;
            var refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return s is null ? 1f : s.pixelsPerUnit / refPpu;
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        var s = active;
        if (s is null) return;
        var w = s.rect.width / pixelsPerUnit;
        var h = s.rect.height / pixelsPerUnit;
        var rt = rectTransform;
        // Bringing the anchors together makes sizeDelta the full size; with stretched anchors it
        // would be added to the anchored area.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(w, h);
        SetAllDirty();
    }

    /// <summary>A sprite over a whole texture, with a normalised pivot.</summary>
    public static Sprite SpriteFromTexture(Texture2D texture, Vector2 pivot, Vector4 border = default) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, 100f, border);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = active;
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        var uv = s?.uvRect ?? new Rect(0, 0, 1, 1);
        if (s is not null && m_PreserveAspect) r = KeepAspect(r, s.rect.width / s.rect.height);
        switch (m_Type)
        {
            case Type.Sliced when s is not null && hasBorder:
            // Tiled takes the same nine-slice path as Sliced; without a border both end up at the
            // plain quad in the default case.
            case Type.Tiled when s is not null && hasBorder:
                Sliced(vh, r, s, c);
                break;
            case Type.Filled:
                Filled(vh, r, uv, c);
                break;
            default:
                AddQuad(vh, r, c, uv);
                break;
        }
    }

    private static Rect KeepAspect(Rect r, float aspect)
    {
        // A rect wider than the sprite loses width, otherwise height, and the remainder is split
        // evenly on both sides: aspect 1 in 200 by 100 gives 100 by 100, shifted right by 50.
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    private void Sliced(VertexHelper vh, Rect r, Sprite s, Color32 c)
    {
        var tw = (float)s.texture.width;
        var th = (float)s.texture.height;
        var b = s.border; // left, bottom, right, top in sprite pixels
        // Turns border pixels into canvas units: a border of 20 at scale 2 is drawn 10 units wide.
        // The uvs below still use the unscaled pixels.
        var scale = pixelsPerUnit * pixelsPerUnitMultiplier;
        var bl = b.X / scale; var bb = b.Y / scale; var br = b.Z / scale; var bt = b.W / scale;
        // borders shrink evenly when the rect is smaller than both of them
        if (bl + br > r.width && bl + br > 0) { var k = r.width / (bl + br); bl *= k; br *= k; }
        // For example, top and bottom borders of 30 in a height of 40 are scaled by 40/60 to 20
        // each, so the middle row closes up instead of the edges crossing.
        if (bb + bt > r.height && bb + bt > 0) { var k = r.height / (bb + bt); bb *= k; bt *= k; }
        float[] xs = { r.xMin, r.xMin + bl, r.xMax - br, r.xMax };
        float[] ys = { r.yMin, r.yMin + bb, r.yMax - bt, r.yMax };
        var sr = s.rect;
        float[] us = { sr.xMin / tw, (sr.xMin + b.X) / tw, (sr.xMax - b.Z) / tw, sr.xMax / tw };
        float[] vs = { sr.yMin / th, (sr.yMin + b.Y) / th, (sr.yMax - b.W) / th, sr.yMax / th };
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !m_FillCenter) continue;
                // Skips columns and rows with no extent, such as the middle when the borders use
                // up the rect, or a side whose border is 0.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                AddQuad(vh, Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), c, Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
    }

    private void Filled(VertexHelper vh, Rect r, Rect uv, Color32 c)
    {
        var f = m_FillAmount;
        if (f <= 0) return;
        switch (m_FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = m_FillOrigin == (int)OriginHorizontal.Right;
                // Rect and uv are cut by the same fraction from the same side, which reveals the
                // picture instead of squeezing it: width 200 at 0.25 from the right draws the last
                // 50 units with the last quarter of the uv.
                var w = r.width * f; var uw = uv.width * f;
                var pr = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var pu = fromRight ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
                AddQuad(vh, pr, c, pu);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = m_FillOrigin == (int)OriginVertical.Top;
                var h = r.height * f; var uh = uv.height * f;
                var pr = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var pu = fromTop ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
                AddQuad(vh, pr, c, pu);
                break;
            }
            default:
                Radial(vh, r, uv, c, f);
                break;
        }
    }

    /// <summary>A pie from the top (origin 0: bottom, 1: right, 2: top, 3: left), swept by the fill amount.</summary>
    private void Radial(VertexHelper vh, Rect r, Rect uv, Color32 c, float f)
    {
        const int segments = 64;
        // Angles run counter-clockwise from the right, so the bottom is -90 degrees; 0 and any
        // value outside 1 to 3 start there.
        var start = m_FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        var dir = m_FillClockwise ? -1f : 1f;
        // Base index of this pie: the centre comes first and rim point i follows at centre + 1 +
        // i, so each triangle below joins the centre with rim points i - 1 and i.
        var centre = vh.currentVertCount;
        vh.AddVert(new Vector3(r.center, 0), c, uv.center);
        // Segments scale with the fill, so 0.25 uses 16 and a sliver still gets 1, which also
        // keeps the division by steps valid.
        var steps = Math.Max(1, (int)MathF.Ceiling(segments * f));
        for (var i = 0; i <= steps; i++)
        {
            var a = start + dir * MathF.Tau * f * i / steps;
            // project the direction onto the rect's border so that a full fill covers the whole rect
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Stretches the longer component to 1: at 45 degrees (0.707, 0.707) becomes (1, 1),
            // the rect's corner. Cosine and sine are not zero together, so the divisor stays above
            // 0.
            var k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            var n = d * k * 0.5f + new Vector2(0.5f, 0.5f);
            vh.AddVert(new Vector3(r.x + n.X * r.width, r.y + n.Y * r.height, 0), c, new Vector2(uv.x + n.X * uv.width, uv.y + n.Y * uv.height));
            if (i > 0) vh.AddTriangle(centre, centre + i, centre + i + 1);
        }
    }
}

/// <summary>Draws a texture through a uv rectangle; a negative uv width or height mirrors it.</summary>
public sealed class RawImage : Graphic
{
    private Texture? m_Texture;
    private Rect uv = new(0, 0, 1, 1);

    public Texture? texture { get => m_Texture; set { if (!ReferenceEquals(m_Texture, value)) { m_Texture = value; SetAllDirty(); } } }
    public Rect uvRect { get => uv; set { if (uv != value) { uv = value; SetVerticesDirty(); } } }

    public override Texture mainTexture => m_Texture ?? Texture2D.whiteTexture;

    public override void SetNativeSize()
    {
        if (m_Texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // The size of the shown part in texture pixels: 256 wide with a mirrored uv width of -0.5
        // gives 128.
        rt.sizeDelta = new Vector2(m_Texture.width * MathF.Abs(uv.width), m_Texture.height * MathF.Abs(uv.height));
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        AddQuad(vh, GetPixelAdjustedRect(), color, uv);
    }
}
