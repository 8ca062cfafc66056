namespace Kelva.Engine;

/// <summary>A text label: laid out by the engine, one quad of four vertices per visible glyph.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string m_Text = "";
    private Font? m_Font;
    private int m_FontSize = 14;
    private FontStyle m_Style;
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode hOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vOverflow = VerticalWrapMode.Truncate;
    private float m_LineSpacing = 1f;
    private bool m_Rich = true;
    private bool m_BestFit;
    private int m_MinSize = 10;
    private int m_MaxSize = 40;
    private (string text, Vector2 extents, float scale, int min, int max, Font? font, FontStyle style, float spacing, bool rich, int size) fitted;
    private int builtGeneration = -1;
    private float builtScale = -1;

    public string text
    {
        get => m_Text;
        set { value ??= ""; if (m_Text != value) { m_Text = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>The font; the default UI font when none is set.</summary>
    public Font? font { get => m_Font ?? Font.Default; set { m_Font = value; SetAllDirty(); } }
    public int fontSize { get => m_FontSize; set { m_FontSize = Math.Max(0, value); SetAllDirty(); } }
    public FontStyle fontStyle { get => m_Style; set { m_Style = value; SetAllDirty(); } }
    public TextAnchor alignment { get => m_Alignment; set { m_Alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => hOverflow; set { hOverflow = value; SetAllDirty(); } }
    public VerticalWrapMode verticalOverflow { get => vOverflow; set { vOverflow = value; SetAllDirty(); } }
    public float lineSpacing { get => m_LineSpacing; set { m_LineSpacing = value; SetAllDirty(); } }
    public bool supportRichText { get => m_Rich; set { m_Rich = value; SetAllDirty(); } }

    /// <summary>Whether the text takes the largest size from <see cref="resizeTextMaxSize"/> down to
    /// <see cref="resizeTextMinSize"/> at which each of its lines fits the rectangle's width unbroken and all of
    /// them its height (at the smallest size it wraps as it must); <see cref="fontSize"/> is then not used.</summary>
    public bool resizeTextForBestFit { get => m_BestFit; set { m_BestFit = value; SetAllDirty(); } }
    public int resizeTextMinSize { get => m_MinSize; set { m_MinSize = Math.Max(0, value); SetAllDirty(); } }
    public int resizeTextMaxSize { get => m_MaxSize; set { m_MaxSize = Math.Max(0, value); SetAllDirty(); } }

    /// <summary>The layout of the last mesh build: characters by string index, lines, quads.</summary>
    public TextGenerator cachedTextGenerator => m_Generator ??= new();

    // each copy lays out its own text
    [NonCloned] private TextGenerator? m_Generator;

    public override Texture mainTexture => GlyphAtlas.Shared.Texture;

    /// <summary>Screen pixels per label unit: the scale the glyphs are rasterised at and the generator reports in.</summary>
    public override float pixelsPerUnit => MathF.Min(4f, MathF.Max(0.25f, ScaleOnScreen()));

    internal TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = font,
        fontSize = m_BestFit ? FittedSize() : m_FontSize,
        fontStyle = m_Style,
        color = color,
        lineSpacing = m_LineSpacing,
        richText = m_Rich,
        textAnchor = m_Alignment,
        horizontalOverflow = hOverflow,
        verticalOverflow = vOverflow,
        generationExtents = extents,
        pivot = rectTransform.pivot,
        scaleFactor = pixelsPerUnit,
        lineBreaks = World.HasCurrent ? World.Current.Services.TryGet<ILineBreakRules>() : null,
    };

    /// <summary>The best-fit size for the text in the rectangle as it is now, measured again only when either changed.</summary>
    private int FittedSize()
    {
        var extents = rectTransform.rect.size;
        var scale = pixelsPerUnit;
        var (min, max) = (Math.Min(m_MinSize, m_MaxSize), m_MaxSize);
        var key = (m_Text, extents, scale, min, max, font, m_Style, m_LineSpacing, m_Rich);
        if (fitted is var f && (f.text, f.extents, f.scale, f.min, f.max, f.font, f.style, f.spacing, f.rich) == key) return f.size;
        var size = min;
        var gen = new TextGenerator();
        for (var s = max; s > min; s--)
        {
            gen.Populate(m_Text, new TextGenerationSettings
            {
                font = font, fontSize = s, fontStyle = m_Style, lineSpacing = m_LineSpacing, richText = m_Rich,
                horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow,
                generationExtents = extents, scaleFactor = scale,
            }, measureOnly: true);
            if (gen.size.X <= extents.X + 0.01f && gen.size.Y <= extents.Y + 0.01f) { size = s; break; }
        }
        fitted = (m_Text, extents, scale, min, max, font, m_Style, m_LineSpacing, m_Rich, size);
        return size;
    }

    private float ScaleOnScreen()
    {
        var s = transform.lossyScale;
        return MathF.Abs(s.Y) > 0 ? MathF.Abs(s.Y) : 1f;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        var settings = GetGenerationSettings(r.size);
        builtGeneration = GlyphAtlas.Shared.Generation;
        builtScale = settings.scaleFactor;
        var gen = cachedTextGenerator;
        gen.Populate(m_Text, settings);
        if (GlyphAtlas.Shared.Generation != builtGeneration)
        {
            // the atlas grew while rasterising; lay out again so every uv refers to the final size
            builtGeneration = GlyphAtlas.Shared.Generation;
            gen.Populate(m_Text, settings);
        }
        var quad = new UIVertex[4];
        foreach (var q in gen.quads)
        {
            var p = q.Position; var uv = q.Uv;
            quad[0] = V(new Vector3(p.xMin, p.yMin, 0), q.Color, new Vector2(uv.xMin, uv.yMin));
            quad[1] = V(new Vector3(p.xMin + q.Slant, p.yMax, 0), q.Color, new Vector2(uv.xMin, uv.yMax));
            quad[2] = V(new Vector3(p.xMax + q.Slant, p.yMax, 0), q.Color, new Vector2(uv.xMax, uv.yMax));
            quad[3] = V(new Vector3(p.xMax, p.yMin, 0), q.Color, new Vector2(uv.xMax, uv.yMin));
            vh.AddUIVertexQuad(quad);
        }
    }

    private static UIVertex V(Vector3 p, Color32 c, Vector2 uv)
    {
        var v = UIVertex.simpleVert;
        v.position = p; v.color = c; v.uv0 = new Vector4(uv, 0, 0);
        return v;
    }

    /// <summary>Rebuilds when the glyph atlas grew or the scale on screen changed since the last build.</summary>
    internal void CheckAtlas()
    {
        if (builtGeneration != GlyphAtlas.Shared.Generation || MathF.Abs(builtScale - pixelsPerUnit) > 0.001f)
            SetVerticesDirty();
    }

    public float preferredWidth => cachedTextGenerator.GetPreferredWidth(m_Text, GetGenerationSettings(Vector2.Zero));

    public float preferredHeight => cachedTextGenerator.GetPreferredHeight(m_Text, GetGenerationSettings(new Vector2(rectTransform.rect.width, 0)));

    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
