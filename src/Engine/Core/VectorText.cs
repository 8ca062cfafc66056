using System.Globalization;

namespace Kelva.Engine;

/// <summary>The text form of vectors in readouts and log lines: the components in parentheses, separated by a comma
/// and a space, one decimal each, in the invariant culture.</summary>
public static class VectorText
{
    // adding zero turns a negative zero into zero, so a centred value never reads "-0.0"
    public static string ToText(this Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X + 0f:F1}, {v.Y + 0f:F1})");
}
