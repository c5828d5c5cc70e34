namespace Tarnvel;

/// <summary>
/// A candidate behaviour: its score is <see cref="baseUtility"/> times the factor of each
/// precondition; the best-scoring action's state runs.
/// </summary>
[Serializable]
public class StoicAction
{
    private int _hash;

    /// <summary>The action's name; also the key of its state instance in the brain.</summary>
    public string name = "";

    /// <summary>The state kind, looked up in <see cref="Stoic.stateFactory"/>.</summary>
    public string state = "";

    public float baseUtility = 1f;

    /// <summary>The state made for this action when the brain was built; none when its kind is unknown.</summary>
    [NonSerialized]
    public StoicState? stateCached;

    public List<StoicPreconditon> preconditons = [];

    public int hash
    {
        get
        {
            if (_hash == 0) _hash = Stoic.GetHash(name);
            return _hash;
        }
    }
}
