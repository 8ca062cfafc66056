/*
 * Shows the title for the menu's current mode and passes back clicks to the menu, whose Refresh
 * sets the new mode here through SetMode.
 */
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>The titles of the menu's modes and the back button.</summary>
public class TerminalHeader : Behaviour
{
    /// <summary>
    /// The numbers must match TerminalMenu.Mode, which is cast to this by value, and the order of
    /// titles: Random (2) shows titles[2].
    /// </summary>
    public enum Mode { Top = 0, Scenario = 1, Random = 2 }

    public GameObject? objectBack;
    public GameObject?[] titles = [];
    public Mode mode;

    public void Initialize() { }

    public void SetMode(Mode mode)
    {
        this.mode = mode;
        Refresh();
    }

    public void Refresh()
    {
        objectBack?.SetActive(mode != Mode.Top);
        for (var i = 0; i < titles.Length; i++) titles[i]?.SetActive(i == (int)mode);
    }

    public void OnclickBack() => SceneTerminal.Instance?.menu?.OnClickBack();
}
