using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The graph viewer's panel: the composed figure with its blueprint and head cross-hair, the part art, the
/// composed name and flavour text, and the status line that reads the image's head placement every frame. While a
/// load runs a screen-wide block takes every touch, so nothing can start a second load meanwhile.
/// </summary>
public class KGVUI : Behaviour
{
    public const string LoadingStatus = "Loading...";

    private static readonly InstanceSlot<KGVUI> slot = new();

    public static KGVUI? Instance => slot.Value;

    public NullImage? raycastBlock;
    public Text? status;
    public Text? message;
    public RawImage? figureCard;
    public UIKelvaGraphImage? kelvaGraph;
    public Text? kelvaName;
    public Text? kelvaText;
    public RawImage? bluePrint;
    public Slider? bluePrintSlider;
    public Slider? headScaleSlider;
    public ScrollRect? kelvaTextArea;
    public KGVChampionSelector? headSelector;
    public KGVChampionSelector? bodySelector;
    public KGVChampionSelector? landSelector;
    public KGVChampionSelector? allSelector;
    public KGVChampionSelector? origSelector;
    /// <summary>The vertical line of the head cross-hair.</summary>
    public RectTransform? headCursorX;
    /// <summary>The horizontal line of the head cross-hair.</summary>
    public RectTransform? headCursorY;
    public KGVEditHeadScale? editHeadScale;
    public KGVEditHeadOffset? editHeadOffset;

    /// <summary>Whether the screen takes touches: false while the block covers it.</summary>
    public static bool interactable
    {
        get => Instance?.raycastBlock is not { } block || !block.gameObject.activeSelf;
        set
        {
            if (Instance?.raycastBlock is { } block) block.gameObject.SetActive(!value);
        }
    }

    /// <summary>Where the head cross-hair crosses, in the composed image's layout units.</summary>
    public static Vector2 headCursorPosition
    {
        get => Instance is { headCursorX: { } x, headCursorY: { } y } ? new Vector2(x.anchoredPosition.X, y.anchoredPosition.Y) : Vector2.Zero;
        set
        {
            if (Instance is not { headCursorX: { } x, headCursorY: { } y }) return;
            x.anchoredPosition = new Vector2(value.X, 0);
            y.anchoredPosition = new Vector2(0, value.Y);
        }
    }

    public static bool displayHeadCursor
    {
        set
        {
            Instance?.headCursorX?.gameObject.SetActive(value);
            Instance?.headCursorY?.gameObject.SetActive(value);
        }
    }

    public static void Status(string text)
    {
        if (Instance?.status is { } line) line.text = text;
    }

    public static void Message(string text)
    {
        if (Instance?.message is { } line) line.text = text;
    }

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start() => interactable = true;

    protected override void Update()
    {
        if (kelvaGraph is not null)
            Status(kelvaGraph.isLoading
                ? LoadingStatus
                : string.Format(CultureInfo.InvariantCulture, "HeadPos={0} Scale={1:0.00}", VectorText.Of(kelvaGraph.headPosition), kelvaGraph.headScale));
        // the editors' controls take the flavour text's place while either is switched on
        if (kelvaTextArea is not null)
        {
            var editing = KGVConfigWindow.Instance is { } config
                && (config.editHeadOffsetToggle?.isOn == true || config.editHeadScaleToggle?.isOn == true);
            if (kelvaTextArea.gameObject.activeSelf == editing) kelvaTextArea.gameObject.SetActive(!editing);
        }
    }

    public void OnValueChange_BluePrintSlider(float norm)
    {
        if (bluePrint is null) return;
        var c = bluePrint.color;
        bluePrint.color = new Color(c.r, c.g, c.b, norm);
    }

    public void OnValueChange_HeadScaleSlider(float scale)
    {
        if (kelvaGraph is not null) kelvaGraph.headScale = scale;
        Message(string.Format(CultureInfo.InvariantCulture, "HeadScale : {0:0.00}", scale));
    }
}
