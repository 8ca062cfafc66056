using Kelva.Engine;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>The head offset editor over the composed image.</summary>
public class KGVEditHeadOffset : Behaviour
{
    /// <summary>Starts the edit again from the image's newly computed head position.</summary>
    public void ResetEdit()
    {
        // the editor itself comes with the head offset data
    }
}
