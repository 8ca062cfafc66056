/*
 * Checks the widget that draws a figure from seven layers: two for the head, three for the body
 * and two for the land. Tests write part rows and template bundles through FigureImageWorld, start
 * a load and pump the world until the callback answers. A loader's return value says whether the
 * load was accepted; the callback says whether the templates were found. FigureImageWorld.Shown
 * gives the mark of a layer's picture, 0 for a visible layer without one and -1 for a hidden
 * layer.
 */
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.Tests.Figures;

public sealed class UIKelvaGraphImageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own world, released in
    /// Dispose.
    /// </summary>
    private readonly FigureImageWorld f = new();
    private UIKelvaGraphImage Image => f.Image;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Fits only loads that are accepted, as a refusal fails the assertion. The result is false
    /// when at least one part was not found.
    /// </summary>
    private bool? LoadAll(int head, int body, int land)
    {
        bool? answer = null;
        Assert.True(Image.Load(head, body, land, ok => answer = ok));
        f.W.Pump(() => answer is not null);
        return answer;
    }

    [Fact]
    public void A_full_load_fills_the_seven_layers_and_places_the_head_on_the_body()
    {
        // The columns used here are the part id in the second, the facing in the third, the scale
        // in the fourth and the first anchor in the fifth and sixth. The last two columns hold the
        // second anchor.
        FigureImageWorld.Parts("1,1,2,2.0,512,512,0,0,0,0\n2,2,0,1.0,612,152,0,0,0,0\n");
        f.PutPart(1);
        f.PutPart(2);
        f.PutPart(3);

        Assert.True(LoadAll(1, 2, 3));

        Assert.True(Image.display);
        Assert.False(Image.isLoading);
        Assert.False(Image.loadError);
        // A mark combines the part id with the layer number: 1 and 2 for the head, 3 to 5 for the
        // body, 6 and 7 for the land. A picture on the wrong layer or from the wrong part
        // therefore shows up.
        int Mark(int id, int layer) => FigureImageWorld.Mark(id, layer);
        Assert.Equal([Mark(3, 6), Mark(2, 3), Mark(1, 1), Mark(2, 4), Mark(1, 2), Mark(2, 5), Mark(3, 7)],
            new[] { Image.imageLandB, Image.imageBodyB, Image.imageHeadB, Image.imageBodyM, Image.imageHeadF, Image.imageBodyF, Image.imageLandF }
                .Select(FigureImageWorld.Shown));
        // anchor (612, 152) on a 512 x 720 widget: 100 units right, 360 up; head facing 2 over body 0 mirrors; scale 1 / 2
        Assert.Equal(new Vector2(100, 360), Image.headPosition);
        Assert.Equal(Image.headPosition, Image.imageHeadB!.rectTransform.anchoredPosition);
        Assert.Equal(UIKelvaGraphImage.UVRECT_REVERSE, Image.headUVRect);
        Assert.Equal(UIKelvaGraphImage.UVRECT_REVERSE, Image.imageHeadB.uvRect);
        Assert.Equal(0.5f, Image.headScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), Image.imageHeadB.rectTransform.localScale);
        Assert.Equal((2, 0), (Image.headDirection, Image.bodyDirection));

        // The layer sizes are read after a frame has run, and that frame must not move the head.
        f.W.Host.Step();
        // part layers are twice the widget wide and 1024/720 of it high, centred; the land is stretched over it
        Assert.Equal(new Vector2(1024, 1024), Image.imageBodyM!.rectTransform.rect.size);
        Assert.Equal(new Vector2(512, 720), Image.imageLandB!.rectTransform.rect.size);
        Assert.Equal(new Vector2(100, 360), Image.headPosition);
    }

    /// <summary>
    /// The position is the anchor's distance from 512,512 with y turned upward: 512,152 gives (0,
    /// 360) and 412,512 gives (-100, 0). The head is mirrored when just one of head and body faces
    /// 2, and its scale is the body's scale divided by the head's.
    /// </summary>
    public static TheoryData<string, int, int, bool, Vector2, bool, float> Placements => new()
    {
        // parts sheet rows, head id, body id, ignore head scale, head position, mirrored, head scale
        // same part for head and body: the first anchor even though a second one is set
        { "5,5,0,1,512,152,0,0,400,400\n", 5, 5, false, new(0, 360), false, 1f },
        // different parts: the second anchor when both of its values are set
        { "5,5,0,1,512,152,0,0,412,512\n6,6,0,1,512,512,0,0,0,0\n", 6, 5, false, new(-100, 0), false, 1f },
        // only one of the second anchor's values set: the first anchor
        { "5,5,0,1,512,152,0,0,412,0\n6,6,0,1,512,512,0,0,0,0\n", 6, 5, false, new(0, 360), false, 1f },
        // no body row: the default anchor
        { "6,6,2,1,512,152,0,0,0,0\n", 6, 9, false, new(0, 0), true, 1f },
        // both facing 2: not mirrored; 1 and 3: not mirrored
        { "5,5,2,1,512,512,0,0,0,0\n6,6,2,1,512,512,0,0,0,0\n", 6, 5, false, new(0, 0), false, 1f },
        { "5,5,3,1,512,512,0,0,0,0\n6,6,1,1,512,512,0,0,0,0\n", 6, 5, false, new(0, 0), false, 1f },
        { "5,5,1,1,512,512,0,0,0,0\n6,6,2,1,512,512,0,0,0,0\n", 6, 5, false, new(0, 0), true, 1f },
        // a head scale of 0 makes an infinite quotient: 1; body 1.5 over head 0.5: 3, unless ignored
        { "5,5,0,1,512,512,0,0,0,0\n6,6,0,0,512,512,0,0,0,0\n", 6, 5, false, new(0, 0), false, 1f },
        { "5,5,0,1.5,512,512,0,0,0,0\n6,6,0,0.5,512,512,0,0,0,0\n", 6, 5, false, new(0, 0), false, 3f },
        { "5,5,0,1.5,512,512,0,0,0,0\n6,6,0,0.5,512,512,0,0,0,0\n", 6, 5, true, new(0, 0), false, 1f },
    };

    /// <summary>
    /// Calculate needs only the ids and the part rows, so no template is loaded here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Head_placement_follows_the_part_rows(string rows, int head, int body, bool ignoreScale, Vector2 position, bool mirrored, float scale)
    {
        FigureImageWorld.Parts(rows);
        Image.headId = head;
        Image.bodyId = body;
        Image.ignoreHeadScale = ignoreScale;

        Image.Calculate();

        Assert.Equal(position, Image.headPosition);
        Assert.Equal(mirrored ? UIKelvaGraphImage.UVRECT_REVERSE : UIKelvaGraphImage.UVRECT_NORMAL, Image.headUVRect);
        // Compared to five decimals because the scale is a float quotient.
        Assert.Equal(scale, Image.headScale, 5);
    }

    /// <summary>
    /// Part 2 has a row but no body template. The head is still placed by that row, at (0, 360),
    /// and the widget is displayed although the load reports failure.
    /// </summary>
    [Fact]
    public void A_missing_body_template_fails_the_load_but_shows_the_rest()
    {
        FigureImageWorld.Parts("1,1,0,1,512,512,0,0,0,0\n2,2,0,1,512,152,0,0,0,0\n");
        f.PutPart(1, body: false);
        f.PutPart(2, body: false);

        Assert.False(LoadAll(1, 2, 1));

        Assert.True(Image.loadError);
        Assert.True(Image.errorBody);
        Assert.False(Image.errorHead || Image.errorLand);
        Assert.True(Image.display);
        Assert.All(new[] { Image.imageBodyB, Image.imageBodyM, Image.imageBodyF }, l => Assert.False(l!.gameObject.activeSelf));
        Assert.Equal(FigureImageWorld.Mark(1, 2), FigureImageWorld.Shown(Image.imageHeadF));
        Assert.Equal(new Vector2(0, 360), Image.headPosition);
        Assert.Contains("UIKelvaGraphImage.Load() : not found Body (bodyId=2)", f.W.Host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Busy_parts_refuse_their_loads_and_change_nothing()
    {
        FigureImageWorld.Parts("");
        f.PutPart(1);
        f.PutPart(2);
        // Nothing is pumped until the end of the test, so the head stays busy for all the calls in
        // between. A null callback is allowed.
        Assert.True(Image.LoadHead(1, null));
        Assert.True(Image.loadingHead);

        bool? full = null;
        // One busy part refuses the whole load: the callback gets false before Load returns, and
        // the body and land are not started.
        Assert.False(Image.Load(2, 2, 2, ok => full = ok));
        Assert.False(full);
        Assert.Equal((1, 0, 0), (Image.headId, Image.bodyId, Image.landId));
        Assert.False(Image.loadingBody || Image.loadingLand);

        // each single-part loader looks at its own part only
        Assert.True(Image.LoadLand(2, null, false));
        bool? land = null;
        Assert.False(Image.LoadLand(1, ok => land = ok, true));
        Assert.False(land);
        Assert.Equal(2, Image.landId);
        Assert.Contains("UIKelvaGraphImage.LoadLand(1) : busy, abort.", f.W.Host.LogLines(LogLevel.Warning));

        f.W.Pump(() => !Image.isLoading);
        Assert.Equal(FigureImageWorld.Mark(1, 2), FigureImageWorld.Shown(Image.imageHeadF));
        Assert.Equal(FigureImageWorld.Mark(2, 6), FigureImageWorld.Shown(Image.imageLandB));
        // The accepted call asked for no front layer; the refused one did, and must have no
        // effect.
        Assert.Equal(-1, FigureImageWorld.Shown(Image.imageLandF));
    }

    /// <summary>
    /// A land without a front layer still loads successfully, and only its front layer stays
    /// hidden. The same widget is used for all three loads, so the last one also shows that the
    /// pictures of part 4 are cleared.
    /// </summary>
    [Fact]
    public void The_front_land_layer_shows_only_when_asked_for_and_present()
    {
        FigureImageWorld.Parts("");
        f.PutPart(3, landFront: false);
        f.PutPart(4);

        bool? ok = null;
        Assert.True(Image.LoadLand(3, r => ok = r, true));
        f.W.Pump(() => ok is not null);
        Assert.True(ok);
        Assert.Equal(FigureImageWorld.Mark(3, 6), FigureImageWorld.Shown(Image.imageLandB));
        Assert.Equal(-1, FigureImageWorld.Shown(Image.imageLandF));

        ok = null;
        Assert.True(Image.LoadLand(4, r => ok = r, true));
        f.W.Pump(() => ok is not null);
        Assert.Equal(FigureImageWorld.Mark(4, 7), FigureImageWorld.Shown(Image.imageLandF));

        // a missing land template: the back layer stays on without a picture
        ok = null;
        Assert.True(Image.LoadLand(9, r => ok = r, true));
        f.W.Pump(() => ok is not null);
        Assert.False(ok);
        Assert.True(Image.errorLand);
        Assert.Equal(0, FigureImageWorld.Shown(Image.imageLandB));
        Assert.Equal(-1, FigureImageWorld.Shown(Image.imageLandF));
        Assert.Contains("UIKelvaGraphImage.LoadLand(9) : not found", f.W.Host.LogLines(LogLevel.Error));
    }

    /// <summary>
    /// The mask exists only while the land is shown, and it is checked without a frame in between,
    /// so it has to come and go at once. A land layer is enabled only when displayLand is set and
    /// the layer has a picture.
    /// </summary>
    [Fact]
    public void Showing_the_land_clips_to_the_widget()
    {
        Assert.NotNull(Image.panel!.GetComponent<Mask>());
        Assert.False(Image.panel.GetComponent<Mask>()!.showMaskGraphic);

        Image.displayLand = false;
        Assert.Null(Image.panel.GetComponent<Mask>());
        Assert.False(Image.imageLandB!.enabled);
        Assert.False(Image.panel.displayOnPlay);

        Image.displayLand = true;
        Assert.NotNull(Image.panel.GetComponent<Mask>());
        // shown, but a layer without a picture draws nothing
        Assert.False(Image.imageLandF!.enabled);
        FigureImageWorld.Parts("");
        f.PutPart(4);
        bool? ok = null;
        Image.LoadLand(4, r => ok = r, true);
        f.W.Pump(() => ok is not null);
        Assert.True(Image.imageLandF.enabled && Image.imageLandB.enabled);
        Image.displayLand = false;
        Assert.False(Image.imageLandF.enabled || Image.imageLandB.enabled);
    }

    /// <summary>
    /// The messages name Load() because all three parts are requested together; LoadLand reports
    /// under its own name.
    /// </summary>
    public static TheoryData<string, string> TemplatesWithoutTheirComponent => new()
    {
        { "head", "UIKelvaGraphImage.Load() : not found Head (headId=5)" },
        { "body", "UIKelvaGraphImage.Load() : not found Body (bodyId=5)" },
        { "land", "UIKelvaGraphImage.Load() : not found Land (landId=5)" },
    };

    [Theory]
    [MemberData(nameof(TemplatesWithoutTheirComponent))]
    public void A_template_without_its_part_component_counts_as_not_found(string part, string error)
    {
        FigureImageWorld.Parts("");
        // Leaves out the one template under test, so that the bundle written below takes its place
        // while the other two parts stay complete.
        f.PutPart(5, head: part != "head", body: part != "body", land: part != "land");
        // a bare object under the template's own name, as a bundle made by some other tool could hold
        var (path, name) = part switch
        {
            "head" => (Kelva.ContentKit.FigureContent.HeadBundlePath(5), "Svh005"),
            "body" => (Kelva.ContentKit.FigureContent.BodyBundlePath(5), "Svb005"),
            _ => (Kelva.ContentKit.FigureContent.LandBundlePath(5), "Svl005"),
        };
        var bare = new GameObject(name);
        if (part == "body") bare.AddComponent<KelvaParts>(); // a head's component is not a body's
        f.W.PutPatch(path, new BundleWriter().AddTemplate(name, bare).Build());
        // The bundle is already built, so the source object can go and the load has to work from
        // the bundle alone.
        EngineObject.DestroyImmediate(bare);

        Assert.False(LoadAll(5, 5, 5));

        Assert.Equal((part == "head", part == "body", part == "land"), (Image.errorHead, Image.errorBody, Image.errorLand));
        Assert.Contains(error, f.W.Host.LogLines(LogLevel.Error));
        var layers = part switch
        {
            "head" => new[] { Image.imageHeadB, Image.imageHeadF },
            "body" => new[] { Image.imageBodyB, Image.imageBodyM, Image.imageBodyF },
            _ => new[] { Image.imageLandB, Image.imageLandF },
        };
        // Accepts both -1 and 0, because body layers are switched off when their template is not
        // found while the back land layer stays on without a picture.
        Assert.All(layers, l => Assert.True(FigureImageWorld.Shown(l) <= 0));
    }

    /// <summary>
    /// Three digits is a minimum width: 7 becomes 007, while 1234 is kept whole and not cut.
    /// </summary>
    [Theory]
    [InlineData(7, "Kelva/Head/Svh007", "Kelva/Body/Svb007", "Kelva/Land/Svl007")]
    [InlineData(1234, "Kelva/Head/Svh1234", "Kelva/Body/Svb1234", "Kelva/Land/Svl1234")]
    public void Template_keys_pad_ids_to_three_digits(int id, string head, string body, string land)
    {
        Assert.Equal(head, UIKelvaGraphImage.HeadAssetPathName(id));
        Assert.Equal(body, UIKelvaGraphImage.BodyAssetPathName(id));
        Assert.Equal(land, UIKelvaGraphImage.LandAssetPathName(id));
    }
}
