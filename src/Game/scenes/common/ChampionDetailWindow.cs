using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Common;

/// <summary>The figure detail window. It belongs to the figure detail work and is not built yet; this holds the
/// member the pre-battle window calls.</summary>
public class ChampionDetailWindow : Window
{
    public delegate void OnClosed();

    private static readonly InstanceSlot<ChampionDetailWindow> slot = new();

    public static ChampionDetailWindow? instance => slot.Value;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    public void Open(int headId, int bodyId, int landId, OnClosed? onClosed, bool fadeOut, bool isCombine)
    {
        // loading the figure's images, the screen fade and the opening are left to the figure detail's own work
    }
}
