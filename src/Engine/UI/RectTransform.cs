namespace Kelva.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (normalised points of the parent rect), a pivot,
/// a size delta and an anchored position. The anchored position is what is kept when the parent changes size.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_SizeDelta = new(100f, 100f);
    private Vector2 m_Anchored;
    private Vector3 syncedField;

    /// <summary>Bumped by any change of a rect's own settings; graphics compare it to know when to rebuild.</summary>
    internal int RectVersion { get; private set; }

    public Vector2 anchorMin { get => m_AnchorMin; set { m_AnchorMin = value; Edited(); } }
    public Vector2 anchorMax { get => m_AnchorMax; set { m_AnchorMax = value; Edited(); } }
    public Vector2 pivot { get => m_Pivot; set { m_Pivot = value; Edited(); } }
    public Vector2 sizeDelta { get => m_SizeDelta; set { m_SizeDelta = value; Edited(); } }
    public Vector2 anchoredPosition { get => m_Anchored; set { m_Anchored = value; Edited(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(m_Anchored.X, m_Anchored.Y, base.localPosition.Z);
        set
        {
            m_Anchored = new Vector2(value.X, value.Y);
            var l = base.localPosition;
            SyncField(new Vector3(l.X, l.Y, value.Z));
            Edited();
        }
    }

    /// <summary>Offset of the rect's lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_Anchored - m_SizeDelta * m_Pivot;
        set
        {
            var d = value - offsetMin;
            m_SizeDelta -= d;
            m_Anchored += d * (Vector2.One - m_Pivot);
            Edited();
        }
    }

    /// <summary>Offset of the rect's upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_Anchored + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var d = value - offsetMax;
            m_SizeDelta += d;
            m_Anchored += d * m_Pivot;
            Edited();
        }
    }

    /// <summary>The rect in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = ParentSize() * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
            return new Rect(-m_Pivot * size, size);
        }
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.rect.size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        return pr.position + pr.size * (m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot);
    }

    public override Vector3 localPosition
    {
        get
        {
            var a = AnchorReference() + m_Anchored;
            return new Vector3(a.X, a.Y, base.localPosition.Z);
        }
        set
        {
            var a = new Vector2(value.X, value.Y) - AnchorReference();
            m_Anchored = a;
            SyncField(value);
            Edited();
        }
    }

    public override Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? m : m * parent.localToWorldMatrix;
        }
    }

    private void SyncField(Vector3 v)
    {
        syncedField = v;
        base.localPosition = v;
    }

    private void Edited()
    {
        RectVersion++;
        Touch();
    }

    protected override void Changed()
    {
        RectVersion++;
        base.Changed();
    }

    protected override void OnParentSet()
    {
        // Keeping the world place writes the stored local position; re-anchor to it. Otherwise the anchored
        // position stays as it was, relative to the new parent.
        var field = base.localPosition;
        if (field != syncedField)
        {
            m_Anchored = new Vector2(field.X, field.Y) - AnchorReference();
            syncedField = field;
        }
        RectVersion++;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("corners needs four entries");
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var s = m_SizeDelta;
        var ps = ParentSize();
        var span = i == 0 ? ps.X * (m_AnchorMax.X - m_AnchorMin.X) : ps.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        if (i == 0) s.X = size - span; else s.Y = size - span;
        sizeDelta = s;
    }

    /// <summary>Pins the rect to one edge of the parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var amin = m_AnchorMin; var amax = m_AnchorMax; var sd = m_SizeDelta; var ap = m_Anchored;
        if (axis == 0) { amin.X = anchor; amax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - m_Pivot.X) : inset + size * m_Pivot.X; }
        else { amin.Y = anchor; amax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - m_Pivot.Y) : inset + size * m_Pivot.Y; }
        m_AnchorMin = amin; m_AnchorMax = amax; m_SizeDelta = sd; m_Anchored = ap;
        Edited();
    }

    /// <summary>Sets one coordinate of the anchored position, size or pivot (used by layout controllers).</summary>
    internal void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    protected internal override void CopyStateFrom(Transform src)
    {
        base.CopyStateFrom(src);
        if (src is not RectTransform r) return;
        m_AnchorMin = r.m_AnchorMin; m_AnchorMax = r.m_AnchorMax; m_Pivot = r.m_Pivot; m_SizeDelta = r.m_SizeDelta; m_Anchored = r.m_Anchored;
        syncedField = base.localPosition;
        RectVersion++;
    }
}

public static class RectTransformUtility
{
    /// <summary>A screen point (pixels, y up) as a point in the rect's local plane; false when it cannot be mapped.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, ICameraView? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, ICameraView? cam, out Vector3 world)
    {
        world = default;
        var canvas = rect.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is not null && canvas.renderMode != RenderMode.ScreenSpaceOverlay && cam is null) cam = canvas.worldCamera;
        if (canvas is not null && canvas.renderMode == RenderMode.ScreenSpaceOverlay) cam = null;
        var m = rect.localToWorldMatrix;
        var origin = Vector3.Transform(Vector3.Zero, m);
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        Ray ray = cam is null
            ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, -1000f), Vector3.UnitZ)
            : cam.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0));
        var denom = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Vector3.Dot(origin - ray.origin, normal) / denom;
        world = ray.GetPoint(t);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, ICameraView? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var l) && rect.rect.Contains(l);

    /// <summary>A world point as screen pixels (y up); without a camera the world plane is the screen, as for
    /// overlay canvases.</summary>
    public static Vector2 WorldToScreenPoint(ICameraView? cam, Vector3 world)
    {
        if (cam is null) return new Vector2(world.X, world.Y);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen pixels a rect covers (the bounds of its four corners), seen through the camera of its
    /// root canvas.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<Canvas>()?.rootCanvas;
        var cam = canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        // a camera canvas is laid over the camera's pixels like an overlay; only a world canvas goes through its camera
        if (canvas is { renderMode: RenderMode.ScreenSpaceCamera }) cam = null;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in corners)
        {
            var p = WorldToScreenPoint(cam, c);
            xMin = MathF.Min(xMin, p.X); yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X); yMax = MathF.Max(yMax, p.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
