/*
 * Checks the pixels that come out when a camera's quads are drawn into a 200 x 200 screen. A test
 * sets up a camera with Cam and coloured quads with Quad, calls Draw for one step of the host,
 * then looks at single pixels, mostly at places found with WorldToScreenPoint. Some also read the
 * RenderSystem's last frame, to tell geometry that was never sent from geometry that was hidden.
 * Quads face the camera side unturned, and pixel rows count from the bottom.
 */
using Kelva.Engine;
using Kelva.Engine.Tests.UI;

namespace Kelva.Engine.Tests.Media;

/// <summary>A camera's world drawn by the software rasteriser: clipping at the near plane, depth and perspective.</summary>
public sealed class WorldDrawingTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 200, ScreenHeight = 200 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Plain, fully opaque colours, so a pixel names the quad it came from by an exact comparison.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Black = new(0, 0, 0, 255), Green = new(0, 255, 0, 255);

    /// <summary>
    /// The position is set before LookAt, because the turn is worked out from where the camera
    /// stands.
    /// </summary>
    private static Camera Cam(Vector3 at, Vector3 lookAt, RenderTexture? target = null)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.backgroundColor = Color.black;
        cam.targetTexture = target;
        cam.transform.position = at;
        cam.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// The sorting order and the queue are separate controls: the order places quads in the drawing
    /// sequence, the queue of the material decides how they treat depth.
    /// </summary>
    private static QuadRenderer Quad(string name, Vector3 at, Vector3 euler, Vector2 size, Texture2D tex, int order = 0, int queue = CameraRenderPass.GeometryQueue)
    {
        var r = new GameObject(name).AddComponent<QuadRenderer>();
        r.transform.position = at;
        r.transform.localEulerAngles = euler;
        r.size = size;
        r.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { mainTexture = tex, renderQueue = queue };
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// One texel, so the colour is the same wherever the quad is sampled.
    /// </summary>
    private static Texture2D Flat(Color32 c) => UIKit.Pattern(1, 1, (_, _) => c);

    /// <summary>
    /// The objects must be in place before this call, since the picture is that of the one frame
    /// stepped here.
    /// </summary>
    private Texture2D Draw()
    {
        host.Step();
        return host.Rasterizer.Screen!;
    }

    [Fact]
    public void A_ground_reaching_behind_the_camera_keeps_its_part_in_front()
    {
        // The view tips down by about 6 degrees, which puts the horizon near row 117, so row 180
        // is sky and the low rows are ground.
        Cam(new Vector3(0, 1, 0), new Vector3(0, 0, 10));
        // 40 units of ground centred under the camera: half of it lies behind the camera
        Quad("Ground", Vector3.Zero, new Vector3(90, 0, 0), new Vector2(40, 40), Flat(Red));
        var screen = Draw();
        Assert.Equal(Red, screen.GetPixel32(100, 5));   // the ground at the camera's feet
        Assert.Equal(Red, screen.GetPixel32(5, 60));
        Assert.Equal(Black, screen.GetPixel32(100, 180)); // the sky above the horizon
        var cmd = Assert.Single(host.GetSystem<RenderSystem>()!.LastFrame!.Lists.Single().Commands);
        // Goes through the indices, so it tests the corners that triangles really use. Clipping
        // has to cut them at the near distance of 0.3, and the small slack allows for rounding.
        Assert.All(cmd.Indices, i => Assert.True(cmd.Vertices[i].position.Z >= 0.3f - 1e-4f));
    }

    [Fact]
    public void Geometry_wholly_behind_the_camera_or_past_the_far_plane_draws_nothing()
    {
        var cam = Cam(Vector3.Zero, new Vector3(0, 0, 10));
        cam.farClipPlane = 50;
        Quad("Behind", new Vector3(0, 0, -5), Vector3.Zero, new Vector2(4, 4), Flat(Red));
        // Large enough to fill the view at distance 60, so without the far plane at 50 the centre
        // would be red.
        Quad("Beyond", new Vector3(0, 0, 60), Vector3.Zero, new Vector2(400, 400), Flat(Red));
        Assert.Equal(Black, Draw().GetPixel32(100, 100));
        // An empty command list shows that the quads were dropped before drawing, not just hidden.
        Assert.Empty(host.GetSystem<RenderSystem>()!.LastFrame!.Lists.Single().Commands);
    }

    [Fact]
    public void Nearer_geometry_hides_what_is_drawn_after_it_behind()
    {
        Cam(new Vector3(0, 0, -10), Vector3.Zero);
        // the far quad comes later by its sorting order, yet stays behind where the near one covers it
        Quad("Near", new Vector3(-1, 0, 0), Vector3.Zero, new Vector2(4, 4), Flat(Red), order: 0);
        Quad("Far", new Vector3(1, 0, 3), Vector3.Zero, new Vector2(4, 4), Flat(Blue), order: 5);
        var screen = Draw();
        var cam = Camera.allCameras[0];
        // At x = 0 the line of sight meets the near quad (x from -3 to 1) and, behind it, the far
        // one (x from -1 to 3).
        var both = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        Assert.Equal(Red, screen.GetPixel32((int)both.X, (int)both.Y));
        // The line of sight to this point crosses the near quad's plane at x = 2.5 * 10 / 13,
        // about 1.9, past its edge at 1, so nothing stands in front.
        var farOnly = cam.WorldToScreenPoint(new Vector3(2.5f, 0, 3));
        Assert.Equal(Blue, screen.GetPixel32((int)farOnly.X, (int)farOnly.Y));
    }

    /// <summary>
    /// Each row gives the reason shown on failure, the queue of the later quad, and whether that
    /// quad is seen through the solid one before it.
    /// </summary>
    public static TheoryData<string, int, bool> Queues => new()
    {
        { "see-through pictures are hidden behind solid ones", CameraRenderPass.TransparentQueue, false },
        { "overlays stay in sight", CameraRenderPass.OverlayQueue, true },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void The_material_queue_decides_depth(string why, int queue, bool shown)
    {
        var cam = Cam(new Vector3(0, 0, -10), Vector3.Zero);
        Quad("Solid", Vector3.Zero, Vector3.Zero, new Vector2(4, 4), Flat(Red));
        // Stands 2 units behind the solid quad and inside its outline, so blue at the centre can
        // come only from ignoring depth.
        Quad("Later", new Vector3(0, 0, 2), Vector3.Zero, new Vector2(2, 2), Flat(Blue), queue: queue);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.True(Draw().GetPixel32((int)centre.X, (int)centre.Y) == (shown ? Blue : Red), why);
    }

    [Fact]
    public void Layers_of_one_plane_draw_in_their_order_and_clear_texels_hide_nothing()
    {
        var cam = Cam(new Vector3(3, 2, -8), Vector3.Zero);
        // a back layer, and in front of it (same plane, later order) a picture clear on its left half
        Quad("Back", Vector3.Zero, new Vector3(0, 20, 0), new Vector2(4, 4), Flat(Red), order: 1);
        // Two texels: the left one has alpha 0, the right one is solid blue.
        var half = UIKit.Pattern(2, 1, (x, _) => x == 0 ? new Color32(0, 0, 0, 0) : Blue);
        // It shares the back layer's plane, so its depth is equal there. Equal depth must let the
        // later quad through, or the blue half would never show.
        Quad("Front", Vector3.Zero, new Vector3(0, 20, 0), new Vector2(4, 4), half, order: 2);
        // behind both, later still: shows only where nothing solid is
        Quad("Behind", new Vector3(0, 0, 4), Vector3.Zero, new Vector2(30, 30), Flat(Green), order: 3);
        var screen = Draw();
        Color32 At(Vector3 world) { var p = cam.WorldToScreenPoint(world); return screen.GetPixel32((int)p.X, (int)p.Y); }
        // CreateFromYawPitchRoll takes radians, unlike the Euler angles given to the quads, hence
        // the conversion of the same 20 degrees.
        var turn = Quaternion.CreateFromYawPitchRoll(20 * MathF.PI / 180, 0, 0);
        Assert.Equal(Red, At(Vector3.Transform(new Vector3(-1, 0, 0), turn)));
        Assert.Equal(Blue, At(Vector3.Transform(new Vector3(1, 0, 0), turn)));
        // A height of 3 is above the layers, which end at 2, so the line of sight runs on to the
        // large quad behind.
        Assert.Equal(Green, At(new Vector3(0, 3, 0)));
    }

    [Fact]
    public void A_slanted_picture_keeps_its_middle_where_the_world_has_it()
    {
        var cam = Cam(new Vector3(0, 2, -2), new Vector3(0, 0, 6));
        // near half red, far half blue, on a long strip of ground
        var tex = UIKit.Pattern(1, 2, (_, y) => y == 0 ? Red : Blue);
        // Pitched by 90 the strip lies flat from z = 0 to z = 16, with the top of the texture at
        // the far end and the colour border at z = 8.
        Quad("Strip", new Vector3(0, 0, 8), new Vector3(90, 0, 0), new Vector2(4, 16), tex);
        var screen = Draw();
        var middle = cam.WorldToScreenPoint(new Vector3(0, 0, 8));
        // a straight line on the screen between the two ends would put the border far below the world's middle
        Assert.Equal(Red, screen.GetPixel32((int)middle.X, (int)middle.Y - 2));
        Assert.Equal(Blue, screen.GetPixel32((int)middle.X, (int)middle.Y + 2));
        var nearEnd = cam.WorldToScreenPoint(new Vector3(0, 0, 0)).Y;
        var farEnd = cam.WorldToScreenPoint(new Vector3(0, 0, 16)).Y;
        // The ends fall near rows -4 and 123, half way about 60, while the middle of the strip is
        // near row 108. Texture coordinates spread evenly over the screen would put the border
        // near 60.
        Assert.True(middle.Y > (nearEnd + farEnd) / 2 + 10, $"the middle {middle.Y} sits between {nearEnd} and {farEnd}");
    }

    [Fact]
    public void Canvas_drawing_takes_no_part_in_depth()
    {
        var cam = Cam(new Vector3(0, 0, -10), Vector3.Zero, new RenderTexture(200, 200));
        Quad("Solid", Vector3.Zero, Vector3.Zero, new Vector2(40, 40), Flat(Red));
        host.Step();
        // Picks the list by its target, as a frame may hold lists for other targets too.
        var list = host.GetSystem<RenderSystem>()!.LastFrame!.Lists.First(l => l.Target == cam.targetTexture);
        Assert.All(list.Commands, c => Assert.Equal((DepthMode.Write, true), (c.Depth, c.Perspective)));
        // A list filled by hand, as flat drawing does it. Its corners have z = 5, yet depth and
        // perspective stay off unless asked for.
        var plain = new DrawList(10, 10);
        plain.AddQuad(null, new DrawVertex(new Vector3(0, 0, 5), Blue, Vector2.Zero), new DrawVertex(new Vector3(0, 10, 5), Blue, Vector2.Zero),
            new DrawVertex(new Vector3(10, 10, 5), Blue, Vector2.Zero), new DrawVertex(new Vector3(10, 0, 5), Blue, Vector2.Zero));
        Assert.All(plain.Commands, c => Assert.Equal((DepthMode.Off, false), (c.Depth, c.Perspective)));
    }
}
