namespace Kelva.Engine.Raylib;

/// <summary>What the window's drawing did, counted from the start: render-texture targets drawn and those that kept
/// their drawing since their list had not changed, commands of the lists and those left out as painted over, the
/// window's pixels drawn (all of them a frame, unless the window keeps its pixels and only some changed), and
/// commands of cameras' lists not drawn again since the copy of what they drew last time was kept.</summary>
public readonly record struct DrawCounters(long TargetsDrawn, long TargetsKept, long Commands, long Hidden, long PixelsDrawn = 0, long Restored = 0)
{
    public static DrawCounters operator -(DrawCounters a, DrawCounters b) =>
        new(a.TargetsDrawn - b.TargetsDrawn, a.TargetsKept - b.TargetsKept, a.Commands - b.Commands, a.Hidden - b.Hidden,
            a.PixelsDrawn - b.PixelsDrawn, a.Restored - b.Restored);
}
