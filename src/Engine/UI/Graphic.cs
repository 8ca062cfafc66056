namespace Kelva.Engine;

/// <summary>
/// Something a canvas draws: a mesh in the rect's local space, built on demand and rebuilt when marked dirty or
/// when the rect changes size; mesh modifiers on the object rewrite it at each rebuild.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color m_Color = Color.white;
    // A copy starts without a mesh and builds its own: a shared one would draw every copy with the mesh built last.
    [NonCloned] private bool meshCurrent;
    [NonCloned] private Rect builtRect;
    [NonCloned] private VertexHelper? m_Mesh;
    private Color tint = Color.white;
    private Fade? fade;

    private VertexHelper mesh => m_Mesh ??= new();

    public Color color
    {
        get => m_Color;
        // compared channel by channel exactly: colours that merely read as equal (within 1e-5) still differ, and a
        // fade that ends on its resting value must land on it
        set
        {
            if (m_Color.r == value.r && m_Color.g == value.g && m_Color.b == value.b && m_Color.a == value.a) return;
            m_Color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public object? material { get; set; }

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{name}: a graphic needs a rect transform");

    public Canvas? canvas => Canvas.NearestOf(transform);

    /// <summary>The texture the mesh samples; white when it has none.</summary>
    public virtual Texture mainTexture => Texture2D.whiteTexture;

    /// <summary>The cross-fade tint applied over the mesh colours when drawing.</summary>
    public Color canvasRendererColor => tint;

    public float canvasRendererAlpha => tint.a;

    /// <summary>Pixels of the graphic's art per canvas unit.</summary>
    public virtual float pixelsPerUnit => 1f;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => SetAllDirty();

    protected internal override void OnDisable() => SetLayoutDirty();

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
        SetLayoutDirty();
    }

    public virtual void SetVerticesDirty() => meshCurrent = false;

    public virtual void SetMaterialDirty() { }

    public virtual void SetLayoutDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void SetNativeSize() { }

    /// <summary>Fades the drawing tint to a colour over a duration (0: at once), in game or real time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha) return;
        var to = new Color(useRGB ? target.r : tint.r, useRGB ? target.g : tint.g, useRGB ? target.b : tint.b, useAlpha ? target.a : tint.a);
        if (duration <= 0 || !isActiveAndEnabled)
        {
            fade = null;
            tint = to;
            return;
        }
        fade = new Fade(tint, to, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(tint.r, tint.g, tint.b, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Sets the drawing tint at once.</summary>
    public void SetCanvasRendererColor(Color c) { fade = null; tint = c; }

    protected internal override void Update() => StepFade();

    private void StepFade()
    {
        if (fade is null) return;
        var f = fade;
        f.Elapsed += f.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = Mathf.Clamp01(f.Elapsed / f.Duration);
        tint = Color.Lerp(f.From, f.To, t);
        if (t >= 1) fade = null;
    }

    /// <summary>Fills the mesh from the graphic's own settings; the default is a quad over the rect.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        AddQuad(vh, r, m_Color, new Rect(0, 0, 1, 1));
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    protected static void AddQuad(VertexHelper vh, Rect r, Color32 c, Rect uv)
    {
        var start = vh.currentVertCount;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(uv.xMin, uv.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(uv.xMin, uv.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(uv.xMax, uv.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(uv.xMax, uv.yMin));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>The current mesh, rebuilt first when dirty or when the rect changed.</summary>
    public VertexHelper GetMesh()
    {
        Rebuild();
        return mesh;
    }

    public bool IsDirty => !meshCurrent || rectTransform.rect != builtRect;

    /// <summary>Rebuilds the mesh if needed and runs the mesh modifiers.</summary>
    public void Rebuild()
    {
        var r = rectTransform.rect;
        if (meshCurrent && r == builtRect) return;
        meshCurrent = true;
        builtRect = r;
        mesh.Clear();
        OnPopulateMesh(mesh);
        foreach (var c in gameObject.Components)
            if (c is IMeshModifier m && c is Behaviour { enabled: true } && !c.IsDestroyed) m.ModifyMesh(mesh);
    }

    /// <summary>Whether a screen point hits this graphic (its rect, inside any masks over it).</summary>
    public virtual bool Raycast(Vector2 screenPoint, ICameraView? cam)
    {
        if (!RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, cam)) return false;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var clipper = t.gameObject.GetComponent<RectMask2D>() as Behaviour ?? t.gameObject.GetComponent<Mask>();
            if (clipper is { enabled: true } && t is RectTransform mrt && !RectTransformUtility.RectangleContainsScreenPoint(mrt, screenPoint, cam)) return false;
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas) break;
        }
        return true;
    }

    private sealed class Fade(Color from, Color to, float duration, bool unscaled)
    {
        public Color From = from, To = to;
        public float Duration = duration;
        public bool Unscaled = unscaled;
        public float Elapsed;
    }
}

/// <summary>A graphic whose mesh is given by code (positions in the rect's local space).</summary>
public sealed class MeshGraphic : Graphic
{
    private readonly List<UIVertex> verts = new();
    private readonly List<int> idx = new();
    private Texture? tex;

    public Texture? texture { get => tex; set { tex = value; SetVerticesDirty(); } }

    public override Texture mainTexture => tex ?? Texture2D.whiteTexture;

    public void SetMesh(IEnumerable<UIVertex> vertices, IEnumerable<int> indices)
    {
        verts.Clear(); verts.AddRange(vertices);
        idx.Clear(); idx.AddRange(indices);
        if (idx.Count % 3 != 0) throw new ArgumentException("indices come three per triangle");
        foreach (var i in idx) if ((uint)i >= (uint)verts.Count) throw new ArgumentException($"index {i} is outside the {verts.Count} vertices");
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddUIVertexStream(verts, idx);
    }
}

/// <summary>Clips its children to its rect, less its padding (no graphic of its own).</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>How far in from each edge of the rect the clip lies, in the rect's own units: left, bottom, right,
    /// top. A framed view clips inside its frame's rim, so a line scrolled half out is cut on the paper, not drawn
    /// over the rim.</summary>
    public Vector4 padding { get; set; }

    /// <summary>The clip's four corners in world space, in the order of <see cref="RectTransform.GetWorldCorners"/>.</summary>
    public void GetClipCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("corners needs four entries");
        var r = rectTransform.rect;
        float x0 = r.xMin + padding.X, y0 = r.yMin + padding.Y;
        float x1 = MathF.Max(x0, r.xMax - padding.Z), y1 = MathF.Max(y0, r.yMax - padding.W);
        var m = rectTransform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x0, y1, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x1, y0, 0), m);
    }
}

/// <summary>Clips its children to its rect and draws its own graphic (or hides it).</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;
    public Graphic? graphic => GetComponent<Graphic>();
    public RectTransform rectTransform => (RectTransform)transform;
}
