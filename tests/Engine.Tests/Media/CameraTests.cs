/*
 * Checks how a camera maps world points to pixels and back, and how the camera pass turns quads
 * into draw lists. xUnit builds a new instance for each test case, so no test sees another's host
 * or objects. The mapping tests ask a camera from MakeCamera directly, without stepping the host.
 * Two drawing tests put a RenderSystem on the host through WithPass, add quads, step the host and
 * read LastFrame; the explicit render test takes its frame from RecordingBackend instead.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Media;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Twice as wide as high, so mixing up the horizontal and vertical scale would show in the
    /// expected pixels.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1000, ScreenHeight = 500 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A field of view of 90 makes the arithmetic plain: tan 45 is 1, so half the visible height
    /// equals the distance. Both projection sizes are set whichever one is in use, and a null
    /// target means the camera draws to the screen.
    /// </summary>
    private static Camera MakeCamera(bool ortho, RenderTexture? target = null)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.fieldOfView = 90f;
        cam.orthographicSize = 5f;
        cam.targetTexture = target;
        return cam;
    }

    /// <summary>
    /// Each row holds ortho, toTexture, the world point and the expected screen point, whose z is
    /// the distance from the camera. Third row: y = 5 at distance 10 is half of the half height, so
    /// 250 + 0.5 * 250 = 375. In the first orthographic row x = 5 of half width 10 gives 500 + 0.5
    /// * 500 = 750, and the distance has no part in it.
    /// </summary>
    public static TheoryData<bool, bool, float, float, float, float, float, float> Points => new()
    {
        // perspective, fov 90, aspect 2: x spreads over z * 2, y over z
        { false, false, 0, 0, 10, 500, 250, 10 },
        { false, false, 10, 0, 10, 750, 250, 10 },
        { false, false, 0, 5, 10, 500, 375, 10 },
        { false, false, -20, -10, 20, 250, 125, 20 },
        // orthographic, size 5: half height 5, half width 10, whatever the distance
        { true, false, 5, 2.5f, 3, 750, 375, 3 },
        { true, false, -10, -5, 50, 0, 0, 50 },
        // into a 200 x 100 render texture: pixels of the texture
        { false, true, 10, 0, 10, 150, 50, 10 },
        { true, true, 5, 2.5f, 1, 150, 75, 1 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_maps_known_points(bool ortho, bool toTexture, float x, float y, float z, float sx, float sy, float sz)
    {
        // The texture is 2 to 1 like the screen, so the aspect stays the same and just the pixel
        // scale changes: 100 + 0.5 * 100 = 150.
        var cam = MakeCamera(ortho, toTexture ? new RenderTexture(200, 100) : null);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(sz, p.Z, 3);
    }

    [Fact]
    public void A_moved_and_turned_camera_sees_through_its_own_axes()
    {
        var cam = MakeCamera(false);
        cam.transform.position = new Vector3(0, 0, 10);
        cam.transform.localEulerAngles = new Vector3(0, 180, 0);
        // behind the origin as seen from z = 10 looking toward -z; +x of the world is to the camera's left
        var p = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        // The point is 10 ahead and 10 to the left, half of the half width of 20, so 500 - 250 =
        // 250.
        Assert.Equal(250, p.X, 2);
        Assert.Equal(10, p.Z, 3);
        // Vector3.Transform treats the point as a row vector, so the left matrix applies first:
        // into camera space, then out again.
        var back = Vector3.Transform(new Vector3(10, 0, 0), cam.worldToCameraMatrix * cam.cameraToWorldMatrix);
        Assert.Equal(10, back.X, 3);
        // camera space looks down -z
        Assert.Equal(-10, Vector3.Transform(Vector3.Zero, cam.worldToCameraMatrix).Z, 3);
    }

    [Fact]
    public void Viewport_rect_sets_pixel_rect_and_aspect()
    {
        var cam = MakeCamera(false);
        // The right half of a 1000 x 500 screen is 500 x 500, so the aspect drops from 2 to 1.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(500, 0, 500, 500), cam.pixelRect);
        Assert.Equal(1f, cam.aspect, 4);
        var p = cam.WorldToScreenPoint(new Vector3(10, 0, 10));
        // With aspect 1 the half width at distance 10 is 10, which puts x = 10 on the right edge:
        // 500 + 250 + 250 = 1000.
        Assert.Equal(1000, p.X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_rays_come_back_to_the_world_point(bool ortho)
    {
        var cam = MakeCamera(ortho);
        cam.transform.position = new Vector3(1, 2, -3);
        cam.transform.LookAt(new Vector3(0, 0, 5));
        var world = new Vector3(2, -1, 6);
        // The z of the screen point carries the distance, and ScreenToWorldPoint needs it to find
        // the way back.
        var s = cam.WorldToScreenPoint(world);
        var again = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(world, again) < 1e-3f, $"{again}");
        var ray = cam.ScreenPointToRay(s);
        // The dot product is the length of the offset along the ray, given a direction of length
        // 1. The point at that length is the nearest one on the ray's line, so a tiny distance
        // means the ray passes through the world point.
        var t = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(t), world) < 1e-3f);
    }

    /// <summary>
    /// The render system must be on the host before it steps, or there is no LastFrame to read.
    /// </summary>
    private static (RenderSystem rs, HeadlessHost h) WithPass(HeadlessHost h)
    {
        var rs = new RenderSystem();
        rs.AddPass(new CameraRenderPass());
        h.AddSystem(rs);
        return (rs, h);
    }

    /// <summary>
    /// The scale of 2 puts the corners 1 unit from the centre, which the expected pixels build on.
    /// With no texture given the material's mainTexture is null.
    /// </summary>
    private static QuadRenderer Quad(string name, Vector3 at, Texture2D? tex = null, int layer = 0)
    {
        var go = new GameObject(name, typeof(QuadRenderer)) { layer = layer };
        go.transform.position = at;
        go.transform.localScale = new Vector3(2, 2, 1);
        var r = go.GetComponent<QuadRenderer>()!;
        r.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { mainTexture = tex };
        return r;
    }

    [Fact]
    public void Camera_pass_projects_quads_far_to_near_and_culls_by_layer()
    {
        var (rs, _) = WithPass(host);
        var cam = MakeCamera(false);
        cam.backgroundColor = Color.red;
        var near = Quad("Near", new Vector3(0, 0, 5));
        var far = Quad("Far", new Vector3(0, 0, 10));
        Quad("Hidden", new Vector3(0, 0, 7), layer: 5);
        Quad("Behind", new Vector3(0, 0, -4));
        // Clears bit 5 and leaves the other bits set, so the quad on layer 5 is dropped although
        // it stands in view between the other two.
        cam.cullingMask = ~(1 << 5);
        host.Step();
        var list = Assert.Single(rs.LastFrame!.Lists);
        Assert.Null(list.Target);
        Assert.Equal(Color.red, list.Clear);
        Assert.Equal(2, list.Commands.Count);
        // far first: its corners sit at +-1 over z 10: 25 px each way
        var farCmd = list.Commands[0];
        // Vertex 0 is the lower left corner and vertex 2 the one opposite: 500 - 25 and 250 - 25,
        // then 500 + 25 and 250 + 25.
        Assert.Equal(new Vector3(475, 225, 10), farCmd.Vertices[0].position);
        Assert.Equal(new Vector3(525, 275, 10), farCmd.Vertices[2].position);
        Assert.Same(far.sharedMaterial, farCmd.Material);
        Assert.Equal(5, list.Commands[1].Vertices[0].position.Z, 3);
        near.enabled = false;
        host.Step();
        Assert.Single(rs.LastFrame!.Lists[0].Commands);
    }

    [Fact]
    public void Render_texture_cameras_come_first_and_nothing_clear_keeps_the_target()
    {
        var (rs, _) = WithPass(host);
        var screen = MakeCamera(false);
        // The depths alone would put the screen camera first (-1 before 5), so the expected order
        // proves that a texture target outranks depth.
        screen.depth = -1;
        var rt = new RenderTexture(64, 32);
        var off = MakeCamera(true, rt);
        off.depth = 5;
        off.clearFlags = CameraClearFlags.Nothing;
        Quad("Q", new Vector3(0, 0, 5));
        var before = rt.Version;
        host.Step();
        var lists = rs.LastFrame!.Lists;
        Assert.Equal(2, lists.Count);
        Assert.Same(rt, lists[0].Target);
        Assert.Null(lists[0].Clear);
        Assert.Equal(64, lists[0].Width);
        Assert.Null(lists[1].Target);
        // Drawing into the texture raises its version even though nothing was cleared.
        Assert.True(rt.Version > before);
    }

    [Fact]
    public void Explicit_render_hands_one_list_to_the_back_end()
    {
        var backend = new RecordingBackend();
        // Render looks the back end up among the world's services, so it has to be set before the
        // call.
        host.World.Services.Set<IDrawBackend>(backend);
        var cam = MakeCamera(false, new RenderTexture(32, 32));
        // A disabled camera still renders when asked directly, and the host is not stepped here,
        // so the one frame must come from Render.
        cam.enabled = false;
        Quad("Q", new Vector3(0, 0, 5));
        var list = cam.Render();
        var frame = Assert.Single(backend.Frames);
        Assert.Same(list, Assert.Single(frame.Lists));
        Assert.Single(list.Commands);
    }

    /// <summary>
    /// Keeps the frames it is handed, so a test can compare them by reference with what Render
    /// returned.
    /// </summary>
    private sealed class RecordingBackend : IDrawBackend
    {
        public readonly List<FrameDrawing> Frames = new();
        public void Draw(FrameDrawing frame) => Frames.Add(frame);
    }
}
