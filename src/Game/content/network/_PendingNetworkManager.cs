using Kelva.Game.Core;

namespace Kelva.Game.Content.Network;

/// <summary>
/// Stand-in for the request queue with only the member the asset loader reads; the request queue itself replaces
/// this file.
/// </summary>
public class NetworkManager : Singleton<NetworkManager>
{
    /// <summary>The base address of sheets read straight from a server.</summary>
    public static string metaConnectURL => throw new NotImplementedException("NetworkManager.metaConnectURL is not built yet.");
}
