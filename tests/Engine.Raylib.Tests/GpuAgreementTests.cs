/*
 * Draws one draw list twice into the same render texture, by the software rasteriser and by the
 * GPU, and compares the pixels. Build either returns a hand-made canvas list or fills a scene and
 * returns null, in which case the test steps a headless host and takes the list its camera
 * produced. The target is reset to a known gradient before each drawing, so both start alike and
 * any part that should be kept can be checked.
 */
using Kelva.Engine;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// The window's GPU drawing of a render texture against the software rasteriser's drawing of the same list, which
/// the headless runs and the pixel tests see: canvas drawing, and a camera's world with depth and perspective.
/// </summary>
[Collection(WindowThread.Collection)]
public sealed class GpuAgreementTests(WindowThread window)
{
    /// <summary>
    /// Small enough to compare quickly; the canvas coordinates, the clip and the allowed number of
    /// wrong pixels all go with this size.
    /// </summary>
    private const int Width = 192, Height = 144;

    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255), Yellow = new(255, 220, 0, 255);

    private static Texture2D Pattern(int w, int h, Func<int, int, Color32> f, FilterMode filter = FilterMode.Point) => TestPictures.Pattern(w, h, f, filter);

    /// <summary>
    /// A single texel gives the same colour wherever it is sampled, so differences come from
    /// geometry, depth or blending and not from filtering.
    /// </summary>
    private static Texture2D Flat(Color32 c) => Pattern(1, 1, (_, _) => c);

    /// <summary>
    /// The lowest bit of x ^ y is 0 when both are even or both odd, so neighbours alternate: (2, 2)
    /// gives a, (2, 3) gives b.
    /// </summary>
    private static Texture2D Checker(Color32 a, Color32 b, FilterMode filter) => Pattern(8, 8, (x, y) => ((x ^ y) & 1) == 0 ? a : b, filter);

    /// <summary>
    /// Adds a camera to the current world that draws into the target instead of the screen. The
    /// position is set before LookAt, which turns the camera from where it stands.
    /// </summary>
    private static Camera Cam(Vector3 at, Vector3 lookAt, RenderTexture target)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
        cam.targetTexture = target;
        cam.transform.position = at;
        cam.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Adds a textured quad to the scene. The sorting order sets when it is drawn, apart from its
    /// distance, which lets the cases draw far things after near ones.
    /// </summary>
    private static void Quad(Vector3 at, Vector3 euler, Vector2 size, Texture2D tex, int order = 0, int queue = CameraRenderPass.GeometryQueue)
    {
        var r = new GameObject("Quad").AddComponent<QuadRenderer>();
        r.transform.position = at;
        r.transform.localEulerAngles = euler;
        r.size = size;
        r.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { mainTexture = tex, renderQueue = queue };
        r.sortingOrder = order;
    }

    private static DrawVertex V(float x, float y, Color32 c, float u, float v) => new(new Vector3(x, y, 0), c, new Vector2(u, v));

    /// <summary>Each case fills the scene and gives the list to compare (null: the camera's list of the frame).</summary>
    private static readonly string[] Names =
    [
        "canvas drawing: translucent quads over each other, a smooth picture, a clip",
        "nearer geometry hides farther geometry drawn after it, and a command's own farther part",
        "layers of one plane draw in order, and clear or faint texels hide nothing",
        "a slanted picture keeps its perspective; see-through and overlay queues",
        "a camera on part of the target keeps the rest of the picture",
    ];

    /// <summary>
    /// The names double as test data and as keys: Build switches on a name's index in the array, so
    /// a new or moved name needs its case at the same position. The last name falls to the default
    /// branch.
    /// </summary>
    public static TheoryData<string> Cases => new(Names);

    private static DrawList? Build(string name, RenderTexture target)
    {
        switch (Array.IndexOf(Names, name))
        {
            case 0:
            {
                var list = new DrawList(Width, Height, target) { Clear = new Color(0.2f, 0.3f, 0.4f, 1f) };
                var smooth = Checker(Red, Blue, FilterMode.Bilinear);
                list.AddQuad(smooth, V(10, 10, Color.white, 0, 0), V(10, 130, Color.white, 0, 1), V(120, 130, Color.white, 1, 1), V(120, 10, Color.white, 1, 0));
                Color32 half = new(0, 255, 0, 128);
                list.AddQuad(null, V(60, 40, half, 0, 0), V(60, 100, half, 0, 1), V(180, 100, half, 1, 1), V(180, 40, half, 1, 0));
                Color32 yellow = new(255, 220, 0, 200);
                // Covers the whole canvas, but the clip leaves only x 150 to 180 and y 20 to 80,
                // which cuts across the edge of the translucent green quad.
                list.AddQuad(null, V(0, 0, yellow, 0, 0), V(0, 144, yellow, 0, 1), V(192, 144, yellow, 1, 1), V(192, 0, yellow, 1, 0), new Rect(150, 20, 30, 60));
                return list;
            }
            case 1:
            {
                Cam(new Vector3(0, 0, -10), Vector3.Zero, target);
                Quad(new Vector3(-1, 0, 0), Vector3.Zero, new Vector2(4, 4), Flat(Red), order: 0);
                // Three units farther than the red quad but drawn later, so where they overlap
                // only the depth test keeps red in front.
                Quad(new Vector3(1, 0, 3), Vector3.Zero, new Vector2(4, 4), Flat(Blue), order: 5);
                // one renderer whose near half comes first: the far half, drawn after it, stays behind
                var mesh = new Mesh
                {
                    vertices = [new(-3, -1, -2), new(-3, 1, -2), new(3, 1, -2), new(3, -1, -2), new(-1, -2, 4), new(-1, 2, 4), new(5, 2, 4), new(5, -2, 4)],
                    uv = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX],
                    colors = [Color.green, Color.green, Color.green, Color.green, Color.yellow, Color.yellow, Color.yellow, Color.yellow],
                    triangles = [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4],
                };
                var go = new GameObject("Mesh");
                go.transform.position = new Vector3(0, -2.5f, 0);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { mainTexture = Texture2D.whiteTexture };
                // Drawn after both quads, with its halves at z -2 and 4: the near half must cover
                // what it overlaps, and the far half must stay behind the near one within the same
                // command.
                renderer.sortingOrder = 9;
                return null;
            }
            case 2:
            {
                Cam(new Vector3(3, 2, -8), Vector3.Zero, target);
                Quad(Vector3.Zero, new Vector3(0, 20, 0), new Vector2(4, 4), Flat(Red), order: 1);
                var half = Pattern(2, 1, (x, _) => x == 0 ? new Color32(0, 0, 0, 0) : Blue);
                // Same place and angle as the red quad, so the depths are equal and the later
                // layer must still win. Its clear left half lets red show through.
                Quad(Vector3.Zero, new Vector3(0, 20, 0), new Vector2(4, 4), half, order: 2);
                // a faint picture (under half opaque) hides nothing either
                Quad(new Vector3(-4, 1.5f, 0), Vector3.Zero, new Vector2(2.5f, 2.5f), Flat(new Color32(255, 255, 255, 60)), order: 2);
                // The farthest quad, drawn last, so it fills every place where no depth was
                // written. It must cover the faint picture, whose alpha is 60 of 255, but not the
                // red and blue layers.
                Quad(new Vector3(0, 0, 4), Vector3.Zero, new Vector2(30, 30), Flat(Green), order: 3);
                return null;
            }
            case 3:
            {
                Cam(new Vector3(0, 2, -2), new Vector3(0, 0, 6), target);
                // Lies flat and runs from z 0 to 16, away from a camera at z -2. Over such a range
                // of depth, texture coordinates interpolated without perspective would visibly
                // bend the checks.
                Quad(new Vector3(0, 0, 8), new Vector3(90, 0, 0), new Vector2(6, 16), Checker(Red, Yellow, FilterMode.Bilinear));
                Quad(new Vector3(0, 1, 5), Vector3.Zero, new Vector2(3, 2), Flat(Blue), order: 1);
                // This quad and the next lie behind the blue one and partly overlap it, so the way
                // each queue treats depth shows in the picture.
                Quad(new Vector3(0.5f, 1, 7), Vector3.Zero, new Vector2(4, 1.5f), Flat(new Color32(0, 255, 0, 128)), queue: CameraRenderPass.TransparentQueue);
                Quad(new Vector3(-1, 1.2f, 9), Vector3.Zero, new Vector2(1.5f, 1.5f), Flat(new Color32(255, 255, 255, 160)), queue: CameraRenderPass.OverlayQueue);
                return null;
            }
            default:
            {
                var cam = Cam(new Vector3(0, 0, -10), Vector3.Zero, target);
                // On this target the rectangle is 115.2 pixels square and starts 38.4 from the
                // side, so its edges fall inside pixels and both drawings must round them alike.
                // Outside it the gradient must survive.
                cam.rect = new Rect(0.2f, 0.1f, 0.6f, 0.8f);
                Quad(Vector3.Zero, new Vector3(0, 30, 0), new Vector2(5, 5), Checker(Blue, Green, FilterMode.Point));
                Quad(new Vector3(0, 0, 2), Vector3.Zero, new Vector2(12, 3), Flat(Red), order: 1);
                return null;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_draws_a_render_texture_as_the_software_rasteriser_does(string name) => window.Run(() =>
    {
        // Created before Build runs, so that the objects Build adds go into this host's world.
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var target = new RenderTexture(Width, Height);
        // what the target held before: a list that keeps it draws over it
        var before = Pattern(Width, Height, (x, y) => new Color32((byte)(x * 255 / Width), (byte)(y * 255 / Height), 90, 255)).GetRawTextureData();
        target.LoadRawTextureData(before);
        var list = Build(name, target);
        if (list is null)
        {
            host.Step();
            // Single also checks that the frame holds exactly one list for this target.
            list = host.GetSystem<RenderSystem>()!.LastFrame!.Lists.Single(l => l.Target == target);
            // Without a command that uses depth, a camera case would compare only flat drawing and
            // prove little.
            Assert.Contains(list.Commands, c => c.Depth != DepthMode.Off);
        }

        // Stepping the host may already have drawn into the target, so the gradient is loaded
        // again, as it is before the GPU's turn.
        target.LoadRawTextureData(before);
        SoftwareRasterizer.DrawList(list, target);
        var software = target.GetRawTextureData();

        target.LoadRawTextureData(before);
        var frame = new FrameDrawing();
        frame.Lists.Add(list);
        gpu.Draw(frame);
        // Shows that the pixels read next come from the GPU's drawing and are not the gradient
        // loaded above.
        Assert.True(target.IsHeldBy(gpu), "the GPU holds the drawing");
        var drawn = target.GetRawTextureData();

        // edges and smooth sampling may round a level or two apart; a pixel off by more is a wrong pixel
        var (wrong, first) = TestPictures.Differences(drawn, software, Width, 12);
        // Half a percent of the picture, 138 of 27648 pixels, may differ by more than the
        // tolerance, which leaves room for edges that the two cover differently.
        Assert.True(wrong <= Width * Height / 200, $"{wrong} of {Width * Height} pixels differ; the first at {first}");
    });
}
