using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Content.Network;

/// <summary>
/// Build settings of the server side, shared by the game and the content kit: the four status codes the status
/// server publishes, the default server addresses and the header and key names of the game server protocol (all
/// empty in this game). The content kit writes the status file with the same codes the game compares against.
/// </summary>
public static class NetworkSettings
{
    /// <summary>Status codes of the release phases; exactly 14 letters or digits each.</summary>
    public const string StatusBeforeRelease = ServiceStatusCodes.TextBeforeRelease;
    public const string StatusRelease1 = ServiceStatusCodes.TextRelease1;
    public const string StatusRelease2 = ServiceStatusCodes.TextRelease2;
    public const string StatusAfterRelease = ServiceStatusCodes.TextAfterRelease;

    public const string DefaultStatusServerUrl = "https://status.kelva.example/";
    public const string DefaultPatchServerUrl = "https://patch.kelva.example/";

    public const string Setting_SessionKey = "";
    public const string Setting_SequenceKey = "";
    public const string Setting_CompressLzfKey = "";
    public const string Setting_CompressLz4Key = "";
    public const string Setting_MessagePackKey = "";

    /// <summary>The status code of a release phase by its number: 0 before release, 1 first phase, 2 second phase,
    /// 3 after release.</summary>
    public static string StatusCodeOfPhase(int phase) => phase switch
    {
        0 => StatusBeforeRelease,
        1 => StatusRelease1,
        2 => StatusRelease2,
        3 => StatusAfterRelease,
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "a release phase is 0, 1, 2 or 3"),
    };

    /// <summary>The text of "status.json" as a status server publishes it: the phase's code, the patch-server base
    /// address (ending in "/") and the version under store review ("none" when none is).</summary>
    public static string StatusFileText(int phase, string patchUrl, string reviewVersion = "none")
    {
        var tree = new Dictionary<string, object?>
        {
            ["status"] = StatusCodeOfPhase(phase),
            ["url"] = patchUrl,
            ["r_version"] = reviewVersion,
        };
        return JsonTree.Write(tree);
    }

    /// <summary>Reads a phase number given on a command line ("0" to "3").</summary>
    public static int ParsePhase(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n is < 0 or > 3)
            throw new FormatException("a release phase is 0, 1, 2 or 3, not " + text);
        return n;
    }
}
