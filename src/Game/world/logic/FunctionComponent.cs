using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A map function: something executors run, on their own object or anywhere on the map by <see cref="id"/>.</summary>
public class FunctionComponent : Behaviour
{
    /// <summary>The enabled functions of the map by id; a function is listed exactly while it is enabled.</summary>
    public static readonly Dictionary<string, FunctionComponent> functions = new(StringComparer.Ordinal);

    /// <summary>The id other executors call this function by; empty for none.</summary>
    public string id = "";

    // The id this function registered under, so a later change of the field cannot strand an entry.
    private string? registeredId;

    /// <summary>Runs the function.</summary>
    public virtual void Execute()
    {
    }

    // A placed function gets its stored id after it was created (and enabled): its first frame
    // registers it under that id.
    protected override void OnEnable() => Register();

    protected override void Start() => Register();

    private void Register()
    {
        if (string.IsNullOrEmpty(id) || registeredId == id) return;
        if (functions.TryGetValue(id, out FunctionComponent? existing) && existing && existing != this)
        {
            // Ids are unique on a map: the first function keeps the id, so what it runs stays predictable.
            Log.Error($"A map function with id '{id}' already exists; '{GameObject.Name}' is not registered under it.");
            return;
        }
        functions[id] = this;
        registeredId = id;
    }

    protected override void OnDisable()
    {
        if (registeredId is null) return;
        if (functions.TryGetValue(registeredId, out FunctionComponent? listed) && listed == this) functions.Remove(registeredId);
        registeredId = null;
    }
}
