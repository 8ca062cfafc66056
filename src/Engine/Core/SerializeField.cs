namespace Kelva.Engine;

/// <summary>Marks a private field as part of a component's saved settings (templates write and read it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
