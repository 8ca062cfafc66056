using System.Globalization;

namespace Kelva.Engine;

/// <summary>Vectors as log lines show them: each part with one decimal, in parentheses, in the invariant culture.</summary>
public static class VectorText
{
    public static string Of(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1})");

    public static string Of(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
}
