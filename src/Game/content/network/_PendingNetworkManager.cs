/*
 * Holds one process-wide, settable address string that starts out empty.
 */
namespace Kelva.Game.Content.Network;

public class NetworkManager
{
    public static string patchConnectURL { get; set; } = "";
}
