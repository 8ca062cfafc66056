using Kelva.Engine;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>The head scale editor over the composed image.</summary>
public class KGVEditHeadScale : Behaviour
{
    /// <summary>Applies the edited scale of the current body again.</summary>
    public void ResetEdit()
    {
        // the editor itself comes with the head scale data
    }
}
