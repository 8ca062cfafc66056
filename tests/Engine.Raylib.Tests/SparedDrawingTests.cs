using Kelva.Engine;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// What the window leaves undrawn or draws more cheaply must not show: a target that keeps its drawing while its
/// list is unchanged, commands left out under a later opaque rectangle, and pictures laid texel for texel looked up
/// nearest, checked pixel for pixel against the software rasteriser drawing everything.
/// </summary>
[Collection(WindowThread.Collection)]
public sealed class SparedDrawingTests(WindowThread window)
{
    private const int Width = 96, Height = 64;

    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Clear = new(0, 0, 0, 0);

    private static DrawVertex V(float x, float y, Color32 c, float u, float v) => new(new Vector3(x, y, 0), c, new Vector2(u, v));

    private static void Rect(DrawList list, Texture? tex, float x0, float y0, float x1, float y1, Color32 c, Rect? clip = null,
        float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1) =>
        list.AddQuad(tex, V(x0, y0, c, u0, v0), V(x0, y1, c, u0, v1), V(x1, y1, c, u1, v1), V(x1, y0, c, u1, v0), clip);

    private static Texture2D Picture(int w, int h, Func<int, int, Color32> f, FilterMode filter = FilterMode.Point) => TestPictures.Pattern(w, h, f, filter);

    /// <summary>16x16 texels, opaque but for a clear frame two texels wide.</summary>
    private static Texture2D Framed(FilterMode filter) =>
        Picture(16, 16, (x, y) => x < 2 || y < 2 || x > 13 || y > 13 ? Clear : Blue, filter);

    private static DrawList List(RenderTexture target, Color? clear = null) => new(Width, Height, target) { Clear = clear ?? new Color(0.2f, 0.3f, 0.4f, 1f) };

    private static void Draw(RaylibDrawBackend gpu, params DrawList[] lists)
    {
        var frame = new FrameDrawing();
        frame.Lists.AddRange(lists);
        gpu.Draw(frame);
    }

    /// <summary>Pixels where the GPU's drawing and the software rasteriser's differ by more than a level or two of
    /// rounding, with the first of them.</summary>
    private static (int count, string first) Differences(byte[] drawn, byte[] software) => TestPictures.Differences(drawn, software, Width, 2);

    private static readonly string[] CoverNames =
    [
        "a plain opaque rectangle over all of it hides it",
        "one vertex a level short of opaque hides nothing",
        "a picture with a clear texel where the rectangle samples hides nothing",
        "the opaque middle of a framed picture, sampled texel for texel, hides it",
        "the opaque middle of a framed picture, magnified smoothly, blends the frame in at its edges and hides nothing",
        "a clip that leaves part of it out hides nothing",
        "a rectangle a pixel short of it hides nothing",
        "a turned square over all of it is not taken for a rectangle",
        "an opaque rectangle hides it though a translucent one shares its command",
        "a render texture drawn over an opaque clear hides it",
        "a render texture drawn over a translucent clear hides nothing",
    ];

