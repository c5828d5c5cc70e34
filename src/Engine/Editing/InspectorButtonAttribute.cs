namespace Corvanth.Engine.Editing;

/// <summary>Marks a method without arguments that the property inspector offers as a button with this label.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class InspectorButtonAttribute(string label) : Attribute
{
    public string Label { get; } = label;
}
