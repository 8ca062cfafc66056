namespace Kelva.Game.Content.Network;

/// <summary>
/// The four release-phase codes of the status file ("status.json", member "status"). The content kit writes them
/// and the game compares them, so both read them from here; a deployment's status server must publish the same texts.
/// </summary>
public static class ServiceStatusCodes
{
    public const string TextBeforeRelease = "KvPhase0Before";
    public const string TextRelease1 = "KvPhase1Open01";
    public const string TextRelease2 = "KvPhase2Event2";
    public const string TextAfterRelease = "KvPhase3Closed";

    public static readonly IReadOnlyList<string> All = [TextBeforeRelease, TextRelease1, TextRelease2, TextAfterRelease];
}
