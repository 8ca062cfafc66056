namespace Kelva.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>How the device reaches the internet, as the system reports it.</summary>
public interface IReachability
{
    NetworkReachability internetReachability { get; }
}
