using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Common;

/// <summary>The figure list window. It belongs to the figure list work and is not built yet; this holds the
/// members my room and the combine window call.</summary>
public class ChampionListWindow : Window
{
    public enum ListMode { List = 0, SelectDeck = 1 }
    public enum ListType { Head = 0, Body = 1, Land = 2, Normal = 3 }
    public enum ReturnId { Cancel = -1, Remove = 0 }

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

    /// <summary>Opens the list as a part picker; <paramref name="callback"/> gets the chosen part id, or a
    /// <see cref="ReturnId"/>, when the list closes.</summary>
    public static void OpenSelectDeck(Action<int>? callback, ListType type, int selected, int[]? party, bool fadeOut) =>
        Debug.LogWarning("ChampionListWindow.OpenSelectDeck: the part picker is not built yet");
}
