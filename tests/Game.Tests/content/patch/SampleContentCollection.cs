namespace Kelva.Game.Tests.Content.Patch;

/// <summary>The patch tests share one build of the sample content.</summary>
[CollectionDefinition(BuiltContent.Collection)]
public sealed class SampleContentCollection : ICollectionFixture<BuiltContent>;
