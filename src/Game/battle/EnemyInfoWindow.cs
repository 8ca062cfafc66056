using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>The enemy information window of the pre-battle screens. It belongs to the battle and is not built yet;
/// this holds the members the QR history calls.</summary>
public class EnemyInfoWindow : Window
{
    public static EnemyInfoWindow? instance { get; private set; }

    static EnemyInfoWindow() => World.Started += _ => instance = null;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnEnable() => instance = this;

    public void Open(int[] partIds)
    {
        // building the figure, its card counts and its card, then opening, is left to the battle's own work
    }
}
