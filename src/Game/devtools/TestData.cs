namespace Kelva.Game.DevTools;

/// <summary>An empty record the tools carry; nothing creates it.</summary>
public class TestData;
