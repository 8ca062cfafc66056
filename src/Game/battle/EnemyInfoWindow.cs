using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>The enemy information window of the pre-battle screens. It belongs to the battle and is not built yet;
/// this holds the members the QR history calls.</summary>
public class EnemyInfoWindow : Window
{
    private static readonly InstanceSlot<EnemyInfoWindow> slot = new();

    public static EnemyInfoWindow? instance => slot.Value;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnEnable() => slot.Claim(this);

    public void Open(int[] partIds)
    {
        // building the figure, its card counts and its card, then opening, is left to the battle's own work
    }
}
