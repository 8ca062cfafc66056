using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>The command-sigil dialog of the home player panel and of the battle. It belongs to the battle and is
/// not built yet; this holds the member the player panel calls.</summary>
public class SigilDetailDialog : Dialog
{
    public enum Mode { Normal = 0, Battle = 1 }

    private static readonly InstanceSlot<SigilDetailDialog> slot = new();

    public static SigilDetailDialog? instance => slot.Value;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    public void Open(Mode mode)
    {
        // the sigil count, its explanation and the battle-mode use are left to the battle's own work
    }
}
