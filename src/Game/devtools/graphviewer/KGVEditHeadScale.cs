using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The head scale editor, a rectangle laid over the composed image. It keeps one scale per part and draws a head
/// at the ratio of the body's scale to the head's, with a reference circle of the body's scale (300 pixels at 1) to
/// hold a head against. Edits change the current body's entry through the slider (Z and X step it by 0.01); W A S D
/// or a drag move the circle. With <see cref="forceEditHeadScale"/> the edited ratio applies even while the editor
/// is off. The table starts from the asset and lives as long as the scene; saving writes nothing.
/// </summary>
public class KGVEditHeadScale : Behaviour, IDragHandler
{
    /// <summary>The circle's diameter in pixels at scale 1.</summary>
    public const float HEADSIZE_ONE = 300f;

    public bool forceEditHeadScale;
    public HeadScaleData? headScaleData;
    public RectTransform? editCircle;
    public Slider? scaleSlider;
    public UIButton? revertButton;
    public UIButton? oneButton;
    public Text? info;
    [NonCloned] public OrderedDictionary<int, float> headScaleEdit = new();
    public bool keyDown;
    public float keyTime;

    private static UIKelvaGraphImage? Graph => KGVUI.Instance?.kelvaGraph;

    public float editCircleSize
    {
        get => editCircle?.sizeDelta.X ?? 0f;
        set
        {
            if (editCircle is not null) editCircle.sizeDelta = new Vector2(value, value);
        }
    }

    public float editCircleScale
    {
        get => editCircleSize / HEADSIZE_ONE;
        set => editCircleSize = HEADSIZE_ONE * value;
    }

    protected override void Awake()
    {
        LoadHeadScaleData();
        gameObject.SetActive(false);
    }

    protected override void Update() => ShortCut();

    private void ShortCut()
    {
        if (!KGVShortCut.Read(KGVShortCut.ScaleKeys, ref keyDown, ref keyTime, out var move, out var scale)) return;
        if (move != Vector2.Zero) MoveCursor(move);
        // through the slider, so its range holds and its change handler stores the entry; kept to hundredths as
        // the asset keeps them, so that steps up and back down come back to the asset's value exactly
        if (scale != 0f && scaleSlider is not null) scaleSlider.value = MathF.Round(scaleSlider.value + scale, 2);
    }

    /// <summary>Switches the editor on or off; off, the image goes back to what the part rows give first, and the
    /// forced scale, when set, applies again.</summary>
    public void EnableEdit(bool active)
    {
        if (active)
        {
            keyDown = false;
            keyTime = 0f;
        }
        gameObject.SetActive(active);
        if (!active) Graph?.Calculate();
        ResetEdit();
    }

    public bool IsEnableEdit() => gameObject.activeSelf;

    /// <summary>The slider to the current body's entry and the edit applied; only while on or forced.</summary>
    public void ResetEdit()
    {
        if ((!IsEnableEdit() && !forceEditHeadScale) || Graph is not { } graph) return;
        // quietly: a reset is no edit, and an unlisted part joins the table only when it is edited
        scaleSlider?.SetValueWithoutNotify(Edit(graph.bodyId));
        UpdateEdit();
    }

    /// <summary>The edit of an id; an id the table does not hold has scale 1.</summary>
    private float Edit(int id) => headScaleEdit.TryGetValue(id, out var scale) ? scale : 1f;

    public void UpdateEdit()
    {
        if (Graph is not { } graph) return;
        int head = graph.headId, body = graph.bodyId;
        float bodyScale = Edit(body), headScale = Edit(head);
        var ratio = bodyScale / headScale;
        if (headScale == 0f || !float.IsFinite(ratio))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "KGVEditHeadScale.UpdateEdit() : head {0:000} at {1} on body {2:000} at {3} gives no ratio; 1 applies",
                head, headScale, body, bodyScale));
            ratio = 1f;
        }
        graph.headScale = ratio;
        editCircleScale = bodyScale;
        if (info is not null)
            info.text = string.Format(CultureInfo.InvariantCulture, "Body:{0:000}  {1:0.00}  ({2:0}px)", body, bodyScale, editCircleSize);
    }

    public void OnChange_ScaleSlider(float scale)
    {
        Debug.LogWarning("OnChange " + scale.ToString(CultureInfo.InvariantCulture));
        if (Graph is not { } graph) return;
        headScaleEdit[graph.bodyId] = scale;
        UpdateEdit();
    }

    /// <summary>Moves the circle, held inside the editor's rectangle.</summary>
    public void MoveCursor(Vector2 delta)
    {
        if (editCircle is null) return;
        var half = ((RectTransform)transform).rect.size / 2;
        var to = editCircle.anchoredPosition + delta;
        editCircle.anchoredPosition = new Vector2(Math.Clamp(to.X, -half.X, half.X), Math.Clamp(to.Y, -half.Y, half.Y));
    }

    public void OnDrag(PointerEventData eventData) => MoveCursor(eventData.delta);

    public void OnClick_RevertButton()
    {
        if (Graph is { } graph && scaleSlider is not null) scaleSlider.value = AssetScale(graph.bodyId);
    }

    public void OnClick_OneButton()
    {
        if (scaleSlider is not null) scaleSlider.value = 1f;
    }

    public void RevertHeadScaleData(int id)
    {
        headScaleEdit[id] = AssetScale(id);
        ResetEdit();
    }

    /// <summary>The asset's scale of an id; 1 without an asset or a record.</summary>
    public float AssetScale(int id) => headScaleData?[id] ?? 1f;

    /// <summary>Discards every edit: the table holds the asset's records again, in the asset's order.</summary>
    public void LoadHeadScaleData()
    {
        headScaleEdit.Clear();
        if (headScaleData is not null)
            foreach (var record in headScaleData.data)
                headScaleEdit.TryAdd(record.championId, record.headScale);
        Debug.Log("KGVEditHeadScale.LoadHeadScaleData() : " + (headScaleData is not null ? "True" : "False"));
    }

    /// <summary>The running tool writes no asset back.</summary>
    public void SaveHeadScaleData() => Debug.Log("KGVEditHeadScale.SaveHeadScaleData() : False");

    public void CopyHeadScaleData() { }
}
