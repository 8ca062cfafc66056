using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.ModelViewer;

/// <summary>
/// The model viewer's panel: the status line with the two anchors and the head's scale, the 2D image of the same
/// pair, the camera's zoom and reset, the reverse toggle and the exit. While a load runs a screen-wide block takes
/// every touch.
/// </summary>
public class KMVUI : Behaviour
{
    public const string LoadingStatus = "Loading...";
    public const float ZoomStep = 0.1f;

    private static readonly InstanceSlot<KMVUI> slot = new();

    public static KMVUI? Instance => slot.Value;

    public NullImage? raycastBlock;
    public Text? status;
    public Text? message;
    public TouchCamera? touchCamera;
    public KMVChampionSelector? headSelector;
    public KMVChampionSelector? bodySelector;
    public UIKelvaGraphImage? kelvaGraph;

    /// <summary>Whether the screen takes touches: false while the block covers it.</summary>
    public static bool interactable
    {
        get => Instance?.raycastBlock is not { } block || !block.gameObject.activeSelf;
        set
        {
            if (Instance?.raycastBlock is { } block) block.gameObject.SetActive(!value);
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

    protected override void Start()
    {
        interactable = true;
        Message("");
    }

    protected override void Update()
    {
        var model = KMVWorld.Instance?.kelvaModel;
        if (kelvaGraph is { isLoading: true } || model is { isLoading: true })
        {
            Status(LoadingStatus);
            return;
        }
        if (model is null) return;
        var h = model.headPosition;
        var b = model.bodyPosition;
        Status(string.Format(CultureInfo.InvariantCulture, "Head({0:0.00}, {1:0.00}, {2:0.00}) Body({3:0.00}, {4:0.00}, {5:0.00}) Scale:{6:0.00}",
            h.X, h.Y, h.Z, b.X, b.Y, b.Z, model.headScale));
    }

    public void OnHold_ZoomInButton() => touchCamera?.AddDistance(-ZoomStep);

    public void OnHold_ZoomOutButton() => touchCamera?.AddDistance(ZoomStep);

    public void OnClick_ResetButton() => touchCamera?.ResetCamera();

    public void OnChange_ReverseToggle(bool isOn) => KMVWorld.Instance?.kelvaModel?.ReverseModel(isOn);

    public void OnClick_ExitButton() => SceneSequence.ChangeSceneForce("Title", 0, null, true, true);
}
