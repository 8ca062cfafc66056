/*
 * Pairs asset kinds with their manifest texts; TryParse searches through ToText, so the switch
 * there is the only table to extend for a new kind.
 */
namespace Kelva.Engine;

/// <summary>What a bundle entry holds. The manifest writes the kind as its lower-case text.</summary>
public enum AssetKind
{
    Template,
    Texture,
    Sprite,
    Atlas,
    Audio,
    Video,
    Text,
    Animator,
    Material,
}

public static class AssetKinds
{
    public static string ToText(AssetKind kind) => kind switch
    {
        AssetKind.Template => "template",
        AssetKind.Texture => "texture",
        AssetKind.Sprite => "sprite",
        AssetKind.Atlas => "atlas",
        AssetKind.Audio => "audio",
        AssetKind.Video => "video",
        AssetKind.Text => "text",
        AssetKind.Animator => "animator",
        AssetKind.Material => "material",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The match is exact: "texture" gives Texture, "Texture" or null gives false. On false, kind
    /// is still Template, the zero value, so test the result first.
    /// </summary>
    public static bool TryParse(string? text, out AssetKind kind)
    {
        foreach (var k in Enum.GetValues<AssetKind>())
            if (ToText(k) == text) { kind = k; return true; }
        kind = default;
        return false;
    }
}
