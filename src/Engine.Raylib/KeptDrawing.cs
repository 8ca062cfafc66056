using System.Runtime.InteropServices;

namespace Kelva.Engine.Raylib;

/// <summary>
/// A copy of the last list a render texture was drawn from, with the state of every picture it drew: a list that
/// matches it would draw the same pixels again, so the target keeps what it holds. Lists that draw from a render
/// texture never match, since that picture may have been drawn anew.
/// </summary>
internal sealed class KeptDrawing
{
    private readonly record struct Kept(Texture? Texture, int Version, int Width, int Height, FilterMode Filter, TextureWrapMode Wrap,
        Rect? Clip, object? Material, int MaterialVersion, DepthMode Depth, bool Perspective, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);

    private readonly List<Kept> commands = new();
    private DrawVertex[] vertices = new DrawVertex[64];
    private int[] indices = new int[96];
    private int vertexCount, indexCount;
    private Color? clear;
    private bool any;

    /// <summary>Forgets the kept list: the next one is drawn whatever it holds.</summary>
    public void Forget() => any = false;

    public bool Matches(DrawList list) => list.Commands.Count == commands.Count && MatchingCommands(list) == commands.Count;

    /// <summary>How many of the list's first commands are those the kept list began with, drawn from the same
    /// pictures as they were then (none when the clear differs).</summary>
    public int MatchingCommands(DrawList list)
    {
        if (!any || list.Clear != clear) return 0;
        var n = Math.Min(list.Commands.Count, commands.Count);
        for (var i = 0; i < n; i++)
            if (!Same(list.Commands[i], commands[i])) return i;
        return n;
    }

    private bool Same(DrawCommand c, Kept k)
    {
        if (c.Texture is RenderTexture || !ReferenceEquals(c.Texture, k.Texture) || c.Clip != k.Clip || !ReferenceEquals(c.Material, k.Material)
            || c.Depth != k.Depth || c.Perspective != k.Perspective || c.Vertices.Length != k.VertexCount || c.Indices.Length != k.IndexCount)
            return false;
        if (c.Texture is { } t && (t.Version != k.Version || t.width != k.Width || t.height != k.Height || t.filterMode != k.Filter || t.wrapMode != k.Wrap))
            return false;
        if (c.Material is Material m && m.Version != k.MaterialVersion) return false;
        return MemoryMarshal.AsBytes(c.Vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(vertices.AsSpan(k.FirstVertex, k.VertexCount)))
            && c.Indices.AsSpan().SequenceEqual(indices.AsSpan(k.FirstIndex, k.IndexCount));
    }

    public void Keep(DrawList list)
    {
        commands.Clear();
        vertexCount = indexCount = 0;
        clear = list.Clear;
        foreach (var c in list.Commands)
        {
            var t = c.Texture;
            commands.Add(new Kept(t, t?.Version ?? 0, t?.width ?? 0, t?.height ?? 0, t?.filterMode ?? default, t?.wrapMode ?? default,
                c.Clip, c.Material, (c.Material as Material)?.Version ?? 0, c.Depth, c.Perspective, vertexCount, c.Vertices.Length, indexCount, c.Indices.Length));
            Append(ref vertices, ref vertexCount, c.Vertices);
            Append(ref indices, ref indexCount, c.Indices);
        }
        any = true;
    }

    private static void Append<T>(ref T[] into, ref int count, T[] items)
    {
        if (count + items.Length > into.Length) Array.Resize(ref into, Math.Max(into.Length * 2, count + items.Length));
        items.CopyTo(into, count);
        count += items.Length;
    }
}
