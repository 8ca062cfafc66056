namespace Kelva.Engine;

/// <summary>Where the game finds its status server; the program sets it in the world's services at start-up.</summary>
public sealed class ContentEndpoints(string statusUrl)
{
    /// <summary>Base address of the status server, ending with "/"; "status.json" is fetched below it.</summary>
    public string StatusUrl { get; } = statusUrl.EndsWith('/') ? statusUrl : statusUrl + "/";

    public static ContentEndpoints? Current => World.HasCurrent ? World.Current.Services.TryGet<ContentEndpoints>() : null;
}
