using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Draws frames in the window through rlgl: render-texture targets into GPU render textures as the frame is
/// composed (a camera's 3D commands through <see cref="DepthShader"/>, with the render texture's depth buffer), the
/// screen's draw lists letterboxed into the game's area of the window, clipped to it. Pictures are
/// uploaded rows bottom-up as the engine keeps them, so nothing is turned over on the way. A render texture's
/// pixels stay on the GPU until the game reads them (captures, shares), when they are read back once; pictures
/// loaded as not readable give up their in-memory copy once uploaded. Pixels are what the software GL of a machine
/// without a GPU spends its time on, so what costs pixels and shows nothing is left out: a target whose list is the
/// one it was last drawn from keeps its drawing, a command that a later opaque rectangle paints over whole is not
/// drawn, and a picture laid texel for texel on the pixels is looked up nearest (<see cref="Overdraw"/>).
/// </summary>
public sealed class RaylibDrawBackend : IDrawBackend, IPixelHolder, IDisposable
{
    // GL blend factors: colour blends "over"; alpha adds the source's share, as the software rasteriser does, so a
    // target drawn with translucent pictures stays opaque where it was opaque
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly Func<(float x, float y, float scale)> viewport;
    private readonly Dictionary<Texture, (Raylib_cs.Texture2D gpu, int version, int w, int h, FilterMode filter)> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, DrawnTarget> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (int version, OpaqueTexels texels)> opacity = new(ReferenceEqualityComparer.Instance);
    private Overdraw.Drawing[] how = new Overdraw.Drawing[64];
    // one for each screen list, since the window's clear waits on all of them
    private readonly List<Overdraw.Drawing[]> plans = new();
    private readonly int drawingThread = Environment.CurrentManagedThreadId;
    private List<DrawList> screen = new();
    private readonly ScreenDamage damage = new();
    // render textures whose pixels this frame drew anew
    private readonly HashSet<RenderTexture> fresh = new(ReferenceEqualityComparer.Instance);
    private bool windowKept, cutDrawn;
    private DepthShader? depthShader;
    private bool depthShaderTried;
    private OverBlackShader? overBlack;
    private bool overBlackTried;

    public RaylibDrawBackend(Func<(float x, float y, float scale)> viewport)
    {
        this.viewport = viewport;
    }

    /// <summary>A render texture's GPU target and what it was last drawn from.</summary>
    private sealed class DrawnTarget(RenderTexture2D gpu)
    {
        public readonly RenderTexture2D Gpu = gpu;
        public readonly KeptDrawing Kept = new();
        /// <summary>Cleared to an opaque colour and drawn over with blending that keeps it so.</summary>
        public bool Opaque;
        /// <summary>A copy of colour and depth after the first <see cref="StartCommands"/> commands of a camera's
        /// list (none when 0), whose depths lie on the scale <see cref="StartRange"/>.</summary>
        public RenderTexture2D Start;
        public int StartCommands;
        public Vector2 StartRange;
        /// <summary>How many first commands the list before this one shared with the one before it.</summary>
        public int LastMatching;
        /// <summary>Where the commands after the copy's drew last time (target pixels, y up, ends excluded): the
        /// only pixels where the target differs from the copy.</summary>
        public (int x0, int y0, int x1, int y1) Changed;

        public void DropStart()
        {
            StartCommands = 0;
            LastMatching = 0;
        }
    }

    /// <summary>What the drawing of the frames so far cost and saved, counted from the start.</summary>
    public DrawCounters Counters { get; private set; }

    /// <summary>Whether the window keeps its pixels from one frame to the next (it is shown without a swap of its
    /// buffers): then <see cref="Present"/> draws again only what changed since the last frame.</summary>
    public bool WindowKept
    {
        get => windowKept;
        set { windowKept = value; damage.Forget(); }
    }

    /// <summary>The window's pixels are no longer the last frame's drawing (something else drew over them): the
    /// next frame draws all of it.</summary>
    public void ForgetWindow() => damage.Forget();

