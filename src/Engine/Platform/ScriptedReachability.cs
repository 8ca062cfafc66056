namespace Kelva.Engine;

/// <summary>Reachability in tests: whatever the test sets (a local network by default).</summary>
public sealed class ScriptedReachability : IReachability
{
    public NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
