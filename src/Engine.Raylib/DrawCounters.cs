namespace Kelva.Engine.Raylib;

/// <summary>What the window's drawing did, counted from the start: render-texture targets drawn and those that kept
/// their drawing since their list had not changed, commands of the lists and those left out as painted over.</summary>
public readonly record struct DrawCounters(long TargetsDrawn, long TargetsKept, long Commands, long Hidden);
