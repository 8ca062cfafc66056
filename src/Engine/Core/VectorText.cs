using System.Globalization;

namespace Kelva.Engine;

/// <summary>Vectors as log lines and readouts show them: each part with one decimal, in parentheses, separated by a
/// comma and a space, in the invariant culture.</summary>
public static class VectorText
{
    // adding zero turns a negative zero into zero, so a centred value never reads "-0.0"
    public static string Of(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X + 0f:F1}, {v.Y + 0f:F1})");

    public static string Of(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X + 0f:F1}, {v.Y + 0f:F1}, {v.Z + 0f:F1})");
}
