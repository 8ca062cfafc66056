namespace Kelva.Engine;

/// <summary>A producer of draw lists for the frame: cameras (their renderers) and canvases.</summary>
public interface IRenderPass
{
    /// <summary>Passes run in ascending order: cameras before canvases.</summary>
    int Order { get; }

    void Render(World world, FrameDrawing frame);
}

/// <summary>
/// The render phase: every pass adds its draw lists (render-texture targets first, then the screen) and the
/// world's draw back end turns the frame into pixels.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private readonly List<IRenderPass> passes = new();

    public FramePhase Phase => FramePhase.Render;

    /// <summary>The frame drawn last, for back ends that present it later and for tests.</summary>
    public FrameDrawing? LastFrame { get; private set; }

    public void AddPass(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>False skips the render phase (frames then draw nothing); captures still compose on request.</summary>
    public bool Enabled { get; set; } = true;

    public void Run(World world)
    {
        if (!Enabled) return;
        var frame = Compose(world);
        LastFrame = frame;
        world.Services.TryGet<IDrawBackend>()?.Draw(frame);
    }

    /// <summary>Runs every pass into a new frame without drawing it (captures use it).</summary>
    public FrameDrawing Compose(World world)
    {
        var frame = new FrameDrawing();
        foreach (var p in passes) p.Render(world, frame);
        // render textures are drawn before the screen so the screen can show them; the sort keeps pass order
        var ordered = frame.Lists.OrderBy(l => l.Target is null ? 1 : 0).ToList();
        frame.Lists.Clear();
        frame.Lists.AddRange(ordered);
        return frame;
    }
}
