using Kelva.Engine;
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
    private void Open(IEnumerable<ViewerPart> parts, int head, int body, bool holdFetches = false)
    {
        w = new LoaderWorld();
        GraphViewerWorld.PutParts(w, parts);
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

    private static readonly Color TestUtilRed = Kelva.Game.DevTools.TestUtil.RED;

    private sealed class Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f || Vector3.Distance(a + new Vector3(360, 0, 0), b) < 1e-3f || Vector3.Distance(a, b + new Vector3(360, 0, 0)) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
