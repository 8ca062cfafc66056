namespace Kelva.Engine;

/// <summary>One vertex of the draw list: a position in target pixels (x right, y up from the bottom edge; z: for a
/// camera's commands the distance in front of the camera, else unused), a colour and a uv.</summary>
public struct DrawVertex(Vector3 position, Color32 color, Vector2 uv)
{
    public Vector3 position = position;
    public Color32 color = color;
    public Vector2 uv = uv;
}

/// <summary>Textured, coloured triangles with an optional clip rectangle (target pixels), drawn in list order.</summary>
public sealed class DrawCommand
{
    public Texture? Texture;
    public DrawVertex[] Vertices = Array.Empty<DrawVertex>();
    public int[] Indices = Array.Empty<int>();
    public Rect? Clip;

    /// <summary>The shader that back ends may run instead of plain textured drawing (null: plain).</summary>
    public object? Material;

    /// <summary>Whether the command tests against and writes the target's depth buffer (a camera's commands; the
    /// buffer starts empty with each list, and vertex z is the depth).</summary>
    public DepthMode Depth;

    /// <summary>Vertex z is the distance in front of a perspective camera: uv and colour are interpolated across a
    /// triangle by that distance, not linearly on the screen.</summary>
    public bool Perspective;
}

/// <summary>How a command takes part in depth testing. <see cref="Write"/> marks only pixels drawn at least half
/// opaque, so the clear parts of a cut-out picture hide nothing behind them.</summary>
public enum DepthMode
{
    /// <summary>Drawn in list order over whatever is there.</summary>
    Off,
    /// <summary>Hidden where something nearer was drawn; leaves the buffer as it is.</summary>
    Test,
    /// <summary>Hidden where something nearer was drawn; its own opaque pixels hide what comes later behind them.</summary>
    Write,
}

/// <summary>Everything one target (the screen, or a render texture) shows this frame, in drawing order.</summary>
public sealed class DrawList
{
    public DrawList(int width, int height, RenderTexture? target = null)
    {
        Width = width;
        Height = height;
        Target = target;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Null for the screen.</summary>
    public RenderTexture? Target { get; }

    /// <summary>Colour the target is cleared to first; null keeps what it holds.</summary>
    public Color? Clear { get; set; }

    public List<DrawCommand> Commands { get; } = new();

    public void Add(DrawCommand c) => Commands.Add(c);

    /// <summary>Adds a quad of four vertices (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Texture? texture, DrawVertex bl, DrawVertex tl, DrawVertex tr, DrawVertex br, Rect? clip = null) =>
        Commands.Add(new DrawCommand { Texture = texture, Vertices = new[] { bl, tl, tr, br }, Indices = new[] { 0, 1, 2, 2, 3, 0 }, Clip = clip });
}

/// <summary>What a frame draws: render-texture lists first, then the screen's.</summary>
public sealed class FrameDrawing
{
    public List<DrawList> Lists { get; } = new();
}

/// <summary>Turns draw lists into pixels (the window's GPU, or the software rasteriser).</summary>
public interface IDrawBackend
{
    void Draw(FrameDrawing frame);
}
