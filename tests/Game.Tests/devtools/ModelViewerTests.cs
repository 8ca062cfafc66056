using Kelva.ContentKit;
using Kelva.ContentKit.Battle;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.DevTools.ModelViewer;
using Kelva.Game.Tests.Content.Assets;

namespace Kelva.Game.Tests.DevTools;

/// <summary>
/// The model viewer on the stepped clock over a loader world with the graph viewer's fixture parts (tiny pictures,
/// their head and body models, their rows), the sequencer and the persistent root, built by its builder and played
/// with scripted taps.
/// </summary>
public sealed class ModelViewerTests : IDisposable
{
    private LoaderWorld w = null!;
    private HeadlessHost Host => w.Host;

    public void Dispose() => w.Dispose();

    private static KMVUI Panel => KMVUI.Instance!;
    private static KMVKelvaModel Model => KMVWorld.Instance!.kelvaModel!;
    private const string Stage = "/SceneKelvaModelViewer/Canvas/Stage/";

    private static bool Ready => KMVUI.Instance is { } ui && !ui.kelvaGraph!.isLoading && !Model.isLoading && KMVUI.interactable;

    /// <summary>Opens the viewer with the head and body selectors starting on <paramref name="head"/> and <paramref name="body"/>.</summary>
    /// <param name="models">Runs after the parts are put, to put other model bundles in place of theirs.</param>
    private void Open(IEnumerable<ViewerPart> parts, int head, int body, bool holdFetches = false, Action? models = null)
    {
        w = new LoaderWorld();
        GraphViewerWorld.PutParts(w, parts);
        models?.Invoke();
        new GameObject("System", typeof(SystemRoot), typeof(SceneSequence));
        SceneSequence.Instance!.nextScene = SceneKelvaModelViewer.SceneName;
        w.Loader.holdFetches = holdFetches;
        var root = KelvaModelViewerBuilder.Build();
        root.SetActive(false);
        Panel.headSelector!.championId = head;
        Panel.bodySelector!.championId = body;
        root.SetActive(true);
        if (!holdFetches) Settle();
    }

    private void Settle()
    {
        w.Pump(() => Ready);
        Host.Step();
    }

    private void Tap(string path)
    {
        Host.Step();
        Host.Tap(Stage + path);
        Settle();
    }

    [Fact]
    public void The_head_hangs_on_the_bodys_head_socket_and_the_status_reads_both_anchors()
    {
        Open([new ViewerPart(5, HeadX: 400, HeadY: 300)], 5, 5);
        Assert.Equal((5, 5), (Model.headId, Model.bodyId));
        Assert.NotNull(Model.kelvaHead);
        Assert.NotNull(Model.kelvaBody);
        var p = Model.headPos!.localPosition;
        Assert.Equal(0.00224f, p.X, 6);
        Assert.Equal(0.00424f, p.Y, 6);
        Assert.Equal(0f, p.Z, 6);
        // the body anchor's rows (0, 0 in these rows) go to the model's depth axis; its height stays 0
        Assert.Equal(new Vector3(-0.01024f, 0, -0.01024f), Model.bodyPos!.localPosition);
        Assert.StartsWith("Head(0.22, 0.42, 0.00) Body(-1.02, 0.00, -1.02) Scale:1.00", Panel.status!.text);
        Assert.Same(Model.headPos, Model.kelvaHead!.transform.parent);
        Assert.Equal(Quaternion.Identity, Model.kelvaHead.transform.localRotation);
    }

