namespace Tarnvel;

/// <summary>
/// A brain's configuration, authored on the creature's template: which senses to create, the
/// response curves, and the actions in priority order for ties.
/// </summary>
[Serializable]
public class StoicPreset
{
    /// <summary>Names looked up in <see cref="Stoic.sensesFactory"/>.</summary>
    public List<string> senses = [];

    public List<StoicCondition> conditions = [];

    public List<StoicAction> actions = [];
}
