using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>The command-sigil dialog of the home player panel and of the battle. It belongs to the battle and is
/// not built yet; this holds the member the player panel calls.</summary>
public class SigilDetailDialog : Dialog
{
    public enum Mode { Normal = 0, Battle = 1 }

    public static SigilDetailDialog? instance { get; private set; }

    static SigilDetailDialog() => World.Started += _ => instance = null;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    public void Open(Mode mode)
    {
        // the sigil count, its explanation and the battle-mode use are left to the battle's own work
    }
}
