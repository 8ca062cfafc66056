/*
 * Times how bundles held in memory are turned back into engine objects. Setup boots a headless
 * host, builds one bundle of textures and one of an object tree, and keeps their bytes in two
 * fields; the host stays up until Cleanup. Each benchmark opens one of these arrays, loads what it
 * holds and unloads it again, so that every call starts from the bytes.
 */
using BenchmarkDotNet.Attributes;
using Kelva.Engine;

namespace Kelva.Benchmarks;

public class BundleTemplateComponent : Behaviour
{
    public int value;
    public Vector3 offset;
    public string label = "";
    /// <summary>
    /// The node made just before this one, null on Node1; Node10 points at its sibling Node9, so
    /// these references do not follow the tree.
    /// </summary>
    public GameObject? next;
}

/// <summary>Load time and memory of a bundle of 50 textures of 1024x1024 and of a template of 500 objects.</summary>
[MemoryDiagnoser]
public class BundleBenchmarks
{
    private byte[] textures = [];
    private byte[] template = [];
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Boot("Empty");
        ComponentRegistry.Register<BundleTemplateComponent>();
        var w = new BundleWriter();
        for (var i = 0; i < 50; i++)
        {
            var t = new Texture2D(1024, 1024);
            var px = t.Pixels;
            // p counts bytes, four to a pixel and 4096 to a row: p >> 12 is the row modulo 256,
            // and p >> 4 steps once every four pixels. i * 5 ends at 245, so it tells the textures
            // apart without wrapping.
            for (var p = 0; p < px.Length; p += 4) { px[p] = (byte)(p >> 12); px[p + 1] = (byte)(i * 5); px[p + 2] = (byte)(p >> 4); px[p + 3] = 255; }
            w.AddTexture("Tex" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), t);
        }
        textures = w.Build();

        var root = new GameObject("Root");
        var parent = root.transform;
        GameObject? previous = null;
        for (var i = 1; i < 500; i++)
        {
            var go = new GameObject("Node" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Node1 to Node9 hang from Root. Each tenth node does too and takes the nine after it,
            // so Node11 to Node19 sit below Node10.
            go.transform.SetParent(i % 10 == 0 ? root.transform : parent, false);
            var c = go.AddComponent<BundleTemplateComponent>();
            c.value = i;
            c.offset = new Vector3(i, -i, 0.5f);
            c.label = "node " + i;
            c.next = previous;
            previous = go;
            parent = i % 10 == 0 ? go.transform : parent;
        }
        template = new BundleWriter().AddTemplate("Big", root).Build();
        EngineObject.DestroyImmediate(root);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int LoadFiftyTextures()
    {
        var b = AssetBundle.Open(textures, "textures.abd");
        var sum = 0;
        foreach (var n in b.GetAllAssetNames()) sum += b.LoadAsset<Texture2D>(n)!.width;
        b.Unload(true);
        return sum;
    }

    [Benchmark]
    public int LoadTemplateOfFiveHundredObjects()
    {
        var b = AssetBundle.Open(template, "template.abd");
        var go = b.LoadAsset<GameObject>("Big")!;
        // Comes to 499: Node1 to Node499 carry the component, Root does not.
        var n = go.GetComponentsInChildren<BundleTemplateComponent>(true).Length;
        b.Unload(true);
        return n;
    }
}
