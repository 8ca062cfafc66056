using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Common;

/// <summary>The figure list window. It belongs to the figure list work and is not built yet; this holds the
/// member my room calls.</summary>
public class ChampionListWindow : Window
{
    private static readonly InstanceSlot<ChampionListWindow> slot = new();

    public static ChampionListWindow? instance => slot.Value;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    public static void OpenList(bool fade)
    {
        // loading the owned parts, sorting and opening with the screen fade are left to the figure list's own work
    }
}
