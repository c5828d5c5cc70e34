namespace Corvanth.Engine;

/// <summary>Marks a non-public field as authored state: templates set it and instantiation copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
