using Kelva.Engine;

namespace Kelva.Game.Content.Network;

/// <summary>
/// Where the game finds its servers: the status server, and the patch server a new request queue starts with
/// until a status reply names another. The program (or a test) sets it in the world's services before the first
/// scene; without it the game uses the build's default addresses.
/// </summary>
public sealed class ContentEndpoints(string statusUrl, string patchUrl = NetworkSettings.DefaultPatchServerUrl)
{
    /// <summary>Base address of the status server, ending with "/"; "status.json" is fetched below it.</summary>
    public string StatusUrl { get; } = WithSlash(statusUrl);

    public string PatchUrl { get; } = WithSlash(patchUrl);

    public static ContentEndpoints? Current => World.HasCurrent ? World.Current.Services.TryGet<ContentEndpoints>() : null;

    /// <summary>The world's endpoints, or the build's defaults.</summary>
    public static ContentEndpoints OrDefault => Current ?? new ContentEndpoints(NetworkSettings.DefaultStatusServerUrl);

    private static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
