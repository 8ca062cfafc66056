using Kelva.Game.Content.Assets;

namespace Kelva.Game.UI.Controls;

/// <summary>What the kit's controls share: restyling their child graphics per state and their sounds.</summary>
internal static class UIControls
{
    /// <summary>Runs the operation of a selection state (Normal 0 to Disabled 4) on every transition.</summary>
    public static void ApplyTransitions(GraphicTransition[] transitions, int state)
    {
        foreach (var t in transitions)
        {
            if (t is null || t.IsDestroyed) continue;
            switch (state)
            {
                case 1: t.HighlightedState(); break;
                case 2: t.PressedState(); break;
                case 3: t.SelectedState(); break;
                case 4: t.DisabledState(); break;
                default: t.NormalState(); break;
            }
        }
    }

    /// <summary>Plays a named sound; controls without one stay silent.</summary>
    public static void PlaySE(string? name)
    {
        if (!string.IsNullOrEmpty(name)) AudioManager.PlaySE(name, 1);
    }
}
