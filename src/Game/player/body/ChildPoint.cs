using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A named spot inside a body (neck, spine, hands) where clothing and held items hang.</summary>
public class ChildPoint : Behaviour
{
    /// <summary>The point's name; empty means the name of its object.</summary>
    public string childName = "";

    // Not authored: a copy renamed after a lookup must hash its own name.
    private int _hash;

    /// <summary>The hash of the point's name, computed once.</summary>
    public int hash
    {
        get
        {
            if (_hash == 0) _hash = HashOf(string.IsNullOrEmpty(childName) ? Name : childName);
            return _hash;
        }
    }

    /// <summary>The hash under which a point of that name is found; callers look points up with it.</summary>
    public static int HashOf(string name) => StableHash.Of(name);
}
