using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>The deck window. It belongs to the formation work and is not built yet; this holds the members the
/// summon scene calls.</summary>
public class SelectDeckWindow : Window
{
    public enum Mode { SelectDeck = 0, SelectSlot = 1, SelectCopy = 2, ModeMax = 3 }

    private static readonly InstanceSlot<SelectDeckWindow> slot = new();

    public static SelectDeckWindow? instance => slot.Value;

    public Mode mode;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    public void Open(Mode mode)
    {
        // the rows, their pictures and the opening are left to the formation work
        this.mode = mode;
    }
}
