using System.Numerics;

namespace Tarnvel;

/// <summary>The host's record of one placed barricade; a bed's <see cref="state"/> is its owner's account id.</summary>
[Serializable]
public class ServerBarricade
{
    public int id;
    public int health;
    public string state = "";
    public string owner = "";
    public string friendHash = "";
    public Vector3S position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3S rotation;

    /// <summary>The host took the record out of its cell (never stored), so a pass over an older copy of the list leaves it alone.</summary>
    [NonSerialized] public bool destroyed;

    public ServerBarricade()
    {
    }

    public ServerBarricade(int setID, int setHealth, string setState, Vector3 setPosition, Vector3 setRotation, string setOwner, string setFriendHash)
    {
        id = setID;
        health = setHealth;
        state = setState;
        position = setPosition;
        rotation = setRotation;
        owner = setOwner;
        friendHash = setFriendHash;
    }

    /// <summary>Host: damages this barricade (a negative amount repairs); any other peer changes nothing.</summary>
    public void Damage(int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        SpawnBarricades.Damage(this, amount);
    }
}
