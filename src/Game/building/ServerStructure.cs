using System.Numerics;

namespace Tarnvel;

/// <summary>The host's record of one placed building piece.</summary>
[Serializable]
public class ServerStructure
{
    public int id;
    public int health;
    public string state = "";
    public string owner = "";
    public string friendHash = "";
    public Vector3S position;

    /// <summary>Degrees about the vertical axis.</summary>
    public float rotation;

    /// <summary>The registry's name for the piece in this session (never stored): peers remove pieces by it, so a late or reordered message cannot take the wrong one.</summary>
    [NonSerialized] public int key;

    public ServerStructure()
    {
    }

    public ServerStructure(int setID, int setHealth, string setState, Vector3 setPosition, float setRotation, string setOwner, string setFriendHash)
    {
        id = setID;
        health = setHealth;
        state = setState;
        position = setPosition;
        rotation = setRotation;
        owner = setOwner;
        friendHash = setFriendHash;
    }
}
