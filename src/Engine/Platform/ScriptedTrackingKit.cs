namespace Kelva.Engine;

/// <summary>The simulated kit in tests: everything is moved by calls.</summary>
public sealed class ScriptedTrackingKit(PlatformOptions options) : SimulatedTrackingKit(options);
