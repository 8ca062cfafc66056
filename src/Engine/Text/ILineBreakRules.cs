namespace Kelva.Engine;

/// <summary>
/// Where a wrapped label may start a new row inside a run of characters without spaces (a space is always a
/// place to break). A world that sets one as a service wraps every label by it; without one, a row may break
/// before or after any CJK character.
/// </summary>
public interface ILineBreakRules
{
    /// <summary>A good place to break between two characters (code points): the row breaks at the last such
    /// place that fits.</summary>
    bool IsPreferredBreak(int before, int after);

    /// <summary>A place where a break is still allowed when no preferred one fits on the row.</summary>
    bool IsAllowedBreak(int before, int after);
}
