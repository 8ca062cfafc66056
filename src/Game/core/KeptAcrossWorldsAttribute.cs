namespace Kelva.Game.Core;

/// <summary>Marks a static that deliberately outlives worlds: a cache of what code and types say, never of what a
/// world did. The reason says why keeping it is safe.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KeptAcrossWorldsAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
