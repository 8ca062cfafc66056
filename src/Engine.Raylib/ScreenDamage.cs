using System.Runtime.InteropServices;

namespace Kelva.Engine.Raylib;

/// <summary>
/// What of the window a frame's screen lists change, for a window that keeps its last drawing: only the pixels
/// that a changed triangle touched in the last frame or touches in this one are drawn again. The lists are taken as
/// one run of triangles, each with the state it is drawn with (picture and its version, lookup, clip, shader, how it
/// is drawn); the run's equal start and equal end stay as they are, and what lies between, of the last frame and of
/// this one, is redrawn. A pixel that none of those touches is touched by the same triangles in the same order as
/// in the last frame, so it keeps its colour. Anything else that changes (the placement, the window's size, what
/// clears it) makes the whole window redrawn.
/// </summary>
internal sealed class ScreenDamage
{
    /// <summary>Boxes the damage is kept in: each costs a pass over the commands that reach it.</summary>
    public const int MostBoxes = 6;

    /// <summary>A damage over this share of the window is drawn whole, in one pass.</summary>
    private const float MostShare = 0.6f;

    /// <summary>What the whole frame is drawn with: a change of any redraws every pixel.</summary>
    public readonly record struct Setting(float X, float Y, float Scale, int WindowWidth, int WindowHeight, bool Cleared);

    /// <summary>The state a command's triangles are drawn with.</summary>
    private readonly record struct State(Texture? Texture, int Version, int Width, int Height, FilterMode Filter, TextureWrapMode Wrap,
        Rect? Clip, object? Material, int MaterialVersion, Overdraw.Drawing How, bool Fresh)
    {
        /// <summary>Whether this frame's state <paramref name="o"/> draws as this one of the last frame did.</summary>
        public bool Same(in State o) =>
            !o.Fresh && ReferenceEquals(Texture, o.Texture) && Version == o.Version && Width == o.Width && Height == o.Height
            && Filter == o.Filter && Wrap == o.Wrap && Clip == o.Clip && ReferenceEquals(Material, o.Material) && MaterialVersion == o.MaterialVersion && How == o.How;
    }

    /// <summary>One frame's run of triangles.</summary>
    private sealed class Run
    {
        public readonly List<State> States = new();
        public int[] Of = new int[64];
        public DrawVertex[] Corners = new DrawVertex[192];
        public Overdraw.PixelBox[] Boxes = new Overdraw.PixelBox[64];
        public int Count;
        public Setting Setting;
        public readonly List<Color?> Clears = new();
        public bool Known;

        public void Clear()
        {
            States.Clear();
            Clears.Clear();
            Count = 0;
        }

        public void Add(int state, DrawVertex a, DrawVertex b, DrawVertex c, Overdraw.PixelBox box)
        {
            if (Count == Of.Length)
            {
                Array.Resize(ref Of, Count * 2);
                Array.Resize(ref Boxes, Count * 2);
                Array.Resize(ref Corners, Count * 6);
            }
            Of[Count] = state;
            Boxes[Count] = box;
            Corners[3 * Count] = a;
            Corners[3 * Count + 1] = b;
            Corners[3 * Count + 2] = c;
            Count++;
        }
    }

    private Run last = new(), next = new();
    private readonly List<Overdraw.PixelBox> boxes = new();

    /// <summary>Forgets the last frame: the next is drawn whole (the window's pixels are no longer its drawing).</summary>
    public void Forget() => last.Known = false;

    /// <summary>
    /// The boxes of window pixels (y down, ends included, apart from each other) to draw again for this frame's
    /// lists, or null for the whole window; empty when nothing changed. <paramref name="place"/> puts a vertex on the
    /// window, <paramref name="scissor"/> gives where a command may draw (null: nowhere), <paramref name="how"/>
    /// how each list's commands are drawn, and <paramref name="fresh"/> whether a picture's pixels may have changed
    /// without a new version (a render texture drawn this frame).
    /// </summary>
    public List<Overdraw.PixelBox>? Next(List<DrawList> lists, IReadOnlyList<Overdraw.Drawing[]> how, Setting setting, Func<Vector3, Vector2> place,
        Func<DrawCommand, Overdraw.PixelBox?> scissor, Func<Texture, bool> fresh)
    {
        var window = new Overdraw.PixelBox(0, 0, setting.WindowWidth - 1, setting.WindowHeight - 1);
        next.Clear();
        next.Setting = setting;
        for (var l = 0; l < lists.Count; l++)
        {
            next.Clears.Add(lists[l].Clear);
            var commands = lists[l].Commands;
            for (var i = 0; i < commands.Count; i++)
            {
                var cmd = commands[i];
                var t = cmd.Texture;
                var state = next.States.Count;
                next.States.Add(new State(t, t?.Version ?? 0, t?.width ?? 0, t?.height ?? 0, t?.filterMode ?? default, t?.wrapMode ?? default,
                    cmd.Clip, cmd.Material, (cmd.Material as Material)?.Version ?? 0, how[l][i], t is not null && fresh(t)));
                var reach = scissor(cmd) is { } s ? s.Intersect(window) : new Overdraw.PixelBox(0, 0, -1, -1);
                var v = cmd.Vertices;
                var idx = cmd.Indices;
                for (var k = 0; k + 2 < idx.Length; k += 3)
                {
                    DrawVertex a = Corner(v, idx[k]), b = Corner(v, idx[k + 1]), c = Corner(v, idx[k + 2]);
                    next.Add(state, a, b, c, reach.IsEmpty ? reach : Touched(place, a, b, c).Intersect(reach));
                }
            }
        }
        var known = last.Known && last.Setting == setting && last.Clears.SequenceEqual(next.Clears);
        (last, next) = (next, last);
        last.Known = true;
        if (!known) return null;
        return Changed(next, last, window);
    }

