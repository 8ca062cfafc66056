using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>The pre-battle window. It belongs to the battle and is not built yet; this holds the members the QR
/// scene calls.</summary>
public class BattleReadyWindow : Window
{
    public delegate void OnClosed(int result);

    private static readonly InstanceSlot<BattleReadyWindow> slot = new();

    public static BattleReadyWindow? instance => slot.Value;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnEnable() => slot.Claim(this);

    public void Open(int stageId, OnClosed? onClosed, bool fadeOut, bool fadeIn)
    {
        // taking the stage's enemy, filling both figure cards and opening is left to the battle's own work
    }

    public void Open(string stageKey, OnClosed? onClosed, bool fadeOut, bool fadeIn)
    {
        // taking the QR stage's figure as the enemy, filling both figure cards and opening is left to the battle's own work
    }

    /// <summary>The plain window close, without any screen fade; a hidden window stays hidden.</summary>
    public void CloseNoFade()
    {
        if (isOpen) Close();
    }
}
