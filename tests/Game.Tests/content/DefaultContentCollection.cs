namespace Kelva.Game.Tests.Content;

/// <summary>The tests that need the whole default content share one build of it.</summary>
[CollectionDefinition(DefaultContent.Collection)]
public sealed class DefaultContentCollection : ICollectionFixture<DefaultContent>;