    public static TheoryData<string> Covers => new(CoverNames);

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_command_is_left_out_only_where_a_later_opaque_rectangle_paints_over_it(string name) => window.Run(() =>
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var target = new RenderTexture(Width, Height);
        var list = List(target);
        // the command that may be hidden, then one drawn between it and the cover, which the cover hides too
        Rect(list, null, 20, 12, 60, 44, Red);
        Rect(list, null, 30, 20, 40, 30, new Color32(0, 255, 0, 128));
        var hidden = 2;
        DrawList? first = null;
        switch (Array.IndexOf(CoverNames, name))
        {
            case 0: Rect(list, null, 8, 4, 88, 60, Blue); break;
            case 1:
                list.AddQuad(null, V(8, 4, Blue, 0, 0), V(8, 60, Blue, 0, 1), V(88, 60, new Color32(0, 0, 255, 254), 1, 1), V(88, 4, Blue, 1, 0));
                hidden = 0;
                break;
            case 2:
                Rect(list, Picture(8, 8, (x, y) => x == 7 && y == 0 ? new Color32(0, 0, 255, 250) : Blue), 8, 4, 88, 60, Color.white);
                hidden = 0;
                break;
            // the cover lies exactly over the first command, so its edge pixels are where a smooth lookup reaches
            // into the clear frame
            case 3: Rect(list, Framed(FilterMode.Point), 20, 12, 60, 44, Color.white, u0: 2 / 16f, v0: 2 / 16f, u1: 14 / 16f, v1: 14 / 16f); break;
            case 4:
                Rect(list, Framed(FilterMode.Bilinear), 20, 12, 60, 44, Color.white, u0: 2 / 16f, v0: 2 / 16f, u1: 14 / 16f, v1: 14 / 16f);
                hidden = 0;
                break;
            // the second command lies inside the clip and the shorter rectangle, and is hidden still
            case 5:
                Rect(list, null, 8, 4, 88, 60, Blue, clip: new Rect(8, 4, 50, 56));
                hidden = 1;
                break;
            case 6:
                Rect(list, null, 21, 4, 88, 60, Blue);
                hidden = 1;
                break;
            case 7:
                list.AddQuad(null, V(48, -40, Blue, 0, 0), V(-10, 32, Blue, 0, 1), V(48, 104, Blue, 1, 1), V(106, 32, Blue, 1, 0));
                hidden = 0;
                break;
            case 8:
            {
                Color32 faint = new(0, 255, 0, 100);
                list.Add(new DrawCommand
                {
                    Vertices = [V(8, 4, Blue, 0, 0), V(8, 60, Blue, 0, 1), V(88, 60, Blue, 1, 1), V(88, 4, Blue, 1, 0),
                        V(20, 12, faint, 0, 0), V(20, 44, faint, 0, 1), V(60, 44, faint, 1, 1), V(60, 12, faint, 1, 0)],
                    Indices = [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4],
                });
                break;
            }
            default:
            {
                var opaque = name.Contains("an opaque clear");
                var picture = new RenderTexture(Width, Height);
                first = List(picture, opaque ? new Color(0.9f, 0.8f, 0.1f, 1f) : new Color(0.9f, 0.8f, 0.1f, 0.5f));
                Rect(first, null, 10, 10, 30, 30, new Color32(0, 0, 255, 160));
                Rect(list, picture, 0, 0, Width, Height, Color.white);
                hidden = opaque ? 2 : 0;
                break;
            }
        }

        var before = gpu.Counters;
        if (first is null) Draw(gpu, list);
        else Draw(gpu, first, list);
        var drawn = target.GetRawTextureData();
        Assert.Equal(hidden, gpu.Counters.Hidden - before.Hidden);

        if (first is not null) SoftwareRasterizer.DrawList(first, (RenderTexture)first.Target!);
        SoftwareRasterizer.DrawList(list, target);
        var (wrong, at) = Differences(drawn, target.GetRawTextureData());
        Assert.True(wrong == 0, $"{wrong} pixels differ; the first at {at}");
    });

    private static readonly string[] ChangeNames =
    [
        "nothing changed: the drawing is kept",
        "a picture it draws from changed",
        "a vertex moved",
        "the clear colour changed",
        "the game wrote into the target",
        "a list that keeps the picture draws over it again",
        "a list that draws from a render texture",
    ];

    public static TheoryData<string> Changes => new(ChangeNames);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_target_keeps_its_drawing_only_while_its_list_is_unchanged(string name) => window.Run(() =>
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var target = new RenderTexture(Width, Height);
        var picture = Picture(4, 4, (x, y) => (x + y) % 2 == 0 ? Red : Blue);
        var other = new RenderTexture(8, 8);
        var kind = Array.IndexOf(ChangeNames, name);
        DrawList Make(float x0, Color clear)
        {
            var l = new DrawList(Width, Height, target) { Clear = kind == 5 ? null : clear };
            // 12 pixels a texel upwards and 14 or 15 across: no pixel centre on a texel's edge
            Rect(l, kind == 6 ? other : picture, x0, 8, 70, 56, new Color32(255, 255, 255, 200));
            return l;
        }
        var clear = new Color(0.2f, 0.3f, 0.4f, 1f);
        // a second target, unchanged from frame to frame, drawn first
        var otherList = new DrawList(8, 8, other) { Clear = Color.white };
        var first = Make(10, clear);
        Draw(gpu, otherList, first);
        var second = Make(10, clear);
        switch (kind)
        {
            case 1: picture.SetPixel(0, 0, new Color32(0, 255, 0, 255)); picture.Apply(); break;
            case 2: second = Make(14, clear); break;
            case 3: second = Make(10, new Color(0.6f, 0.1f, 0.1f, 1f)); break;
            case 4: target.LoadRawTextureData(Picture(Width, Height, (_, _) => Red).GetRawTextureData()); break;
        }
        var before = gpu.Counters;
        Draw(gpu, otherList, second);
        var counted = gpu.Counters;
        Assert.Equal(kind == 0 ? (0L, 2L) : (1L, 1L), (counted.TargetsDrawn - before.TargetsDrawn, counted.TargetsKept - before.TargetsKept));
        var drawn = target.GetRawTextureData();

        // the software rasteriser draws everything: the second list over the first where it keeps the picture
        SoftwareRasterizer.DrawList(otherList, other);
        var reference = new RenderTexture(Width, Height);
        if (kind == 5) SoftwareRasterizer.DrawList(first, reference);
        SoftwareRasterizer.DrawList(second, reference);
        var (wrong, at) = Differences(drawn, reference.GetRawTextureData());
        Assert.True(wrong == 0, $"{wrong} pixels differ; the first at {at}");
    });

    private static readonly string[] ReplaceNames =
    [
        "an opaque rectangle over translucent pixels",
        "an opaque picture magnified smoothly, off the pixel grid, over translucent pixels",
        "an opaque rectangle and a translucent one in one command",
        "a picture opaque but for one texel its edge reads",
    ];

    public static TheoryData<string> Replaces => new(ReplaceNames);

    /// <summary>What is drawn without blending, where a command's colours are opaque wherever it draws, must keep
    /// the colour and the alpha the blending gives, and a command with anything translucent stays blended.</summary>
    [Theory]
    [MemberData(nameof(Replaces))]
    public void An_opaque_command_over_translucent_pixels_looks_as_the_software_rasteriser_draws_it(string name) => window.Run(() =>
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var target = new RenderTexture(Width, Height);
        var list = List(target, new Color(0.9f, 0.8f, 0.1f, 0.4f));
        Rect(list, null, 4, 4, 70, 50, new Color32(0, 255, 0, 90));
        var picture = Picture(40, 24, (x, y) => new Color32((byte)(x * 97 + y * 31), (byte)(x * 53 + y * 151), (byte)(x * 13 + y * 71), 255), FilterMode.Bilinear);
        switch (Array.IndexOf(ReplaceNames, name))
        {
            case 0: Rect(list, null, 10, 8, 80, 56, Blue); break;
            case 1: Rect(list, picture, 10.3f, 7.6f, 85.7f, 58.2f, Color.white); break;
            case 2:
            {
                Color32 faint = new(255, 0, 255, 120);
                list.Add(new DrawCommand
                {
                    Vertices = [V(10, 8, Blue, 0, 0), V(10, 56, Blue, 0, 1), V(80, 56, Blue, 1, 1), V(80, 8, Blue, 1, 0),
                        V(30, 20, faint, 0, 0), V(30, 60, faint, 0, 1), V(90, 60, faint, 1, 1), V(90, 20, faint, 1, 0)],
                    Indices = [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4],
                });
                break;
            }
            default:
                Rect(list, Picture(8, 8, (x, y) => x == 0 && y == 3 ? new Color32(255, 0, 0, 40) : Blue, FilterMode.Bilinear), 10, 8, 80, 56, Color.white);
                break;
        }
        Draw(gpu, list);
        var drawn = target.GetRawTextureData();
        SoftwareRasterizer.DrawList(list, target);
        var (wrong, at) = Differences(drawn, target.GetRawTextureData());
        Assert.True(wrong == 0, $"{wrong} pixels differ; the first at {at}");
    });

    private static readonly string[] LaidNames =
    [
        "texel for texel",
        "texel for texel, turned upside down",
        "half a pixel off the texel centres",
        "magnified by half",
        "texel for texel, then the same picture magnified",
    ];

    public static TheoryData<string> Laid => new(LaidNames);

    [Theory]
    [MemberData(nameof(Laid))]
    public void A_smooth_picture_looks_as_the_software_rasteriser_draws_it_however_it_is_laid_on_the_pixels(string name) => window.Run(() =>
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var target = new RenderTexture(Width, Height);
        // neighbouring texels far apart, so that any smoothing shows
        var picture = Picture(40, 24, (x, y) => new Color32((byte)(x * 97 + y * 31), (byte)(x * 53 + y * 151), (byte)(x * 13 + y * 71), 255), FilterMode.Bilinear);
        var list = List(target);
        switch (Array.IndexOf(LaidNames, name))
        {
            case 0: Rect(list, picture, 8, 8, 48, 32, Color.white); break;
            case 1: Rect(list, picture, 8, 8, 48, 32, Color.white, v0: 1, v1: 0); break;
            case 2: Rect(list, picture, 8.5f, 8, 48.5f, 32, Color.white); break;
            case 3: Rect(list, picture, 8, 4, 68, 40, Color.white); break;
            default:
                Rect(list, picture, 4, 4, 44, 28, Color.white);
                Rect(list, picture, 50, 30, 90, 62, Color.white, u0: 0.25f, v0: 0.25f, u1: 0.75f, v1: 0.75f);
                break;
        }
        Draw(gpu, list);
        var drawn = target.GetRawTextureData();
        SoftwareRasterizer.DrawList(list, target);
        var (wrong, at) = Differences(drawn, target.GetRawTextureData());
        Assert.True(wrong == 0, $"{wrong} pixels differ; the first at {at}");
    });

    private static readonly string[] FieldNames =
    [
        "the field unchanged while a figure moves: the field comes from the copy",
        "a picture of the field changed",
        "a figure far behind the field widens the depth scale",
        "the clear colour changed",
        "the field covers less than the target once over",
    ];

    public static TheoryData<string> Fields => new(FieldNames);

    /// <summary>A camera's list of a still field (a backdrop and a wall in front of part of it) and a figure that
    /// moves from frame to frame, partly behind the wall: after two frames that begin alike the field's colour and
    /// depth are copied, and later frames start from the copy, as long as nothing the field draws from changed.</summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void A_camera_list_that_begins_as_the_last_one_did_starts_from_a_copy_of_that_beginning(string name) => window.Run(() =>
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var target = new RenderTexture(Width, Height);
        var backdrop = Picture(8, 8, (x, y) => ((x ^ y) & 1) == 0 ? Red : Blue);
        var wall = Picture(1, 1, (_, _) => new Color32(0, 200, 0, 255));
        var figure = Picture(2, 2, (x, _) => x == 0 ? new Color32(255, 255, 0, 255) : new Color32(0, 0, 0, 0));
        var kind = Array.IndexOf(FieldNames, name);
        DrawVertex At(float x, float y, float z, float u, float v) => new(new Vector3(x, y, z), Color.white, new Vector2(u, v));
        void Spatial(DrawList l, Texture tex, float x0, float y0, float x1, float y1, float z)
        {
            l.AddQuad(tex, At(x0, y0, z, 0, 0), At(x0, y1, z, 0, 1), At(x1, y1, z, 1, 1), At(x1, y0, z, 1, 0), new Rect(0, 0, Width, Height));
            l.Commands[^1].Depth = DepthMode.Write;
        }
        DrawList Make(int frame, Color? clear = null, float? figureAt = null)
        {
            var l = new DrawList(Width, Height, target) { Clear = clear ?? new Color(0.1f, 0.1f, 0.2f, 1f) };
            // drawing and recording a quarter of it and half of the wall reach fewer pixels than the target has
            var reach = kind == 4 ? 0.25f : 1f;
            Spatial(l, backdrop, 0, 0, Width, Height * reach, 10f);
            Spatial(l, wall, 40, 0, 70, Height * MathF.Max(reach, 0.5f), 5f);
            // partly behind the wall, partly in front of the backdrop, a little farther each frame (where the last
            // frame's depths were left, it would hide behind itself); its clear half hides nothing
            Spatial(l, figure, 20 + frame * 3, 10, 60 + frame * 3, 50, figureAt ?? 6f + frame * 0.5f);
            return l;
        }
        for (var frame = 0; frame < 3; frame++) Draw(gpu, Make(frame));
        var last = Make(3);
        switch (kind)
        {
            case 1: backdrop.SetPixel(0, 0, new Color32(255, 255, 255, 255)); backdrop.Apply(); break;
            case 2: last = Make(3, figureAt: 40f); break;
            case 3: last = Make(3, clear: new Color(0.5f, 0.1f, 0.1f, 1f)); break;
        }
        var before = gpu.Counters;
        Draw(gpu, last);
        Assert.Equal(kind == 0 ? 2L : 0L, gpu.Counters.Restored - before.Restored);
        var drawn = target.GetRawTextureData();

        // the same list drawn from its clear by a window back end of its own, and by the software rasteriser
        using var fresh = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var alone = new RenderTexture(Width, Height);
        var copy = new DrawList(Width, Height, alone) { Clear = last.Clear };
        copy.Commands.AddRange(last.Commands);
        Draw(fresh, copy);
        var (unlike, where) = TestPictures.Differences(drawn, alone.GetRawTextureData(), Width, 0);
        Assert.True(unlike == 0, $"{unlike} pixels differ from the list drawn whole; the first at {where}");
        SoftwareRasterizer.DrawList(last, target);
        var (wrong, at) = Differences(drawn, target.GetRawTextureData());
        Assert.True(wrong == 0, $"{wrong} pixels differ from the software rasteriser's; the first at {at}");
    });

    [Fact]
    public void The_window_is_cleared_wherever_the_screen_leaves_it() => window.Run(() =>
    {
        var size = Raylib_cs.Raylib.GetScreenWidth();
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = size, ScreenHeight = size });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        Color32 Frame(Action<DrawList> fill)
        {
            var list = new DrawList(size, size);
            fill(list);
            var frame = new FrameDrawing();
            frame.Lists.Add(list);
            gpu.Draw(frame);
            Raylib_cs.Raylib.BeginDrawing();
            gpu.Present();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var c = Raylib_cs.Raylib.GetImageColor(image, size - 4, size - 4);
            Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.EndDrawing();
            return new Color32(c.R, c.G, c.B, c.A);
        }
        // both buffers of the window red, then a frame that leaves a corner of it
        Assert.Equal(Red, Frame(l => Rect(l, null, 0, 0, size, size, Red)));
        Assert.Equal(Red, Frame(l => Rect(l, null, 0, 0, size, size, Red)));
        Assert.Equal(new Color32(0, 0, 0, 255), Frame(l => Rect(l, null, 8, 8, size - 8, size - 8, Blue)));
        Assert.Equal(Blue, Frame(l => Rect(l, null, 0, 0, size, size, Blue)));
        // a translucent picture over all of it is blended over black, not over what an earlier frame left
        var faint = Frame(l => Rect(l, null, 0, 0, size, size, new Color32(0, 0, 255, 128)));
        Assert.True(faint is { r: 0, g: 0, b: >= 124 and <= 132 }, $"{faint}");
    });

    /// <summary>The window's first picture, laid over its black clear, is drawn without blending as blending over
    /// black comes out: translucent and clear texels, a tinted vertex, and a translucent rectangle blended over it
    /// after, against the software rasteriser drawing the same list over opaque black.</summary>
    [Fact]
    public void The_first_picture_over_the_window_s_black_looks_as_if_blended_over_it() => window.Run(() =>
    {
        var size = Raylib_cs.Raylib.GetScreenWidth();
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = size, ScreenHeight = size });
        using var gpu = new RaylibDrawBackend(() => (0f, 0f, 1f));
        var picture = Picture(4, 4, (x, y) => new Color32((byte)(60 * x + 40), (byte)(200 - 40 * y), 180, (byte)(new[] { 0, 90, 170, 255 }[(x + y) % 4])), FilterMode.Bilinear);
        var list = new DrawList(size, size);
        list.AddQuad(picture, V(4, 4, Color.white, 0, 0), V(4, size - 12, new Color32(255, 128, 255, 200), 0, 1), V(size - 8, size - 12, Color.white, 1, 1), V(size - 8, 4, Color.white, 1, 0));
        Rect(list, null, size / 4f, size / 4f, size * 0.6f, size * 0.7f, new Color32(0, 0, 255, 100));
        var frame = new FrameDrawing();
        frame.Lists.Add(list);
        gpu.Draw(frame);
        Raylib_cs.Raylib.BeginDrawing();
        gpu.Present();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        var shown = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // the screen's rows run top down, the engine's pictures bottom up
                var c = Raylib_cs.Raylib.GetImageColor(image, x, size - 1 - y);
                var i = (y * size + x) * 4;
                (shown[i], shown[i + 1], shown[i + 2], shown[i + 3]) = (c.R, c.G, c.B, 255);
            }
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.EndDrawing();

        var software = new RenderTexture(size, size);
        software.LoadRawTextureData(Picture(size, size, (_, _) => new Color32(0, 0, 0, 255)).GetRawTextureData());
        SoftwareRasterizer.DrawList(list, software);
        var expected = software.GetRawTextureData();
        for (var i = 3; i < expected.Length; i += 4) expected[i] = 255;
        var (wrong, at) = TestPictures.Differences(shown, expected, size, 2);
        Assert.True(wrong == 0, $"{wrong} pixels differ; the first at {at}");
    });

    [Fact]
    public void Opaque_texels_are_told_apart_from_a_clear_one_across_word_edges()
    {
        var rgba = new byte[130 * 3 * 4];
        Array.Fill(rgba, (byte)255);
        // one clear texel on the middle row at the first texel of the second word
        rgba[(130 + 64) * 4 + 3] = 254;
        var texels = new OpaqueTexels(130, 3, rgba);
        (int x0, int y0, int x1, int y1, bool opaque)[] cases =
        [
            (0, 0, 129, 0, true), (0, 0, 129, 2, false), (0, 1, 63, 1, true), (64, 1, 64, 1, false), (65, 1, 129, 1, true),
            (60, 0, 70, 2, false), (63, 1, 63, 2, true), (-5, 2, 500, 9, true), (0, 1, 200, 1, false),
        ];
        foreach (var c in cases) Assert.True(c.opaque == texels.Opaque(c.x0, c.y0, c.x1, c.y1), $"{c}");
    }
}
