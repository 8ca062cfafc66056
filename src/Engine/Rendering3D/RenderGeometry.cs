namespace Kelva.Engine;

/// <summary>A vertex in world space before a camera projects it.</summary>
public struct WorldVertex(Vector3 position, Color32 color, Vector2 uv)
{
    public Vector3 position = position;
    public Color32 color = color;
    public Vector2 uv = uv;
}

/// <summary>One texture's triangles from one renderer.</summary>
public sealed class GeometryBatch
{
    public Texture? Texture;
    public Material? Material;
    public int SortingOrder;
    public readonly List<WorldVertex> Vertices = new();
    public readonly List<int> Indices = new();
}

/// <summary>Collects the world-space triangles of the renderers a camera draws.</summary>
public sealed class RenderGeometry
{
    public List<GeometryBatch> Batches { get; } = new();

    public GeometryBatch Begin(Texture? texture, Material? material, int sortingOrder = 0)
    {
        var b = new GeometryBatch { Texture = texture, Material = material, SortingOrder = sortingOrder };
        Batches.Add(b);
        return b;
    }

    public void Clear() => Batches.Clear();
}
