namespace Kelva.Game.UI.Effects;

/// <summary>How an effect colour combines with a vertex's own colour, channel by channel.</summary>
public enum Blending
{
    Override = 0,
    Add = 1,
    Multiply = 2,
}
