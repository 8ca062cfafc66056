namespace Kelva.ContentKit.Tests;

/// <summary>The tests that start a host, with the one build of the default content they share. The engine keeps
/// one world current for the whole process, so the assembly's tests run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WorldCollection : ICollectionFixture<BuiltTree>
{
    public const string Name = "World";
}
