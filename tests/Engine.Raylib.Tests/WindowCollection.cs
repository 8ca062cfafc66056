namespace Kelva.Engine.Raylib.Tests;

/// <summary>Every test class that draws shares the one window.</summary>
[CollectionDefinition(WindowThread.Collection)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>;
