using Kelva.Engine;

namespace Kelva.Demos;

/// <summary>Small builders the 3D demo scenes share: quads and the pictures they show. Interface pieces come from
/// the game's own kit.</summary>
internal static class DemoKit
{
    /// <summary>A square quad of <paramref name="size"/> under <paramref name="root"/> at a world position.</summary>
    public static GameObject Quad(string name, GameObject root, Vector3 at, float size, Material material)
    {
        var go = new GameObject(name, typeof(QuadRenderer));
        go.transform.SetParent(root.transform, false);
        go.transform.position = at;
        go.transform.localScale = new Vector3(size, size, 1);
        go.GetComponent<QuadRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>A checkerboard of the tint and a darker, half-clear shade of it.</summary>
    public static Texture2D Checker(Color tint)
    {
        var t = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? tint : tint * 0.45f + new Color(0, 0, 0, 0.55f));
        t.Apply();
        return t;
    }

    /// <summary>A soft white dot for particles.</summary>
    public static Texture2D Dot()
    {
        var t = new Texture2D(32, 32);
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
                t.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(1 - d * d)));
            }
        t.Apply();
        return t;
    }
}