    /// <summary>Render-texture lists are drawn now, on the GPU; the screen's are kept for <see cref="Present"/>.</summary>
    public void Draw(FrameDrawing frame)
    {
        fresh.Clear();
        var lists = new List<DrawList>();
        foreach (var l in frame.Lists)
        {
            if (l.Target is not { } rt) lists.Add(l);
            else if (!NeedsDepth(l)) DrawTarget(l, rt, null);
            else if (DepthProgram() is { } program) DrawTarget(l, rt, program);
            else
            {
                // without the program the software rasteriser draws it; the picture is uploaded when it is shown
                SoftwareRasterizer.DrawList(l, rt);
                if (targets.TryGetValue(rt, out var drawn)) { drawn.Kept.Forget(); drawn.Opaque = false; drawn.DropStart(); }
                rt.MarkRendered();
                fresh.Add(rt);
            }
        }
        screen = lists;
    }

    private static bool NeedsDepth(DrawList list) => list.Commands.Exists(c => c.Depth != DepthMode.Off || c.Perspective);

    private DepthShader? DepthProgram()
    {
        if (!depthShaderTried)
        {
            depthShaderTried = true;
            depthShader = DepthShader.Load();
        }
        return depthShader;
    }

    /// <summary>Draws a render texture's list on the GPU; with <paramref name="program"/>, a camera's list whose
    /// commands take part in the target's depth buffer, which starts empty.</summary>
    private void DrawTarget(DrawList list, RenderTexture rt, DepthShader? program)
    {
        var drawn = Target(rt);
        var target = drawn.Gpu;
        // a cleared target drawn from the list it holds would come out as it is (one that keeps its picture would
        // draw over it again)
        if (list.Clear is not null && rt.IsHeldBy(this) && drawn.Kept.Matches(list))
        {
            Counters = Counters with { TargetsKept = Counters.TargetsKept + 1 };
            rt.MarkRendered();
            return;
        }
        Counters = Counters with { TargetsDrawn = Counters.TargetsDrawn + 1 };
        fresh.Add(rt);
        // what the game wrote into the picture since the GPU drew it is where a list that keeps the picture starts
        if (list.Clear is null && !rt.IsHeldBy(this)) Upload(target.Texture, rt.Pixels);
        drawn.Opaque = list.Clear is { a: >= 1f } || (list.Clear is null && drawn.Opaque && rt.IsHeldBy(this));
        var range = program is null ? default : DepthShader.Range(list);
        var (restored, keepAt) = program is null || list.Clear is null ? (0, 0) : StartFrom(drawn, list, range, rt.width, rt.height);
        RL.BeginTextureMode(target);
        if (restored > 0)
        {
            Copy(drawn.Start, target, target, drawn.Changed);
            Counters = Counters with { Restored = Counters.Restored + restored };
        }
        else if (list.Clear is { } c)
        {
            Color32 k = c;
            Clear(new Raylib_cs.Color(k.r, k.g, k.b, k.a), depth: program is not null);
        }
        else if (program is not null)
        {
            // the depth buffer alone: a clear leaves the colour the write mask shuts out
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        var area = new Rect(0, 0, rt.width, rt.height);
        if (program is null)
        {
            drawn.DropStart();
            Plan(list, 0, 0, 1, rt.height, area, ref how, new Overdraw.PixelBox(0, 0, -1, -1));
            DrawCommands(list, 0, 0, 1, rt.height, area, how);
        }
        else
        {
            RL.BeginShaderMode(program.Shader);
            try
            {
                program.SetRange(range, rt.width, rt.height);
                var commands = list.Commands;
                var changed = (x0: rt.width, y0: rt.height, x1: 0, y1: 0);
                for (var i = restored; i < commands.Count; i++)
                {
                    if (i == keepAt)
                    {
                        Rlgl.DrawRenderBatchActive();
                        KeepStart(drawn, target, i, range);
                        changed = (rt.width, rt.height, 0, 0);
                    }
                    DrawSpatial(commands[i], program, rt.height, area);
                    changed = Reached(changed, commands[i], rt.width, rt.height);
                }
                drawn.Changed = changed;
            }
            finally
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.ColorMask(true, true, true, true);
                RL.EndShaderMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
        RL.EndTextureMode();
        rt.MarkRendered();
        rt.HeldBy(this, release: false);
        drawn.Kept.Keep(list);
    }

    /// <summary>
    /// Where a camera's list, drawn from a clear, starts: a list that begins with the commands its target's last
    /// list began with (the same pictures, vertices and depth scale), as the one before did, starts from the copy of
    /// colour and depth taken after them, which those commands would only draw again; the copy is taken where the
    /// lists have begun alike twice in a row, and only where those commands cover at least the target once over, or
    /// copying would cost what it spares. Returns the commands restored from the copy and where to take a new one
    /// (-1: none).
    /// </summary>
    private static (int restored, int keepAt) StartFrom(DrawnTarget drawn, DrawList list, Vector2 range, int w, int h)
    {
        var matching = drawn.Kept.MatchingCommands(list);
        var steady = Math.Min(matching, drawn.LastMatching);
        drawn.LastMatching = matching;
        var restored = drawn.StartCommands > 0 && drawn.StartCommands <= matching && drawn.StartRange == range
            && drawn.Start.Texture.Width == w && drawn.Start.Texture.Height == h ? drawn.StartCommands : 0;
        if (restored == 0) drawn.StartCommands = 0;
        var keepAt = steady > restored && steady < list.Commands.Count && CoversTarget(list, steady, w, h) ? steady : -1;
        return (restored, keepAt);
    }

    /// <summary>Whether the first <paramref name="count"/> commands of a list reach at least as many pixels as the
    /// target has, a recording pass counted as one more.</summary>
    private static bool CoversTarget(DrawList list, int count, int w, int h)
    {
        var whole = (long)w * h;
        var reached = 0L;
        for (var i = 0; i < count && reached < whole; i++)
        {
            var cmd = list.Commands[i];
            if (cmd.Vertices.Length == 0) continue;
            var (x0, y0, x1, y1) = Bounds(cmd);
            var box = cmd.Clip ?? new Rect(0, 0, w, h);
            var cw = MathF.Min(x1, MathF.Min(box.xMax, w)) - MathF.Max(x0, MathF.Max(box.xMin, 0));
            var ch = MathF.Min(y1, MathF.Min(box.yMax, h)) - MathF.Max(y0, MathF.Max(box.yMin, 0));
            if (cw > 0 && ch > 0) reached += (long)(cw * ch) * (cmd.Depth == DepthMode.Write ? 2 : 1);
        }
        return reached >= whole;
    }

    /// <summary>The box of a command's vertices (target pixels), before its clip.</summary>
    private static (float x0, float y0, float x1, float y1) Bounds(DrawCommand cmd)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in cmd.Vertices)
        {
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>Copies colour and depth as they are now after the first <paramref name="commands"/> commands.</summary>
    private static void KeepStart(DrawnTarget drawn, RenderTexture2D target, int commands, Vector2 range)
    {
        var (w, h) = (target.Texture.Width, target.Texture.Height);
        if (drawn.Start.Id == 0 || drawn.Start.Texture.Width != w || drawn.Start.Texture.Height != h)
        {
            if (drawn.Start.Id != 0) RL.UnloadRenderTexture(drawn.Start);
            drawn.Start = RL.LoadRenderTexture(w, h);
        }
        Copy(target, drawn.Start, target, (0, 0, w, h));
        drawn.StartCommands = commands;
        drawn.StartRange = range;
    }

    // GL framebuffer targets and buffers
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100;

    // the binding's own declaration of this one takes no arguments; the library passes the corners on as GL takes
    // them (first corner, then the one past the last)
    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Grows <paramref name="box"/> (target pixels, y up, ends excluded) by the pixels a command may
    /// reach, a pixel of margin round its corners.</summary>
    private static (int x0, int y0, int x1, int y1) Reached((int x0, int y0, int x1, int y1) box, DrawCommand cmd, int w, int h)
    {
        if (cmd.Vertices.Length == 0) return box;
        var (x0, y0, x1, y1) = Bounds(cmd);
        if (cmd.Clip is { } c) { x0 = MathF.Max(x0, c.xMin); y0 = MathF.Max(y0, c.yMin); x1 = MathF.Min(x1, c.xMax); y1 = MathF.Min(y1, c.yMax); }
        // a corner that is no number reaches the whole target
        var a = float.IsFinite(x0) ? (int)Math.Clamp(MathF.Floor(x0) - 1, 0, w) : 0;
        var b = float.IsFinite(y0) ? (int)Math.Clamp(MathF.Floor(y0) - 1, 0, h) : 0;
        var e = float.IsFinite(x1) ? (int)Math.Clamp(MathF.Ceiling(x1) + 1, 0, w) : w;
        var f = float.IsFinite(y1) ? (int)Math.Clamp(MathF.Ceiling(y1) + 1, 0, h) : h;
        if (e <= a || f <= b) return box;
        return (Math.Min(box.x0, a), Math.Min(box.y0, b), Math.Max(box.x1, e), Math.Max(box.y1, f));
    }

    /// <summary>Copies colour and depth of <paramref name="box"/> (pixels, y up, ends excluded) between two targets
    /// of one size (the copy passes the scissor test, so call without one); <paramref name="drawing"/>'s framebuffer
    /// is bound after it.</summary>
    private static void Copy(RenderTexture2D from, RenderTexture2D to, RenderTexture2D drawing, (int x0, int y0, int x1, int y1) box)
    {
        if (box.x1 <= box.x0 || box.y1 <= box.y0) return;
        // the write masks are set again before any command draws
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to.Id);
        rlBlitFramebuffer(box.x0, box.y0, box.x1, box.y1, box.x0, box.y0, box.x1, box.y1, GlColorBufferBit | GlDepthBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, drawing.Id);
    }

    /// <summary>
    /// One camera command: a <see cref="DepthMode.Write"/> command first records its opaque pixels' distances,
    /// then every command draws its colour where nothing nearer is. Recording first keeps a command's own nearer
    /// triangles in front of its farther ones in whatever order they come.
    /// </summary>
    private void DrawSpatial(DrawCommand cmd, DepthShader program, int h, Rect area)
    {
        var perspective = cmd.Perspective;
        if (perspective)
            foreach (var i in cmd.Indices)
                if ((uint)i < (uint)cmd.Vertices.Length && !(cmd.Vertices[i].position.Z > 0f)) { perspective = false; break; }
        Rlgl.DrawRenderBatchActive();
        if (cmd.Depth == DepthMode.Off) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        if (cmd.Depth == DepthMode.Write)
        {
            program.SetCommand(perspective, depthOnly: true);
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.EnableDepthMask();
            DrawCommand(cmd, 0, 0, 1, h, area, spatial: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
        }
        program.SetCommand(perspective, depthOnly: false);
        Rlgl.DisableDepthMask();
        DrawCommand(cmd, 0, 0, 1, h, area, spatial: true);
    }

    private DrawnTarget Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var known) && known.Gpu.Texture.Width == rt.width && known.Gpu.Texture.Height == rt.height) return known;
        if (known is not null) Unload(known);
        var made = new DrawnTarget(RL.LoadRenderTexture(rt.width, rt.height));
        // a new target starts from the picture's pixels, as the software path would draw over them
        Upload(made.Gpu.Texture, rt.Pixels);
        targets[rt] = made;
        return made;
    }

    /// <summary>Draws the last frame's screen lists; call between the window's begin and end of drawing, first. The
    /// window is cleared to black first unless a list paints every pixel of it. A window that keeps its pixels
    /// (<see cref="WindowKept"/>) is drawn only in the boxes that changed (<see cref="ScreenDamage"/>), each
    /// cleared and drawn over as the whole window would be, cut to the box.</summary>
    public void Present()
    {
        var window = new Overdraw.PixelBox(0, 0, RL.GetScreenWidth() - 1, RL.GetScreenHeight() - 1);
        if (screen.Count == 0)
        {
            Clear(new Raylib_cs.Color(0, 0, 0, 255), depth: false);
            damage.Forget();
            return;
        }
        var (ox, oy, scale) = viewport();
        var h = screen[0].Height;
        var w = screen[0].Width;
        var area = new Rect(ox, oy, w * scale, h * scale);
        var covered = false;
        while (plans.Count < screen.Count) plans.Add(Array.Empty<Overdraw.Drawing>());
        for (var i = 0; i < screen.Count; i++)
        {
            var plan = plans[i];
            covered |= Plan(screen[i], ox, oy, scale, h, area, ref plan, window)
                || (screen[i].Clear is { a: >= 1f } && (int)ox <= 0 && (int)oy <= 0 && (int)ox + (int)(w * scale) > window.X1 && (int)oy + (int)(h * scale) > window.Y1);
            plans[i] = plan;
        }
        if (!covered) OverTheClear(screen[0], plans[0]);
        List<Overdraw.PixelBox>? boxes = null;
        if (windowKept)
        {
            boxes = damage.Next(screen, plans, new ScreenDamage.Setting(ox, oy, scale, window.X1 + 1, window.Y1 + 1, !covered),
                p => new Vector2(ox + p.X * scale, oy + (h - p.Y) * scale),
                cmd => Scissor(cmd, ox, oy, scale, h, area) is { } s ? new Overdraw.PixelBox(s.x, s.y, s.x + s.w - 1, s.y + s.h - 1) : null,
                t => t is RenderTexture rt && (fresh.Contains(rt) || !rt.IsHeldBy(this)));
            Counters = Counters with { PixelsDrawn = Counters.PixelsDrawn + (boxes is null ? window.Area : boxes.Sum(b => b.Intersect(window).Area)) };
        }
        else Counters = Counters with { PixelsDrawn = Counters.PixelsDrawn + window.Area };
        if (boxes is null) DrawScreen(null, covered, ox, oy, scale, w, h, area);
        else foreach (var box in boxes) DrawScreen(box.Intersect(window), covered, ox, oy, scale, w, h, area);
        if (windowKept && boxes is null && !cutDrawn)
        {
            // a software GL makes its code for a cut clear the first time it meets one, which takes a frame's time:
            // a pixel drawn again at once has it made in this frame, which draws the whole window anyway
            cutDrawn = true;
            DrawScreen(new Overdraw.PixelBox(0, 0, 0, 0), covered, ox, oy, scale, w, h, area);
        }
        EvictDestroyed();
    }

    /// <summary>Draws the screen lists, cut to <paramref name="within"/> when given.</summary>
    private void DrawScreen(Overdraw.PixelBox? within, bool covered, float ox, float oy, float scale, int w, int h, Rect area)
    {
        if (within is { IsEmpty: true }) return;
        if (!covered) Cut(within, () => Clear(new Raylib_cs.Color(0, 0, 0, 255), depth: false));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < screen.Count; i++)
        {
            var list = screen[i];
            if (list.Clear is { } c)
            {
                Color32 k = c;
                Cut(within, () => RL.DrawRectangle((int)ox, (int)oy, (int)(w * scale), (int)(h * scale), new Raylib_cs.Color(k.r, k.g, k.b, k.a)));
            }
            DrawCommands(list, ox, oy, scale, h, area, plans[i], within);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Runs a drawing step cut to a box of the window (none: all of it).</summary>
    private static void Cut(Overdraw.PixelBox? within, Action draw)
    {
        if (within is { } b) RL.BeginScissorMode(b.X0, b.Y0, b.X1 - b.X0 + 1, b.Y1 - b.Y0 + 1);
        draw();
        if (within is not null) RL.EndScissorMode();
    }

    /// <summary>The first command the window's first list draws over the window's black clear (a list that clears
    /// draws its colour first) has only black under it: it is drawn as blending over black comes out, without
    /// reading the pixels.</summary>
    private void OverTheClear(DrawList first, Overdraw.Drawing[] how)
    {
        if (first.Clear is not null) return;
        var commands = first.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (how[i] == Overdraw.Drawing.Hidden) continue;
            if ((how[i] & Overdraw.Drawing.Opaque) == 0 && commands[i].Material is null && OverBlackProgram() is not null) how[i] |= Overdraw.Drawing.OverBlack;
            return;
        }
    }

    private OverBlackShader? OverBlackProgram()
    {
        if (!overBlackTried)
        {
            overBlackTried = true;
            overBlack = OverBlackShader.Load();
        }
        return overBlack;
    }

    /// <summary>Clears the bound target's colour, and its depth buffer only when <paramref name="depth"/>: the window's
    /// depth buffer and a flat list's are never tested, and a software GL clears every pixel of one (of a depth
    /// buffer with stencil bits, word by word under a mask) for nothing.</summary>
    private static void Clear(Raylib_cs.Color colour, bool depth)
    {
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        // a clear leaves what the write masks shut out
        if (!depth) Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        if (!depth) Rlgl.EnableDepthMask();
    }

    /// <summary>Tells how each command of a list is drawn (see <see cref="Overdraw"/>); true when the list paints
    /// every pixel of <paramref name="whole"/>.</summary>
    private bool Plan(DrawList list, float ox, float oy, float scale, int h, Rect area, ref Overdraw.Drawing[] how, Overdraw.PixelBox whole)
    {
        var commands = list.Commands;
        if (how.Length < commands.Count) how = new Overdraw.Drawing[Math.Max(commands.Count, Math.Max(64, how.Length * 2))];
        var skipped = Overdraw.Find(commands, p => new Vector2(ox + p.X * scale, oy + (h - p.Y) * scale),
            cmd => Scissor(cmd, ox, oy, scale, h, area) is { } s ? new Overdraw.PixelBox(s.x, s.y, s.x + s.w - 1, s.y + s.h - 1) : null, TexelsOpaque, how,
            whole, out var covered);
        Counters = Counters with { Commands = Counters.Commands + commands.Count, Hidden = Counters.Hidden + skipped };
        return covered;
    }

    /// <summary>Draws a list's commands in order, but for those that later ones paint over.</summary>
    private void DrawCommands(DrawList list, float ox, float oy, float scale, int h, Rect area, Overdraw.Drawing[] how, Overdraw.PixelBox? within = null)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
            if (how[i] != Overdraw.Drawing.Hidden) DrawCommand(commands[i], ox, oy, scale, h, area, how[i], within: within);
    }

    /// <summary>Where a command may draw, in window pixels (y down): the area, cut to the command's clip; null
    /// when nothing is left.</summary>
    private static (int x, int y, int w, int h)? Scissor(DrawCommand cmd, float ox, float oy, float scale, int h, Rect area)
    {
        var clip = area;
        if (cmd.Clip is { } c)
        {
            var x0 = MathF.Max(area.xMin, ox + c.xMin * scale);
            var x1 = MathF.Min(area.xMax, ox + c.xMax * scale);
            var y0 = MathF.Max(area.yMin, oy + (h - c.yMax) * scale);
            var y1 = MathF.Min(area.yMax, oy + (h - c.yMin) * scale);
            if (x1 <= x0 || y1 <= y0) return null;
            clip = Rect.MinMaxRect(x0, y0, x1, y1);
        }
        return ((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
    }

    /// <summary>Whether the texels of a picture are all opaque: the plain white one is; a render texture is when
    /// the GPU holds what it drew over an opaque clear; a picture by its pixels, looked at once a version (pictures
    /// whose in-memory copy goes once uploaded are looked at then).</summary>
    private bool TexelsOpaque(Texture? texture, int x0, int y0, int x1, int y1)
    {
        if (texture is null) return true;
        if (texture is RenderTexture rt)
            return targets.TryGetValue(rt, out var drawn) && drawn.Opaque && rt.IsHeldBy(this);
        if (texture is not Texture2D picture) return false;
        if (!opacity.TryGetValue(texture, out var known) || known.version != texture.Version)
        {
            // the GPU's copy is not fetched back for this
            if (picture.IsHeldBy(this)) return false;
            known = (texture.Version, new OpaqueTexels(texture.width, texture.height, picture.Pixels));
            opacity[texture] = known;
        }
        return known.texels.Opaque(x0, y0, x1, y1);
    }

    /// <summary>Draws a command's triangles; <paramref name="spatial"/> hands the positions to
    /// <see cref="DepthShader"/> as they are (target pixels and distance), otherwise they are placed for rlgl's 2D
    /// projection.</summary>
    private void DrawCommand(DrawCommand cmd, float ox, float oy, float scale, int h, Rect area, Overdraw.Drawing how = Overdraw.Drawing.AsItSays, bool spatial = false,
        Overdraw.PixelBox? within = null)
    {
        if (Scissor(cmd, ox, oy, scale, h, area) is not { } s) return;
        if (within is { } box)
        {
            var cut = new Overdraw.PixelBox(s.x, s.y, s.x + s.w - 1, s.y + s.h - 1).Intersect(box);
            if (cut.IsEmpty) return;
            s = (cut.X0, cut.Y0, cut.X1 - cut.X0 + 1, cut.Y1 - cut.Y0 + 1);
        }
        // the scissor starts and ends a batch, so the lookup can change with it
        RL.BeginScissorMode(s.x, s.y, s.w, s.h);
        Raylib_cs.Texture2D? nearest = null;
        var texId = Rlgl.GetTextureIdDefault();
        if (cmd.Texture is { } texture)
        {
            var gpu = Gpu(texture);
            texId = gpu.Id;
            if ((how & Overdraw.Drawing.TexelForTexel) != 0)
            {
                RL.SetTextureFilter(gpu, TextureFilter.Point);
                nearest = gpu;
            }
        }
        // an opaque command's colours replace the pixels whatever the blending: the software GL then skips reading them;
        // so do those of one over black, weighted as blending would weight them
        var onBlack = (how & Overdraw.Drawing.OverBlack) != 0 && overBlack is not null;
        var replace = onBlack || (how & Overdraw.Drawing.Opaque) != 0;
        if (replace) Rlgl.DisableColorBlend();
        if (onBlack) RL.BeginShaderMode(overBlack!.Shader);
        var v = cmd.Vertices;
        var idx = cmd.Indices;
        const int chunk = 3 * 1024;
        for (var start = 0; start < idx.Length; start += chunk)
        {
            var end = Math.Min(idx.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // a change of drawing mode starts a call with the default texture, so the texture is set after it
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texId);
            for (var i = start; i + 2 < end; i += 3)
                for (var k = 0; k < 3; k++)
                {
                    var n = idx[i + k];
                    if ((uint)n >= (uint)v.Length) n = 0;
                    var p = v[n];
                    Rlgl.Color4ub(p.color.r, p.color.g, p.color.b, p.color.a);
                    // pictures lie on the GPU bottom row first, as the engine keeps them, so v is v
                    Rlgl.TexCoord2f(p.uv.X, p.uv.Y);
                    if (spatial) Rlgl.Vertex3f(p.position.X, p.position.Y, p.position.Z);
                    else Rlgl.Vertex2f(ox + p.position.X * scale, oy + (h - p.position.Y) * scale);
                }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        RL.EndScissorMode();
        if (onBlack) RL.EndShaderMode();
        if (replace) Rlgl.EnableColorBlend();
        if (nearest is { } smoothAgain) Filter(smoothAgain, cmd.Texture!);
    }

    private Raylib_cs.Texture2D Gpu(Texture t)
    {
        if (t is RenderTexture rt && targets.TryGetValue(rt, out var drawn) && drawn.Gpu.Texture.Width == rt.width && drawn.Gpu.Texture.Height == rt.height)
        {
            var target = drawn.Gpu;
            // the GPU drew it: shown as it is, unless the game wrote into it since
            if (!rt.IsHeldBy(this))
            {
                Upload(target.Texture, rt.Pixels);
                rt.HeldBy(this, release: false);
                drawn.Kept.Forget();
                drawn.Opaque = false;
            }
            Filter(target.Texture, t);
            return target.Texture;
        }
        if (uploaded.TryGetValue(t, out var u) && u.version == t.Version && u.w == t.width && u.h == t.height && u.filter == t.filterMode) return u.gpu;
        var pixels = t.Pixels;
        Raylib_cs.Texture2D gpu;
        if (u.gpu.Id != 0 && u.w == t.width && u.h == t.height)
        {
            gpu = u.gpu;
            if (u.version != t.Version) Upload(gpu, pixels);
        }
        else
        {
            if (u.gpu.Id != 0) RL.UnloadTexture(u.gpu);
            gpu = Load(pixels, t.width, t.height);
        }
        Filter(gpu, t);
        uploaded[t] = (gpu, t.Version, t.width, t.height, t.filterMode);
        if (t is Texture2D { isReadable: false } picture and not RenderTexture)
        {
            // what is opaque is known only while the pixels are at hand
            opacity[t] = (t.Version, new OpaqueTexels(t.width, t.height, pixels));
            picture.HeldBy(this, release: true);
        }
        return gpu;
    }

    private static unsafe Raylib_cs.Texture2D Load(byte[] pixels, int w, int h)
    {
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(img);
        }
    }

    private static unsafe void Upload(Raylib_cs.Texture2D gpu, byte[] pixels)
    {
        if (pixels.Length < gpu.Width * gpu.Height * 4) return;
        fixed (byte* p = pixels) RL.UpdateTexture(gpu, p);
    }

    private static void Filter(Raylib_cs.Texture2D gpu, Texture t)
    {
        RL.SetTextureFilter(gpu, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>Fetches pixels the GPU holds: a render texture's last drawing, or a picture whose in-memory copy was
    /// let go. GL answers on the drawing thread only.</summary>
    public unsafe void ReadBack(Texture2D texture, byte[] into)
    {
        if (Environment.CurrentManagedThreadId != drawingThread)
            throw new InvalidOperationException($"the pixels of {texture.name} are on the GPU and are read on the drawing thread only");
        Raylib_cs.Texture2D gpu;
        if (texture is RenderTexture rt && targets.TryGetValue(rt, out var target)) gpu = target.Gpu.Texture;
        else if (uploaded.TryGetValue(texture, out var u)) gpu = u.gpu;
        else return;
        if (gpu.Width != texture.width || gpu.Height != texture.height) return;
        var image = RL.LoadImageFromTexture(gpu);
        try
        {
            var bytes = Math.Min(into.Length, texture.width * texture.height * 4);
            if (image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8)
                new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(into);
        }
        finally { RL.UnloadImage(image); }
    }

    private void EvictDestroyed()
    {
        List<Texture>? gone = null;
        foreach (var t in uploaded.Keys) if (t.IsDestroyed) (gone ??= new()).Add(t);
        foreach (var t in targets.Keys) if (t.IsDestroyed) (gone ??= new()).Add(t);
        foreach (var t in opacity.Keys) if (t.IsDestroyed) (gone ??= new()).Add(t);
        if (gone is null) return;
        foreach (var t in gone)
        {
            if (uploaded.Remove(t, out var u)) RL.UnloadTexture(u.gpu);
            if (t is RenderTexture rt && targets.Remove(rt, out var target)) Unload(target);
            opacity.Remove(t);
        }
    }

    private static void Unload(DrawnTarget target)
    {
        RL.UnloadRenderTexture(target.Gpu);
        if (target.Start.Id != 0) RL.UnloadRenderTexture(target.Start);
    }

    public void Dispose()
    {
        if (RL.IsWindowReady())
        {
            foreach (var u in uploaded.Values) RL.UnloadTexture(u.gpu);
            foreach (var t in targets.Values) Unload(t);
        }
        uploaded.Clear();
        targets.Clear();
        opacity.Clear();
        depthShader?.Dispose();
        depthShader = null;
        overBlack?.Dispose();
        overBlack = null;
    }
}
