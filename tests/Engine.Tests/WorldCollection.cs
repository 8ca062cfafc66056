namespace Kelva.Engine.Tests;

/// <summary>The tests that start a host, or touch what belongs to the current world. The engine keeps one world
/// current for the whole process, so these run one after another; the other tests run beside them.</summary>
[CollectionDefinition(Name)]
public sealed class WorldCollection
{
    public const string Name = "World";
}