    [Fact]
    public void A_mirrored_row_turns_both_models_and_the_head_to_the_other_side()
    {
        Open([new ViewerPart(5, Direction: 2, HeadX: 400, HeadY: 300)], 5, 5);
        Assert.Equal(-0.00224f, Model.headPos!.localPosition.X, 6);
        var turned = Rotations.Euler(0, 180, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, Model.kelvaHead!.transform.localRotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, Model.kelvaBody!.transform.localRotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(300, 200, 300, 200)]
    [InlineData(300, 0, 400, 350)]
    [InlineData(0, 200, 400, 350)]
    public void A_mixed_pair_uses_the_second_socket_only_when_both_of_its_values_are_set(int x2, int y2, int x, int y)
    {
        Open([new ViewerPart(5), new ViewerPart(6, HeadX: 400, HeadY: 350, HeadX2: x2, HeadY2: y2)], 5, 6);
        var expected = new Vector3((512 - x) * 0.00002f, (512 - y) * 0.00002f, 0);
        Assert.True(Vector3.Distance(expected, Model.headPos!.localPosition) < 1e-6f);
    }

    [Fact]
    public void The_zoom_hold_the_camera_reset_and_the_reverse_toggle_work_from_the_panel()
    {
        Open([new ViewerPart(5)], 5, 5);
        var camera = Panel.touchCamera!;
        Assert.Equal(12f, camera.distance);
        Host.Step();
        var at = TouchScript.TapPoint(Host, Host.Find(Stage + "ZoomInButton")!);
        Host.PlayInput(Enumerable.Repeat(0, 30).Select(_ => new InputFrame().Finger(0, at)).Append(new InputFrame()));
        Assert.Equal(9f, camera.distance, 3);
        Assert.Equal(9f, Vector3.Distance(camera.fixation, camera.targetCamera!.transform.position), 3);
        Tap("ResetButton");
        Assert.Equal(12f, camera.distance);
        Tap("ReverseToggle");
        Assert.Equal(new Vector3(-90f, 180f, 0f), Model.model!.transform.localEulerAngles, new Close());
        Tap("ReverseToggle");
        Assert.Equal(new Vector3(270f, 0f, 0f), Model.model!.transform.localEulerAngles, new Close());
    }

    [Fact]
    public void A_choice_while_the_other_part_still_loads_is_dropped()
    {
        Open([new ViewerPart(5), new ViewerPart(6)], 5, 5, holdFetches: true);
        w.Pump(() => Model.isLoading);
        Panel.bodySelector!.OnClick_NextButton();
        Assert.Equal(5, Panel.bodySelector.championId);
        foreach (var (_, done) in w.Loader.held.ToArray()) done(true);
        w.Loader.held.Clear();
        w.Loader.holdFetches = false;
        Settle();
        Assert.Equal((5, 5), (Model.headId, Model.bodyId));
    }

    [Fact]
    public void A_missing_head_model_marks_its_selector_and_the_body_still_stands()
    {
        Open([new ViewerPart(5, Head: false, Scale: 1f), new ViewerPart(6, Scale: 2f)], 5, 6);
        Assert.True(Panel.headSelector!.loadError);
        Assert.Equal(TestUtilRed, Panel.headSelector.icon!.color);
        Assert.False(Panel.bodySelector!.loadError);
        Assert.Null(Model.kelvaHead);
        Assert.NotNull(Model.kelvaBody);
        Assert.Equal(1f, Model.headScale);
        // with a head the scale reads the rows' ratio back: body 2 over head 1
        Tap("HeadSelector/NextButton");
        Assert.Equal(6, Model.headId);
        Assert.Equal(1f, Model.headScale, 3);
        Tap("BodySelector/PrevButton");
        Assert.Equal(5, Model.bodyId);
        Assert.Equal(0.5f, Model.headScale, 3);
    }

    public static TheoryData<string, int, bool, int> Views => new()
    {
        { "a row facing the camera", 0, false, 512 },
        { "a mirrored row", 2, false, 512 },
        { "the model reversed by its toggle", 0, true, 512 },
        { "a socket left of the middle line", 0, false, 300 },
        { "a mirrored row's socket right of the line", 2, false, 700 },
        { "a reversed model's socket left of the line", 0, true, 300 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void In_the_cameras_picture_the_heads_centre_sits_on_the_bodys_head_socket(string view, int direction, bool reversed, int hx)
    {
        // a socket high on the body, on its middle line or off it by up to a fifth of the picture
        const int hy = 200;
        Open([new ViewerPart(5, Direction: direction, HeadX: hx, HeadY: hy)], 5, 5, models: () => PutSocketModels(5, hx, hy));
        if (reversed) Tap("ReverseToggle");
        var camera = Panel.touchCamera!.targetCamera!;
        // the socket's texel on the body's quads (1024 texels over 1.024 units, rows counted from the top)
        var quad = Model.kelvaBody!.transform.Find("BodyF")!;
        var socket = camera.WorldToScreenPoint(quad.TransformPoint(new Vector3((hx - 512) * 0.001f, (512 - hy) * 0.001f, 0)));
        var at = new Vector2(socket.X, socket.Y);

        Tap("HeadSelector/DispButton");
        var mark = Centre(Capture.Camera(camera), green: true);
        Tap("HeadSelector/DispButton");
        Tap("BodySelector/DispButton");
        var head = Centre(Capture.Camera(camera), green: false);

        // the body's own mark shows the socket where it was projected, and the head's centre lands on it
        Assert.True(Vector2.Distance(mark, at) < 2f, view + ": socket mark at " + mark + ", projected " + at);
        Assert.True(Vector2.Distance(head, at) < 3f, view + ": head centre at " + head + ", socket " + at);
        // far enough above the body's middle that a head left there, or sent down, would miss by tens of pixels
        var middle = camera.WorldToScreenPoint(Model.kelvaBody.transform.position);
        Assert.True(at.Y - middle.Y > 25f, view + ": socket " + at + ", body middle " + middle);
        // the body shows its picture as the 2D image does, turned only by a mirrored row or the toggle: a socket
        // left of the picture's middle shows on the left
        var side = Math.Sign(hx - 512) * (direction == 2 ? -1 : 1) * (reversed ? -1 : 1);
        if (side != 0) Assert.True(side * (at.X - middle.X) > 15f, view + ": socket " + at + ", body middle " + middle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_event_boss_shows_its_front_as_in_the_battle_and_the_toggle_turns_it(bool reversed)
    {
        // the boss's own model in place of the fixture's body template
        Open([new ViewerPart(5), new ViewerPart(ChampionDB.BossChampionId)], 5, ChampionDB.BossChampionId,
            models: () => w.PutPatch(FigureContent.BodyBundlePath(ChampionDB.BossChampionId), BossModel.Bundle()));
        if (reversed) Tap("ReverseToggle");
        var camera = Panel.touchCamera!.targetCamera!;
        var quad = Model.kelvaBody!.transform.Find(BossModel.Front)!;
        // the picture's right runs along the screen's right, as a figure's picture does; the toggle shows its back
        // (directions, not points: the camera stands inside a model of the boss's size)
        var along = Vector3.Dot(quad.right, camera.transform.right);
        Assert.True((reversed ? -along : along) > 0.99f, "picture's right along the screen's right: " + along);
    }

    /// <summary>Head and body models of part <paramref name="id"/> whose only marks are a red square on the head
    /// picture's centre and a green one on the body picture's head socket (hx, hy), in the 1024-texel grid.</summary>
    private void PutSocketModels(int id, int hx, int hy)
    {
        var clear = Png(Picture());
        var head = Picture();
        Square(head, 512, 512, 64, new Color32(255, 0, 0, 255));
        var body = Picture();
        Square(body, hx, hy, 32, new Color32(0, 255, 0, 255));
        var pictures = new FigureContent.PartPngs(id, clear, Png(head), Png(body), clear, clear, clear, null);
        w.PutPatch(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(pictures));
        w.PutPatch(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(pictures));
    }

    private static Texture2D Picture() => new(FigureContent.PartTextureSize, FigureContent.PartTextureSize);

    private static byte[] Png(Texture2D picture) => ImageCodec.EncodeToPNG(picture);

    /// <summary>A square of <paramref name="side"/> grid texels centred on (x, y) of the 1024 grid, rows from the top;
    /// the picture holds the grid at half resolution, rows bottom-up.</summary>
    private static void Square(Texture2D picture, int x, int y, int side, Color32 colour)
    {
        var n = picture.width;
        for (var ty = (y - side / 2) / 2; ty < (y + side / 2) / 2; ty++)
            for (var tx = (x - side / 2) / 2; tx < (x + side / 2) / 2; tx++)
                picture.SetPixel(tx, n - 1 - ty, colour);
    }

    /// <summary>The mean pixel position, rows bottom-up as the camera's screen points, of the marks of one colour.</summary>
    private static Vector2 Centre(Texture2D shot, bool green)
    {
        double sx = 0, sy = 0;
        var n = 0;
        var px = shot.GetPixels32();
        for (var y = 0; y < shot.height; y++)
            for (var x = 0; x < shot.width; x++)
            {
                var c = px[y * shot.width + x];
                var (mine, other) = green ? (c.g, c.r) : (c.r, c.g);
                if (mine < 150 || other > 90 || c.b > 90) continue;
                sx += x + 0.5;
                sy += y + 0.5;
                n++;
            }
        Assert.True(n > 0, (green ? "no socket mark" : "no head") + " in the picture");
        return new Vector2((float)(sx / n), (float)(sy / n));
    }

    private static readonly Color TestUtilRed = Kelva.Game.DevTools.TestUtil.RED;

    private sealed class Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f || Vector3.Distance(a + new Vector3(360, 0, 0), b) < 1e-3f || Vector3.Distance(a, b + new Vector3(360, 0, 0)) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
