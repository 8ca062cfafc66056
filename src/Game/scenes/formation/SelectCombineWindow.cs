using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>The combine window of the formation scene. Its card, part tiles and controls belong to the combine
/// work and are not built yet; this holds what the scene's states call.</summary>
public class SelectCombineWindow : Window
{
    public enum Mode { Normal = 0, Edit = 1, Blank = 2 }

    public const int DeckMax = 10;

    private static readonly InstanceSlot<SelectCombineWindow> slot = new();

    public static SelectCombineWindow? instance => slot.Value;

    public Mode mode;

    /// <summary>True while an opening builds the window.</summary>
    public bool isLoading { get; private set; }

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public void Open(Mode mode)
    {
        this.mode = mode;
        Debug.LogError("SelectCombineWindow.Open(" + mode + "): the combine window is not built yet");
    }
}
