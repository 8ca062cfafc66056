namespace Kelva.Engine;

/// <summary>Per-world UI bookkeeping: the enabled canvases and the layouts waiting to rebuild.</summary>
internal sealed class UIState
{
    public readonly List<Canvas> Canvases = new();
    public readonly HashSet<RectTransform> PendingLayouts = new();

    public static UIState Current
    {
        get
        {
            var w = World.Current;
            var s = w.Services.TryGet<UIState>();
            if (s is null) { s = new UIState(); w.Services.Set(s); }
            return s;
        }
    }
}

/// <summary>Installs the drawing and UI frame systems in a host: pointer events, layout, the camera and canvas
/// passes and a draw back end.</summary>
public static class UISetup
{
    public static RenderSystem Install(EngineHost host, IDrawBackend backend)
    {
        var world = host.World;
        var events = host.GetSystem<EventSystem>();
        if (events is null)
        {
            events = new EventSystem();
            host.AddSystem(events);
        }
        world.Services.Set(events);
        if (host.GetSystem<LayoutSystem>() is null) host.AddSystem(new LayoutSystem());
        var render = host.GetSystem<RenderSystem>();
        if (render is null)
        {
            render = new RenderSystem();
            host.AddSystem(render);
        }
        render.AddPass(new CameraRenderPass());
        render.AddPass(new CanvasRenderPass());
        world.Services.Set(render);
        world.Services.Set(backend);
        return render;
    }
}
