using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The head offset editor, a rectangle laid over the composed image (so its anchored positions are the head
/// layers'). It keeps one offset per part: the body's moves the head with the body's anchor, the head's moves the
/// head against its own, so an unmixed figure keeps its head where it is while the edit cross-hair moves. Edits
/// change the current body's entry, by drag or by W A S D; the table starts from the asset and lives as long as the
/// scene; saving writes nothing.
/// </summary>
public class KGVEditHeadOffset : Behaviour, IDragHandler
{
    /// <summary>The facing whose head is drawn mirrored.</summary>
    private const int FacingMirrored = 2;

    public HeadOffsetData? headOffsetData;
    /// <summary>The vertical line of the edit cross-hair.</summary>
    public RectTransform? editCursorX;
    /// <summary>The horizontal line of the edit cross-hair.</summary>
    public RectTransform? editCursorY;
    public Text? info;
    [NonCloned] public OrderedDictionary<int, Vector2> headOffsetEdit = new();
    /// <summary>The head position the image computed itself, the base every edit is added to.</summary>
    public Vector2 originalHeadPosition;
    public bool keyDown;
    public float keyTime;

    private static UIKelvaGraphImage? Graph => KGVUI.Instance?.kelvaGraph;

    /// <summary>Where the edit cross-hair crosses, held inside the editor's rectangle on whole units.</summary>
    public Vector2 editCursorPosition
    {
        get => editCursorX is not null && editCursorY is not null ? new Vector2(editCursorX.anchoredPosition.X, editCursorY.anchoredPosition.Y) : Vector2.Zero;
        set
        {
            if (editCursorX is not null) editCursorX.anchoredPosition = new Vector2(ClampX(value.X), 0);
            if (editCursorY is not null) editCursorY.anchoredPosition = new Vector2(0, ClampY(value.Y));
        }
    }

    public bool displayEditCursor
    {
        set
        {
            editCursorX?.gameObject.SetActive(value);
            editCursorY?.gameObject.SetActive(value);
        }
    }

    private Vector2 HalfSize => ((RectTransform)transform).rect.size / 2;

    public float ClampX(float x) => MathF.Truncate(Math.Clamp(x, -HalfSize.X, HalfSize.X));

    public float ClampY(float y) => MathF.Truncate(Math.Clamp(y, -HalfSize.Y, HalfSize.Y));

    protected override void Awake()
    {
        LoadHeadOffsetData();
        gameObject.SetActive(false);
    }

    protected override void Update() => ShortCut();

    private void ShortCut()
    {
        if (KGVShortCut.Read(KGVShortCut.OffsetKeys, ref keyDown, ref keyTime, out var move, out _) && move != Vector2.Zero)
            MoveCursor(move);
    }

    /// <summary>Switches the editor on (starting from the image's head position) or off (the image back to what
    /// the part rows give).</summary>
    public void EnableEdit(bool active)
    {
        if (active)
        {
            keyDown = false;
            keyTime = 0f;
        }
        gameObject.SetActive(active);
        if (active) ResetEdit();
        else Graph?.Calculate();
    }

    public bool IsEnableEdit() => gameObject.activeSelf;

    /// <summary>Takes the image's newly computed head position as the base and applies the edit to it.</summary>
    public void ResetEdit()
    {
        if (!IsEnableEdit() || Graph is not { } graph) return;
        originalHeadPosition = graph.headPosition;
        UpdateEdit();
    }

    /// <summary>The edit of an id; an id the table does not hold has none.</summary>
    private Vector2 Edit(int id) => headOffsetEdit.TryGetValue(id, out var offset) ? offset : Vector2.Zero;

    public void UpdateEdit()
    {
        if (Graph is not { } graph) return;
        int head = graph.headId, body = graph.bodyId;
        var mirrored = (graph.headDirection == FacingMirrored) != (graph.bodyDirection == FacingMirrored);
        var correction = Edit(head);
        if (mirrored) correction.X = -correction.X;
        var bodyOffset = Edit(body);
        graph.headPosition = originalHeadPosition + bodyOffset - correction;
        editCursorPosition = originalHeadPosition + bodyOffset;
        if (info is not null)
            info.text = string.Format(CultureInfo.InvariantCulture, "Body:{0:000} Offset={1}", body, VectorText.Of(bodyOffset));
    }

    /// <summary>Moves the current body's entry; an id the asset does not list joins the table here.</summary>
    public void MoveCursor(Vector2 delta)
    {
        if (Graph is not { } graph) return;
        headOffsetEdit[graph.bodyId] = Edit(graph.bodyId) + delta;
        UpdateEdit();
    }

    /// <summary>A drag moves the entry by the pointer's movement since the last drag event, in screen pixels.</summary>
    public void OnDrag(PointerEventData eventData) => MoveCursor(eventData.delta);

    public void OnClick_RevertButton()
    {
        if (Graph is not { } graph) return;
        headOffsetEdit[graph.bodyId] = AssetOffset(graph.bodyId);
        UpdateEdit();
    }

    public void RevertHeadOffsetData(int id)
    {
        headOffsetEdit[id] = AssetOffset(id);
        if (IsEnableEdit()) UpdateEdit();
    }

    /// <summary>The asset's offset of an id; (0, 0) without an asset or a record.</summary>
    public Vector2 AssetOffset(int id) => headOffsetData?[id] ?? Vector2.Zero;

    /// <summary>Discards every edit: the table holds the asset's records again, in the asset's order.</summary>
    public void LoadHeadOffsetData()
    {
        headOffsetEdit.Clear();
        if (headOffsetData is not null)
            foreach (var record in headOffsetData.data)
                headOffsetEdit.TryAdd(record.championId, record.headOffset);
        Debug.Log("KGVEditHeadOffset.LoadHeadOffsetData() : " + (headOffsetData is not null ? "True" : "False"));
    }

    /// <summary>The running tool writes no asset back.</summary>
    public void SaveHeadOffsetData() => Debug.Log("KGVEditHeadOffset.SaveHeadOffsetData() : False");
}
