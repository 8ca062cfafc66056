using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Figures;

/// <summary>
/// The component on the root of every head part template (and, as <see cref="KelvaBody"/>, of every body part
/// template). It draws nothing: it keeps the part's renderers, animators and tweens at hand, fades and tints them
/// through one shared property block so that the shared materials stay untouched, and runs a list of timed actions.
/// </summary>
[TemplateComponent]
public class KelvaParts : Behaviour
{
    /// <summary>A timed action: <see cref="time"/> counts from the previous action (or from the start of the list).</summary>
    public class Sequence
    {
        public float time;
        public Action? action;
    }

    private const string ColorProperty = "_Color";

    public int id;
    [NonSerialized] public List<Sequence> sequence = new();
    [NonSerialized] public int sequenceIndex;
    [NonSerialized] public float sequenceTime;
    [NonSerialized] public Renderer[]? instancingMesh;
    [NonSerialized] public Animator[]? animators;
    [NonSerialized] public Tween[]? tweens;
    [NonSerialized] public Color[]? colors;
    [NonSerialized] public bool isSuspend;
    [NonSerialized] public MaterialPropertyBlock? propertyBlock;

    /// <summary>Lets bundle templates carry the part components, the quads their layers are drawn on and the
    /// animator of a part that moves by itself (the event boss).</summary>
    public static void RegisterTemplateComponents()
    {
        ComponentRegistry.Register<KelvaParts>();
        ComponentRegistry.Register<Animator>();
        ComponentRegistry.Register<KelvaBody>();
        ComponentRegistry.Register<KelvaPartsSkin>();
        ComponentRegistry.Register<QuadRenderer>();
    }

    /// <summary>A placed instance of <paramref name="template"/> under <paramref name="parent"/> that keeps the
    /// template root's own local placement, named "Sv" and the id.</summary>
    public static KelvaParts? New(GameObject template, int id, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = Instantiate(template);
        var t = go.transform;
        var position = t.localPosition;
        var rotation = t.localEulerAngles;
        var scale = t.localScale;
        t.SetParent(parent, false);
        t.localPosition = position;
        t.localEulerAngles = rotation;
        t.localScale = scale;
        go.name = "Sv" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        go.SetActive(true);
        var parts = go.GetComponent<KelvaParts>();
        if (parts is null)
        {
            Debug.LogError("KelvaParts.New() : no KelvaParts on " + template.name);
            return null;
        }
        parts.id = id;
        return parts;
    }

    protected override void Awake()
    {
        instancingMesh = GetComponentsInChildren<Renderer>(true);
        animators = GetComponentsInChildren<Animator>(true);
        tweens = GetComponentsInChildren<Tween>(true);
        if (instancingMesh.Length == 0) return;
        propertyBlock = new MaterialPropertyBlock();
        colors = instancingMesh.Select(r => r.sharedMaterial?.color ?? Color.white).ToArray();
    }

    protected override void OnDestroy() { }

    protected override void Start() { }

    protected override void Update()
    {
        if (isSuspend || sequence.Count == 0) return;
        sequenceTime += Time.deltaTime;
        while (sequenceIndex < sequence.Count && sequence[sequenceIndex].time <= sequenceTime)
        {
            var step = sequence[sequenceIndex];
            sequenceIndex++;
            sequenceTime = 0f;
            step.action?.Invoke();
            if (sequenceIndex >= sequence.Count)
            {
                sequence.Clear();
                return;
            }
        }
    }

    protected override void LateUpdate() { }

    public void SetColor(Color color)
    {
        if (propertyBlock is null || instancingMesh is null) return;
        foreach (var r in instancingMesh) Write(r, color);
    }

    public void BlendAlpha(float factor)
    {
        if (propertyBlock is null || instancingMesh is null || colors is null) return;
        for (var i = 0; i < instancingMesh.Length; i++)
        {
            var c = colors[i];
            Write(instancingMesh[i], new Color(c.r, c.g, c.b, c.a * factor));
        }
    }

    public void EnableShadow(bool cast, bool receive)
    {
        if (instancingMesh is null) return;
        foreach (var r in instancingMesh)
        {
            if (r == null) continue;
            r.shadowCastingMode = cast ? ShadowCastingMode.On : ShadowCastingMode.Off;
            r.receiveShadows = receive;
        }
    }

    private void Write(Renderer r, Color color)
    {
        if (r == null) return;
        r.GetPropertyBlock(propertyBlock!);
        propertyBlock!.SetColor(ColorProperty, color);
        r.SetPropertyBlock(propertyBlock);
    }
}
