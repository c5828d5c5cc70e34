namespace Tarnvel;

/// <summary>One factor of an action's score: the response of the condition it names, or one minus it.</summary>
[Serializable]
public class StoicPreconditon
{
    private int _hash;

    /// <summary>The <see cref="StoicCondition.preName"/> of the condition this factor reads.</summary>
    public string name = "";

    /// <summary>Use 1 minus the response.</summary>
    public bool inverse;

    // What the brain that planned with this factor last found for it, so planning looks nothing up again.
    [NonSerialized] internal Stoic? resolvedBy;
    [NonSerialized] internal int resolvedVersion;
    [NonSerialized] internal int resolvedHash;
    [NonSerialized] internal StoicCondition? resolvedCondition;
    [NonSerialized] internal StoicOperator? resolvedSlot;

    public int hash
    {
        get
        {
            // 0 means "not hashed yet", so a name that hashes to 0 is hashed at each use.
            if (_hash == 0) _hash = Stoic.GetHash(name);
            return _hash;
        }
    }
}
