namespace Kelva.Engine;

/// <summary>
/// Where a wrapped label may start a new row inside a run of characters without spaces (a space is always a
/// place to break). A world that sets one as a service wraps every label by it; without one, a row may break
/// before or after any CJK character.
/// </summary>
public interface ILineBreakRules
{
    /// <summary>A good place to break between two characters (code points): the row breaks at the last such
    /// place that fits. <paramref name="earlier"/> is the character before <paramref name="before"/> on the same
    /// source line, or -1 when there is none: some words are told from a phrase boundary only by it.</summary>
    bool IsPreferredBreak(int earlier, int before, int after);

    /// <summary>A place where a break is still allowed when no preferred one fits on the row.</summary>
    bool IsAllowedBreak(int before, int after);
}
