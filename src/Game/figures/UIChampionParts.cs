using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Figures;

/// <summary>Three toggles telling which roles of a part (head, body, land) the player owns.</summary>
public class UIChampionParts : Behaviour
{
    public UIToggle?[] partsToggles = new UIToggle?[3];

    public void SetChampionParts(bool head, bool body, bool land)
    {
        bool[] flags = [head, body, land];
        for (var i = 0; i < flags.Length && i < partsToggles.Length; i++)
            if (partsToggles[i] is { } t) t.isOn = flags[i];
    }
}
