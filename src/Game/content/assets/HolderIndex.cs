using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>
/// Reads one element of a holder's array. A template authored with fewer elements than its reader takes fails that
/// read with an error line and null, which the reader treats as a failed load, instead of throwing in the middle of
/// a screen.
/// </summary>
internal static class HolderIndex
{
    public static T? At<T>(T?[]? items, int index, Component holder, string field) where T : EngineObject
    {
        var count = items?.Length ?? 0;
        if (index >= 0 && index < count) return items![index];
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}.{1}[{2}] is missing on {3}: it holds {4}.",
            holder.GetType().Name, field, index, holder.gameObject.name, count));
        return null;
    }
}
