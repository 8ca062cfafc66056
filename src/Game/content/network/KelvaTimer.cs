using Kelva.Game.Core;

namespace Kelva.Game.Content.Network;

/// <summary>The service clock. Only the review flag is declared here; the status checks belong to its own work.</summary>
public class KelvaTimer : Singleton<KelvaTimer>
{
    /// <summary>The status server named this application version as under store review.</summary>
    public bool IsReview;
}
