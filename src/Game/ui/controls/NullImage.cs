using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>An invisible graphic that catches touches: it is hit-tested by its rectangle whether or not it
/// draws, and draws only when asked to (for checking its extent).</summary>
public class NullImage : Graphic
{
    [SerializeField] private bool m_DisplayOnPlay;
    [SerializeField] private bool m_Display = true;

    public bool displayOnPlay
    {
        get => m_DisplayOnPlay;
        set { m_DisplayOnPlay = value; SetAllDirty(); }
    }

    public bool display
    {
        get => m_Display;
        set { m_Display = value; SetAllDirty(); }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var show = Application.isPlaying ? m_DisplayOnPlay : m_Display;
        if (show) base.OnPopulateMesh(vh);
        else vh.Clear();
    }
}
