namespace Corvanth.Engine;

/// <summary>Maps template objects to their copies while a template is instantiated.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the template, else the original itself.</summary>
    public EngineObject? Remap(EngineObject? original)
    {
        if (original is null) return null;
        return map.TryGetValue(original, out EngineObject? copy) ? copy : original;
    }

    public T? Remap<T>(T? original) where T : EngineObject => (T?)Remap((EngineObject?)original);
}