    private static DrawVertex Corner(DrawVertex[] v, int i) => (uint)i < (uint)v.Length ? v[i] : v.Length > 0 ? v[0] : default;

    /// <summary>Every pixel a triangle may touch, with a pixel to spare on each side.</summary>
    private static Overdraw.PixelBox Touched(Func<Vector3, Vector2> place, DrawVertex a, DrawVertex b, DrawVertex c)
    {
        Vector2 p = place(a.position), q = place(b.position), r = place(c.position);
        var x0 = MathF.Min(p.X, MathF.Min(q.X, r.X));
        var x1 = MathF.Max(p.X, MathF.Max(q.X, r.X));
        var y0 = MathF.Min(p.Y, MathF.Min(q.Y, r.Y));
        var y1 = MathF.Max(p.Y, MathF.Max(q.Y, r.Y));
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1)) return new Overdraw.PixelBox(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        return new Overdraw.PixelBox((int)MathF.Max(-1e6f, MathF.Floor(x0)) - 1, (int)MathF.Max(-1e6f, MathF.Floor(y0)) - 1,
            (int)MathF.Min(1e6f, MathF.Ceiling(x1)) + 1, (int)MathF.Min(1e6f, MathF.Ceiling(y1)) + 1);
    }

    private static bool Same(Run a, int i, Run b, int j) =>
        a.States[a.Of[i]].Same(b.States[b.Of[j]])
        && MemoryMarshal.AsBytes(a.Corners.AsSpan(3 * i, 3)).SequenceEqual(MemoryMarshal.AsBytes(b.Corners.AsSpan(3 * j, 3)));

    private List<Overdraw.PixelBox>? Changed(Run before, Run now, Overdraw.PixelBox window)
    {
        var start = 0;
        while (start < before.Count && start < now.Count && Same(before, start, now, start)) start++;
        var end = 0;
        while (end < before.Count - start && end < now.Count - start && Same(before, before.Count - 1 - end, now, now.Count - 1 - end)) end++;
        boxes.Clear();
        for (var i = start; i < before.Count - end; i++) Add(before.Boxes[i]);
        for (var i = start; i < now.Count - end; i++) Add(now.Boxes[i]);
        long area = 0;
        foreach (var b in boxes) area += b.Area;
        return area > MostShare * window.Area ? null : boxes;
    }

    /// <summary>Adds a box to the damage, keeping the boxes apart and no more than <see cref="MostBoxes"/>.</summary>
    private void Add(Overdraw.PixelBox box)
    {
        if (box.IsEmpty) return;
        foreach (var b in boxes) if (b.Contains(box)) return;
        boxes.Add(box);
        // boxes that meet become one, which may meet others
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < boxes.Count && !merged; i++)
                for (var j = i + 1; j < boxes.Count && !merged; j++)
                    if (!boxes[i].Intersect(boxes[j]).IsEmpty)
                    {
                        boxes[i] = Union(boxes[i], boxes[j]);
                        boxes.RemoveAt(j);
                        merged = true;
                    }
            if (!merged && boxes.Count > MostBoxes)
            {
                // the two whose union adds the fewest pixels
                var (bi, bj, least) = (0, 1, long.MaxValue);
                for (var i = 0; i < boxes.Count; i++)
                    for (var j = i + 1; j < boxes.Count; j++)
                    {
                        var grow = Union(boxes[i], boxes[j]).Area - boxes[i].Area - boxes[j].Area;
                        if (grow < least) (bi, bj, least) = (i, j, grow);
                    }
                boxes[bi] = Union(boxes[bi], boxes[bj]);
                boxes.RemoveAt(bj);
                merged = true;
            }
        }
    }

    private static Overdraw.PixelBox Union(Overdraw.PixelBox a, Overdraw.PixelBox b) =>
        new(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
}
