namespace Kelva.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a drawn UI tree. A root canvas in screen space takes the size of the screen (divided by its scale
/// factor); a world canvas keeps its own rect and is seen through its camera.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float scale = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public ICameraView? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }
    public bool pixelPerfect { get; set; }

    public float scaleFactor
    {
        get => scale;
        set { scale = value > 0 ? value : 1f; FitToScreen(); }
    }

    public float referencePixelsPerUnit { get; set; } = 100f;

    public bool isRootCanvas => transform.parent is null || transform.parent.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } up && !up.IsDestroyed) c = up;
            return c;
        }
    }

    /// <summary>The canvas this one draws inside of (null for a root).</summary>
    public Canvas? parentCanvas => transform.parent?.GetComponentInParent<Canvas>();

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{name}: a canvas needs a rect transform");

    /// <summary>The pixel area this canvas draws to: the camera's for camera canvases, else the screen.</summary>
    public Rect pixelRect
    {
        get
        {
            if (renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } cam) return cam.pixelRect;
            var w = World.Current;
            return new Rect(0, 0, w.ScreenWidth, w.ScreenHeight);
        }
    }

    internal static IReadOnlyList<Canvas> Active => UIState.Current.Canvases;

    private static List<Canvas> active => UIState.Current.Canvases;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        FitToScreen();
    }

    protected internal override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        FitToScreen();
    }

    protected internal override void OnDisable() => active.Remove(this);

    protected internal override void OnDestroy() => active.Remove(this);

    /// <summary>A screen canvas that is a root spans its pixel area at its scale factor.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace || transform is not RectTransform rt) return;
        var px = pixelRect;
        var size = px.size / scale;
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            var pos = new Vector3(px.center.X, px.center.Y, 0);
            if (rt.localPosition != pos) rt.localPosition = pos;
            if (rt.localScale != new Vector3(scale, scale, scale)) rt.localScale = new Vector3(scale, scale, scale);
            if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        }
        else
        {
            // A camera canvas is drawn into the camera's pixel area like an overlay of that area.
            var pos = new Vector3(px.center.X, px.center.Y, 0);
            if (rt.localPosition != pos) rt.localPosition = pos;
            if (rt.localScale != new Vector3(scale, scale, scale)) rt.localScale = new Vector3(scale, scale, scale);
        }
    }

    /// <summary>Maps a world point of this canvas's tree to target pixels (y up).</summary>
    internal Vector3 WorldToTarget(Vector3 world)
    {
        if (renderMode == RenderMode.WorldSpace && worldCamera is { } cam) return cam.WorldToScreenPoint(world);
        return world;
    }

    /// <summary>The canvas that draws an object: the nearest enabled canvas above it.</summary>
    public static Canvas? NearestOf(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return c;
        return null;
    }

    /// <summary>Screen-space canvases follow the screen size; called every frame by the layout system.</summary>
    public static void FitAll()
    {
        foreach (var c in active.ToArray())
            if (!c.IsDestroyed && c.isActiveAndEnabled) c.FitToScreen();
    }

    public static void ForceUpdateCanvases() => LayoutSystem.RebuildAll();
}

/// <summary>Scales a screen canvas so that the UI authored at a reference resolution fits the screen.</summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    private ScaleMode mode = ScaleMode.ConstantPixelSize;
    private Vector2 reference = new(800, 600);
    private ScreenMatchMode matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float match;
    private float constantScale = 1f;

    public ScaleMode uiScaleMode { get => mode; set { mode = value; Handle(); } }
    public Vector2 referenceResolution { get => reference; set { reference = value; Handle(); } }
    public ScreenMatchMode screenMatchMode { get => matchMode; set { matchMode = value; Handle(); } }
    public float matchWidthOrHeight { get => match; set { match = Mathf.Clamp01(value); Handle(); } }
    public float scaleFactor { get => constantScale; set { constantScale = Math.Max(0.01f, value); Handle(); } }
    public float referencePixelsPerUnit { get; set; } = 100f;

    private int lastW, lastH;

    protected internal override void OnEnable() => Handle();

    protected internal override void Update()
    {
        var w = World.Current;
        if (w.ScreenWidth != lastW || w.ScreenHeight != lastH) Handle();
    }

    /// <summary>Works out and applies the canvas's scale factor now.</summary>
    public void Handle()
    {
        if (!isActiveAndEnabled) return;
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas || canvas.renderMode == RenderMode.WorldSpace) return;
        var px = canvas.pixelRect;
        lastW = World.Current.ScreenWidth;
        lastH = World.Current.ScreenHeight;
        canvas.scaleFactor = Compute(px.size);
    }

    internal float Compute(Vector2 screen)
    {
        switch (mode)
        {
            case ScaleMode.ConstantPixelSize: return constantScale;
            case ScaleMode.ConstantPhysicalSize: return World.Current.ScreenDpi / 96f;
        }
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        var sx = screen.X / reference.X;
        var sy = screen.Y / reference.Y;
        return matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), match)),
        };
    }
}

/// <summary>
/// Alpha, touch blocking and interactability for a subtree: alpha multiplies down through nested groups, and a
/// group that blocks nothing or is not interactable cuts off its whole subtree, unless a group below ignores
/// its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_Alpha = 1f;

    public float alpha { get => m_Alpha; set => m_Alpha = Mathf.Clamp01(value); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups over an object, up to the first that ignores parents.</summary>
    public static float AlphaOf(Transform t)
    {
        var a = 1f;
        for (var x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            a *= g.m_Alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    public static bool BlocksRaycastsAt(Transform t) => Walk(t, g => g.blocksRaycasts);

    public static bool InteractableAt(Transform t) => Walk(t, g => g.interactable);

    private static bool Walk(Transform t, Func<CanvasGroup, bool> allowed)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!allowed(g)) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
