/*
 * Loads the head, body and land templates of a figure through AssetLoader, copies their textures
 * onto raw image layers and places the head to suit the body. Load fetches all three parts and
 * hides the panel until the last one answers; LoadHead, LoadBody and LoadLand replace a single
 * part. Each load sets the part's id and loading flag, detaches the old textures, and attaches the
 * new ones through Take. Calculate then reads the ids, the database rows and the current rectangle
 * to set the head's offset, mirroring and scale, and it runs again after each layout pass.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Figures;

/// <summary>
/// A composed figure on the interface: the textures of its head, body and land templates as seven stacked raw
/// images, the head placed on the body's head anchor, mirrored when exactly one of head and body faces the other
/// way, and scaled so that head and body match. Lays its layers out itself whenever its rectangle changes.
/// </summary>
public class UIKelvaGraphImage : Behaviour, ILayoutGroup
{
    /// <summary>
    /// The widget's rectangle stands for 512 by 720 units, and the head and body layers cover 1024
    /// by 1024 of the same units. They are therefore twice as wide as the rectangle and about 1.42
    /// times as high.
    /// </summary>
    public const float LAND_W = 512f;
    public const float LAND_H = 720f;
    public const float TEX_W = 1024f;
    public const float TEX_H = 1024f;
    public static readonly Rect UVRECT_NORMAL = new(0, 0, 1, 1);
    /// <summary>
    /// Starting at 1 with a width of -1 samples the texture from right to left, which mirrors the
    /// picture without touching the layer's transform.
    /// </summary>
    public static readonly Rect UVRECT_REVERSE = new(1, 0, -1, 1);

    private const int FacingMirrored = 2;
    /// <summary>
    /// The middle of a 1024-unit part texture; a head anchor at this point gives no offset.
    /// </summary>
    private const float DefaultAnchor = 512f;

    [SerializeField] private Color m_Color = Color.white;
    [SerializeField] private bool m_DisplayHead = true;
    [SerializeField] private bool m_DisplayBody = true;
    [SerializeField] private bool m_DisplayLand = true;
    [SerializeField] private bool m_IgnoreHeadScale;

    public NullImage? panel;
    public RawImage? imageLandB;
    public RawImage? imageBodyB;
    public RawImage? imageHeadB;
    public RawImage? imageBodyM;
    public RawImage? imageHeadF;
    public RawImage? imageBodyF;
    public RawImage? imageLandF;

    [NonSerialized] private Mask? mask;
    /// <summary>
    /// NaN equals nothing, so until the first layout has stored a real size, LateUpdate sees a
    /// difference and asks for one.
    /// </summary>
    [NonSerialized] private Vector2 laidOutSize = new(float.NaN, float.NaN);

    static UIKelvaGraphImage() => KelvaParts.RegisterTemplateComponents();

    public int headId { get; set; }
    public int bodyId { get; set; }
    public int landId { get; set; }
    public bool loadingHead { get; set; }
    public bool loadingBody { get; set; }
    public bool loadingLand { get; set; }
    public bool errorHead { get; set; }
    public bool errorBody { get; set; }
    public bool errorLand { get; set; }
    public int headDirection { get; set; }
    public int bodyDirection { get; set; }

    /// <summary>
    /// Ids are padded to at least three digits: 7 gives Kelva/Head/Svh007, and 1234 stays as it is.
    /// </summary>
    public static string HeadAssetPathName(int id) => string.Format(CultureInfo.InvariantCulture, "Kelva/Head/Svh{0:000}", id);
    public static string BodyAssetPathName(int id) => string.Format(CultureInfo.InvariantCulture, "Kelva/Body/Svb{0:000}", id);
    public static string LandAssetPathName(int id) => string.Format(CultureInfo.InvariantCulture, "Kelva/Land/Svl{0:000}", id);

    public RectTransform rectTransform => (RectTransform)transform;

    private IEnumerable<RawImage?> AllLayers => [imageLandB, imageBodyB, imageHeadB, imageBodyM, imageHeadF, imageBodyF, imageLandF];
    private IEnumerable<RawImage?> HeadLayers => [imageHeadB, imageHeadF];
    private IEnumerable<RawImage?> BodyLayers => [imageBodyB, imageBodyM, imageBodyF];
    private IEnumerable<RawImage?> LandLayers => [imageLandB, imageLandF];

    public Color color
    {
        get => m_Color;
        set
        {
            m_Color = value;
            foreach (var l in AllLayers) if (l is not null) l.color = value;
        }
    }

    public bool displayHead
    {
        get => m_DisplayHead;
        set
        {
            m_DisplayHead = value;
            foreach (var l in HeadLayers) Show(l, value);
        }
    }

    public bool displayBody
    {
        get => m_DisplayBody;
        set
        {
            m_DisplayBody = value;
            foreach (var l in BodyLayers) Show(l, value);
        }
    }

    /// <summary>Showing the land also clips everything to the widget's rectangle; without it head and body may reach beyond.</summary>
    public bool displayLand
    {
        get => m_DisplayLand;
        set
        {
            m_DisplayLand = value;
            foreach (var l in LandLayers) Show(l, value);
            if (panel is null) return;
            panel.displayOnPlay = value;
            mask = panel.GetComponent<Mask>();
            if (value)
            {
                // A mask already on the panel is reused, so setting true twice does not add a
                // second one.
                mask ??= panel.gameObject.AddComponent<Mask>();
                mask.showMaskGraphic = false;
            }
            else if (mask is not null)
            {
                DestroyImmediate(mask);
                mask = null;
            }
        }
    }

    // A raw image without a texture would draw an opaque white panel; a layer that has none draws nothing.
    private static void Show(RawImage? layer, bool displayed)
    {
        // Two switches decide whether a layer is seen: this one on the component, and the active
        // state of its game object, which Clear and the attach methods set.
        if (layer is not null) layer.enabled = displayed && layer.texture is not null;
    }

    /// <summary>
    /// Whatever is neither a head nor a body layer counts as land.
    /// </summary>
    private bool Displayed(RawImage? layer) =>
        HeadLayers.Contains(layer) ? m_DisplayHead : BodyLayers.Contains(layer) ? m_DisplayBody : m_DisplayLand;

    public bool display
    {
        // Reads false while a parent is inactive, even if the panel itself was switched on.
        get => panel is not null && panel.gameObject.activeInHierarchy;
        set => panel?.gameObject.SetActive(value);
    }

    public bool isLoading => loadingHead || loadingBody || loadingLand;

    public bool loadError => errorHead || errorBody || errorLand;

    public Vector2 headPosition
    {
        // Reading takes the front head layer's value, while writing sets both head layers, which
        // keeps them aligned. The UV rectangle and the scale below work the same way.
        get => imageHeadF?.rectTransform.anchoredPosition ?? Vector2.Zero;
        set { foreach (var l in HeadLayers) if (l is not null) l.rectTransform.anchoredPosition = value; }
    }

    public Rect headUVRect
    {
        get => imageHeadF?.uvRect ?? UVRECT_NORMAL;
        set { foreach (var l in HeadLayers) if (l is not null) l.uvRect = value; }
    }

    public float headScale
    {
        get => imageHeadF?.rectTransform.localScale.X ?? 1f;
        set { foreach (var l in HeadLayers) if (l is not null) l.rectTransform.localScale = new Vector3(value, value, 1f); }
    }

    public bool ignoreHeadScale
    {
        get => m_IgnoreHeadScale;
        set
        {
            m_IgnoreHeadScale = value;
            Calculate();
        }
    }

    protected override void Start()
    {
        // Assigning each property its own stored value looks idle, but the setters carry the flags
        // over to the layers and add or remove the mask.
        displayHead = m_DisplayHead;
        displayBody = m_DisplayBody;
        displayLand = m_DisplayLand;
    }

    protected override void OnEnable() => MarkLayout();

    // The engine tells no one that a rectangle was resized, so the widget watches its own size.
    protected override void LateUpdate()
    {
        var size = rectTransform.rect.size;
        // SetLayoutHorizontal stores the size it used, which ends these requests until the
        // rectangle changes again.
        if (size != laidOutSize) MarkLayout();
    }

    private void MarkLayout() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    // ---- loading ----

    public bool Load(int headId, int bodyId, int landId, Action<bool>? callback)
    {
        // A refused call answers false at once and leaves the ids, flags and textures of the
        // running load as they were.
        if (isLoading)
        {
            callback?.Invoke(false);
            return false;
        }
        this.headId = headId;
        this.bodyId = bodyId;
        this.landId = landId;
        errorHead = errorBody = errorLand = false;
        // All three flags go up before the first request. If a template arrived during its own
        // request and the others were not yet marked, Complete would take the figure for finished.
        loadingHead = loadingBody = loadingLand = true;
        display = false;
        DetachHead();
        DetachBody();
        DetachLand();

        void Complete()
        {
            // Each of the three answers comes here and only the one that clears the last flag
            // passes. The panel is shown even after an error, with the parts that were found, and
            // the callback then gets false.
            if (isLoading) return;
            Calculate();
            display = true;
            callback?.Invoke(!loadError);
        }

        AssetLoader.Load(HeadAssetPathName(headId), o =>
        {
            // The error flag must be set before Complete runs, because Complete reads loadError
            // for its answer.
            if (!Take<KelvaParts>(o, AttachHead)) { Debug.LogError("UIKelvaGraphImage.Load() : not found Head (headId=" + Num(headId) + ")"); errorHead = true; }
            loadingHead = false;
            Complete();
        }, null, AssetLoader.Target.Auto);
        AssetLoader.Load(BodyAssetPathName(bodyId), o =>
        {
            if (!Take<KelvaBody>(o, AttachBody)) { Debug.LogError("UIKelvaGraphImage.Load() : not found Body (bodyId=" + Num(bodyId) + ")"); errorBody = true; }
            loadingBody = false;
            Complete();
        }, null, AssetLoader.Target.Auto);
        AssetLoader.Load(LandAssetPathName(landId), o =>
        {
            if (!Take<AttachTexture>(o, go => AttachLand(go, true))) { Debug.LogError("UIKelvaGraphImage.Load() : not found Land (landId=" + Num(landId) + ")"); errorLand = true; }
            loadingLand = false;
            Complete();
        }, null, AssetLoader.Target.Auto);
        return true;
    }

    public bool LoadHead(int headId, Action<bool>? callback)
    {
        // Only the head's own flag is checked here, whereas Load refuses while any part is
        // loading. The panel is not hidden either, so the other parts stay in view.
        if (loadingHead)
        {
            Debug.LogWarning("UIKelvaGraphImage.LoadHead(" + Num(headId) + ") : busy, abort.");
            callback?.Invoke(false);
            return false;
        }
        this.headId = headId;
        loadingHead = true;
        errorHead = false;
        DetachHead();
        AssetLoader.Load(HeadAssetPathName(headId), o =>
        {
            if (!Take<KelvaParts>(o, AttachHead)) { Debug.LogError("UIKelvaGraphImage.LoadHead(" + Num(headId) + ") : not found"); errorHead = true; }
            loadingHead = false;
            // Runs after a failure too, since headId has already changed and the placement follows
            // the ids, not the textures.
            Calculate();
            callback?.Invoke(!errorHead);
        }, null, AssetLoader.Target.Auto);
        return true;
    }

    public bool LoadBody(int bodyId, Action<bool>? callback)
    {
        if (loadingBody)
        {
            Debug.LogWarning("UIKelvaGraphImage.LoadBody(" + Num(bodyId) + ") : busy, abort.");
            callback?.Invoke(false);
            return false;
        }
        this.bodyId = bodyId;
        loadingBody = true;
        errorBody = false;
        DetachBody();
        AssetLoader.Load(BodyAssetPathName(bodyId), o =>
        {
            if (!Take<KelvaBody>(o, AttachBody)) { Debug.LogError("UIKelvaGraphImage.LoadBody(" + Num(bodyId) + ") : not found"); errorBody = true; }
            loadingBody = false;
            // A new body moves the head: its anchor, direction and scale all enter the head's
            // placement.
            Calculate();
            callback?.Invoke(!errorBody);
        }, null, AssetLoader.Target.Auto);
        return true;
    }

    public bool LoadLand(int landId, Action<bool>? callback, bool front)
    {
        if (loadingLand)
        {
            Debug.LogWarning("UIKelvaGraphImage.LoadLand(" + Num(landId) + ") : busy, abort.");
            callback?.Invoke(false);
            return false;
        }
        this.landId = landId;
        loadingLand = true;
        errorLand = false;
        DetachLand();
        AssetLoader.Load(LandAssetPathName(landId), o =>
        {
            // With front false only the back texture is attached, and the front layer stays off as
            // DetachLand left it. No Calculate follows, because the head's placement does not
            // depend on the land.
            if (!Take<AttachTexture>(o, go => AttachLand(go, front))) { Debug.LogError("UIKelvaGraphImage.LoadLand(" + Num(landId) + ") : not found"); errorLand = true; }
            loadingLand = false;
            callback?.Invoke(!errorLand);
        }, null, AssetLoader.Target.Auto);
        return true;
    }

    /// <summary>Makes a throw-away copy of the template only to take its textures. False when nothing usable arrived:
    /// no template, or one without the component <typeparamref name="TPart"/> that marks a template of this part.</summary>
    private static bool Take<TPart>(EngineObject? loaded, Action<GameObject> attach) where TPart : Component
    {
        if (loaded is not GameObject template || template == null || template.GetComponent<TPart>() is null) return false;
        var instance = Instantiate(template);
        // The layers keep references to the textures and not to the copy, so the copy can go as
        // soon as attach returns; finally removes it even when attach throws.
        try { attach(instance); }
        finally { DestroyImmediate(instance); }
        return true;
    }

    // ---- attaching ----

    public void DetachHead()
    {
        foreach (var l in HeadLayers) Clear(l, false);
    }

    public void DetachBody()
    {
        foreach (var l in BodyLayers) Clear(l, false);
    }

    /// <summary>The back land layer stays on without a texture; the front one goes off.</summary>
    public void DetachLand()
    {
        Clear(imageLandB, true);
        Clear(imageLandF, false);
    }

    private void Clear(RawImage? layer, bool keepOn)
    {
        if (layer is null) return;
        // The texture must be cleared before Show, which disables a layer that has none. With
        // keepOn the game object stays active but draws nothing.
        layer.texture = null;
        Show(layer, Displayed(layer));
        layer.gameObject.SetActive(keepOn);
    }

    private void AttachHead(GameObject instance)
    {
        AttachLayer(instance, imageHeadB, "HeadB");
        AttachLayer(instance, imageHeadF, "HeadF");
    }

    private void AttachBody(GameObject instance)
    {
        AttachLayer(instance, imageBodyB, "BodyB");
        AttachLayer(instance, imageBodyM, "BodyM");
        AttachLayer(instance, imageBodyF, "BodyF");
    }

    private void AttachLayer(GameObject instance, RawImage? layer, string childName)
    {
        if (layer is null) return;
        // A missing child, renderer, material or texture only switches this layer off. The load
        // still counts as a success, so a head template may have HeadF and no HeadB.
        var texture = instance.transform.Find(childName)?.GetComponent<Renderer>()?.sharedMaterial?.mainTexture;
        if (texture is null)
        {
            layer.gameObject.SetActive(false);
            return;
        }
        layer.gameObject.SetActive(true);
        layer.texture = texture;
        Show(layer, Displayed(layer));
    }

    private void AttachLand(GameObject instance, bool front)
    {
        var textures = instance.GetComponent<AttachTexture>()?.texture ?? [];
        // Entry 0 is the back picture and entry 1 the front one. The back layer's object needs no
        // SetActive because DetachLand keeps it on, while the front one was switched off there.
        if (textures.Length > 0 && textures[0] is { } back && imageLandB is not null)
        {
            imageLandB.texture = back;
            Show(imageLandB, m_DisplayLand);
        }
        if (front && textures.Length > 1 && textures[1] is { } fore && imageLandF is not null)
        {
            imageLandF.texture = fore;
            Show(imageLandF, m_DisplayLand);
            imageLandF.gameObject.SetActive(true);
        }
    }

    // ---- head placement ----

    public void Calculate()
    {
        var head = Row(headId, "headID");
        var body = Row(bodyId, "bodyID");

        var ax = DefaultAnchor;
        var ay = DefaultAnchor;
        if (body is not null)
        {
            // The second anchor serves a head from a different figure, and only when both its
            // coordinates are non-zero; with head_x2 = 500 and head_y2 = 0 the first anchor is
            // used.
            if (headId != bodyId && body.head_x2 != 0 && body.head_y2 != 0) { ax = body.head_x2; ay = body.head_y2; }
            else { ax = body.head_x; ay = body.head_y; }
        }
        var size = rectTransform.rect.size;
        // Scales the anchor's distance from the centre to the rectangle, with y flipped because
        // anchors count downwards. In a 256 by 360 rectangle, anchor (612, 412) gives 100 * 256 /
        // 512 = 50 to the right and 100 * 360 / 720 = 50 up.
        headPosition = new Vector2((ax - DefaultAnchor) * size.X / LAND_W, (DefaultAnchor - ay) * size.Y / LAND_H);

        headDirection = head?.direction ?? 0;
        bodyDirection = body?.direction ?? 0;
        // Two mirrored parts already face the same way and need no flip; a part without a row
        // counts as not mirrored.
        headUVRect = (headDirection == FacingMirrored) != (bodyDirection == FacingMirrored) ? UVRECT_REVERSE : UVRECT_NORMAL;

        var scale = 1f;
        if (!m_IgnoreHeadScale)
        {
            // A body scale of 1.2 with a head scale of 0.8 draws the head at 1.5. A head scale of
            // 0 gives no finite quotient, so 1 is used.
            scale = (body?.scale ?? 1f) / (head?.scale ?? 1f);
            if (!float.IsFinite(scale)) scale = 1f;
        }
        headScale = scale;
    }

    private static ChampionDB.Parts? Row(int id, string label)
    {
        // An id of zero or less means no part and is not an error; only a positive id without a
        // row is logged.
        if (id <= 0) return null;
        var row = ChampionDB.GetParts(id);
        if (row is null) Debug.LogError("UIKelvaGraphImage.Calculate() : not found ChampionDB.GetParts(" + label + "=" + Num(id) + ")");
        return row;
    }

    // ---- layout ----

    public void SetLayoutHorizontal()
    {
        var size = rectTransform.rect.size;
        laidOutSize = size;
        // A 256 by 360 rectangle gives part layers of 512 by 512, centred and reaching beyond its
        // edges.
        var partSize = new Vector2(size.X * TEX_W / LAND_W, size.Y * TEX_H / LAND_H);
        Stretch(panel?.rectTransform);
        Stretch(imageLandB?.rectTransform);
        Stretch(imageLandF?.rectTransform);
        foreach (var l in new[] { imageBodyB, imageHeadB, imageBodyM, imageHeadF, imageBodyF })
        {
            if (l is null) continue;
            var rt = l.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = partSize;
            rt.localRotation = Quaternion.Identity;
            rt.localScale = Vector3.One;
        }
        // Must come last: the loop has just reset the head layers to the centre and to scale 1,
        // and the offset depends on the new size.
        Calculate();
    }

    /// <summary>
    /// Nothing is left to do here, as the horizontal pass sets both axes.
    /// </summary>
    public void SetLayoutVertical() { }

    private static void Stretch(RectTransform? rt)
    {
        if (rt is null) return;
        // Anchors in opposite corners with zero offsets make the element fill its parent and
        // follow its size.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localRotation = Quaternion.Identity;
        rt.localScale = Vector3.One;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
