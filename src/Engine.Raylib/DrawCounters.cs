namespace Kelva.Engine.Raylib;

/// <summary>What the window's drawing did, counted from the start: render-texture targets drawn and those that kept
/// their drawing since their list had not changed, commands of the lists and those left out as painted over, and the
/// window's pixels drawn (all of them a frame, unless the window keeps its pixels and only some changed).</summary>
public readonly record struct DrawCounters(long TargetsDrawn, long TargetsKept, long Commands, long Hidden, long PixelsDrawn = 0);
