namespace Kelva.Game.Core;

/// <summary>Marks a field to be shown read-only by an inspector; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DisableAttribute : Attribute
{
}
