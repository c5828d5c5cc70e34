namespace Tarnvel;

/// <summary>
/// A named response curve over one world-state value. Preconditions select it by
/// <see cref="preName"/> (unique within a preset); the curve reads the value named <see cref="name"/>.
/// </summary>
[Serializable]
public class StoicCondition
{
    private int _preHash;

    public string preName = "";

    private int _hash;

    /// <summary>The world-state value the curve reads.</summary>
    public string name = "";

    public StoicResponse response;

    public StoicCondition()
    {
    }

    public StoicCondition(string name)
    {
        this.name = name;
    }

    /// <summary>A condition over a world-state value whose hash is already known.</summary>
    public StoicCondition(int setHash)
    {
        _hash = setHash;
    }

    public int preHash
    {
        get
        {
            if (_preHash == 0) _preHash = Stoic.GetHash(preName);
            return _preHash;
        }
    }

    public int hash
    {
        get
        {
            if (_hash == 0) _hash = Stoic.GetHash(name);
            return _hash;
        }
    }
}
