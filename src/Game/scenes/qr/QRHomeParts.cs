using Kelva.Engine;

namespace Kelva.Game.Scenes;

/// <summary>The home footer. It belongs to the home scenes and is not built yet; this holds the member the QR scene
/// sets.</summary>
public class UIFooter : Behaviour
{
    public GameObject? panel;

    /// <summary>Shows or hides the footer's panel.</summary>
    public bool display
    {
        set => panel?.SetActive(value);
    }
}

/// <summary>The player status panel of the home scenes. It belongs to them and is not built yet; this holds the
/// members the QR menu calls.</summary>
public class TerminalPlayer : Behaviour
{
    public void Refresh()
    {
        // name, icon, sigils and jewels are left to the home scenes' own work
    }

    public void RefreshFigure()
    {
        // the home figure is left to the home scenes' own work
    }
}
