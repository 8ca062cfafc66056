using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

internal static class MeshColor
{
    /// <summary>Combines a vertex colour with an effect colour; a mode outside the three leaves the vertex as it was.</summary>
    public static Color32 Blend(Color32 vertex, Color effect, int mode)
    {
        Color v = vertex;
        return mode switch
        {
            (int)Blending.Override => effect,
            (int)Blending.Add => (Color32)(v + effect),
            (int)Blending.Multiply => (Color32)(v * effect),
            _ => vertex,
        };
    }

    /// <summary>The effect colour with its alpha scaled by the vertex's alpha, as outlines and shadows take it.</summary>
    public static Color32 Tinted(Color effect, byte vertexAlpha)
    {
        Color32 c = effect;
        c.a = (byte)(c.a * vertexAlpha / 255);
        return c;
    }

    /// <summary>The mesh as its vertex list, in order.</summary>
    public static List<UIVertex> Vertices(VertexHelper vh)
    {
        var list = new List<UIVertex>(vh.currentVertCount);
        var v = new UIVertex();
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            list.Add(v);
        }
        return list;
    }
}
