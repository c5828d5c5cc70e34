namespace Corvanth.Engine;

/// <summary>A kind of tree or resource that tree instances refer to by index.</summary>
public sealed class TreePrototype
{
    /// <summary>The template the instances stand for.</summary>
    public GameObject? Prefab { get; set; }
}
