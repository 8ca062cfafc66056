using Kelva.Engine;
using Kelva.Game.Content.Patch;

namespace Kelva.Benchmarks;

/// <summary>What the frame benchmarks share: the bundles they write before their scene loads, and a frame stepped
/// without its render.</summary>
internal static class BenchWorld
{
    /// <summary>Writes a bundle where the patch loader reads it; the key is below the patch folder's bundles.</summary>
    public static void WriteBundle(string key, byte[] bundle)
    {
        var path = PatchManager.PatchFolder + "AssetBundles/" + key;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bundle);
    }

    /// <summary>Every phase of a frame but the render.</summary>
    public static void FrameWithoutRender(EngineHost host, RenderSystem render)
    {
        render.Enabled = false;
        try { host.Frame(); }
        finally { render.Enabled = true; }
    }
}
