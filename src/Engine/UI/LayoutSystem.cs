/*
 * Brings rects and graphics up to date in one pass. Groups check their children first, because a
 * change there queues a rebuild that must be in the queue before it is run. Graphics come last, so
 * they build from the rects that layout has set.
 */
namespace Kelva.Engine;

/// <summary>The layout phase: screen canvases follow the screen, pending layouts rebuild, then dirty meshes.</summary>
public sealed class LayoutSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Layout;

    public void Run(World world) => RebuildAll();

    public static void RebuildAll()
    {
        Canvas.FitAll();
        foreach (var c in Canvas.Active.ToArray())
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            foreach (var g in c.GetComponentsInChildren<LayoutGroup>()) if (g.enabled) g.CheckChildren();
        }
        // Rects marked while this runs stay queued for the next call, since the queue is copied
        // and cleared first.
        LayoutRebuilder.RebuildPending();
        foreach (var c in Canvas.Active.ToArray())
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            foreach (var g in c.GetComponentsInChildren<Graphic>())
            {
                if (!g.enabled) continue;
                if (g is Text t) t.CheckAtlas();
                g.Rebuild();
            }
        }
    }
}
