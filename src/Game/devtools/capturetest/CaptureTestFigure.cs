using Kelva.Engine;

namespace Kelva.Game.DevTools.CaptureTest;

/// <summary>The figure the capture tests film: a quad that shows the unmixed figure of one part (its card art) once
/// the art has arrived; without art it stays a plain panel.</summary>
public class CaptureTestFigure : Behaviour
{
    public QuadRenderer? quad;
    public int championId = 1;

    protected override void Start() => TestUtil.LoadFigureCard(championId, (art, _) =>
    {
        if (this == null || quad?.sharedMaterial is not { } material || art is null) return;
        material.mainTexture = art;
        quad.size = new Vector2(quad.size.Y * art.width / Math.Max(1, art.height), quad.size.Y);
    });
}
